/*
 * Makes the match's short effects from oscillator tones and noise, so none of them is loaded here
 * from a sound file. Five entries come from SynthPresets and the other ten are chained Synth
 * recipes that end in Build with a clip name. Nothing is kept between calls: each call to Build
 * runs the whole list again and returns a new array, so a caller should hold on to the result.
 * MatchAudio.Play picks a shared clip by number alone, not by clip name.
 */
using Korvath.Engine.Audio;
using Korvath.Game.Content;

namespace Korvath.Game.Core;

/// <summary>The fifteen shared sound effects of the data hub, synthesised in code (index = use).</summary>
public static class MatchSounds
{
    /// <summary>
    /// Position is the only key, so inserting, removing or swapping an entry shifts the meaning of
    /// later indexes without a compile error; add new sounds at the end, from 15. Within a chain,
    /// Tone or Noise opens a layer and the calls after it shape that layer, so their order matters.
    /// At places a layer in seconds: in "win" the notes start at 0, 0.15, 0.3 and 0.45 of a 0.9
    /// second clip. Each inline recipe has its own seed, 21 to 30.
    /// </summary>
    public static AudioClip[] Build() => new[]
    {
        SynthPresets.Click(),                                   // 0 button click
        SynthPresets.Whoosh(),                                  // 1 throw
        new Synth(0.35f, seed: 21).Tone(Wave.Sine, 900f, 180f).Volume(0.5f).Pluck()
            .Noise().Volume(0.3f).Envelope(0.01f, 0.2f, 0.2f, 0.1f).HighPass(2000f, 600f).Build("flash out"),       // 2
        new Synth(0.3f, seed: 22).Tone(Wave.Sine, 200f, 1100f).Volume(0.5f).Envelope(0.02f, 0.15f, 0.3f, 0.1f)
            .Noise().Volume(0.25f).At(0.05f).Pluck().BandPass(1800f).Build("flash in"),                            // 3
        new Synth(0.9f, seed: 23).Tone(Wave.Square, 523f).Volume(0.3f).At(0f, 0.15f).Pluck()
            .Tone(Wave.Square, 659f).Volume(0.3f).At(0.15f, 0.15f).Pluck()
            .Tone(Wave.Square, 784f).Volume(0.3f).At(0.3f, 0.15f).Pluck()
            .Tone(Wave.Triangle, 1046f).Volume(0.4f).At(0.45f).Envelope(0.01f, 0.2f, 0.5f, 0.2f).Build("win"),   // 4
        new Synth(0.5f, seed: 24).Tone(Wave.Saw, 110f, 220f).Volume(0.4f).Envelope(0.05f, 0.2f, 0.4f, 0.2f).LowPass(1200f)
            .Noise().Volume(0.2f).Pluck().LowPass(500f).Build("appear"),                                        // 5
        new Synth(0.5f, seed: 25).Tone(Wave.Triangle, 330f, 660f).Volume(0.4f).Envelope(0.02f, 0.2f, 0.4f, 0.2f)
            .Tone(Wave.Sine, 990f).Volume(0.2f).At(0.05f).Pluck().Build("shield"),                               // 6
        new Synth(1.0f, seed: 26).Tone(Wave.Square, 392f).Volume(0.3f).At(0f, 0.25f).Pluck()
            .Tone(Wave.Square, 330f).Volume(0.3f).At(0.25f, 0.25f).Pluck()
            .Tone(Wave.Triangle, 220f, 180f).Volume(0.4f).At(0.5f).Envelope(0.01f, 0.3f, 0.4f, 0.2f).Build("lose"), // 7
        SynthPresets.Heal(),                                    // 8 heal / mana
        new Synth(0.3f, seed: 27).Noise().Volume(0.35f).Envelope(0.15f, 0.05f, 0.5f, 0.05f).BandPass(900f, 2600f)
            .Tone(Wave.Saw, 140f, 260f).Volume(0.12f).LowPass(800f).Build("draw"),                               // 9
        new Synth(0.3f, seed: 28).Noise().Volume(0.9f).Pluck().LowPass(3200f, 500f, 1.6f)
            .Tone(Wave.Sine, 140f, 60f).Volume(0.7f).Pluck().Build("head hit"),                                  // 10
        SynthPresets.ArrowHitFlesh(),                           // 11 body hit
        SynthPresets.ArrowHitGround(),                          // 12 ground hit
        new Synth(0.6f, seed: 29).Tone(Wave.Saw, 320f, 140f).Volume(0.35f).Envelope(0.01f, 0.3f, 0.3f, 0.2f).LowPass(1500f, 600f)
            .Noise().Volume(0.15f).At(0f, 0.3f).Pluck().BandPass(800f).Build("death cry low"),                   // 13
        new Synth(0.55f, seed: 30).Tone(Wave.Saw, 520f, 210f).Volume(0.35f).Envelope(0.01f, 0.25f, 0.3f, 0.2f).LowPass(2200f, 700f)
            .Build("death cry high"),                                                                            // 14
    };
}
