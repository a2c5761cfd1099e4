namespace Korvath.Engine.Audio;

/// <summary>
/// A sound: mono 32-bit float samples in −1..1 at <see cref="SampleRate"/> samples a second. The
/// game synthesises its clips in code (<see cref="Synth"/>); the samples are not copied, so a clip
/// must not be changed once it has been played.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Slot for the window's device-side copy of the clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
