namespace Korvath.Engine.Audio;

/// <summary>
/// Ready-made combat and interface sounds, each a few lines of <see cref="Synth"/>. The game's
/// sound table picks from these; they double as examples for new sounds.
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
}
