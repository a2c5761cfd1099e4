using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;
using Korvath.Platform;

namespace Korvath.Bench;

/// <summary>
/// "menu-frame": the real menu scene without a window at 1280x720, over its live background arena
/// and world scenery, with the window's painters registered: per frame the update plus every draw
/// call of the world and the interface into a surface that only counts them (target: 1 ms at the
/// 99th percentile), the bytes our code allocates per steady frame (frames that make or remove no
/// object; target 0), and the cost of opening each panel and dialog of the menu from the main menu,
/// the frame that shows it included (target under one frame, 16.7 ms). The scenery's layers are
/// painted in full here each frame (the window paints them once into textures), so the draw figure
/// is an upper bound. "menu-window": the built game's menu in its real window for about 20 s:
/// 60 frames a second held and update plus draw at most 1 ms at the 99th percentile. Both exit
/// non-zero on a miss. KORVATH_ALLOC_SCAN=1 lists what the headless frames allocate, by type.
/// </summary>
public static class MenuBenchmarks
{
    public const double TargetP99Ms = 1.0;
    public const double FrameMs = 1000.0 / 60.0;

    public static int RunFrame()
    {
        Log.Console = false;
        Korvath.Desktop.Painters.PainterSet.RegisterAll();
        using var profile = new TestProfile();
        var folder = Path.Combine(Path.GetTempPath(), "korvath-menu-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var host = new GameHost(seed: 7);
            host.Screen.SetSize(1280, 720);
            var settings = new PlatformSettings { Reachability = "lan", AdFillRate = 0 };
            using var services = PlatformServices.CreateSimulated(folder, settings: settings).AttachTo(host);
            ServiceProfile.Current = new MemoryServiceProfile();
            Boot.RegisterScenes(host);
            Boot.CreateServiceObjects(host);
            PlayerData.DailyReward = Korvath.Game.Core.GameUtils.FormatDate(profile.Now) + ":1";
            GameData.instance!.promotionShow = true;
            host.Scenes.Load(GameScene.Menu.Name());
            var draw = new CountingDraw();
            void Frame()
            {
                host.Tick(1f / 60f);
                host.Renderers.DrawAll(draw);
                UICanvas.DrawAll(host, draw);
            }
            // Warm-up: the entrance, the first fighters, the sounds made off the main thread, and
            // enough rounds for the JIT to have optimised the hot code.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 4 || !Korvath.Game.Content.MenuSoundBank.IsReady) Frame();

            var times = new List<double>();
            var steadyBytes = new List<long>();
            var sw = new Stopwatch();
            using var scan = Environment.GetEnvironmentVariable("KORVATH_ALLOC_SCAN") == "1" ? new AllocScan { On = true } : null;
            for (int f = 0; f < 60 * 60; f++)
            {
                long objects = ObjectSet(host);
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                Frame();
                sw.Stop();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times.Add(sw.Elapsed.TotalMilliseconds);
                if (ObjectSet(host) == objects) steadyBytes.Add(bytes);
            }
            if (scan != null) foreach (var kv in scan.Types.OrderByDescending(k => k.Value).Take(12)) Console.WriteLine($"  {kv.Value,5} x100KB {kv.Key}");
            times.Sort();
            steadyBytes.Sort();
            double p50 = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
            long medianBytes = steadyBytes.Count > 0 ? steadyBytes[steadyBytes.Count / 2] : -1;
            int zero = steadyBytes.Count(b => b == 0);
            Console.WriteLine($"menu-frame: update + draw calls p50 {p50:F3} ms, p99 {p99:F3} ms over {times.Count} frames at 1280x720 (target p99 <= {TargetP99Ms} ms; the scenery painted in full)");
            Console.WriteLine($"menu-frame: bytes per steady frame median {medianBytes}, {zero} of {steadyBytes.Count} steady frames allocate nothing");

            var (worstName, worstMs) = PanelOpening(host, Frame);
            Console.WriteLine($"menu-frame: opening a panel or dialog, its first frame included: slowest {worstName} {worstMs:F2} ms (target < {FrameMs:F1} ms)");

            int result = 0;
            if (p99 > TargetP99Ms) { Console.WriteLine("  MISSED: update + draw calls p99"); result = 1; }
            if (medianBytes != 0) { Console.WriteLine("  MISSED: bytes per steady frame"); result = 1; }
            if (worstMs >= FrameMs) { Console.WriteLine("  MISSED: opening a panel"); result = 1; }
            return result;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>Opens each panel of the menu and each of its dialogs from the main menu (by the same calls its buttons make) and times the opening with the frame that shows it.</summary>
    private static (string, double) PanelOpening(GameHost host, Action frame)
    {
        var panels = host.Scenes.Active.FindObjectOfType<PanelsController>()!;
        var menu = host.Scenes.Active.FindObjectsOfType<OutMenuUI>(true).Single();
        var canvas = panels.GetComponent<UICanvas>()!;
        var openings = new List<(string, Action)>();
        for (int i = 1; i < panels.panels.Count; i++)
        {
            int index = i;
            if (panels.panels[i] != null) openings.Add(("panel " + i + " (" + panels.panels[i]!.Name + ")", () => panels.ShowPanel(index)));
        }
        openings.Add(("the leaderboard", menu.ShowLeaderboards));
        openings.Add(("the shop", menu.ShowShop));
        string worst = "";
        double worstMs = 0;
        var sw = new Stopwatch();
        for (int round = 0; round < 3; round++)
            foreach (var (name, open) in openings)
            {
                sw.Restart();
                open();
                frame();
                sw.Stop();
                if (round > 0 && sw.Elapsed.TotalMilliseconds > worstMs) { worstMs = sw.Elapsed.TotalMilliseconds; worst = name; }
                for (int k = 0; k < 20; k++) frame();
                UIBack.Press(host);
                while (UIBack.Press(host) == BackTarget.Dialog) { }
                panels.ShowOutMenu();
                PanelsController.ShowEnergy(true);
                for (int k = 0; k < 30; k++) frame();
            }
        return (worst, worstMs);
    }

    public static int RunWindow()
    {
        var root = LaunchBenchmark.RepositoryRoot();
        if (root == null)
        {
            Console.Error.WriteLine("menu-window: the repository (Korvath.slnx) was not found above the working folder");
            return 2;
        }
        var exe = Path.Combine(root, "src", "Korvath.Desktop", "bin", "Release", "net10.0", "Korvath");
        if (!LaunchBenchmark.Build(root) || !File.Exists(exe)) return 2;
        Process? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            (xvfb, display) = LaunchBenchmark.StartXvfb();
            if (display == null)
            {
                Console.Error.WriteLine("menu-window: no display (DISPLAY unset and Xvfb not installed)");
                return 2;
            }
        }
        var work = Path.Combine(Path.GetTempPath(), "korvath-menu-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            var csv = Path.Combine(work, "frames.csv");
            // Today's reward already claimed, so the run shows the main menu rather than the calendar.
            using (var store = new Korvath.Engine.Preferences.PreferenceStore(Path.Combine(work, "profile"), ProfileKeys.Table))
                store.SetString(ProfileKeys.DailyReward, Korvath.Game.Core.GameUtils.FormatDate(DateTime.Now) + ":1");
            if (!CombatWindowBenchmark.RunGame(exe, display, work, csv, 23 * 60)) return 1;
            var all = CombatWindowBenchmark.Read(csv);
            // The first three seconds are the start-up, the loader and the menu's entrance.
            var run = all.Skip(180).ToList();
            if (run.Count < 600)
            {
                Console.Error.WriteLine($"menu-window: only {all.Count} frames recorded");
                return 1;
            }
            var cpu = run.Select(f => f.Tick + f.Draw).OrderBy(x => x).ToArray();
            double seconds = (run[^1].SinceStart - run[0].SinceStart) / 1000.0;
            double fps = (run.Count - 1) / seconds;
            int late = run.Count(f => f.Interval > FrameMs + CombatWindowBenchmark.IntervalSlackMs);
            double p99 = CombatWindowBenchmark.P(cpu, 0.99);
            Console.WriteLine($"menu-window: {run.Count} frames over {seconds:0.0} s at 1280x720 on the menu, its duel and scenery (start-up skipped)");
            Console.WriteLine($"  update + draw calls: p50 {CombatWindowBenchmark.P(cpu, 0.5):0.000} ms, p99 {p99:0.000} ms, max {cpu[^1]:0.000} ms (target p99 {TargetP99Ms} ms)");
            Console.WriteLine($"  frame rate: {fps:0.0} fps (target 60); {late} frames over {FrameMs:0.0} ms; {run.Sum(f => f.Gcs)} collections");
            int result = 0;
            if (p99 > TargetP99Ms) { Console.WriteLine("  MISSED: update + draw calls p99"); result = 1; }
            if (fps < 59.5) { Console.WriteLine("  MISSED: frame rate"); result = 1; }
            return result;
        }
        finally
        {
            if (xvfb is { HasExited: false }) xvfb.Kill();
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private static long ObjectSet(GameHost host)
    {
        long n = 0, ids = 0;
        foreach (var r in host.Scenes.Active.Roots) Fingerprint(r.Transform, ref n, ref ids);
        foreach (var r in host.Scenes.Persistent.Roots) Fingerprint(r.Transform, ref n, ref ids);
        return (n << 40) ^ ids;
    }

    private static void Fingerprint(Transform t, ref long n, ref long ids)
    {
        n++;
        ids += (uint)RuntimeHelpers.GetHashCode(t.GameObject) * 2654435761L;
        for (int i = 0; i < t.ChildCount; i++) Fingerprint(t.GetChild(i), ref n, ref ids);
    }

    /// <summary>A drawing surface that only counts calls, so the figure is our update and draw-call cost; text is measured as fixed-width.</summary>
    private sealed class CountingDraw : IDraw
    {
        public int Calls;
        public Color Tint { get; set; } = Color.White;
        public void PushTransform(Matrix3x2 localToParent) => Calls++;
        public void PopTransform() => Calls++;
        public void PushClip(Rect area) => Calls++;
        public void PopClip() => Calls++;
        public void FillRect(Rect r, Color color) => Calls++;
        public void FillRoundedRect(Rect r, float radius, Color color) => Calls++;
        public void FillGradientRect(Rect r, Color bottom, Color top) => Calls++;
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Calls++;
        public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
        public void FillEllipse(Vector2 center, Vector2 radii, Color color) => Calls++;
        public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls++;
        public void FillRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) => Calls++;
        public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
        public void FillConvex(ReadOnlySpan<Vector2> points, Color color) => Calls++;
        public void Line(Vector2 a, Vector2 b, float width, Color color) => Calls++;
        public void Polyline(ReadOnlySpan<Vector2> points, float width, Color color) => Calls++;
        public void Text(ReadOnlySpan<char> text, Vector2 position, float size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false) => Calls++;
        public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false) => new(text.Length * size * 0.5f, size);
    }
}
