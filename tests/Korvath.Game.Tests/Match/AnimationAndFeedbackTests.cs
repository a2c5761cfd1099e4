using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Game.Core;

namespace Korvath.Game.Tests.Match;

public class AnimationAndFeedbackTests
{
    [Fact]
    public void A_human_aim_bends_both_bones_at_once_and_a_computer_aim_goes_there_over_a_step()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(3);
        var d = new Vector3(MathF.Cos(40 * MathF.PI / 180), MathF.Sin(40 * MathF.PI / 180), 0);
        p.anima.PlayAim(d, 1f);
        Assert.Equal(20f, p.anima.Spine.LocalRotation, 2);
        Assert.Equal(20f, p.anima.Chest.LocalRotation, 2);
        e.anima.PlayAim(40f, true, 0f);
        Assert.Equal(10f, e.anima.Spine.LocalRotation, 2);
        f.H.Step(2);
        Assert.Equal(20f, e.anima.Spine.LocalRotation, 2);
    }

    [Fact]
    public void The_throw_leaves_along_the_aimed_angle()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(3);
        foreach (float deg in new[] { -20f, 10f, 35f, 60f })
        {
            var d = new Vector3(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180), 0);
            p.anima.PlayAim(d, 1f);
            f.H.Step(1);
            var bow = p.holdingWeapon;
            var dir = bow.shootPositions[0].Position - bow.Transform.Position;
            float angle = MathF.Atan2(dir.Y, dir.X) * 180 / MathF.PI;
            Assert.Equal(deg, angle, 0);
        }
    }

    [Fact]
    public void Two_aims_in_a_row_crouch_once_and_after_death_no_animation_moves_a_bone()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(3);
        p.anima.PlayAim(20f, false, 0.5f);
        Assert.Equal(StickmanAnim.LegNormalToLow, p.anima.LegAnim.CurrentState());
        f.H.Step(10);
        p.anima.LegAnim.Play(StickmanAnim.LegIdle);
        p.anima.PlayAim(25f, false, 0.6f);
        Assert.Equal(StickmanAnim.LegIdle, p.anima.LegAnim.CurrentState());

        p.TakeDamageFromOtherResources(1e6f, e, 0);
        float spine = p.anima.Spine.LocalRotation;
        p.anima.PlayAim(60f, false, 1f);
        p.anima.HitAnim();
        p.anima.PlayThrowAnimProVKL(p.holdingWeapon, null);
        Assert.Equal(spine, p.anima.Spine.LocalRotation);
    }

    [Fact]
    public void A_throw_requested_during_the_throw_animation_still_throws_its_projectiles()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(3);
        p.Attack(1f);
        f.H.Step(2);
        Assert.True(p.anima.attackPhase);
        p.Attack(1f);
        f.H.Step(1);
        Assert.Equal(2, p.arrows);
        Assert.Equal(2, f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>().Count);
    }

    [Theory]
    [InlineData(-0.4f, 0f)]
    [InlineData(0.5f, 0.5f * 1.339f)]
    [InlineData(3f, 1.339f)]
    public void The_health_bar_clamps_its_fraction(float value, float width)
    {
        using var f = new MatchFixture();
        var bar = f.H.Templates.HpBar.Instantiate<FloatingHPBar>(Vector3.Zero);
        bar.ShowHP(value);
        Assert.Equal(width, bar.sprRend!.Size.X, 4);
        Assert.Equal(0.13f, bar.sprRend.Size.Y, 4);
    }

    [Fact]
    public void A_floating_text_goes_one_and_a_quarter_durations_later_and_an_effect_without_time_stays()
    {
        using var f = new MatchFixture();
        var text = FloatingTextController.instance!.ShowFloatingText("7", Engine.Mathematics.Color.White, 1f, Vector3.Zero)!;
        var kept = ParticlesController.instance!.PlayParticle(ParticleKind.Respawn, Vector3.Zero, 0f)!;
        f.H.Seconds(1.2f);
        Assert.False(text.IsDestroyed);
        f.H.Seconds(0.1f);
        Assert.True(text.IsDestroyed);
        f.H.Seconds(5f);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void A_follower_whose_target_is_removed_stays_where_it_was()
    {
        using var f = new MatchFixture();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(3, 4, 0);
        var follower = new GameObject("follower").AddComponent<FollowTransform>();
        follower.SetFollow(target.Transform, true, false);
        f.H.Step(2);
        Assert.Equal(new Vector3(3, 4, 0), follower.Transform.Position);
        GameObject.Destroy(target);
        f.H.Step(3);
        Assert.Equal(new Vector3(3, 4, 0), follower.Transform.Position);
    }

    [Fact]
    public void The_freeze_look_goes_with_the_freeze()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        p.StartRoutine(p.Freeze());
        f.H.Step(2);
        Assert.NotNull(f.H.Host.Scenes.Active.Find("Freeze") ?? (p.GroundTF.Find("Freeze")?.GameObject));
        f.H.Seconds(3.3f);
        Assert.False(p.isFreeze);
        Assert.Null(p.GroundTF.Find("Freeze"));
    }
}

public class SteadyFrameTests
{
    [Fact]
    public void A_waiting_duel_allocates_nothing_per_frame()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(240);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.H.Step(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.Equal(0, perFrame);
        _ = (p, e);
    }
}

public class WarmUpTests
{
    [Fact]
    public void The_warm_up_duel_runs_on_a_worker_thread_and_leaves_this_threads_match_alone()
    {
        using var f = new MatchFixture();
        var particles = ParticlesController.instance;
        var game = Core.Game.instance;
        using var log = Engine.Core.Log.Capture();
        var worker = new Thread(() => MatchWarmUp.Run());
        worker.Start();
        worker.Join();
        Assert.Same(particles, ParticlesController.instance);
        Assert.Same(game, Core.Game.instance);
        Assert.Same(f.H.Host, GameHost.Current);
        f.H.Step(2);
        Assert.DoesNotContain(log.Lines, l => l.Contains("warm-up failed", StringComparison.Ordinal));
    }
}
