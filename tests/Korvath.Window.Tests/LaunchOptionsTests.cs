/*
 * Checks how LaunchOptions.Parse turns a command line into settings, without starting the game or
 * opening a window. Each test passes an argument array, or a line split at single spaces, and
 * reads back the options together with their Problems list. Bad input is expected to come back as
 * text in that list while parsing carries on, so the tests check both the value that results and
 * what was reported.
 */
using Korvath.Desktop;

namespace Korvath.Window.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The seed is negative on purpose: -4 starts with a dash like a flag, yet must be read as the
    /// value of --seed.
    /// </summary>
    [Fact]
    public void Every_flag_is_read()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--skip-splash", "--gallery", "--profile-dir", "/tmp/p", "--windowed", "800", "600",
            "--frames", "30", "--screenshot", "/tmp/s.png", "--seed", "-4", "--exit-after-first-frame",
            "--frame-stats", "/tmp/f.csv", "--verbose",
        });
        Assert.True(o.SkipSplash);
        Assert.True(o.Gallery);
        Assert.Equal("/tmp/p", o.ProfileDirectory);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal(30, o.Frames);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(-4, o.Seed);
        Assert.True(o.ExitAfterFirstFrame);
        Assert.Equal("/tmp/f.csv", o.FrameStatsPath);
        Assert.True(o.Verbose);
        Assert.Empty(o.Problems);
    }

    /// <summary>
    /// Rows cover a missing, zero, non-numeric or too large size, a negative count, a flag standing
    /// where a value belongs, an empty value after the equals sign, and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData("--windowed 800", "--windowed needs")]
    [InlineData("--windowed 0 600", "--windowed needs")]
    [InlineData("--windowed wide 600", "--windowed needs")]
    [InlineData("--windowed 100000 100000", "--windowed needs")]
    [InlineData("--windowed 8000 600", "--windowed needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--profile-dir", "--profile-dir needs")]
    [InlineData("--profile-dir --skip-splash", "--profile-dir needs")]
    [InlineData("--profile-dir=", "--profile-dir needs")]
    [InlineData("--seed x", "--seed needs")]
    [InlineData("--frame-stats --skip-splash", "--frame-stats needs")]
    [InlineData("--fullscreen", "Unknown flag \"--fullscreen\"")]
    public void A_malformed_flag_is_reported_and_the_defaults_stay(string line, string problem)
    {
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.Contains(o.Problems, p => p.StartsWith(problem, StringComparison.Ordinal));
        // Width and height stand or fall together: "--windowed 800" must not leave 800 beside the
        // default height.
        Assert.Equal((LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight), (o.Width, o.Height));
        Assert.Equal(0, o.Frames);
        Assert.Null(o.ProfileDirectory);
    }

    /// <summary>A flag's bad values are one problem, not one more for each value read as a flag of its own.</summary>
    [Theory]
    [InlineData("--windowed 100 abc", "--windowed needs")]
    [InlineData("--windowed wide tall", "--windowed needs")]
    [InlineData("--frames many", "--frames needs")]
    [InlineData("--seed x", "--seed needs")]
    [InlineData("--platform fill", "--platform needs")]
    public void A_malformed_value_is_one_problem_with_its_flag(string line, string problem)
    {
        // The flag appended at the end shows that parsing picks up again after the bad values:
        // "wide" and "tall" are consumed with --windowed, and --skip-splash still takes effect.
        var o = LaunchOptions.Parse((line + " --skip-splash").Split(' '));
        Assert.StartsWith(problem, Assert.Single(o.Problems), StringComparison.Ordinal);
        Assert.True(o.SkipSplash);
    }

    /// <summary>
    /// Each side is raised on its own, to at least 400 wide and 270 high: 1600x200 becomes
    /// 1600x270, while 400x700 stays as it is. Unlike a malformed size, a small one does not fall
    /// back to the defaults.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 400, 270)]
    [InlineData(320, 240, 400, 270)]
    [InlineData(400, 700, 400, 700)]
    [InlineData(1600, 200, 1600, 270)]
    public void A_window_below_the_smallest_is_raised_to_it_and_said_once(int w, int h, int width, int height)
    {
        var o = LaunchOptions.Parse(new[] { "--windowed", $"{w}", $"{h}" });
        Assert.Equal((width, height), (o.Width, o.Height));
        // A size that was already large enough must be silent; 100x100, with both sides raised,
        // still gives a single message.
        if ((w, h) == (width, height)) Assert.Empty(o.Problems);
        else Assert.Contains("smaller than the smallest window", Assert.Single(o.Problems));
    }

    [Fact]
    public void A_flag_whose_value_is_missing_does_not_swallow_the_next_flag()
    {
        var o = LaunchOptions.Parse(new[] { "--profile-dir", "--gallery" });
        Assert.True(o.Gallery);
        Assert.Null(o.ProfileDirectory);
    }

    /// <summary>
    /// The scene name is optional, so the next argument is taken as one only if it is not itself a
    /// flag, and leaving it out is no problem.
    /// </summary>
    [Theory]
    [InlineData("--gallery", true, null)]
    [InlineData("--gallery painters", true, "painters")]
    [InlineData("--gallery --skip-splash", true, null)]
    public void The_gallery_flag_may_name_a_scene_to_open(string line, bool gallery, string? scene)
    {
        var o = LaunchOptions.Parse(line.Split(' '));
        Assert.Equal(gallery, o.Gallery);
        Assert.Equal(scene, o.GalleryScene);
        Assert.Empty(o.Problems);
    }

    [Fact]
    public void The_profile_folder_may_be_given_with_an_equals_sign()
    {
        Assert.Equal("/data/k", LaunchOptions.Parse(new[] { "--profile-dir=/data/k" }).ProfileDirectory);
    }
}
