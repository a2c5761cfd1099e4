/*
 * Builds each synthesised sound by name and holds the clip to what playback needs: its own name, a
 * length between 0.02 and 30, finite samples, and a peak that is loud enough to hear yet within
 * full scale. The theory draws its names from Presets, and Preset turns each one into a call to
 * its generator, so a sound is tested only when it stands in both.
 */
using Korvath.Engine.Audio;
using Korvath.Game.Content;

namespace Korvath.Game.Tests.Content;

public sealed class SynthPresetsTests
{
    public static TheoryData<string> Presets => new()
    {
        "whoosh", "thud", "arrow hit flesh", "arrow hit ground", "coin", "click", "heal", "bow draw", "shield up",
        "flash out", "flash in", "appear", "death cry 0", "death cry 1", "victory", "defeat", "wind", "music 1",
    };

    /// <summary>
    /// A name without an arm throws, so an entry added to Presets alone fails its case instead of
    /// being skipped.
    /// </summary>
    private static AudioClip Preset(string name) => name switch
    {
        "whoosh" => SynthPresets.Whoosh(),
        "thud" => SynthPresets.Thud(),
        "arrow hit flesh" => SynthPresets.ArrowHitFlesh(),
        "arrow hit ground" => SynthPresets.ArrowHitGround(),
        "coin" => SynthPresets.Coin(),
        "click" => SynthPresets.Click(),
        "heal" => SynthPresets.Heal(),
        "bow draw" => SynthPresets.BowDraw(),
        "shield up" => SynthPresets.ShieldUp(),
        "flash out" => SynthPresets.FlashOut(),
        "flash in" => SynthPresets.FlashIn(),
        "appear" => SynthPresets.Appear(),
        "death cry 0" => SynthPresets.DeathCry(0),
        "death cry 1" => SynthPresets.DeathCry(1),
        "victory" => SynthPresets.Victory(),
        "defeat" => SynthPresets.Defeat(),
        "wind" => SynthPresets.Wind(),
        "music 1" => SynthPresets.MusicLoop(1),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_are_audible_unclipped_finite_and_click_free(string name)
    {
        var clip = Preset(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 30f);
        // The peak is taken over absolute values, so a swing below -1 counts as clipping just like
        // one above 1.
        float peak = clip.Samples.Max(MathF.Abs);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        Assert.InRange(peak, 0.05f, 1f);
        // The envelope closes the sound: no step to silence at the end.
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.02f, $"last sample {clip.Samples[^1]}");
        // The sound is asked for a second time and compared sample by sample, so a preset whose
        // noise changed from call to call would fail.
        Assert.Equal(clip.Samples, Preset(name).Samples);
    }
}
