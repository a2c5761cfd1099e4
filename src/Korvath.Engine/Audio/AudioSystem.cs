using Korvath.Engine.Core;

namespace Korvath.Engine.Audio;

/// <summary>The two mixer channels: effects and interface sounds, and music and ambience.</summary>
public enum AudioChannel { Sfx, Music }

/// <summary>
/// The audio output of a host. Every voice goes out at its own volume × the channel's volume ×
/// <see cref="MasterVolume"/>, or silently while the channel or the whole output is muted; changing
/// a volume or a mute reaches the voices already playing. Without a device (no
/// <see cref="Backend"/>) plays are accepted, counted and unheard. A device that throws is
/// reported once in the log and replaced by silence, so a broken sound card never stops the game.
/// One music voice plays at a time on <see cref="PlayMusic"/>; any number of effects overlap.
/// </summary>
public sealed class AudioSystem
{
    private readonly struct Voice
    {
        public Voice(int id, AudioChannel channel, float volume)
        {
            Id = id;
            Channel = channel;
            Volume = volume;
        }

        public int Id { get; }
        public AudioChannel Channel { get; }
        public float Volume { get; }
    }

    private const int PruneAbove = 48;

    private readonly SilentAudioBackend silent = new();
    private readonly List<Voice> voices = new();
    private IAudioBackend? backend;
    private float master = 1f, music = 1f, sfx = 1f;
    private bool muted, musicMuted, sfxMuted;
    private int musicVoice;

    /// <summary>The window's sound device, or null for none. Swapping it forgets the voices of the old one.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            if (ReferenceEquals(backend, value)) return;
            backend = value;
            voices.Clear();
            musicVoice = 0;
        }
    }

    /// <summary>True when a real device is attached (plays are heard and voices report their end).</summary>
    public bool HasDevice => backend != null && backend is not SilentAudioBackend;

    private IAudioBackend Out => backend ?? silent;

    public float MasterVolume
    {
        get => master;
        set { master = Level(value); Reapply(); }
    }

    public float MusicVolume
    {
        get => music;
        set { music = Level(value); Reapply(); }
    }

    public float SfxVolume
    {
        get => sfx;
        set { sfx = Level(value); Reapply(); }
    }

    public bool Muted
    {
        get => muted;
        set { muted = value; Reapply(); }
    }

    public bool MusicMuted
    {
        get => musicMuted;
        set { musicMuted = value; Reapply(); }
    }

    public bool SfxMuted
    {
        get => sfxMuted;
        set { sfxMuted = value; Reapply(); }
    }

    /// <summary>How many plays were asked for since start (silent hosts count too; tests read it).</summary>
    public int PlayCount { get; internal set; }
    public AudioClip? LastPlayed { get; internal set; }

    /// <summary>The clip of the music voice, or null.</summary>
    public AudioClip? MusicClip { get; private set; }

    /// <summary>What a voice of <paramref name="channel"/> is multiplied by on its way out.</summary>
    public float Gain(AudioChannel channel)
    {
        if (muted) return 0f;
        return channel == AudioChannel.Music ? (musicMuted ? 0f : master * music) : (sfxMuted ? 0f : master * sfx);
    }

    /// <summary>
    /// Starts a voice; returns its handle (0 when nothing was started: no clip, an empty clip or a
    /// failed device). <paramref name="volume"/> is the voice's own volume in 0..1 before the mixer.
    /// </summary>
    public int Play(AudioClip? clip, float volume = 1f, float pitch = 1f, bool loop = false, AudioChannel channel = AudioChannel.Sfx)
    {
        if (clip == null || clip.Samples.Length == 0) return 0;
        PlayCount++;
        LastPlayed = clip;
        volume = Level(volume);
        pitch = Pitch(pitch);
        if (voices.Count > PruneAbove) Prune();
        int id;
        try
        {
            id = Out.Play(clip, volume * Gain(channel), pitch, loop);
        }
        catch (Exception e)
        {
            DeviceFailed(e);
            id = silent.Play(clip, volume, pitch, loop);
        }
        if (id != 0 && HasDevice) voices.Add(new Voice(id, channel, volume));
        return id;
    }

    /// <summary>A fire-and-forget effect.</summary>
    public int PlayOneShot(AudioClip? clip, float volume = 1f, float pitch = 1f) => Play(clip, volume, pitch, false, AudioChannel.Sfx);

    /// <summary>Replaces the music voice with <paramref name="clip"/> (null just stops the music).</summary>
    public int PlayMusic(AudioClip? clip, float volume = 1f, bool loop = true)
    {
        StopMusic();
        if (clip == null) return 0;
        musicVoice = Play(clip, volume, 1f, loop, AudioChannel.Music);
        MusicClip = musicVoice != 0 ? clip : null;
        return musicVoice;
    }

    public void StopMusic()
    {
        if (musicVoice != 0) Stop(musicVoice);
        musicVoice = 0;
        MusicClip = null;
    }

    public void Stop(int voice)
    {
        if (voice == 0) return;
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Id == voice) voices.RemoveAt(i);
        if (voice == musicVoice) { musicVoice = 0; MusicClip = null; }
        try { Out.Stop(voice); }
        catch (Exception e) { DeviceFailed(e); }
    }

    /// <summary>Stops every voice this system started.</summary>
    public void StopAll()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            try { Out.Stop(voices[i].Id); }
            catch (Exception e) { DeviceFailed(e); break; }
        }
        voices.Clear();
        musicVoice = 0;
        MusicClip = null;
    }

    /// <summary>Sets a voice's own volume (before the mixer).</summary>
    public void SetVolume(int voice, float volume, AudioChannel channel = AudioChannel.Sfx)
    {
        if (voice == 0) return;
        volume = Level(volume);
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Id != voice) continue;
            channel = voices[i].Channel;
            voices[i] = new Voice(voice, channel, volume);
            break;
        }
        try { Out.SetVolume(voice, volume * Gain(channel)); }
        catch (Exception e) { DeviceFailed(e); }
    }

    /// <summary>True while the device still plays the voice; always false without a device.</summary>
    public bool IsPlaying(int voice)
    {
        if (voice == 0 || !HasDevice) return false;
        try { return Out.IsPlaying(voice); }
        catch (Exception e) { DeviceFailed(e); return false; }
    }

    private void Reapply()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            try { Out.SetVolume(v.Id, v.Volume * Gain(v.Channel)); }
            catch (Exception e) { DeviceFailed(e); return; }
        }
    }

    private void Prune()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (!IsPlaying(voices[i].Id)) voices.RemoveAt(i);
    }

    private void DeviceFailed(Exception e)
    {
        if (backend == null) return;
        Log.Error($"Audio device failed ({e.GetType().Name}: {e.Message}); the game continues without sound");
        backend = null;
        voices.Clear();
        musicVoice = 0;
    }

    private static float Level(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Pitch is a playback speed factor; nonsense values play at normal speed.</summary>
    internal static float Pitch(float p) => float.IsNaN(p) || p <= 0f ? 1f : Math.Clamp(p, 0.05f, 8f);
}
