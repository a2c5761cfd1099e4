/*
 * Tests what a player can read on the screen during a fight, by looking at the world texts drawn
 * in a frame and at the state of the health bar and effect pieces. A test starts from Duel, which
 * hands back a running arena that the test itself must dispose. Hits are then dealt straight to
 * body parts, without launching projectiles. The text tests step the arena through WatchFrames,
 * which draws after every step, checks the text boxes of that frame pairwise and returns them, so
 * the overlap rule is checked even where a test body doesn't mention it.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using T = Korvath.Game.Profile.Equipment_Effect_Type;

namespace Korvath.Game.Tests.Match;

/// <summary>
/// What the fight shows: floating numbers that never cover one another or a banner, burn ticks
/// smaller than hits, health bars that flash what a drop took, and burn, poison and freeze effects
/// that stay on a falling body.
/// </summary>
public class ReadableFightTests
{
    /// <summary>
    /// The health is raised after the two steps, so 5000 is what the test starts with: enough to
    /// take the ordinary hits below without a death. The fixture comes back undisposed, which is
    /// why the callers put it in a using variable.
    /// </summary>
    private static (MatchFixture f, Stickman p, Stickman e) Duel()
    {
        var f = new MatchFixture();
        var p = f.Player(at: new Vector3(-30, 0, 0));
        var e = f.Enemy(at: new Vector3(30, 0, 0));
        f.H.Step(2);
        e.PlayerMaxHealth = e.PlayerCurrentHealth = 5000f;
        return (f, p, e);
    }

    private static StickmanPart Part(Stickman s, Bone b) => s.parts[(int)b];

    /// <summary>The drawn box of every world text of a frame: its fill, the last of its outline passes.</summary>
    private static List<DrawCall> TextBoxes(MatchFixture f)
    {
        // Drawing into a recorder gives the real boxes of this frame. With ten recorded texts the
        // loop below takes entries 4 and 9, so it relies on the texts of one mesh being recorded
        // together. A change to the number of outline passes must change both the start and the
        // stride.
        var draw = new RecordingDraw();
        f.H.Host.Renderers.DrawAll(draw);
        var texts = draw.Texts.ToList();
        var fills = new List<DrawCall>();
        // A text mesh draws four outline passes and then its fill.
        for (int i = 4; i < texts.Count; i += 5) fills.Add(texts[i]);
        return fills;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that merely touch are apart: spans 0 to 2 and 2 to 4
    /// give 2 &lt; 2, which is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Runs the clock for <paramref name="seconds"/> and checks every frame that no two texts overlap; returns every box seen.</summary>
    private static List<DrawCall> WatchFrames(MatchFixture f, float seconds, Action<List<DrawCall>>? eachFrame = null)
    {
        // One pass is one step, at 60 steps to the second, so 1.3 seconds gives 78 frames. The
        // callback sees the boxes of a frame before the overlap check can fail on them.
        var seen = new List<DrawCall>();
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            f.H.Step(1);
            var boxes = TextBoxes(f);
            eachFrame?.Invoke(boxes);
            for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
                Assert.False(Overlap(boxes[i].Bounds, boxes[j].Bounds),
                    $"frame {frame}: \"{boxes[i].Text}\" {boxes[i].Bounds} covers \"{boxes[j].Text}\" {boxes[j].Bounds}");
            seen.AddRange(boxes);
        }
        return seen;
    }

    /// <summary>
    /// The damages are 40, 47, 54, 61 and 68, so the numbers differ in text. Five distinct texts
    /// therefore mean that no hit was dropped or merged and that no other word appeared.
    /// </summary>
    [Fact]
    public void Five_hits_landing_on_one_spot_in_one_step_stack_instead_of_covering_each_other()
    {
        var (f, p, e) = Duel();
        using var _ = f;
        var chest = Part(e, Bone.Chest);
        for (int i = 0; i < 5; i++) e.OnHit(chest, 40f + i * 7f, 1f, 1f, Vector2.UnitX, false, p, false);
        var seen = WatchFrames(f, 1.3f);
        Assert.Equal(5, seen.Select(b => b.Text).Distinct().Count());
    }

    [Fact]
    public void A_headshot_kill_on_a_burning_fighter_keeps_the_banner_the_word_the_number_and_the_ticks_apart()
    {
        // The burn runs alone for half a second first, so its ticks of 12 (a fifth of the 60) are
        // recorded before larger numbers join them.
        var (f, p, e) = Duel();
        using var _ = f;
        p.playerEquipmentEffects = new List<Equipment_Effect> { new(T.Critical, 100) };
        // With every hit critical, the chest takes 200 and the neck 300, leaving at most 400 of
        // the 900. The head hit is 400 times 2 for the part, doubled to 1600, so it is the one
        // that kills.
        e.PlayerMaxHealth = e.PlayerCurrentHealth = 900f;
        p.Burn(e, 60f);
        var ticks = WatchFrames(f, 0.5f);
        Assert.Contains(ticks, b => b.Text == "12");
        // The volley of a three-point weapon: two body hits and the head, in one step.
        e.OnHit(Part(e, Bone.Chest), 100f, 1f, 1f, Vector2.UnitX, false, p, false);
        e.OnHit(Part(e, Bone.Neck), 100f, 1.5f, 1f, Vector2.UnitX, false, p, false);
        e.OnHit(Part(e, Bone.Head), 400f, 2f, 1.5f, Vector2.UnitX, true, p, false);
        Assert.True(e.IsDead);
        var seen = WatchFrames(f, 1.4f);
        Assert.Contains(seen, b => b.Text == "HEADSHOT!");
        Assert.Contains(seen, b => b.Text == "Critical");
        Assert.Contains(seen, b => b.Text == "1600");
        // A text is recorded once per frame, so the smallest size seen is compared on both sides.
        // The tick must stay under four fifths of the hit.
        float tick = ticks.Where(b => b.Text == "12").Min(b => b.Size);
        float hit = seen.Where(b => b.Text == "1600").Min(b => b.Size);
        Assert.True(tick < hit * 0.8f, $"a burn tick ({tick}) reads as large as a hit ({hit})");
    }

    /// <summary>
    /// The head hit shows 1e5 times 2, hence the text "200000". Frames lacking either the banner or
    /// the number are skipped, and the count of frames with the number wholly below the banner
    /// proves that the case did occur.
    /// </summary>
    [Fact]
    public void Near_the_top_of_the_arena_a_number_under_a_banner_goes_below_it_rather_than_off_screen()
    {
        var (f, p, _) = Duel();
        using var __ = f;
        var high = f.Enemy(at: new Vector3(20, 17, 0));
        f.H.Step(2);
        high.OnHit(Part(high, Bone.Head), 1e5f, 2f, 1f, Vector2.UnitX, true, p, false);
        Assert.True(high.IsDead);
        float top = GameUtils.GetScreenWorldSize().Y;
        int under = 0;
        WatchFrames(f, 1.2f, boxes =>
        {
            var banner = boxes.FirstOrDefault(b => b.Text == "HEADSHOT!");
            var number = boxes.FirstOrDefault(b => b.Text == "200000");
            if (banner == null || number == null) return;
            // Stacked over the banner it would leave the arena: it goes under the banner instead.
            Assert.False(number.Bounds.Y > banner.Bounds.YMax && number.Bounds.YMax > top, $"the number {number.Bounds} was pushed off the top");
            if (number.Bounds.YMax < banner.Bounds.Y) under++;
        });
        Assert.True(under > 0, "the number never went under the banner");
    }

    /// <summary>
    /// The hits are six frames apart, so older numbers have already moved when a new one appears.
    /// The overlap check inside WatchFrames is the real test; the closing count shows that it had
    /// plenty of boxes to compare.
    /// </summary>
    [Fact]
    public void Hits_a_step_apart_on_neighbouring_parts_keep_clear_of_each_other_while_they_fly()
    {
        var (f, p, e) = Duel();
        using var _ = f;
        var parts = new[] { Bone.Head, Bone.Chest, Bone.Spine, Bone.ThighR, Bone.ShinL, Bone.Neck };
        var seen = new List<DrawCall>();
        foreach (var b in parts)
        {
            e.OnHit(Part(e, b), 33f, 1f, 1f, Vector2.UnitX, false, p, false);
            seen.AddRange(WatchFrames(f, 0.1f));
        }
        seen.AddRange(WatchFrames(f, 1.3f));
        Assert.True(seen.Count > 60);
    }

    [Fact]
    public void Laying_out_a_crowd_of_numbers_and_banners_allocates_nothing()
    {
        var (f, p, e) = Duel();
        using var _ = f;
        // The damages 20 to 43 add up to 756, far below 5000, so the fighter stays up. The modulo
        // keeps the index within 16 parts, and the first eight are hit twice.
        for (int i = 0; i < 24; i++) e.OnHit(Part(e, (Bone)(i % 16)), 20f + i, 1f, 1f, Vector2.UnitX, false, p, false);
        f.H.Step(2);
        var texts = FloatingTextController.instance!;
        Assert.Equal(24, texts.Showing);
        // Two headshot banners join the crowd (two fighters falling together), laid out before the texts.
        for (int i = 0; i < 2; i++) ParticlesController.instance!.PlayParticle(ParticleKind.Headshot, new Vector3(4 * i, 5, 0), 5f);
        // The texts and banners exist before the counter is read, so their creation is not
        // measured. LateUpdate is called directly to leave the rest of a step out of the count,
        // and the counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) texts.LateUpdate();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_health_bar_flashes_what_each_drop_took_and_an_emptied_bar_fades_away()
    {
        var (f, p, e) = Duel();
        using var _ = f;
        var bar = e.GroundTF.GameObject.GetComponentInChildren<FloatingHPBar>()!;
        var ghost = bar.ghost!;
        // Piece holds fractions of the maximum: losing 1000 of 5000 spans 1 to 0.8. A further 500
        // while it still flashes moves the lower end to 0.7 and leaves the upper end at 1.
        e.TakeDamageFromOtherResources(1000f, p, 0);
        Assert.True(ghost.Flashing);
        Assert.Equal((1f, 0.8f), ghost.Piece);
        // Drops in quick succession (burn ticks) show as one piece from the first top.
        f.H.Step(3);
        e.TakeDamageFromOtherResources(500f, p, 0);
        Assert.Equal(1f, ghost.Piece.From, 3);
        Assert.Equal(0.7f, ghost.Piece.To, 3);
        f.H.Seconds(1f);
        Assert.False(ghost.Flashing);
        // A rise shows no flash.
        e.RegenerateHealth(100f, false);
        Assert.False(ghost.Flashing);

        var fill = bar.sprRend!;
        e.TakeDamageFromOtherResources(1e6f, p, 0);
        Assert.True(e.IsDead);
        Assert.Equal(0f, fill.Size.X);
        // The width drops to zero at once, but the fade takes time. Ninety steps are one and a
        // half seconds, with the ghost drawn after each one and nothing recorded.
        for (int i = 0; i < 90; i++)
        {
            f.H.Step(1);
            ghost.Draw(new RecordingDraw { Record = false });
        }
        Assert.True(fill.Color.A < 0.01f, "the emptied bar of a fallen fighter stays on screen");
    }

    /// <summary>
    /// These names pick a case in the switch of the test below. A name without its own case there
    /// runs the freeze.
    /// </summary>
    public static TheoryData<string> Effects => new() { "burn", "poison", "freeze" };

    [Theory]
    [MemberData(nameof(Effects))]
    public void The_effect_stays_on_the_body_it_was_put_on_while_the_body_falls(string effect)
    {
        var (f, p, e) = Duel();
        using var _ = f;
        switch (effect)
        {
            case "burn": p.Burn(e, 5f); break;
            case "poison": p.Poison(e, 5f); break;
            default: e.StartRoutine(e.Freeze()); break;
        }
        f.H.Step(2);
        var pieces = e.GroundTF.GameObject.GetComponentsInChildren<FollowBody>();
        Assert.NotEmpty(pieces);
        var spine = e.bones[(int)Bone.Spine];
        // Standing, the effect covers the figure from the legs to the chest.
        foreach (var piece in pieces)
            Assert.True(Vector3.Distance(piece.Transform.Position, spine.Position) < 7f, $"{piece.Name} is off the standing body");

        // Knocked off its ledge, the body falls; the effect falls with it.
        var ground = e.groundPos;
        e.OnHit(Part(e, Bone.Chest), 1e6f, 1f, 3f, new Vector2(-1f, 0.4f), false, p, false);
        Assert.True(e.IsDead);
        f.H.Seconds(1.2f);
        Assert.True(Vector3.Distance(spine.Position, ground) > 8f, "the body did not fall far enough to tell");
        foreach (var piece in e.GroundTF.GameObject.GetComponentsInChildren<FollowBody>())
        {
            // The expected place is the piece's offset along its bone's own X axis, turned with
            // the bone. Depth is left out of the comparison.
            var part = e.bones[(int)piece.bone];
            var want = part.TransformPoint(new Vector3(piece.offset, 0));
            Assert.True(Vector2.Distance(new Vector2(want.X, want.Y), new Vector2(piece.Transform.Position.X, piece.Transform.Position.Y)) < 0.01f,
                $"{piece.Name} did not stay on the {piece.bone}");
            // Wrapping both angles keeps a difference of whole turns from counting as a mismatch.
            if (piece.turnWithBody) Assert.Equal(Mathx.WrapAngle(part.Rotation), Mathx.WrapAngle(piece.Transform.Rotation), 1);
        }
        // The pieces hang two levels under the ground transform, so their place on the body has to
        // come from following a bone, not from being its child.
        Assert.Same(e.GroundTF, pieces[0].Transform.Parent!.Parent);
    }
}
