using System.Globalization;

namespace Korvath.Bench.Monkey;

/// <summary>
/// What one monkey run found. The figures that must be zero: exceptions in the log, runs of the
/// game that ended other than by its own quit (a crash, a signal, no window) and starts that
/// never showed a window. Quits the monkey itself caused (the menu's Quit) are counted apart and
/// followed by a fresh start on the same profile.
/// </summary>
public sealed class MonkeyReport
{
    /// <summary>Input events sent to the window (clicks, drags, wheel turns, keys, resizes, rests).</summary>
    public int Events { get; set; }

    /// <summary>Events by kind, for the summary.</summary>
    public SortedDictionary<string, int> EventsByKind { get; } = new(StringComparer.Ordinal);

    /// <summary>Log lines carrying an exception, each with its stack trace.</summary>
    public List<string> Exceptions { get; } = new();

    /// <summary>Runs of the game that ended without the game's own quit: what happened and the log's last lines.</summary>
    public List<string> Deaths { get; } = new();

    /// <summary>Clean exits the monkey caused (Quit on the menu's question), each followed by a new start.</summary>
    public int Quits { get; set; }

    /// <summary>Every screen seen on top (the game's "On top:" lines) with how many times it came on top.</summary>
    public SortedDictionary<string, int> Screens { get; } = new(StringComparer.Ordinal);

    /// <summary>Addresses the game asked the desktop to open (caught by the run, never opened).</summary>
    public List<string> Addresses { get; } = new();

    public TimeSpan Duration { get; set; }

    /// <summary>True when every figure that must be zero is.</summary>
    public bool Clean => Exceptions.Count == 0 && Deaths.Count == 0;

    /// <summary>The run's summary: figures first, then every screen reached, then what went wrong in full.</summary>
    public string Summary()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"events: {Events} in {Duration.TotalSeconds:0} s ({string.Join(", ", EventsByKind.Select(k => $"{k.Key} {k.Value}"))})");
        w.WriteLine($"exceptions: {Exceptions.Count}");
        w.WriteLine($"deaths: {Deaths.Count}");
        w.WriteLine($"quits through the menu (restarted): {Quits}");
        w.WriteLine($"addresses the game asked to open: {Addresses.Count}");
        w.WriteLine($"screens reached: {Screens.Count}");
        foreach (var (screen, times) in Screens) w.WriteLine($"  {screen} ({times}x)");
        foreach (var e in Exceptions.Take(20)) w.WriteLine("EXCEPTION " + e);
        foreach (var d in Deaths) w.WriteLine("DEATH " + d);
        return w.ToString();
    }
}
