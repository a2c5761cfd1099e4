using Korvath.Engine.Audio;

namespace Korvath.Game.Content;

/// <summary>
/// The music of the menus: five tracks written out as notes and synthesised, each its own mood,
/// key, tempo and band (a bright march, a desert lament over a drone, a slow frosty bell piece, a
/// heavy drum track, an airy floating one). Every track is a whole number of bars, fades in over
/// its first beat and out over its last, so one ends and the next starts without a click.
/// Rendering is deterministic and takes a few tenths of a second, so it runs off the main thread
/// (see <see cref="MenuSoundBank"/>).
/// </summary>
public static class MenuMusic
{
    public const int SampleRate = 22050;

    private sealed record Track(string Name, float Bpm, int Bars, int Root, int[] Scale, int[][] Progression, Band Band, int Seed);

    /// <summary>Which voices play: lead wave, bass wave, pad, arpeggio, drum pattern.</summary>
    private sealed record Band(Wave Lead, Wave Bass, bool Pad, bool Arpeggio, string Kick, string Snare, string Hat, float LeadVolume = 0.16f);

    // Scales as semitones above the root.
    private static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    private static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };
    private static readonly int[] HarmonicMinor = { 0, 2, 3, 5, 7, 8, 11 };
    private static readonly int[] Lydian = { 0, 2, 4, 6, 7, 9, 11 };

    // Progressions as scale degrees (0-based) of each bar's chord root.
    private static readonly Track[] Tracks =
    {
        new("Banners at Dawn", 112, 16, 62, Major, new[] { new[] { 0 }, new[] { 4 }, new[] { 5 }, new[] { 3 } },
            new Band(Wave.Square, Wave.Triangle, Pad: false, Arpeggio: true, Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "x.x.x.x.x.x.x.x."), 3),
        new("Dune Lament", 92, 16, 57, HarmonicMinor, new[] { new[] { 0 }, new[] { 5 }, new[] { 4 }, new[] { 0 } },
            new Band(Wave.Saw, Wave.Sine, Pad: true, Arpeggio: false, Kick: "x.....x...x.....", Snare: "........x.......", Hat: "..x...x...x...x.", LeadVolume: 0.11f), 7),
        new("Frost Watch", 76, 12, 64, Minor, new[] { new[] { 0 }, new[] { 5 }, new[] { 2 }, new[] { 6 } },
            new Band(Wave.Triangle, Wave.Sine, Pad: true, Arpeggio: true, Kick: "x...............", Snare: "................", Hat: "........x.......", LeadVolume: 0.2f), 11),
        new("Ember Drums", 126, 16, 48, Minor, new[] { new[] { 0 }, new[] { 0 }, new[] { 5 }, new[] { 6 } },
            new Band(Wave.Square, Wave.Saw, Pad: false, Arpeggio: false, Kick: "x..x..x.x..x..x.", Snare: "....x.......x..x", Hat: "xxxxxxxxxxxxxxxx", LeadVolume: 0.12f), 17),
        new("Above the Clouds", 100, 16, 65, Lydian, new[] { new[] { 0 }, new[] { 1 }, new[] { 4 }, new[] { 3 } },
            new Band(Wave.Sine, Wave.Triangle, Pad: true, Arpeggio: true, Kick: "x.......x.......", Snare: "....x.......x...", Hat: "..x...x...x...x.", LeadVolume: 0.18f), 23),
    };

    public static int Count => Tracks.Length;

    /// <summary>Renders track <paramref name="index"/> (0 to <see cref="Count"/> − 1).</summary>
    public static AudioClip Build(int index)
    {
        var t = Tracks[index];
        float beat = 60f / t.Bpm;
        float bar = beat * 4f;
        float seconds = bar * t.Bars;
        var s = new Synth(seconds, SampleRate, t.Seed);
        var rng = new Random(t.Seed);
        var band = t.Band;
        int lastMelody = t.Scale.Length * 2;
        for (int b = 0; b < t.Bars; b++)
        {
            int degree = t.Progression[b % t.Progression.Length][0];
            float t0 = b * bar;
            var chord = new[] { Note(t, degree), Note(t, degree + 2), Note(t, degree + 4) };
            // Bass: root on the beat, the fifth on the off-beats of the second half.
            for (int q = 0; q < 4; q++)
            {
                float f = Hz(chord[q == 3 ? 2 : 0] - 24);
                s.Tone(band.Bass, f).Volume(0.3f).At(t0 + q * beat, beat * 0.9f).Envelope(0.01f, 0.12f, 0.6f, 0.08f).LowPass(900f);
            }
            if (band.Pad)
                foreach (var n in chord)
                    s.Tone(Wave.Saw, Hz(n - 12)).Volume(0.045f).At(t0, bar).Envelope(bar * 0.3f, 0f, 1f, bar * 0.3f).LowPass(1400f, 700f);
            if (band.Arpeggio)
                for (int i = 0; i < 8; i++)
                {
                    int n = chord[(i + b) % 3] + (i >= 4 ? 12 : 0);
                    s.Tone(Wave.Triangle, Hz(n)).Volume(0.07f).At(t0 + i * beat * 0.5f, beat * 0.45f).Pluck(0.003f);
                }
            // The lead: one phrase a bar over the chord, resting in every fourth bar, rising to the
            // chord's top in the last bar of the track.
            if (b % 4 != 3 || b == t.Bars - 1)
            {
                float at = 0f;
                while (at < 4f - 1e-3f)
                {
                    float len = rng.Next(3) switch { 0 => 0.5f, 1 => 1f, _ => b == t.Bars - 1 ? 1f : 0.5f };
                    if (at + len > 4f) len = 4f - at;
                    int step = rng.Next(5) - 2;
                    lastMelody = Math.Clamp(lastMelody + step, t.Scale.Length, t.Scale.Length * 3 - 1);
                    // Strong beats land on a chord tone.
                    if (at % 1f == 0f) lastMelody = NearestChordTone(t, lastMelody, degree);
                    if (rng.Next(6) != 0)
                        s.Tone(band.Lead, Hz(Note(t, lastMelody - t.Scale.Length))).Duty(0.3f).Volume(band.LeadVolume)
                            .At(t0 + at * beat, len * beat * 0.92f).Envelope(0.01f, 0.08f, 0.7f, 0.06f).LowPass(3200f);
                    at += len;
                }
            }
            Drums(s, band, t0, beat);
        }
        var clip = s.Normalize(0.8f).Render();
        FadeEdges(clip, (int)(beat * SampleRate));
        return new AudioClip("music: " + t.Name, clip, SampleRate);
    }

    public static string NameOf(int index) => Tracks[index].Name;

    private static void Drums(Synth s, Band band, float t0, float beat)
    {
        float step = beat / 4f;
        for (int i = 0; i < 16; i++)
        {
            float at = t0 + i * step;
            if (band.Kick[i] == 'x') s.Tone(Wave.Sine, 140f, 42f).Volume(0.5f).At(at, 0.22f).Pluck();
            if (band.Snare[i] == 'x')
            {
                s.Noise().Volume(0.22f).At(at, 0.16f).Pluck().BandPass(1900f, 1200f, 1.2f);
                s.Tone(Wave.Triangle, 210f, 140f).Volume(0.16f).At(at, 0.1f).Pluck();
            }
            if (band.Hat[i] == 'x') s.Noise().Volume(0.07f).At(at, 0.04f).Pluck(0.001f).HighPass(7000f);
        }
    }

    /// <summary>The MIDI note of scale degree <paramref name="degree"/> (may leave the first octave).</summary>
    private static int Note(Track t, int degree)
    {
        int n = t.Scale.Length;
        int octave = (int)Math.Floor(degree / (double)n);
        int d = degree - octave * n;
        return t.Root + octave * 12 + t.Scale[d];
    }

    private static int NearestChordTone(Track t, int degree, int chordRoot)
    {
        int n = t.Scale.Length;
        int best = degree, bestDistance = int.MaxValue;
        for (int k = -3; k <= 3; k++)
        {
            int d = degree + k;
            int rel = ((d - chordRoot) % n + n) % n;
            if (rel != 0 && rel != 2 && rel != 4) continue;
            if (Math.Abs(k) < bestDistance) { bestDistance = Math.Abs(k); best = d; }
        }
        return best;
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Ramps the first and last <paramref name="samples"/> samples from and to silence.</summary>
    public static void FadeEdges(float[] clip, int samples)
    {
        samples = Math.Min(samples, clip.Length / 2);
        for (int i = 0; i < samples; i++)
        {
            float k = i / (float)samples;
            clip[i] *= k;
            clip[clip.Length - 1 - i] *= k;
        }
    }
}
