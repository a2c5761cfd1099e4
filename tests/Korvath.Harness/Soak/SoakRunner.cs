using System.Diagnostics;
using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Harness.Soak;

/// <summary>How one soak is made.</summary>
/// <param name="Scenarios">Scenario names; empty for all.</param>
/// <param name="Minutes">Game minutes each scenario runs (frames of 1/60 s, as fast as they go).</param>
/// <param name="SampleSeconds">Game seconds between two samples.</param>
/// <param name="WarmUpMinutes">Minutes before the baseline: pools fill, caches and first screens are made.</param>
/// <param name="Tolerance">Largest growth allowed, as a fraction of the baseline (counts may also grow by <see cref="CountSlack"/>).</param>
/// <param name="Extra">Scenarios beyond <see cref="SoakScenarios.All"/> that <paramref name="Scenarios"/> may name.</param>
/// <param name="Join">Called with each scenario's host once it has started (a benchmark adds its deliberately bad part).</param>
public sealed record SoakOptions(IReadOnlyList<string>? Scenarios = null, double Minutes = 60, double SampleSeconds = 60, double WarmUpMinutes = 1,
    double Tolerance = 0.05, int CountSlack = 2, int Seed = 1, IReadOnlyList<SoakScenario>? Extra = null, Action<GameHost>? Join = null);

/// <summary>One sample of a running scenario.</summary>
public sealed record SoakSample(double Minute, int Objects, int Routines, int Tweens, int Bodies, long ManagedBytes);

/// <summary>What one scenario's soak found: its samples and, per figure, the baseline and final medians and whether the growth is within bounds.</summary>
public sealed class SoakResult(string scenario, IReadOnlyList<SoakSample> samples, TimeSpan elapsed, SoakOptions options, IReadOnlyList<string> problems, string summary)
{
    public string Scenario { get; } = scenario;

    /// <summary>What the scenario itself found wrong (see <see cref="SoakRun.Problems"/>).</summary>
    public IReadOnlyList<string> Problems { get; } = problems;
    public IReadOnlyList<SoakSample> Samples { get; } = samples;
    public TimeSpan Elapsed { get; } = elapsed;

    /// <summary>Each figure: (name, baseline median, final median, within bounds); memory in MB, the others in counts.</summary>
    public IReadOnlyList<(string Name, double Baseline, double Final, bool Flat)> Figures { get; } = Measure(samples, options);

    public bool Flat => Figures.All(f => f.Flat) && Problems.Count == 0;

    private static List<(string, double, double, bool)> Measure(IReadOnlyList<SoakSample> samples, SoakOptions o)
    {
        var after = samples.Where(s => s.Minute > o.WarmUpMinutes + 1e-9).ToList();
        // Each window spans a tenth of the run after the warm-up, but at least a game minute (a
        // survival wave, a duel and its replacement) and at most half of it, and three samples.
        double span = after.Count == 0 ? 0 : after[^1].Minute - o.WarmUpMinutes;
        double minutes = Math.Min(Math.Max(span / 10, 1), span / 2);
        var first = after.Where(s => s.Minute <= o.WarmUpMinutes + minutes + 1e-9).ToList();
        var last = after.Where(s => s.Minute >= after[^1].Minute - minutes - 1e-9).ToList();
        if (first.Count < 3) first = after.Take(3).ToList();
        if (last.Count < 3) last = after.TakeLast(3).ToList();
        var list = new List<(string, double, double, bool)>();
        void Figure(string name, Func<SoakSample, double> of, double slack)
        {
            if (first.Count == 0) return;
            double b = Median(first.Select(of)), f = Median(last.Select(of));
            list.Add((name, b, f, f <= b * (1 + o.Tolerance) + slack));
        }
        Figure("scene objects", s => s.Objects, o.CountSlack);
        Figure("routines", s => s.Routines, o.CountSlack);
        Figure("tweens", s => s.Tweens, o.CountSlack);
        // A fighter entering or leaving the arena between two samples moves the bodies by its bone count.
        Figure("physics bodies", s => s.Bodies, Math.Max(o.CountSlack, 10));
        Figure("managed memory", s => s.ManagedBytes / 1048576.0, 0);
        return list;
    }

    // A burst (an arrow rain, a ragdoll's effects) lifts a sample or two; a leak lifts them all.
    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    public override string ToString()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        var end = Samples.Count > 0 ? Samples[^1].Minute : 0;
        w.WriteLine($"{Scenario}: {end:0.#} game minutes in {Elapsed.TotalSeconds:0.0} s, {Samples.Count} samples{(summary.Length > 0 ? ", " + summary : "")}; after the first minute:");
        foreach (var (name, b, f, flat) in Figures)
        {
            double growth = b == 0 ? (f == 0 ? 0 : double.PositiveInfinity) : (f - b) / b * 100;
            w.WriteLine($"  {name,-20} {b,10:0.0} -> {f,10:0.0}{(name == "managed memory" ? " MB" : "   ")}  growth {growth,6:0.0} %{(flat ? "" : "  NOT FLAT")}");
        }
        foreach (var p in Problems) w.WriteLine("  PROBLEM: " + p);
        return w.ToString();
    }
}

/// <summary>
/// The soak runner: each scenario runs headless for the given game time at 60 frames a second;
/// every sample counts the scene objects (active and persistent scenes, inactive ones included),
/// the running routines, the tween components, the physics bodies and the managed memory after a
/// full collection. After the warm-up, the median of the samples of the last tenth of the run (at
/// least a game minute, at most half of what follows the warm-up) must stay within the tolerance
/// of the median of the first tenth.
/// </summary>
public static class SoakRunner
{
    public static IReadOnlyList<SoakResult> Run(SoakOptions options, Action<string>? progress = null)
    {
        var scenarios = SoakScenarios.Choose(options.Scenarios, options.Extra);
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            return scenarios.Select(s => RunOne(s, options, progress)).ToList();
        }
        finally
        {
            Log.Console = console;
        }
    }

    private static SoakResult RunOne(SoakScenario scenario, SoakOptions options, Action<string>? progress)
    {
        var clock = Stopwatch.StartNew();
        var samples = new List<SoakSample>();
        using var run = scenario.Start(options.Seed);
        options.Join?.Invoke(run.Host);
        int framesPerSecond = 60;
        int seconds = (int)Math.Round(options.Minutes * 60);
        int sampleEvery = Math.Max(1, (int)Math.Round(options.SampleSeconds));
        for (int second = 1; second <= seconds; second++)
        {
            for (int f = 0; f < framesPerSecond; f++) run.Host.Tick(1f / framesPerSecond);
            run.Upkeep(second);
            if (second % sampleEvery != 0) continue;
            samples.Add(Sample(run.Host, second / 60.0));
            if (second % 600 == 0) progress?.Invoke($"{scenario.Name}: {second / 60} minutes");
        }
        return new SoakResult(scenario.Name, samples, clock.Elapsed, options, run.Problems().ToList(), run.Summary);
    }

    public static SoakSample Sample(GameHost host, double minute)
    {
        int objects = 0;
        foreach (var scene in new[] { host.Scenes.Active, host.Scenes.Persistent })
            foreach (var root in scene.Roots) objects += Count(root.Transform);
        int tweens = host.Scenes.Active.FindObjectsOfType<Tween>(true).Count + host.Scenes.Persistent.FindObjectsOfType<Tween>(true).Count;
        return new SoakSample(minute, objects, host.Routines.Count, tweens, host.Physics.BodyCount, GC.GetTotalMemory(forceFullCollection: true));
    }

    private static int Count(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
        return n;
    }
}
