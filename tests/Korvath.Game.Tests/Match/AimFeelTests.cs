using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Match;

/// <summary>
/// The drag line's power cue and the trace of the last throw, driven by real drags through the
/// pointer path: the full-power mark, the weak look, and a trace that is the flight, not the preview.
/// </summary>
public class AimFeelTests
{
    private static PowerCue Cue(MatchFixture f) => f.H.Controller.line.GameObject.GetComponent<PowerCue>()!;

    private static FlightTrace Trace(MatchFixture f) => f.H.Host.Scenes.Active.FindObjectOfType<FlightTrace>()!;

    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    private static List<Arrow> Flying(MatchFixture f, Stickman shooter) =>
        f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>().Where(a => a.shooter == shooter && a.flying).ToList();

    [Theory]
    // drag direction (degrees) and window: the mark is at a full draw from the press, along the drag
    [InlineData(200f, 1280, 720)]
    [InlineData(135f, 1280, 720)]
    [InlineData(-100f, 1280, 720)]
    [InlineData(190f, 400, 700)]
    [InlineData(160f, 1600, 500)]
    public void The_full_power_mark_stands_where_the_draw_force_stops_rising(float degrees, int width, int height)
    {
        using var f = new MatchFixture(1, width, height);
        f.Player();
        f.H.Step(2);
        var press = new Vector3(0, -10, 0);
        var dir = Dir(degrees);
        f.H.Host.Input.PushDown(f.H.ToScreen(press));
        f.H.Step(1);
        var cue = Cue(f);
        float last = 0f, fullAt = float.NaN;
        Vector3 markAtFull = default;
        for (float len = 0.25f; len <= 20f; len += 0.25f)
        {
            f.H.Host.Input.PushMove(f.H.ToScreen(press + new Vector3(dir * len, 0)));
            f.H.Step(1);
            float force = f.H.Controller.DraggingForce;
            var mark = cue.MarkPosition;
            Assert.Equal(PlayerController.FullDrawLength, Vector2.Distance(new Vector2(mark.X, mark.Y), new Vector2(press.X, press.Y)), 1);
            Assert.True(Vector2.Dot(Mathx.Normalized(new Vector2(mark.X - press.X, mark.Y - press.Y)), dir) > 0.999f, "the mark is off the drag's direction");
            if (float.IsNaN(fullAt))
            {
                Assert.True(force >= last, $"the force fell from {last} to {force} at {len}");
                if (force >= 1f)
                {
                    fullAt = len;
                    markAtFull = mark;
                    Assert.Equal(PowerLook.Full, cue.Look);
                }
                else Assert.NotEqual(PowerLook.Full, cue.Look);
            }
            else
            {
                Assert.Equal(1f, force);
                Assert.Equal(PowerLook.Full, cue.Look);
                Assert.True(Vector3.Distance(markAtFull, mark) < 0.05f, "the mark moved once the draw was full");
            }
            last = force;
        }
        // The force stops rising at the drag length where the mark stands (within one drag step).
        Assert.InRange(fullAt, PlayerController.FullDrawLength - 0.3f, PlayerController.FullDrawLength + 0.3f);
        var reached = press + new Vector3(dir * fullAt, 0);
        Assert.True(Vector2.Distance(new Vector2(reached.X, reached.Y), new Vector2(markAtFull.X, markAtFull.Y)) < 0.3f);
    }

