using Korvath.Engine.Core;

namespace Korvath.Engine.Audio;

/// <summary>
/// Plays clips from its object: one main voice (<see cref="Play"/>, looping or not) plus up to
/// eight overlapping one-shots. <see cref="IsPlaying"/> is honest without a device: a voice counts
/// as playing until its clip's length (divided by the pitch) has passed in real time, since sound
/// runs on while the game is paused; with a device it also ends when the device says so.
/// <see cref="Mute"/> silences the voices without stopping them. Volume and mute changes
/// reach the voices already playing; a pitch change applies from the next play. Lifecycle: with <see cref="PlayOnAwake"/> the clip starts each
/// time the source is enabled; disabling or removing the source stops its voices.
/// </summary>
public sealed class AudioSource : Component
{
    private const int MaxOneShots = 8;

    private struct VoiceSlot
    {
        public int Id;
        public double End;
        public float Scale;
    }

    private VoiceSlot main;
    private readonly VoiceSlot[] oneShots = new VoiceSlot[MaxOneShots];
    private int nextOneShot;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public AudioChannel Channel = AudioChannel.Sfx;

    /// <summary>The source's volume in 0..1 (before the host's mixer).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolumes();
        }
    }

    /// <summary>Playback speed factor (1 normal); a voice already playing keeps its pitch.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = AudioSystem.Pitch(value);
    }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolumes();
        }
    }

    private AudioSystem? Audio => GameObject?.Host.Audio;
    private double Now => Host.Time.UnscaledTimeAsDouble;

    public bool IsPlaying
    {
        get
        {
            if (GameObject == null) return false;
            if (Alive(main)) return true;
            foreach (var s in oneShots)
                if (Alive(s)) return true;
            return false;
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>(Re)starts <see cref="Clip"/> on the main voice.</summary>
    public void Play()
    {
        StopMain();
        var audio = Audio;
        if (Clip == null || audio == null || Clip.Samples.Length == 0) return;
        main.Id = audio.Play(Clip, Effective(1f), pitch, Loop, Channel);
        if (main.Id == 0) return;
        main.Scale = 1f;
        main.End = Loop ? double.PositiveInfinity : Now + Clip.Length / pitch;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var audio = Audio;
        if (clip == null || audio == null || clip.Samples.Length == 0) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0f) volumeScale = 0f;
        ref var slot = ref oneShots[nextOneShot];
        nextOneShot = (nextOneShot + 1) % MaxOneShots;
        if (Alive(slot)) audio.Stop(slot.Id);
        slot.Id = audio.Play(clip, Effective(volumeScale), pitch, false, Channel);
        slot.Scale = volumeScale;
        slot.End = slot.Id == 0 ? 0 : Now + clip.Length / pitch;
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var audio = Audio;
        for (int i = 0; i < oneShots.Length; i++)
        {
            if (oneShots[i].Id != 0) audio?.Stop(oneShots[i].Id);
            oneShots[i] = default;
        }
    }

    private void StopMain()
    {
        if (main.Id != 0) Audio?.Stop(main.Id);
        main = default;
    }

    private bool Alive(in VoiceSlot s)
    {
        if (s.Id == 0 || GameObject == null) return false;
        if (Now >= s.End) return false;
        var audio = Host.Audio;
        return !audio.HasDevice || audio.IsPlaying(s.Id);
    }

    private float Effective(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f);

    private void ApplyVolumes()
    {
        var audio = Audio;
        if (audio == null) return;
        if (main.Id != 0) audio.SetVolume(main.Id, Effective(main.Scale), Channel);
        foreach (var s in oneShots)
            if (s.Id != 0) audio.SetVolume(s.Id, Effective(s.Scale), Channel);
    }
}
