/*
 * Checks throwing from the drag on the screen to the projectile's end. Some tests press, drag and
 * release through the harness, which exercises the draw force, the aiming dots and the fighter's
 * turning; others instantiate a projectile from the weapon's prefab and call Shoot, so that start,
 * direction and speed are exact. The rest call Attack to count what a weapon launches. Outcomes
 * are read from the arrows in the active scene and from the fighters' counters, and time moves
 * only when a test steps the host, so the order of press, step and release matters.
 */
using System.Numerics;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Match;

/// <summary>Throws through the real pointer path and projectiles in flight.</summary>
public class FlightTests
{
    /// <summary>
    /// Unit vector for an angle counted from the positive X axis towards positive Y: 160 degrees
    /// gives about (-0.94, 0.34), up and to the left.
    /// </summary>
    private static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180), MathF.Sin(degrees * MathF.PI / 180));

    /// <summary>
    /// Searches the active scene anew on each call, so the result reflects the moment of the call
    /// and must be fetched again after stepping.
    /// </summary>
    private static List<Arrow> Arrows(MatchFixture f) => f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>();

    [Theory]
    [InlineData(20f, 1f)]
    [InlineData(45f, 0.6f)]
    [InlineData(160f, 0.8f)]
    public void The_preview_dots_lie_on_the_real_flight(float degrees, float force)
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(3);
        var from = f.H.ToScreen(new Vector3(0, -10, 0));
        // A throw leaves opposite to the pull, so the drag ends at the start minus the wished
        // direction. Its length is the force's share of a full draw: 0.6 gives 0.6 ×
        // FullDrawLength.
        var to = f.H.ToScreen(new Vector3(0, -10, 0) - new Vector3(Dir(degrees) * PlayerController.FullDrawLength * force, 0));
        f.H.DragTo(from, to, 6);
        var drawer = p.holdingWeapon.drawer[0];
        // Takes dots 2 to aimRange + 1. ToList reads their positions now, while the drag is still
        // held; a lazy query would read them after the release.
        var dots = Enumerable.Range(2, p.holdingWeapon.aimRange).Select(k => drawer.dots[k].Position).ToList();
        Assert.All(dots, d => Assert.True(float.IsFinite(d.X)));
        Assert.True(drawer.dots[2].GameObject.ActiveSelf);
        f.H.Release(to);
        // Single also asserts that the release launched exactly one projectile.
        var arrow = Arrows(f).Single();
        // Follow the flight for 0.2 s at the physics step and compare each dot with the path.
        var path = new List<Vector3>();
        var launch = arrow.Transform.Position;
        // The position is stored before each step, so path[0] is the launch point and path[n] the
        // place after n steps. That indexing is what the timed comparison below relies on.
        for (int i = 0; i < 12 && !arrow.IsDestroyed; i++) { path.Add(arrow.Transform.Position); f.H.Step(1); }
        foreach (var d in dots)
        {
            float best = path.Min(q => DistanceToPath(d, path));
            Assert.True(best < 0.15f, $"dot {d} is {best:F3} off the flight starting at {launch}");
        }
        // Dot k shows where the projectile is k × 0.02 s after the release, not just a point of its path.
        float step = f.H.Host.Time.FixedDeltaTime;
        for (int i = 0; i < dots.Count; i++)
        {
            // Converts the dot's time into a count of physics steps, whose whole part picks the
            // segment and whose fraction the place on it. With a step of 1/60 s, dot 2 stands for
            // 0.04 s, or 2.4 steps: 0.4 of the way from path[2] to path[3]. A larger aimRange
            // needs a longer recorded path, or n + 1 runs past its end.
            float at = (i + 2) * 0.02f / step;
            int n = (int)at;
            var there = Vector3.Lerp(path[n], path[n + 1], at - n);
            float off = Vector3.Distance(dots[i], there);
            Assert.True(off < 0.005f, $"dot {i + 2} is {off:F4} from where the projectile is at its time");
        }
    }

    [Theory]
    [InlineData(65f, 20f)]
    [InlineData(39f, 70f)]
    [InlineData(52f, -15f)]
    public void The_predicted_arc_is_the_physics_own_stepping_between_steps_too(float speed, float degrees)
    {
        // Uses a bare host with a single body and no arena, so nothing but gravity and the
        // integrator shapes the path.
        using var host = new Engine.Core.GameHost(seed: 2);
        var go = new Engine.Core.GameObject(host, "projectile");
        var body = go.AddComponent<Engine.Physics.Rigidbody2D>();
        body.GravityScale = TrajectoryPredictor.GravityScale;
        var v = Dir(degrees) * speed;
        body.Velocity = v;
        host.RunFrames(1);
        // The frame just run may already have changed the velocity, so it is set again and the
        // start is read only now. This makes path[0] the predictor's time zero, with exactly v as
        // the launch velocity.
        body.Velocity = v;
        var start = new Vector2(go.Transform.Position.X, go.Transform.Position.Y);
        var path = new List<Vector2> { start };
        for (int i = 0; i < 30; i++)
        {
            host.RunFrames(1);
            path.Add(new Vector2(go.Transform.Position.X, go.Transform.Position.Y));
        }
        float h = host.Time.FixedDeltaTime;
        // Samples every 0.02 s up to 0.38 s, mostly between physics steps. At 1/60 s a step the
        // last sample is 22.8 steps in and needs path[23], well within the 31 points recorded.
        for (int k = 1; k <= 19; k++)
        {
            float t = k * 0.02f;
            float at = t / h;
            int n = (int)at;
            var actual = Vector2.Lerp(path[n], path[n + 1], at - n);
            // The step length goes in as well, since the prediction is held to the stepped motion
            // within 0.001 units, and that motion depends on the step.
            var predicted = TrajectoryPredictor.CalculatePosition(t, v, start, host.Physics.Gravity, h);
            Assert.True(Vector2.Distance(actual, predicted) < 1e-3f, $"at {t:F2} s predicted {predicted}, flown {actual}");
        }
    }

    /// <summary>
    /// Shortest distance in the XY plane from a point to the polyline through the path; Z is
    /// ignored. Fewer than two points leave no segment, and the result is then float.MaxValue.
    /// </summary>
    private static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = new Vector2(path[i].X, path[i].Y);
            var b = new Vector2(path[i + 1].X, path[i + 1].Y);
            var q = new Vector2(p.X, p.Y);
            var ab = b - a;
            // Projects the point onto the segment and clamps to its ends. For the segment (0,0) to
            // (4,0) and the point (1,1), t is 4 / 16 = 0.25, the foot is (1,0) and the distance 1.
            // A segment of almost no length uses its start, which avoids dividing by zero.
            float t = ab.LengthSquared() < 1e-8f ? 0 : Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    [Fact]
    public void Dragging_right_of_the_start_turns_the_fighter_left_and_throws_leftwards()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(3);
        var from = f.H.ToScreen(new Vector3(0, -10, 0));
        var to = f.H.ToScreen(new Vector3(10, -10, 0));
        f.H.DragTo(from, to);
        // Checked before the release: the fighter must turn while the drag is still held, not only
        // when it throws.
        Assert.Equal(-1f, p.Side);
        f.H.Release(to);
        f.H.Step(2);
        Assert.True(Arrows(f).Single().GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X < 0);
    }

    [Fact]
    public void A_tap_without_movement_throws_nothing_and_a_second_press_does_not_restart_the_drag()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        var at = f.H.ToScreen(new Vector3(0, -10, 0));
        f.H.Host.Input.PushDown(at);
        f.H.Step(1);
        // The second press lands 100 pixels to the right with the first still down. Had it
        // restarted the drag, startDrag.X would have moved with it; the release then comes at the
        // first point, so the pull has no length.
        f.H.Host.Input.PushDown(at + new Vector2(100, 0));
        f.H.Step(1);
        Assert.Equal(at.X, f.H.Drag.startDrag.X);
        f.H.Release(at);
        f.H.Step(5);
        Assert.Equal(0, p.arrows);
        Assert.Empty(Arrows(f));
    }

    /// <summary>
    /// Force is length / 12.5, capped at 1: 6.25 units give 0.5, while 20 units would give 1.6 and
    /// must read 1. The comparison is to two decimals.
    /// </summary>
    [Theory]
    [InlineData(6.25f, 0.5f)]
    [InlineData(20f, 1f)]
    public void The_draw_force_is_the_drag_length_over_twelve_and_a_half_units(float length, float force)
    {
        using var f = new MatchFixture();
        f.Player();
        f.H.Step(2);
        var from = f.H.ToScreen(new Vector3(0, -10, 0));
        var to = f.H.ToScreen(new Vector3(-length, -10, 0));
        f.H.DragTo(from, to);
        Assert.Equal(force, f.H.Controller.DraggingForce, 2);
    }

    [Fact]
    public void A_head_hit_that_kills_counts_a_headshot_and_a_kill_and_makes_a_ragdoll()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(3);
        // With one point of health left, the shot's 10 damage is certain to kill, so the test does
        // not hang on the fighter's health or on any head multiplier.
        e.PlayerCurrentHealth = 1;
        Stickman? victim = null; bool head = false;
        e.OnDie += (s, k, h) => { victim = s; head = h; };
        var headPart = e.parts[(int)Bone.Head];
        var target = headPart.Transform.Position + new Vector3(0, 1.05f, 0);
        // A projectile straight at the head from a few units away, at full speed.
        var start = target + new Vector3(-6, 0, 0);
        var arrow = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(start);
        arrow.Shoot(start, new Vector3(1, 0, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
        f.H.Until(() => victim != null, 1f);
        Assert.Same(e, victim);
        Assert.True(head);
        Assert.Equal(1, p.headshots);
        Assert.Equal(1, p.kills);
        Assert.All(e.parts, part => Assert.Equal(Engine.Physics.BodyType.Dynamic, part.Rig2D!.BodyType));
        var y0 = e.parts[(int)Bone.Spine].Transform.Position.Y;
        f.H.Seconds(1.5f);
        Assert.True(e.parts[(int)Bone.Spine].Transform.Position.Y < y0 - 1f, "the ragdoll falls");
    }

    /// <summary>
    /// Counterpart of the killing head hit: the damage is applied straight to the head part of a
    /// fighter at its starting health. Surviving must leave both counters at zero, so a head hit
    /// alone earns nothing.
    /// </summary>
    [Fact]
    public void A_head_hit_that_does_not_kill_counts_neither_headshot_nor_kill()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        e.parts[(int)Bone.Head].TakeDamage(10f, Vector3.UnitX, p, false);
        Assert.True(e.IsAlive);
        Assert.Equal(0, p.headshots);
        Assert.Equal(0, p.kills);
    }

    [Fact]
    public void Projectiles_pass_through_friends_and_hit_the_enemy_behind()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var friend = f.H.Spawn(Player_Side.Left, Loadout.Default, new Vector3(-10, 0, 0), team: 0);
        var e = f.Enemy(at: new Vector3(20, 0, 0));
        f.H.Step(3);
        var chestY = e.chest.Position.Y;
        // The friend at x = -10 stands between this start at -25 and the enemy at 20, at chest
        // height. The small upward slope makes up for some of the drop over those 45 units.
        var start = new Vector3(-25, chestY, 0);
        var arrow = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(start);
        arrow.Shoot(start, new Vector3(1, 0.02f, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
        f.H.Until(() => !arrow.flying || arrow.IsDestroyed, 2f);
        Assert.Equal(friend.PlayerMaxHealth, friend.PlayerCurrentHealth);
        // An unhurt friend alone could also mean a shot that missed everybody, so the projectile
        // must be found stuck in the enemy.
        Assert.NotNull(arrow.StuckIn);
        Assert.Same(e, arrow.StuckIn!.s);
    }

    [Fact]
    public void Full_speed_projectiles_never_pass_through_an_enemy()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy(at: new Vector3(20, 0, 0));
        f.H.Step(3);
        var missed = new List<float>();
        // Aim at heights along the whole body from close by; every projectile must stop in it.
        for (int i = 0; i < 40; i++)
        {
            // Forty heights, 0.25 apart, from 4.8 below the fighter's origin to 4.95 above it. The
            // shots carry no damage, so the enemy stays alive and in place for the whole sweep.
            float y = e.Transform.Position.Y - 4.8f + i * 0.25f;
            var start = new Vector3(e.Transform.Position.X - 8f, y, 0);
            var arrow = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(start);
            arrow.Shoot(start, new Vector3(1, 0, 0), 65f, 1f, 0f, GameUtils.BlueTeam, p);
            f.H.Until(() => !arrow.flying || arrow.IsDestroyed, 1.5f);
            // Sticking in the ground counts as a stop too, since the lowest shots may meet it. The
            // state is read before the projectile is destroyed, and the step after that lets the
            // removal take effect before the next shot.
            if (arrow.StuckIn == null && !arrow.StuckInGround) missed.Add(y);
            Engine.Core.GameObject.Destroy(arrow.GameObject);
            f.H.Step(1);
        }
        Assert.Empty(missed);
    }

    [Fact]
    public void A_shield_blocks_exactly_one_projectile_from_the_side_it_faces()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        e.PlayerCurrentMana = 1000;
        e.ShieldUp();
        f.H.Step(2);
        // Taken once the shield is up, as the level the first shot must leave untouched and the
        // second must lower.
        float hp = e.PlayerCurrentHealth;
        // The player throws towards the enemy's half (facing right): the first is blocked, the second hits.
        for (int n = 0; n < 2; n++)
        {
            var start = new Vector3(15, e.chest.Position.Y, 0);
            var arrow = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(start);
            arrow.Shoot(start, new Vector3(1, 0, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
            f.H.Until(() => !arrow.flying || arrow.IsDestroyed, 1.5f);
            if (n == 0)
            {
                // A blocked projectile is destroyed by the shield instead of sticking, and that
                // tells a block from a hit.
                Assert.True(arrow.IsDestroyed);
                Assert.Equal(hp, e.PlayerCurrentHealth);
            }
            else Assert.True(e.PlayerCurrentHealth < hp);
        }
    }

    [Fact]
    public void A_shield_lets_its_own_fighters_projectiles_through_and_stays()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(2);
        p.PlayerCurrentMana = 1000;
        p.ShieldUp();
        f.H.Step(2);
        // Thrown from behind the fighter across its own shield towards the enemy.
        var start = new Vector3(p.chest.Position.X - 8, p.chest.Position.Y, 0);
        var arrow = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(start);
        arrow.Shoot(start, new Vector3(1, 0, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
        // At 65 units a second, 0.3 s covers about 19.5 units: from 8 behind the chest to roughly
        // 11 past it, clear of the 5 asked for below. A projectile stopped by the shield would
        // fall short.
        f.H.Seconds(0.3f);
        Assert.False(arrow.IsDestroyed);
        Assert.True(arrow.Transform.Position.X > p.chest.Position.X + 5, "the projectile flew on past its own shield");
        Assert.Contains(f.H.Host.Scenes.Active.FindObjectsOfType<Engine.Physics.Collider2D>(), c => c.GameObject.CompareTag("Shield"));
    }

    /// <summary>
    /// Hiding the area has to end the drag by itself, because the release that would normally end
    /// it arrives while the area is inactive. If the old press were still held, the next one would
    /// be ignored like any second press.
    /// </summary>
    [Fact]
    public void A_drag_area_hidden_mid_drag_takes_the_next_press()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        var first = f.H.ToScreen(new Vector3(0, -10, 0));
        f.H.Host.Input.PushDown(first);
        f.H.Step(1);
        // The area is hidden while pressed and the release goes unheard.
        f.H.Drag.GameObject.SetActive(false);
        f.H.Release(first);
        f.H.Drag.GameObject.SetActive(true);
        // The aiming line must have gone with the drag, although no release was heard.
        Assert.False(f.H.Controller.line.GameObject.ActiveSelf);
        var second = f.H.ToScreen(new Vector3(10, 5, 0));
        f.H.DragTo(second, f.H.ToScreen(new Vector3(20, 5, 0)));
        Assert.Equal(second.X, f.H.Drag.startDrag.X);
        f.H.Release(f.H.ToScreen(new Vector3(20, 5, 0)));
        f.H.Step(2);
        // One throw in total: the interrupted drag launches nothing, and the second launches once.
        Assert.Equal(1, p.arrows);
        Assert.True(Arrows(f).Single().GetComponent<Engine.Physics.Rigidbody2D>()!.Velocity.X < 0, "thrown away from the second drag, not the first");
    }

    [Fact]
    public void A_projectile_leaving_the_top_is_kept_and_one_leaving_the_side_goes_after_its_first_second()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        f.H.Step(2);
        var up = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(new Vector3(-40, 20, 0));
        up.Shoot(new Vector3(-40, 20, 0), new Vector3(0.05f, 1, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
        var side = p.holdingWeapon.arrowPrefab.Instantiate<Arrow>(new Vector3(-55, 25, 0));
        side.Shoot(new Vector3(-55, 25, 0), new Vector3(-1, 0, 0), 65f, 1f, 10f, GameUtils.BlueTeam, p);
        // The sideways projectile starts at x = -55 and is over 110 units left of centre after 0.9
        // s, yet must still exist. Another 0.3 s takes it past its first second, when it may go.
        f.H.Seconds(0.9f);
        Assert.False(side.IsDestroyed);
        f.H.Seconds(0.3f);
        Assert.True(side.IsDestroyed);
        Assert.False(up.IsDestroyed);
        Assert.True(up.Transform.Position.Y > 32f);
    }

    [Fact]
    public void A_weapon_with_three_points_and_two_repeats_throws_six_in_two_steps()
    {
        var model = EquipmentCatalogue.Weapons.FirstOrDefault(w => w.NumArrow == 3 && w.RepeatArrow == 2)
                    ?? EquipmentCatalogue.Weapons.First(w => w.NumArrow == 3);
        using var f = new MatchFixture();
        var p = f.Player(new Loadout(Weapon: model.Id));
        f.H.Step(2);
        // Set in any case, since the catalogue may hold no three-point weapon that repeats twice
        // and the fallback model may have another count.
        p.holdingWeapon.repeatArrow = 2;
        p.Attack(1f);
        f.H.Step(1);
        Assert.Equal(3, Arrows(f).Count);
        f.H.Seconds(0.12f);
        Assert.Equal(6, Arrows(f).Count);
        // The counter goes up once per step, not per projectile: two steps of three projectiles
        // make 2, not 6.
        Assert.Equal(2, p.arrows);
    }

    /// <summary>
    /// The third figure is the product of the first two and the fourth equals the steps: 2 per step
    /// over 3 steps gives 6 projectiles and a count of 3.
    /// </summary>
    [Theory]
    // projectiles per step, steps per throw: projectiles in the air and throws counted once it is over
    [InlineData(1, 1, 1, 1)]
    [InlineData(3, 1, 3, 1)]
    [InlineData(2, 3, 6, 3)]
    [InlineData(3, 2, 6, 2)]
    public void A_throw_launches_its_projectiles_per_step_times_its_steps_and_nothing_more(int perStep, int steps, int projectiles, int throws)
    {
        // A three-point weapon set to use fewer of its points must leave the others unused.
        var model = EquipmentCatalogue.Weapons.First(w => w.NumArrow == 3);
        using var f = new MatchFixture();
        var p = f.Player(new Loadout(Weapon: model.Id));
        f.H.Step(2);
        var bow = p.holdingWeapon;
        bow.numArrow = perStep;
        bow.repeatArrow = steps;
        p.SetWeapon(bow);
        p.Attack(1f);
        // Long enough for the last repeat to leave and for any surplus step to show up in the
        // counts.
        f.H.Seconds(0.6f);
        Assert.Equal(projectiles, Arrows(f).Count);
        Assert.Equal(throws, p.arrows);
    }

    [Fact]
    public void A_repeat_step_throws_from_the_points_saved_at_the_first_step_after_the_fighter_moved()
    {
        var model = EquipmentCatalogue.Weapons.First(w => w.NumArrow == 3);
        using var f = new MatchFixture();
        var p = f.Player(new Loadout(Weapon: model.Id));
        f.H.Step(2);
        p.holdingWeapon.repeatArrow = 2;
        // The X values are copied into an array before the throw, so they stay where the points
        // were when the fighter moves.
        var saved = p.holdingWeapon.GetCurrenShootPositions().Select(t => t.X).ToArray();
        p.Attack(1f);
        f.H.Step(1);
        // Remembers the first step's projectiles by identity, so that the later three can be told
        // apart once all six are flying.
        var first = Arrows(f).ToHashSet();
        p.Transform.Position += new Vector3(10, 0, 0);
        Assert.True(f.H.Until(() => Arrows(f).Count == 6, 0.5f));
        var second = Arrows(f).Where(a => !first.Contains(a)).Select(a => a.Transform.Position.X).ToList();
        Assert.Equal(3, second.Count);
        // Points read afresh would lie 10 units further right. The 3 units allowed cover the
        // distance a repeat may already have flown when it is first seen.
        Assert.All(second, x => Assert.True(x < saved.Max() + 3f, $"a repeat left from {x}, the saved points end at {saved.Max()}"));
    }
}
