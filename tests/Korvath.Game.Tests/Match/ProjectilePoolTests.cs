using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Match;

/// <summary>Projectiles come from a pool: a reused one must be indistinguishable from a new one, and keep the removal timing.</summary>
public class ProjectilePoolTests
{
    private static List<Arrow> Flying(MatchFixture f) => f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>().Where(a => a.flying).ToList();

    /// <summary>The player on the left and an enemy on the right that no number of hits kills.</summary>
    private static (Stickman p, Stickman e) Duel(MatchFixture f)
    {
        var p = f.Player();
        var e = f.Enemy();
        e.PlayerMaxHealth = e.PlayerCurrentHealth = 1e6f;
        f.H.Step(3);
        return (p, e);
    }

    /// <summary>Launches one projectile of the player's weapon at the enemy's chest from a fixed point.</summary>
    private static void Launch(MatchFixture f, Stickman p, Stickman e)
    {
        var from = new Vector2(-20f, 5f);
        var bow = p.holdingWeapon;
        float deg = AimSolver.AngleTo(from, new Vector2(e.chest.Position.X, e.chest.Position.Y), bow.bowMaxVelocity, f.H.Host.Physics.Gravity);
        var dir = new Vector3(MathF.Cos(deg * MathF.PI / 180f), MathF.Sin(deg * MathF.PI / 180f), 0);
        bow.ShootArrowFromPosition(new Vector3(from, 0), dir, GameUtils.TeamColor(p.teamID));
    }

    private static Arrow StuckOne(MatchFixture f, Stickman p, Stickman e)
    {
        Launch(f, p, e);
        var arrow = Flying(f).Single();
        Assert.True(f.H.Until(() => arrow.StuckIn != null, 3f));
        return arrow;
    }

    [Fact]
    public void A_reused_projectile_flies_hits_and_sticks_exactly_as_a_new_one_thrown_beside_it()
    {
        using var f = new MatchFixture();
        var (p, e) = Duel(f);
        var pool = f.H.Host.PoolOf(f.H.Templates.Projectile);

        var first = StuckOne(f, p, e);
        Assert.True(f.H.Until(() => first.IsDestroyed, 6f));
        Assert.Equal(pool.Built, pool.Waiting);
        int built = pool.Built;

        // Two at once: the first takes the used one from the pool, the second one the arena made
        // ahead and nobody has used (or one built new, when the pool had no other).
        Launch(f, p, e);
        Launch(f, p, e);
        var pair = Flying(f);
        Assert.Equal(2, pair.Count);
        var reused = pair.Single(a => a.GameObject == first.GameObject);
        var fresh = pair.Single(a => a != reused);
        Assert.Equal(Math.Max(built, 2), pool.Built);
        Assert.Equal(PoolProbe.Describe(fresh.GameObject), PoolProbe.Describe(reused.GameObject).Replace(reused.Name, fresh.Name));

        float health = e.PlayerCurrentHealth;
        var track = new List<(Vector3 reused, Vector3 fresh, float r, float fr)>();
        while (reused.flying || fresh.flying)
        {
            track.Add((reused.Transform.Position, fresh.Transform.Position, reused.Transform.Rotation, fresh.Transform.Rotation));
            f.H.Step(1);
            Assert.True(track.Count < 200, "the projectiles never landed");
        }
        Assert.All(track, s => Assert.Equal(s.reused, s.fresh));
        Assert.All(track, s => Assert.Equal(s.r, s.fr));
        Assert.NotNull(reused.StuckIn);
        Assert.Same(fresh.StuckIn, reused.StuckIn);
        Assert.Equal(fresh.damage, reused.damage);
        Assert.Equal(2 * fresh.damage, health - e.PlayerCurrentHealth, 3);
        // Stuck alike: riding on the part, no trail, no body or collider in the world. (Where in
        // the part each sits differs: the first hit's recoil turns the body before the second lands.)
        foreach (var a in new[] { reused, fresh })
        {
            Assert.Same(reused.StuckIn.Transform, a.Transform.Parent);
            Assert.False(a.GetComponentInChildren<TrailRenderer>(true)!.Enabled);
            Assert.False(a.GetComponent<Engine.Physics.Rigidbody2D>()!.IsSimulated);
            Assert.False(a.GetComponent<Engine.Physics.Collider2D>()!.Enabled);
        }
    }

    [Fact]
    public void A_stuck_projectile_stays_five_seconds_and_then_waits_in_the_pool_out_of_the_match()
    {
        using var f = new MatchFixture();
        var (p, e) = Duel(f);
        var arrow = StuckOne(f, p, e);
        double stuckAt = f.H.Host.Time.TimeAsDouble;
        var part = arrow.StuckIn!;
        int renderers = f.H.Host.Renderers.Count;

        f.H.Seconds(4.9f);
        Assert.False(arrow.IsDestroyed);
        Assert.Same(part.Transform, arrow.Transform.Parent);
        Assert.True(f.H.Until(() => arrow.IsDestroyed, 0.2f));
        Assert.Equal(5.0, f.H.Host.Time.TimeAsDouble - stuckAt, 1);
        f.H.Step(1);
        Assert.Equal(f.H.Host.PoolOf(f.H.Templates.Projectile).Built, f.H.Host.PoolOf(f.H.Templates.Projectile).Waiting);
        Assert.DoesNotContain(arrow.Transform, part.Transform.Children);
        Assert.Empty(f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>(includeInactive: true));
        Assert.True(f.H.Host.Renderers.Count < renderers);
    }

    [Fact]
    public void A_projectile_stuck_in_a_fighter_that_is_removed_goes_back_to_the_pool_with_it()
    {
        using var f = new MatchFixture();
        var (p, e) = Duel(f);
        var arrow = StuckOne(f, p, e);
        double stuckAt = f.H.Host.Time.TimeAsDouble;
        f.Game.sticks.Remove(e);
        GameObject.Destroy(e.GameObject);
        f.H.Step(1);
        Assert.True(arrow.IsDestroyed);
        Assert.Equal(f.H.Host.PoolOf(f.H.Templates.Projectile).Built, f.H.Host.PoolOf(f.H.Templates.Projectile).Waiting);
        // Its own five-second removal, still pending, must not reach the projectile's next life:
        // thrown straight up, the next one is still in the air when that removal comes due.
        p.holdingWeapon.ShootArrowFromPosition(new Vector3(-20f, 5f, 0), Vector3.UnitY, GameUtils.TeamColor(p.teamID));
        var next = Flying(f).Single();
        Assert.Same(arrow.GameObject, next.GameObject);
        Assert.True(f.H.Until(() => f.H.Host.Time.TimeAsDouble > stuckAt + 5.1, 6f));
        Assert.False(next.IsDestroyed);
        Assert.True(next.flying);
    }
}
