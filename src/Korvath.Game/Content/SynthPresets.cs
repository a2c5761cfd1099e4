using Korvath.Engine.Audio;

namespace Korvath.Game.Content;

/// <summary>
/// The game's ready-made combat, interface and music sounds, each a few lines of <see cref="Synth"/>.
/// The match's sound table (<see cref="Core.MatchSounds"/>) and the screens pick from these.
/// </summary>
public static class SynthPresets
{
    /// <summary>Air rushing past: band-passed noise swelling and fading with a rising centre.</summary>
    public static AudioClip Whoosh() => new Synth(0.32f, seed: 11)
        .Noise().Volume(0.9f).Envelope(0.12f, 0.05f, 0.7f, 0.15f).BandPass(350f, 2200f, 1.2f)
        .Build("whoosh");

    /// <summary>A heavy blow on the ground: a falling low sine and a short rumble.</summary>
    public static AudioClip Thud() => new Synth(0.25f, seed: 12)
        .Tone(Wave.Sine, 120f, 45f).Volume(0.9f).Pluck()
        .Noise(900f).Volume(0.35f).At(0f, 0.08f).Pluck().LowPass(600f)
        .Build("thud");

    /// <summary>A projectile striking flesh: a wet smack of low-passed noise over a dull knock.</summary>
    public static AudioClip ArrowHitFlesh() => new Synth(0.18f, seed: 13)
        .Noise().Volume(0.8f).Pluck().LowPass(2500f, 400f, 1.4f)
        .Tone(Wave.Triangle, 180f, 90f).Volume(0.5f).At(0f, 0.1f).Pluck()
        .Build("arrow hit flesh");

    /// <summary>A projectile sticking into wood or earth: a sharp tick and a short buzz.</summary>
    public static AudioClip ArrowHitGround() => new Synth(0.2f, seed: 14)
        .Noise().Volume(0.6f).At(0f, 0.03f).Pluck().HighPass(1500f)
        .Tone(Wave.Square, 140f, 120f).Volume(0.25f).Duty(0.3f).At(0.01f).Pluck().LowPass(900f)
        .Build("arrow hit ground");

    /// <summary>A coin: two bright square notes, the second a fourth higher.</summary>
    public static AudioClip Coin() => new Synth(0.3f, seed: 15)
        .Tone(Wave.Square, 988f).Volume(0.35f).At(0f, 0.07f).Envelope(0.002f, 0.02f, 0.6f, 0.02f)
        .Tone(Wave.Square, 1319f).Volume(0.35f).At(0.07f).Pluck()
        .Build("coin");

    /// <summary>A button click: a very short filtered tick.</summary>
    public static AudioClip Click() => new Synth(0.04f, seed: 16)
        .Tone(Wave.Sine, 1800f, 900f).Volume(0.6f).Pluck(0.001f)
        .Noise().Volume(0.25f).At(0f, 0.01f).Pluck(0.0005f).HighPass(3000f)
        .Build("click");

    /// <summary>Restoring health or mana: a soft rising chime.</summary>
    public static AudioClip Heal() => new Synth(0.6f, seed: 17)
        .Tone(Wave.Sine, 523f, 1046f).Volume(0.4f).Envelope(0.05f, 0.2f, 0.5f, 0.3f)
        .Tone(Wave.Triangle, 784f, 1568f).Volume(0.2f).At(0.08f).Envelope(0.05f, 0.2f, 0.4f, 0.25f)
        .Build("heal");

    /// <summary>A bow string or spear arm drawn back: a creaking rise.</summary>
    public static AudioClip BowDraw() => new Synth(0.35f, seed: 18)
        .Tone(Wave.Saw, 90f, 160f).Volume(0.25f).Envelope(0.08f, 0.1f, 0.6f, 0.1f).LowPass(700f, 1400f)
        .Noise(2000f).Volume(0.12f).Envelope(0.1f, 0.1f, 0.5f, 0.1f).BandPass(1800f)
        .Build("bow draw");

    /// <summary>A shield going up: a shimmering fifth over a low hum.</summary>
    public static AudioClip ShieldUp() => new Synth(0.7f, seed: 19)
        .Tone(Wave.Triangle, 330f, 440f).Volume(0.35f).Envelope(0.02f, 0.2f, 0.5f, 0.4f)
        .Tone(Wave.Sine, 660f, 880f).Volume(0.2f).Envelope(0.04f, 0.2f, 0.4f, 0.4f)
        .Tone(Wave.Sine, 110f).Volume(0.3f).Envelope(0.01f, 0.3f, 0.3f, 0.3f)
        .Build("shield up");

    /// <summary>Vanishing in a flash: a fast falling zap.</summary>
    public static AudioClip FlashOut() => new Synth(0.3f, seed: 20)
        .Tone(Wave.Square, 1600f, 200f).Volume(0.3f).Duty(0.25f).Pluck().LowPass(4000f, 600f)
        .Noise().Volume(0.2f).Pluck().HighPass(2000f)
        .Build("flash out");

