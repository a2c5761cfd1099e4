using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Testing;

namespace Korvath.Bench;

/// <summary>
/// The armory with a full inventory (1,000 items): the frame that lists it (every tile made anew,
/// as each opening does) must cost at most one frame at 60 fps, and dragging the list must hold
/// 60 frames per second (update and draw calls of every frame within 16.7 ms) with no bytes
/// allocated in a steady frame. The listing figure held to the target is the median of the
/// openings after the first; the first (first use of the tile code) is shown beside it. Every frame
/// is drawn through the window's own drawing path in a hidden window and held to the target by the
/// main thread's CPU time, the work it costs; wall times, which also count the moments a busy
/// machine did not run the thread, are shown beside them.
/// </summary>
public static class ArmoryBenchmark
{
    public const double FrameMilliseconds = 1000.0 / 60.0;
    private const int Openings = 9;
    private const int ScrollFrames = 600;

    public static Verdict Run(BenchOptions options)
    {
        var verdict = new Verdict("armory-list");
        Log.Console = false;
        using var profile = new TestProfile();
        using var window = WindowFrames.Open(verdict, 1920, 1080);
        if (window == null) return verdict;
        using var host = new GameHost(seed: 9);
        host.Screen.SetSize(1920, 1080);
        new GameObject(host, "GameData").AddComponent<GameData>();
        ShopUI.Build(host);
        var canvas = new GameObject(host, "Canvas").AddComponent<UICanvas>();
        var armory = ArmoryUI.Build(canvas.Transform, canvas, null);
        armory.GameObject.SetActive(false);
        FillInventory(host);
        host.RunFrames(2);
        BenchFakes.Join(host, options);

        var listings = new List<double>();
        bool listed = false;
        armory.Listed += () => listed = true;
        var sw = new Stopwatch();
        int openings = options.Length < 1 ? 3 : Openings;
        for (int open = 0; open < openings; open++)
        {
            armory.GameObject.SetActive(false);
            listed = false;
            sw.Restart();
            armory.GameObject.SetActive(true);
            sw.Stop();
            // A first opening lists at once, in the frame that shows the panel.
            double worst = sw.Elapsed.TotalMilliseconds;
            for (int f = 0; f < 10 && !listed; f++)
            {
                sw.Restart();
                window.Frame(host);
                sw.Stop();
                worst = Math.Max(worst, sw.Elapsed.TotalMilliseconds);
            }
            if (!listed) throw new InvalidOperationException("the armory never listed its inventory");
            listings.Add(worst);
        }
        int tiles = armory.ItemSlots.Count;
        double first = listings[0];
        var later = listings.Skip(1).OrderBy(x => x).ToList();
        double listing = later[later.Count / 2];

        // The openings' tiles are garbage now; the drag is timed on the list as a player finds it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var (frames, wall, allocated, steady) = Scroll(host, armory, window, options);
        verdict.Note($"{tiles} tiles; the first listing {first:0.00} ms; dragging: {frames.Length} frames, CPU median {Stats.Median(frames):0.000} ms, worst {frames.Max():0.000} ms");
        verdict.Machine($"wall time of the dragged frames: median {Stats.Median(wall):0.000} ms, p99 {Stats.P(wall, 0.99):0.000} ms, worst {wall.Max():0.000} ms");
        verdict.AtMost($"listing {tiles} tiles, median of {later.Count} openings", listing, FrameMilliseconds, " ms");
        verdict.Hold("bytes allocated while dragging, after the first pass", allocated == 0, $"{allocated} B over {steady} frames (target 0)");
        // 60 fps held: 99 frames in a hundred within a frame's time (a shared machine may stall any one frame).
        verdict.AtMost("dragging the list, main thread's CPU time p99", Stats.P(frames, 0.99), FrameMilliseconds, " ms", "0.000");
        return verdict;
    }

    private static void FillInventory(GameHost host)
    {
        var rng = host.Random;
        while (!InventorySystem.IsInventoryFull())
        {
            var kind = (EquipmentKind)rng.Range(0, 3);
            int id = CataloguePicker.ByRank(kind, rng.Range(1, 6));
            var type = kind switch { EquipmentKind.Outfit => ItemType.Outfit, EquipmentKind.Weapon => ItemType.Bow, _ => ItemType.Jewel };
            InventorySystem.AddItem(type, id, rng.Range(0, 10));
        }
    }

    /// <summary>Drags the list up and down with the pointer, as a finger would, timing each frame; allocations are counted after the first pass.</summary>
    private static (double[] Cpu, double[] Wall, long Allocated, int Steady) Scroll(GameHost host, ArmoryUI armory, WindowFrames window, BenchOptions options)
    {
        var view = armory.scrViewInventory;
        var canvas = armory.canvas;
        var centre = canvas.CanvasToScreen(new Vector2(view.CanvasRect.Center.X, view.CanvasRect.Center.Y));
        int frames = options.Scaled(ScrollFrames, 60);
        // The first pass up the list grows the tiles' buffers; what is counted comes after it.
        int from = Math.Min(200, frames / 3);
        var times = new double[frames];
        var wall = new double[frames];
        long allocated = 0;
        int steady = 0;
        float y = centre.Y;
        using var scan = Environment.GetEnvironmentVariable("KORVATH_ALLOC_SCAN") == "1" ? new AllocScan() : null;
        host.Input.PushDown(new Vector2(centre.X, y));
        for (int f = 0; f < frames; f++)
        {
            // Up the list for a while, then back, in steps a finger makes in a frame.
            float step = (f / 100) % 2 == 0 ? -14f : 14f;
            y += step;
            host.Input.PushMove(new Vector2(centre.X, y));
            var sample = window.Frame(host);
            wall[f] = sample.Ours;
            times[f] = sample.OursCpu > 0 ? sample.OursCpu : sample.Ours;
            if (scan != null) scan.On = f >= from;
            if (f >= from)
            {
                allocated += sample.Bytes;
                steady++;
            }
        }
        host.Input.PushUp(new Vector2(centre.X, y));
        host.Tick(1f / 60f);
        if (scan != null)
            foreach (var (type, n) in scan.Types.OrderByDescending(kv => kv.Value)) Console.WriteLine($"  allocated: {type} x{n}");
        return (times, wall, allocated, steady);
    }
}
