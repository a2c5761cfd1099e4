using System.Globalization;

namespace Korvath.Desktop;

/// <summary>
/// The command line of the executable. Unknown or malformed flags are reported in
/// <see cref="Problems"/>, once each, and otherwise ignored, so a typo never stops the game from
/// starting: a malformed value is taken with its flag (--windowed 100 abc is one problem, not three).
/// --profile-dir only names the folder; the environment variable and the platform's default
/// are resolved by the engine's profile folder when the flag is absent.
/// </summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The smallest window: the arena stays whole at any shape, but text below this is unreadable.</summary>
    public const int MinWidth = 400;
    public const int MinHeight = 270;

    /// <summary>
    /// The largest window asked for with --windowed: an 8K screen. A larger one only costs memory
    /// and frame time (its back buffer alone would take gigabytes); the window is also fitted into
    /// the screen once it is open.
    /// </summary>
    public const int MaxWidth = 7680, MaxHeight = 4320;

    public bool SkipSplash { get; private set; }
    public bool Gallery { get; private set; }

    /// <summary>A gallery scene to open directly (--gallery NAME); Back then leads to the gallery list.</summary>
    public string? GalleryScene { get; private set; }
    public string? ProfileDirectory { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;

    /// <summary>Quit after this many presented frames (0: run until closed).</summary>
    public int Frames { get; private set; }

    /// <summary>Where to write a PNG of the last frame before quitting (with --frames).</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Quit right after the first presented frame and print the time it took (launch benchmark).</summary>
    public bool ExitAfterFirstFrame { get; private set; }

    /// <summary>Seed of the host's random source (--seed N); fixed runs for tests and screenshots.</summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Where to write per-frame timings as CSV when the window closes (--frame-stats PATH); null: none kept.
    /// </summary>
    public string? FrameStatsPath { get; private set; }

    /// <summary>Every log line on the console too (--verbose); without it the console shows warnings and errors only.</summary>
    public bool Verbose { get; private set; }

    public List<string> Problems { get; } = new();

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--skip-splash": o.SkipSplash = true; break;
                case "--gallery":
                    o.Gallery = true;
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.GalleryScene = args[++i];
                    break;
                case "--exit-after-first-frame": o.ExitAfterFirstFrame = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--profile-dir":
                    if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.ProfileDirectory = args[++i];
                    else o.Problems.Add("--profile-dir needs a folder");
                    break;
                case var _ when a.StartsWith("--profile-dir=", StringComparison.Ordinal):
                    var dir = a["--profile-dir=".Length..];
                    if (!string.IsNullOrWhiteSpace(dir)) o.ProfileDirectory = dir;
                    else o.Problems.Add("--profile-dir needs a folder");
                    break;
                case "--windowed":
                    if (i + 2 < args.Count && TryDimension(args[i + 1], MaxWidth, out int w) && TryDimension(args[i + 2], MaxHeight, out int h))
                    {
                        i += 2;
                        if (w < MinWidth || h < MinHeight)
                        {
                            o.Problems.Add($"--windowed {w} {h} is smaller than the smallest window, {MinWidth} x {MinHeight}; using {Math.Max(w, MinWidth)} x {Math.Max(h, MinHeight)}");
                            w = Math.Max(w, MinWidth);
                            h = Math.Max(h, MinHeight);
                        }
                        o.Width = w;
                        o.Height = h;
                    }
                    else
                    {
                        o.Problems.Add($"--windowed needs a width and a height in pixels, up to {MaxWidth} x {MaxHeight}; the window opens at {DefaultWidth} x {DefaultHeight}");
                        i = SkipValues(args, i, 2);
                    }
                    break;
                case "--frames":
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0)
                    {
                        o.Frames = f;
                        i++;
                    }
                    else
                    {
                        o.Problems.Add("--frames needs a positive whole number");
                        i = SkipValues(args, i, 1);
                    }
                    break;
                case "--screenshot":
                    if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1])) o.ScreenshotPath = args[++i];
                    else o.Problems.Add("--screenshot needs a file path");
                    break;
                case "--frame-stats":
                    if (i + 1 < args.Count && !string.IsNullOrWhiteSpace(args[i + 1]) && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.FrameStatsPath = args[++i];
                    else o.Problems.Add("--frame-stats needs a file path");
                    break;
                case "--seed":
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        o.Seed = s;
                        i++;
                    }
                    else
                    {
                        o.Problems.Add("--seed needs a whole number");
                        i = SkipValues(args, i, 1);
                    }
                    break;
                case "--platform":
                    // The pair itself is read by the platform settings (PlatformSettings.ApplyArguments).
                    if (i + 1 < args.Count && args[i + 1].Contains('=')) i++;
                    else
                    {
                        o.Problems.Add("--platform needs NAME=VALUE");
                        i = SkipValues(args, i, 1);
                    }
                    break;
                default:
                    o.Problems.Add($"Unknown flag \"{a}\"");
                    break;
            }
        }
        return o;
    }

    private static bool TryDimension(string s, int max, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= 1 && v <= max;

    /// <summary>The index of the last of up to <paramref name="count"/> values after the flag at <paramref name="at"/> (a value never starts with "--").</summary>
    private static int SkipValues(IReadOnlyList<string> args, int at, int count)
    {
        int last = at;
        while (last - at < count && last + 1 < args.Count && !args[last + 1].StartsWith("--", StringComparison.Ordinal)) last++;
        return last;
    }
}
