using Korvath.Engine.Audio;

namespace Korvath.Game.Content;

/// <summary>
/// The ambient sound under the menus and matches, made to loop: five general beds of air (a calm
/// breeze, gusts, a high whistle, a low roar, a soft hiss) of which the background plays one at a
/// time, and one bed per scenery: birdsong over a breeze for the meadows, dry gusts and a hawk for
/// the dunes, a howling wind for the peaks, crickets and an owl for the woods, a rumble with
/// crackles for the caldera, an airy drone with chimes for the citadel. Each bed is rendered a
/// little longer than it plays and its tail is crossfaded into its head, so the loop point is
/// inaudible; every event is placed inside the loop so nothing is cut at the seam.
/// </summary>
public static class AmbientBeds
{
    public const int SampleRate = 22050;
    public const float Seconds = 12f;
    public const float Crossfade = 1.5f;

    public const int GeneralCount = 5;
    public const int SceneryCount = 6;

    /// <summary>General air bed <paramref name="index"/> (0 to <see cref="GeneralCount"/> − 1).</summary>
    public static AudioClip General(int index)
    {
        var s = Bed(40 + index);
        switch (index)
        {
            case 0:
                s.Noise().Volume(0.5f).LowPass(380f).Noise(60f).Volume(0.25f).LowPass(200f);
                break;
            case 1:
                s.Noise().Volume(0.35f).LowPass(500f);
                for (int g = 0; g < 3; g++) s.Noise().Volume(0.5f).At(1f + g * 3.6f, 3.2f).Envelope(1.2f, 0f, 1f, 1.6f).BandPass(500f, 900f, 0.9f);
                break;
            case 2:
                s.Noise().Volume(0.3f).LowPass(600f).Noise().Volume(0.18f).BandPass(1500f, 1900f, 5f);
                break;
            case 3:
                s.Noise(120f).Volume(0.55f).LowPass(160f).Noise().Volume(0.2f).LowPass(300f);
                break;
            default:
                s.Noise().Volume(0.22f).HighPass(2500f).Noise().Volume(0.25f).LowPass(400f);
                break;
        }
        return Loop(s, "ambience " + index);
    }

    /// <summary>The bed of scenery <paramref name="index"/> (0 to <see cref="SceneryCount"/> − 1).</summary>
    public static AudioClip Scenery(int index)
    {
        var s = Bed(60 + index);
        var rng = new Random(60 + index);
        switch (index)
        {
            case 0: // meadow: breeze and birds
                s.Noise().Volume(0.25f).LowPass(450f);
                for (int i = 0; i < 14; i++)
                {
                    float at = (float)rng.NextDouble() * (Seconds - 0.6f);
                    float f = 2600f + (float)rng.NextDouble() * 1800f;
                    int chirps = 2 + rng.Next(3);
                    for (int c = 0; c < chirps; c++)
                        s.Tone(Wave.Sine, f, f * 1.35f).Volume(0.12f).At(at + c * 0.11f, 0.08f).Envelope(0.01f, 0.02f, 0.6f, 0.03f);
                }
                break;
            case 1: // dunes: dry gusts and a hawk far off
                s.Noise().Volume(0.3f).BandPass(700f, 1100f, 0.8f);
                s.Noise().Volume(0.35f).At(2f, 5f).Envelope(2f, 0f, 1f, 2.5f).BandPass(900f, 1500f, 1.2f);
                s.Tone(Wave.Saw, 1900f, 1250f).Volume(0.06f).At(7.5f, 1.1f).Envelope(0.05f, 0.2f, 0.6f, 0.5f).BandPass(1700f, 1300f, 3f);
                break;
            case 2: // peaks: howling wind
                s.Noise().Volume(0.4f).LowPass(700f);
                s.Noise().Volume(0.3f).At(0.5f, 6f).Envelope(2.5f, 0f, 1f, 3f).BandPass(600f, 1100f, 6f);
                s.Noise().Volume(0.25f).At(6f, 5.5f).Envelope(2f, 0f, 1f, 3f).BandPass(1000f, 700f, 6f);
                break;
            case 3: // woods at night: crickets and an owl
                s.Noise().Volume(0.12f).LowPass(300f);
                for (int i = 0; i < 60; i++)
                {
                    float at = i * 0.19f + (float)rng.NextDouble() * 0.05f;
                    if (at > Seconds - 0.2f) break;
                    s.Tone(Wave.Sine, 4300f).Volume(0.05f).At(at, 0.05f).Envelope(0.005f, 0.01f, 0.8f, 0.02f);
                }
                s.Tone(Wave.Sine, 420f, 380f).Volume(0.16f).At(3f, 0.35f).Envelope(0.05f, 0.1f, 0.7f, 0.15f);
                s.Tone(Wave.Sine, 400f, 350f).Volume(0.16f).At(3.5f, 0.5f).Envelope(0.05f, 0.1f, 0.7f, 0.25f);
                break;
            case 4: // caldera: rumble and crackling
                s.Noise(90f).Volume(0.6f).LowPass(140f);
                for (int i = 0; i < 40; i++)
                {
                    float at = (float)rng.NextDouble() * (Seconds - 0.1f);
                    s.Noise().Volume(0.12f + (float)rng.NextDouble() * 0.1f).At(at, 0.03f).Pluck(0.001f).HighPass(2000f);
                }
                break;
            default: // citadel: airy drone and chimes
                s.Tone(Wave.Sine, 174.6f).Volume(0.1f).Tone(Wave.Sine, 261.6f).Volume(0.07f).Tone(Wave.Sine, 349.2f).Volume(0.05f);
                s.Noise().Volume(0.12f).BandPass(1200f, 1200f, 1f);
                int[] chime = { 84, 88, 91, 96, 89 };
                for (int i = 0; i < 6; i++)
                {
                    float f = 440f * MathF.Pow(2f, (chime[rng.Next(chime.Length)] - 69) / 12f);
                    s.Tone(Wave.Sine, f).Volume(0.06f).At(0.8f + i * 1.7f, 1.6f).Pluck(0.002f);
                }
                break;
        }
        return Loop(s, "scenery " + index);
    }

    private static Synth Bed(int seed) => new(Seconds + Crossfade, SampleRate, seed);

    private static AudioClip Loop(Synth s, string name)
    {
        var samples = Seamless(s.Normalize(0.7f).Render(), (int)(Crossfade * SampleRate));
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>
    /// Folds the last <paramref name="fade"/> samples over the first with an equal-power crossfade
    /// and drops them, so the clip's end runs into its start as the rendered sound ran on.
    /// </summary>
    public static float[] Seamless(float[] rendered, int fade)
    {
        fade = Math.Clamp(fade, 1, rendered.Length / 2);
        int length = rendered.Length - fade;
        var loop = new float[length];
        Array.Copy(rendered, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float k = (i + 0.5f) / fade;
            float tail = rendered[length + i];
            loop[i] = loop[i] * MathF.Sin(k * MathF.PI * 0.5f) + tail * MathF.Cos(k * MathF.PI * 0.5f);
        }
        return loop;
    }
}
