using Korvath.Engine.Core;

namespace Korvath.Engine.Audio;

/// <summary>A sound: mono 32-bit float samples. The game synthesises its clips in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the window's device-side copy of the clip.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>What the window's sound device offers. Voices are small integer handles; 0 is "none".</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
}

/// <summary>The audio output of a host; silent (every play is a no-op) until the window attaches a device.</summary>
public sealed class AudioSystem
{
    public IAudioBackend? Backend { get; set; }
    public float MasterVolume { get; set; } = 1f;

    /// <summary>How many plays were asked for since start (silent hosts count too; tests read it).</summary>
    public int PlayCount { get; internal set; }
    public AudioClip? LastPlayed { get; internal set; }
}

/// <summary>Plays clips from its object; one looping or single voice plus any number of one-shots.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;

    public bool IsPlaying => throw new NotImplementedException();
    public void Play() => throw new NotImplementedException();
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) => throw new NotImplementedException();
    public void Stop() => throw new NotImplementedException();
}