    [Theory]
    // draw force, the look, and whether the weapon shows its arc for it
    [InlineData(0.1f, PowerLook.Weak, false)]
    [InlineData(0.29f, PowerLook.Weak, false)]
    [InlineData(0.31f, PowerLook.Charging, true)]
    [InlineData(0.7f, PowerLook.Charging, true)]
    [InlineData(1.02f, PowerLook.Full, true)]
    [InlineData(1.6f, PowerLook.Full, true)]
    public void Below_a_force_of_three_tenths_the_drag_looks_weak_exactly_where_no_arc_shows(float force, PowerLook look, bool arc)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        var press = new Vector3(0, -10, 0);
        f.H.DragTo(f.H.ToScreen(press), f.H.ToScreen(press + new Vector3(Dir(200f) * PlayerController.FullDrawLength * force, 0)));
        var cue = Cue(f);
        Assert.Equal(look, cue.Look);
        bool dots = p.holdingWeapon.drawer[0].dots.Any(d => d.GameObject.ActiveSelf);
        Assert.Equal(arc, dots);
        var line = f.H.Controller.line;
        var end = f.H.Controller.endCircle.GameObject.GetComponent<Engine.Visuals.SpriteRenderer>()!;
        if (look == PowerLook.Weak)
        {
            Assert.Equal(PowerCue.WeakColor, line.StartColor);
            Assert.Equal(cue.weakCircleSprite, end.Sprite);
        }
        else
        {
            Assert.NotEqual(PowerCue.WeakColor, line.StartColor);
            Assert.NotEqual(cue.weakCircleSprite, end.Sprite);
            // The ramp warms from yellow to red as the force rises: less green the stronger the pull.
            Assert.True(line.StartColor.G < PowerCue.LowColor.G + 1e-3f);
            Assert.Equal(look == PowerLook.Full ? cue.markFullSprite : cue.markSprite, cue.mark.Sprite);
        }
        // Weak or not, a release throws.
        f.H.Release(f.H.ToScreen(press));
        Assert.Equal(1, p.arrows);
    }

    [Fact]
    public void The_trace_is_the_flight_the_projectile_flew_from_its_launch_to_where_it_stuck()
    {
        using var f = new MatchFixture(7);
        var p = f.Player(at: new Vector3(-35, -7, 0));
        var e = f.Enemy(at: new Vector3(35, 0, 0));
        f.H.Step(10);
        f.H.ThrowAt(e.chest.Position);
        var arrow = Flying(f, p).Single();
        var flown = new List<Vector2> { };
        var trace = Trace(f);
        Assert.Equal(1, trace.TrackCount);
        flown.Add(trace.Track(0)[0]);
        while (arrow.flying && !arrow.IsDestroyed && flown.Count < 400)
        {
            f.H.Step(1);
            if (!arrow.IsDestroyed) flown.Add(new Vector2(arrow.Transform.Position.X, arrow.Transform.Position.Y));
        }
        Assert.False(arrow.flying);
        f.H.Step(2);
        Assert.False(trace.Recording);
        var track = trace.Track(0).ToArray();
        Assert.True(track.Length > 20, "a throw across the arena leaves a long trace");
        // Every point of the trace is a place the projectile was at a physics step, in order, and the
        // trace ends where it stuck: a drawn arc would run on past the point of impact.
        int k = 0;
        foreach (var q in track)
        {
            while (k < flown.Count && Vector2.Distance(flown[k], q) > 1e-3f) k++;
            Assert.True(k < flown.Count, $"the trace point {q} is not on the flight");
        }
        var stuck = arrow.Transform.Position;
        Assert.True(Vector2.Distance(track[^1], new Vector2(stuck.X, stuck.Y)) < 0.3f, "the trace does not end where the projectile stuck");
        Assert.True(arrow.StuckInGround || arrow.StuckIn != null);
    }

    [Fact]
    public void The_trace_stays_through_the_next_aim_and_gives_way_when_the_next_throw_leaves()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        var trace = Trace(f);
        f.H.Throw(Dir(30f), 1f);
        Assert.True(f.H.Until(() => !trace.Recording));
        var first = trace.Track(0).ToArray();
        Assert.True(first.Length > 5);

        // The next aim: the last flight is still there to aim against.
        var press = new Vector3(0, -10, 0);
        f.H.DragTo(f.H.ToScreen(press), f.H.ToScreen(press - new Vector3(Dir(60f) * 8f, 0)));
        f.H.Seconds(0.5f);
        Assert.Equal(first, trace.Track(0).ToArray());

        // Released: the new throw's flight replaces it.
        f.H.Release(f.H.ToScreen(press - new Vector3(Dir(60f) * 8f, 0)));
        f.H.Seconds(0.3f);
        Assert.Equal(1, trace.TrackCount);
        Assert.NotEqual(first[1], trace.Track(0)[1]);

        // An arrow rain is not a throw: the trace keeps the last throw.
        Assert.True(f.H.Until(() => !trace.Recording));
        var kept = trace.Track(0).ToArray();
        p.PlayerCurrentMana = p.PlayerMaxMana = 1000;
        p.ArrowShower();
        f.H.Seconds(1f);
        Assert.Equal(1, trace.TrackCount);
        Assert.Equal(kept, trace.Track(0).ToArray());
    }

    [Theory]
    // shoot points, throw steps: every projectile of the throw is traced
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(3, 3)]
    public void Every_projectile_of_a_throw_leaves_its_trace(int points, int repeats)
    {
        var model = EquipmentCatalogue.Weapons.First(w => w.NumArrow == points);
        using var f = new MatchFixture();
        var p = f.Player(new Loadout(Weapon: model.Id));
        f.H.Step(2);
        p.holdingWeapon.repeatArrow = repeats;
        f.H.Throw(Dir(35f), 1f);
        f.H.Seconds(1.5f);
        var trace = Trace(f);
        Assert.Equal(points * repeats, trace.TrackCount);
        for (int i = 0; i < trace.TrackCount; i++) Assert.True(trace.Track(i).Length > 5, $"projectile {i} left no trace");
    }

    [Fact]
    public void With_the_setting_off_no_trace_is_kept_and_the_last_one_goes()
    {
        using var f = new MatchFixture();
        f.Player();
        f.H.Step(2);
        var trace = Trace(f);
        f.H.Throw(Dir(30f), 1f);
        f.H.Seconds(1f);
        Assert.Equal(1, trace.TrackCount);
        PlayerData.FlightTrace = 0;
        f.H.Throw(Dir(40f), 1f);
        f.H.Seconds(1f);
        Assert.Equal(0, trace.TrackCount);
        var draw = new Engine.Testing.RecordingDraw();
        f.H.Host.Renderers.DrawAll(draw);
        Assert.DoesNotContain(draw.OfKind(Engine.Testing.DrawKind.Polyline), c => c.Color.A < 0.5f && c.Size < 0.3f);
        PlayerData.FlightTrace = 1;
        f.H.Throw(Dir(40f), 1f);
        f.H.Seconds(1f);
        Assert.Equal(1, trace.TrackCount);
    }

    [Fact]
    public void Recording_and_drawing_a_trace_allocate_nothing()
    {
        using var f = new MatchFixture();
        f.Player();
        f.H.Step(2);
        var trace = Trace(f);
        var draw = new Engine.Testing.RecordingDraw { Record = false };
        f.H.Throw(Dir(60f), 1f);
        var arrow = Flying(f, f.H.Controller.archer!).Single();
        trace.Draw(draw);
        int before = trace.Track(0).Length;
        // The projectile carried along by hand, so only the trace's own work is measured.
        var at = arrow.Transform.Position;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i <= 120; i++)
        {
            arrow.Transform.Position = at + new Vector3(i * 0.3f, MathF.Sin(i * 0.05f) * 4f, 0);
            trace.FixedUpdate();
            trace.Draw(draw);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(before + 120, trace.Track(0).Length);
    }
}
