/*
 * Checks the synthesised clips as raw sample arrays, then drives a MusicBox on a headless host.
 * The two clip tests wait for MenuSoundBank, judge each clip by its loudness and its ends, and
 * then compare every pair through Difference. The music box test needs no bank, because it builds
 * its own short silent clips and looks only at which clip is current and whether the source plays.
 */
using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Game.Content;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Tests.Progression;

namespace Korvath.Game.Tests.Menus;

/// <summary>The synthesised music and ambient beds, and the music box that plays them.</summary>
public sealed class MenuSoundTests
{
    private static void WaitForBank() => Assert.True(SpinWait.SpinUntil(() => MenuSoundBank.IsReady, TimeSpan.FromSeconds(60)), "the menu's sounds were never made");

    /// <summary>
    /// An empty clip gives 0/0, which is NaN, and so fails the loudness checks instead of passing
    /// them.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(v => v * v) / s.Length);

    /// <summary>The sample-to-sample step that 99.9 % of a clip's steps stay under.</summary>
    private static float TypicalStep(float[] s)
    {
        // Needs at least two samples. With 2,501 samples there are 2,500 sorted steps and the
        // index is 2497, so the two largest steps are ignored and a lone spike cannot loosen the
        // seam limit.
        var steps = new float[s.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.999)];
    }

    [Fact]
    public void Every_bed_loops_without_a_click_and_no_two_sound_alike()
    {
        WaitForBank();
        var beds = MenuSoundBank.General.Concat(MenuSoundBank.Sceneries).ToList();
        // The pair loop below would pass on an empty list, so the count is pinned first.
        Assert.Equal(AmbientBeds.GeneralCount + AmbientBeds.SceneryCount, beds.Count);
        foreach (var clip in beds)
        {
            var s = clip.Samples;
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
            Assert.True(Rms(s) > 0.01f, $"{clip.Name} is all but silent");
            // Looping playback goes from the last sample straight to the first, so that step must
            // look like an ordinary one: a typical step of 0.02 allows 0.0301.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= TypicalStep(s) * 1.5f + 1e-4f, $"{clip.Name} jumps by {seam} where it loops (a typical step is {TypicalStep(s)})");
            Assert.InRange(clip.Length, AmbientBeds.Seconds - 0.01f, AmbientBeds.Seconds + 0.01f);
        }
        for (int a = 0; a < beds.Count; a++)
            for (int b = a + 1; b < beds.Count; b++)
                Assert.True(Difference(beds[a].Samples, beds[b].Samples) > 0.2f, $"{beds[a].Name} and {beds[b].Name} are the same bed");
    }

    [Fact]
    public void The_music_tracks_are_distinct_whole_pieces_that_start_and_end_in_silence()
    {
        WaitForBank();
        var music = MenuSoundBank.Music;
        Assert.True(music.Count >= 5);
        foreach (var clip in music)
        {
            var s = clip.Samples;
            Assert.True(clip.Length > 15f, $"{clip.Name} lasts {clip.Length} s");
            Assert.True(Rms(s) > 0.03f, $"{clip.Name} is all but silent");
            // Compared after rounding to four decimals, so a tiny remainder at either end still
            // passes.
            Assert.Equal(0f, s[0], 4);
            Assert.Equal(0f, s[^1], 4);
        }
        Assert.Equal(music.Count, music.Select(m => m.Name).Distinct().Count());
        for (int a = 0; a < music.Count; a++)
            for (int b = a + 1; b < music.Count; b++)
                Assert.True(Difference(music[a].Samples, music[b].Samples) > 0.2f, $"{music[a].Name} and {music[b].Name} sound alike");
    }

    /// <summary>How unlike two clips are over their common start: RMS of the difference over the larger RMS (0 identical).</summary>
    private static float Difference(float[] a, float[] b)
    {
        int n = Math.Min(Math.Min(a.Length, b.Length), 22050 * 4);
        double diff = 0, ea = 0, eb = 0;
        for (int i = 0; i < n; i++)
        {
            diff += (a[i] - b[i]) * (a[i] - b[i]);
            ea += a[i] * a[i];
            eb += b[i] * b[i];
        }
        // A copy at 90 % volume scores 0.1 and counts as the same sound; an inverted copy scores
        // 2. Two silent clips give NaN, which fails the callers' check.
        return (float)Math.Sqrt(diff / Math.Max(ea, eb));
    }

    [Fact]
    public void The_music_box_plays_its_clips_in_turn_and_follows_the_music_setting()
    {
        using var profile = new TestProfile();
        using var host = new GameHost(seed: 5);
        // Each clip lasts half a second, well inside the two seconds allowed below for a change of
        // clip.
        var clips = Enumerable.Range(0, 3).Select(i => new AudioClip("clip" + i, new float[22050 / 2], 22050)).ToList();
        var box = new GameObject(host, "Music").AddComponent<MusicBox>();
        box.clips.AddRange(clips);
        host.RunFrames(2);
        Assert.True(box.musicSource.IsPlaying);
        Assert.Equal(MusicBox.Volume, box.musicSource.Volume);
        int first = box.currentIndex;

        // Five entries over three clips must wrap round whatever the first index is, for example
        // 1, 2, 0, 1, 2.
        var order = new List<int> { first };
        for (int i = 0; i < 4; i++)
        {
            int before = box.currentIndex;
            Assert.True(host.RunUntil(() => box.currentIndex != before, maxSeconds: 2f), "the next clip never started");
            order.Add(box.currentIndex);
        }
        for (int i = 1; i < order.Count; i++) Assert.Equal((order[i - 1] + 1) % clips.Count, order[i]);

        // The source must stop before any frame runs, and stay stopped for four clip lengths, so
        // moving on to a next clip cannot restart it.
        PlayerData.Music = 0;
        Assert.False(box.musicSource.IsPlaying);
        host.RunSeconds(2f);
        Assert.False(box.musicSource.IsPlaying);
        PlayerData.Music = 1;
        Assert.True(box.musicSource.IsPlaying);
        // With the box destroyed, changing the setting must not throw; that is the whole check
        // here.
        GameObject.Destroy(box.GameObject);
        host.RunFrames(1);
        PlayerData.Music = 0;
        PlayerData.Music = 1;
    }
}
