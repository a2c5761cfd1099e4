namespace Korvath.Engine.Audio;

/// <summary>
/// What the window's sound device offers. Voices are small integer handles; 0 is "none". Every
/// call must be safe with a voice that has ended or was never made (a no-op, or false).
/// </summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>
/// The device of a host without sound (tests, servers, a machine whose audio failed to open):
/// every play is accepted and hands out a fresh voice, and nothing is ever heard. It cannot tell
/// whether a voice still plays, so callers that need to know go by the clip's length.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private int nextVoice;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        nextVoice = nextVoice == int.MaxValue ? 1 : nextVoice + 1;
        return nextVoice;
    }

    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
}