    /// <summary>Reappearing from a flash: the zap rising.</summary>
    public static AudioClip FlashIn() => new Synth(0.3f, seed: 21)
        .Tone(Wave.Square, 200f, 1600f).Volume(0.3f).Duty(0.25f).Envelope(0.2f, 0.05f, 0.5f, 0.05f).LowPass(600f, 4000f)
        .Build("flash in");

    /// <summary>A fighter stepping into the arena: a low drum and a brassy stab.</summary>
    public static AudioClip Appear() => new Synth(0.45f, seed: 22)
        .Tone(Wave.Sine, 90f, 50f).Volume(0.7f).Pluck()
        .Tone(Wave.Saw, 220f).Volume(0.25f).At(0.03f, 0.3f).Envelope(0.01f, 0.1f, 0.4f, 0.15f).LowPass(1800f, 700f)
        .Build("appear");

    /// <summary>A death cry: a voice-like falling wail; <paramref name="variant"/> picks the pitch.</summary>
    public static AudioClip DeathCry(int variant = 0)
    {
        float f = variant % 2 == 0 ? 320f : 260f;
        return new Synth(0.6f, seed: 23 + variant)
            .Tone(Wave.Saw, f, f * 0.45f).Volume(0.5f).Envelope(0.02f, 0.1f, 0.7f, 0.3f).BandPass(900f, 500f, 2.5f)
            .Tone(Wave.Saw, f * 1.01f, f * 0.44f).Volume(0.3f).Envelope(0.03f, 0.1f, 0.6f, 0.3f).BandPass(2400f, 1200f, 3f)
            .Build("death cry " + variant);
    }

    /// <summary>A match won: a rising major arpeggio ending on a held chord.</summary>
    public static AudioClip Victory()
    {
        var s = new Synth(1.4f, seed: 24);
        float[] notes = { 523.25f, 659.25f, 783.99f, 1046.5f };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(Wave.Square, notes[i]).Duty(0.3f).Volume(0.22f).At(i * 0.12f, i == notes.Length - 1 ? -1f : 0.14f).Envelope(0.005f, 0.05f, 0.7f, i == notes.Length - 1 ? 0.6f : 0.03f);
        return s.Tone(Wave.Triangle, 261.63f).Volume(0.3f).At(0.36f).Envelope(0.01f, 0.2f, 0.6f, 0.6f).Build("victory");
    }

    /// <summary>A match lost: a slow falling minor line.</summary>
    public static AudioClip Defeat()
    {
        var s = new Synth(1.6f, seed: 25);
        float[] notes = { 392f, 349.23f, 311.13f, 261.63f };
        for (int i = 0; i < notes.Length; i++)
            s.Tone(Wave.Triangle, notes[i]).Volume(0.35f).At(i * 0.3f, i == notes.Length - 1 ? -1f : 0.32f).Envelope(0.01f, 0.1f, 0.6f, i == notes.Length - 1 ? 0.5f : 0.05f);
        return s.Build("defeat");
    }

    /// <summary>Wind over the arena: slow swells of filtered noise, made to loop.</summary>
    public static AudioClip Wind(float seconds = 8f) => new Synth(seconds, seed: 26)
        .Noise().Volume(0.5f).Envelope(seconds * 0.3f, 0f, 1f, seconds * 0.3f).LowPass(250f, 700f)
        .Noise().Volume(0.35f).At(seconds * 0.25f, seconds * 0.6f).Envelope(seconds * 0.25f, 0f, 1f, seconds * 0.25f).BandPass(500f, 300f, 0.8f)
        .Build("wind");

    /// <summary>
    /// A short music loop: a four-chord progression (Am F C G) as arpeggios over a bass line,
    /// <paramref name="bars"/> bars at <paramref name="bpm"/> beats a minute. <paramref name="seed"/>
    /// varies the arpeggio pattern, so several tracks can come from one recipe.
    /// </summary>
    public static AudioClip MusicLoop(int seed = 1, float bpm = 96f, int bars = 8)
    {
        float beat = 60f / bpm;
        float bar = beat * 4f;
        var s = new Synth(bar * bars, 22050, seed);
        float[][] chords =
        {
            new[] { 220f, 261.63f, 329.63f }, new[] { 174.61f, 220f, 261.63f },
            new[] { 261.63f, 329.63f, 392f }, new[] { 196f, 246.94f, 293.66f },
        };
        int[][] patterns = { new[] { 0, 1, 2, 1 }, new[] { 0, 2, 1, 2 }, new[] { 2, 1, 0, 1 } };
        var pattern = patterns[(seed & int.MaxValue) % patterns.Length];
        for (int b = 0; b < bars; b++)
        {
            var chord = chords[b % chords.Length];
            float t0 = b * bar;
            s.Tone(Wave.Triangle, chord[0] * 0.5f).Volume(0.35f).At(t0, bar * 0.95f).Envelope(0.01f, 0.4f, 0.5f, 0.2f);
            for (int i = 0; i < 8; i++)
            {
                float f = chord[pattern[i % 4]] * (i >= 4 ? 2f : 1f);
                s.Tone(Wave.Square, f).Duty(0.25f).Volume(0.08f).At(t0 + i * beat * 0.5f, beat * 0.45f).Pluck(0.004f).LowPass(2500f);
            }
        }
        return s.Build("music " + seed);
    }
}
