/*
 * Checks the sound synthesizer by building short clips and measuring their samples. Calls are
 * chained on a Synth: Tone or Noise adds a layer, the calls after it shape the sound, and Build
 * returns the clip. As waveforms are awkward to compare directly, the helpers reduce them to
 * numbers: Roughness for brightness, Rms for loudness and Crossings for pitch.
 */
using Korvath.Engine.Audio;

namespace Korvath.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Theory]
    [InlineData(0.5f, 44100, 22050)]
    [InlineData(0.1f, 22050, 2205)]
    [InlineData(0.001f, 8000, 8)]
    public void Clip_length_matches_the_asked_duration(float seconds, int rate, int samples)
    {
        var clip = new Synth(seconds, rate).Tone(Wave.Saw, 220f).Build("x");
        Assert.Equal(samples, clip.Samples.Length);
        Assert.Equal(rate, clip.SampleRate);
    }

    [Fact]
    public void Loud_layers_are_scaled_down_instead_of_clipping()
    {
        var clip = new Synth(0.2f)
            .Tone(Wave.Square, 200f).Volume(1f)
            .Tone(Wave.Square, 200f).Volume(1f)
            .Tone(Wave.Square, 200f).Volume(1f)
            .Build("loud");
        // Three full square waves in step add up to a peak of 3. The lower bound shows the mix was
        // brought down to just under 1, not made needlessly quiet.
        Assert.InRange(clip.Samples.Max(MathF.Abs), 0.9f, 1f);
    }

    [Fact]
    public void Normalize_sets_the_peak()
    {
        var clip = new Synth(0.2f).Tone(Wave.Sine, 300f).Volume(0.1f).Normalize(0.5f).Build("n");
        Assert.Equal(0.5f, clip.Samples.Max(MathF.Abs), 3);
    }

    /// <summary>Mean absolute difference of neighbouring samples: large for bright sounds, small for dull ones.</summary>
    private static float Roughness(float[] s)
    {
        double sum = 0;
        for (int i = 1; i < s.Length; i++) sum += MathF.Abs(s[i] - s[i - 1]);
        // There is one difference fewer than samples, so the input needs at least two.
        return (float)(sum / (s.Length - 1));
    }

    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    [Fact]
    public void Filters_take_out_the_band_they_name()
    {
        var white = new Synth(0.3f).Noise().Volume(0.5f).Build("white").Samples;
        var low = new Synth(0.3f).Noise().Volume(0.5f).LowPass(500f).Build("low").Samples;
        var high = new Synth(0.3f).Noise().Volume(0.5f).HighPass(5000f).Build("high").Samples;
        // Filtering also lowers the level, so roughness is divided by loudness to compare
        // brightness alone.
        Assert.True(Roughness(low) / Rms(low) < 0.5f * Roughness(white) / Rms(white));
        Assert.True(Roughness(high) / Rms(high) > Roughness(low) / Rms(low) * 4f);

        // A 100 Hz tone passes a 2 kHz low-pass nearly untouched and is mostly removed by a 2 kHz high-pass.
        var pass = new Synth(0.3f).Tone(Wave.Sine, 100f).LowPass(2000f).Build("p").Samples;
        var cut = new Synth(0.3f).Tone(Wave.Sine, 100f).HighPass(2000f).Build("c").Samples;
        // A full sine has an RMS of 1/√2, about 0.71, so 0.6 allows only a small loss.
        Assert.True(Rms(pass) > 0.6f);
        Assert.True(Rms(cut) < 0.1f);
    }

    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        // Zero counts as positive, so touching zero from above is no crossing. A sine crosses
        // twice per cycle.
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 != s[i] < 0) n++;
        return n;
    }

    [Fact]
    public void Pitch_sweep_rises_from_start_to_end_frequency()
    {
        var s = new Synth(1f, 8000).Tone(Wave.Sine, 100f, 400f).Build("sweep").Samples;
        int first = Crossings(s.AsSpan(0, 1000));   // the first 0.125 s, near 100 Hz
        int last = Crossings(s.AsSpan(7000, 1000)); // the last 0.125 s, near 400 Hz
        // A steady 100 Hz would give 0.125 × 100 × 2 = 25 crossings and 400 Hz would give 100; the
        // ranges leave room for the pitch moving within each window.
        Assert.InRange(first, 22, 30);
        Assert.InRange(last, 90, 102);
    }

    [Fact]
    public void Envelope_and_window_place_the_sound_in_time()
    {
        var s = new Synth(1f, 8000).Tone(Wave.Square, 200f).At(0.5f, 0.25f).Envelope(0.05f, 0f, 1f, 0.05f).Build("w").Samples;
        // At 8000 samples a second the window from 0.5 s for 0.25 s covers samples 4000 to 6000,
        // with silence on both sides.
        Assert.All(s[..4000], v => Assert.Equal(0f, v));
        Assert.All(s[6001..], v => Assert.Equal(0f, v));
        Assert.True(MathF.Abs(s[4010]) < 0.05f);          // 1.25 ms into a 50 ms attack
        Assert.Equal(1f, MathF.Abs(s[5000]), 3);           // sustained
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_senseless_length_is_refused(float seconds)
    {
        // NaN fails every comparison, so a plain test for seconds <= 0 would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Synth(seconds));
    }

    [Fact]
    public void Shaping_before_any_layer_is_refused()
    {
        // Volume needs a layer to act on, and none has been added yet.
        Assert.Throws<InvalidOperationException>(() => new Synth(0.1f).Volume(0.5f));
    }
}
