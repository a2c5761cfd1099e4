/*
 * Exercises how colliders meet in the physics world: trigger and collision callbacks, swept
 * bullets, layer filters, raycasts, point queries and shapes that follow their transform's scale.
 * Each test builds its objects in a fresh seeded GameHost and advances them with RunFrames.
 * ContactLog components collect what the callbacks report, and the test reads them after the
 * frames have run. Tests that need straight flight set gravity to zero first.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// Length of one step in seconds, used only to spread the starting points of the bullet test.
    /// </summary>
    private const float Dt = 1f / 60f;
    private readonly GameHost host = new(seed: 5);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Speed in units a second, then angle in degrees. Even the slowest shot covers 65 / 60 = 1.08
    /// units a step, nine times the wall's thickness of 0.12, so looking only at where each step
    /// ends would miss the wall in most phases.
    /// </summary>
    public static TheoryData<float, float> FastShots => new()
    {
        { 65f, 0f }, { 65f, 20f }, { 65f, -35f },
        { 80f, 10f }, { 80f, -15f },
        { 100f, 0f }, { 100f, 40f }, { 100f, -40f },
    };

    [Theory]
    [MemberData(nameof(FastShots))]
    public void A_fast_small_bullet_is_caught_by_a_thin_trigger_every_time(float speed, float angle)
    {
        host.Physics.Gravity = Vector2.Zero;
        var rad = angle * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The start is shifted by fractions of one step's travel so the wall falls at every phase of the step.
        for (int k = 0; k < 12; k++)
        {
            // The wall is solid and the spear is the trigger: one trigger in a pair is enough for
            // both sides to hear a trigger enter.
            var wall = Build.Box("part", new Vector2(12, 0), new Vector2(0.12f, 40f), BodyType.Kinematic, trigger: false);
            var wallLog = wall.AddComponent<ContactLog>();
            // With k = 6 at speed 65 the spear starts 1.08 * 6 / 12 = 0.54 units back along its
            // path. The second term also moves its height from -2 up to 2.07 over the twelve
            // rounds.
            var start = -dir * (speed * Dt * k / 12f) + new Vector2(0, k * 0.37f - 2f);
            var spear = Build.Ball("spear", start, 0.05f, trigger: true);
            spear.Body().IsBullet = true;
            spear.Body().Velocity = dir * speed;
            var spearLog = spear.AddComponent<ContactLog>();
            // Thirty frames carry the slowest shot about 32 units, well beyond the wall at x = 12,
            // so a second enter raised on leaving it would be counted too.
            host.RunFrames(30);
            Assert.True(spearLog.Triggers.Count == 1, $"offset {k}: spear saw {spearLog.Triggers.Count} enters");
            Assert.Single(wallLog.Triggers);
            Assert.Same(wall.GetComponent<BoxCollider2D>(), spearLog.Triggers[0]);
            GameObject.Destroy(wall);
            GameObject.Destroy(spear);
            // Lets the removals take effect, so the next round's spear can meet only its own wall.
            host.RunFrames(1);
        }
    }

    [Fact]
    public void A_sweep_reports_every_trigger_on_the_path_nearest_first()
    {
        // A spear passing a teammate's part in the same step must still meet the enemy behind it.
        host.Physics.Gravity = Vector2.Zero;
        // At 100 units a second a step covers 1.67 units: the sixth ends at x = 10 and the seventh
        // at 11.67, so both parts are crossed within one step.
        var friend = Build.Box("friend", new Vector2(10.3f, 0), new Vector2(0.1f, 4), BodyType.Kinematic);
        var enemy = Build.Box("enemy", new Vector2(10.9f, 0), new Vector2(0.1f, 4), BodyType.Kinematic);
        var spear = Build.Ball("spear", Vector2.Zero, 0.05f, trigger: true);
        spear.Body().IsBullet = true;
        spear.Body().Velocity = new Vector2(100, 0);
        var log = spear.AddComponent<ContactLog>();
        host.RunFrames(20);
        // The comparison includes the order, so the friend must come first.
        Assert.Equal(new Collider2D[] { friend.GetComponent<BoxCollider2D>()!, enemy.GetComponent<BoxCollider2D>()! }, log.Triggers);
    }

    [Fact]
    public void Trigger_enter_is_raised_once_on_both_objects_and_on_the_body_owner()
    {
        var zone = Build.Box("zone", new Vector2(0, 0), new Vector2(4, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var root = Build.Ball("body", new Vector2(0, 3), 0.25f);
        var rootLog = root.AddComponent<ContactLog>();
        var head = new GameObject("head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        // The head gets no rigidbody of its own, so its collider joins the body on root, as the
        // last assert confirms.
        head.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var headLog = head.AddComponent<ContactLog>();
        host.RunFrames(120);
        // Enters are counted by collider, not by body: the zone hears of the ball and of the head,
        // while the head hears only of its own contact.
        Assert.Equal(2, zoneLog.Triggers.Count);
        Assert.Contains(root.GetComponent<CircleCollider2D>(), zoneLog.Triggers);
        Assert.Contains(head.GetComponent<CircleCollider2D>(), zoneLog.Triggers);
        Assert.Single(headLog.Triggers);
        // The body's object hears about its own collider and about the head it carries.
        Assert.Equal(2, rootLog.Triggers.Count);
        Assert.All(rootLog.Triggers, c => Assert.Same(zone.GetComponent<BoxCollider2D>(), c));
        Assert.Same(root.Body(), head.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_solid_landing_raises_collision_enter_once_on_both_sides_and_the_ball_rests()
    {
        var ground = Build.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Build.Ball("ball", new Vector2(0, 3), 0.5f);
        var ballLog = ball.AddComponent<ContactLog>();
        host.RunFrames(180);
        Assert.Single(groundLog.Collisions);
        Assert.Single(ballLog.Collisions);
        Assert.Empty(ballLog.Triggers);
        // The ground's top is at -0.5 + 0.5 = 0, so a ball of radius 0.5 rests with its centre at
        // 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The ground has a collider without a body, yet its log above still received the
        // collision.
        Assert.Null(ground.GetComponent<BoxCollider2D>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_collider_switched_off_by_the_first_callback_reports_nothing_more_that_step()
    {
        // The spear touches two parts in the same step; once it has stuck into one, the other is not hit.
        host.Physics.Gravity = Vector2.Zero;
        // The two parts share the same x, and their heights, -0.3 to 0.7 and -0.7 to 0.3, both
        // include the spear's path at y = 0, so it reaches them together.
        var a = Build.Box("a", new Vector2(5, 0.2f), new Vector2(0.3f, 1), BodyType.Kinematic);
        var b = Build.Box("b", new Vector2(5, -0.2f), new Vector2(0.3f, 1), BodyType.Kinematic);
        var aLog = a.AddComponent<ContactLog>();
        var bLog = b.AddComponent<ContactLog>();
        var spear = Build.Ball("spear", Vector2.Zero, 0.3f, trigger: true);
        var sticky = spear.AddComponent<StickOnFirstHit>();
        spear.Body().Velocity = new Vector2(20, 0);
        host.RunFrames(30);
        Assert.Equal(1, sticky.Hits);
        // Only the sum is checked, because the test does not depend on which part is reported
        // first.
        Assert.Equal(1, aLog.Triggers.Count + bLog.Triggers.Count);
    }

    /// <summary>
    /// Switches its own collider off inside the callback, while the other contact of the same step
    /// may still be waiting. Hits would reach 2 if that contact were delivered anyway.
    /// </summary>
    private sealed class StickOnFirstHit : Component
    {
        public int Hits;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Hits++;
            GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
            GetComponent<Rigidbody2D>()!.BodyType = BodyType.Kinematic;
            GetComponent<CircleCollider2D>()!.Enabled = false;
        }
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_and_masks_filter_queries()
    {
        host.Physics.SetLayerCollision(8, 9, false);
        // Asked with the layers swapped, since the setting belongs to the pair and not to an
        // order.
        Assert.False(host.Physics.GetLayerCollision(9, 8));
        var ground = Build.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        ground.Layer = 8;
        var ghost = Build.Ball("ghost", new Vector2(0, 2), 0.3f);
        ghost.Layer = 9;
        var solid = Build.Ball("solid", new Vector2(3, 2), 0.3f);
        host.RunFrames(90);
        // The ground reaches from y = 0 down to -1, so a ball below -1 has gone right through it.
        Assert.True(ghost.Transform.Position.Y < -1f);
        Assert.True(solid.Transform.Position.Y > 0f);

        // Moving a resting body to a layer that ignores the ground lets it drop at once.
        solid.Layer = 9;
        host.RunFrames(30);
        Assert.True(solid.Transform.Position.Y < -0.5f, $"solid at {solid.Transform.Position.Y}");

        // The second argument is the ray's end point, not a direction. At y = -0.2 it lies inside
        // the ground, so it is the mask without layer 8 that makes the ray miss. The ghost has
        // already fallen below it.
        Assert.Null(host.Physics.Raycast(new Vector2(0, 5), new Vector2(0, -0.2f), layerMask: ~(1 << 8)));
        var hit = host.Physics.Raycast(new Vector2(-5, 5), new Vector2(-5, -5));
        Assert.Same(ground.GetComponent<BoxCollider2D>(), hit!.Value.Collider);
        Assert.Equal(0f, hit.Value.Point.Y, 1);
        Assert.Equal(1f, hit.Value.Normal.Y, 3);
    }

    [Fact]
    public void Switching_one_layer_pair_off_and_on_leaves_every_other_pair_alone()
    {
        host.Physics.SetLayerCollision(8, 9, false);
        // All but (0, 0) share a layer with the pair switched off, and layers 0 and 31 are the two
        // ends of a 32-bit mask.
        var pairs = new[] { (0, 0), (0, 8), (8, 8), (9, 9), (8, 10), (10, 9), (9, 31), (31, 8) };
        Assert.All(pairs, p => Assert.True(host.Physics.GetLayerCollision(p.Item1, p.Item2), $"{p} was switched off too"));
        Assert.False(host.Physics.GetLayerCollision(8, 9));
        Assert.False(host.Physics.GetLayerCollision(9, 8));

        // The pairs left on still collide in the world.
        var ground = Build.Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        // Pair (8, 10) is still on, so the ball on layer 8 must come to rest on this ground.
        ground.Layer = 10;
        var ball = Build.Ball("ball", new Vector2(0, 2), 0.3f);
        ball.Layer = 8;
        host.RunFrames(90);
        Assert.True(ball.Transform.Position.Y > 0f, $"ball at {ball.Transform.Position.Y}");

        // A second pair switched off on the same layer keeps the first one off.
        host.Physics.SetLayerCollision(8, 10, false);
        Assert.False(host.Physics.GetLayerCollision(8, 9));
        Assert.False(host.Physics.GetLayerCollision(10, 8));
        Assert.True(host.Physics.GetLayerCollision(8, 8));

        // Both pairs are switched on with their layers in the opposite order to the one used to
        // switch them off, which must undo the same setting.
        host.Physics.SetLayerCollision(9, 8, true);
        host.Physics.SetLayerCollision(10, 8, true);
        Assert.True(host.Physics.GetLayerCollision(8, 9));
        Assert.All(pairs, p => Assert.True(host.Physics.GetLayerCollision(p.Item1, p.Item2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_meets_nothing_on_a_layer_it_ignores_slow_or_swept(bool fast)
    {
        host.Physics.Gravity = Vector2.Zero;
        host.Physics.SetLayerCollision(8, 9, false);
        var ignored = Build.Box("ignored", new Vector2(6, 0), new Vector2(0.2f, 4), BodyType.Kinematic);
        // Set after the collider was built, so the filter has to follow a later change of layer.
        ignored.Layer = 9;
        var met = Build.Box("met", new Vector2(12, 0), new Vector2(0.2f, 4), BodyType.Kinematic);
        var spear = Build.Ball("spear", Vector2.Zero, 0.1f, trigger: true);
        spear.Layer = 8;
        spear.Body().IsBullet = fast;
        spear.Body().Velocity = new Vector2(fast ? 100f : 10f, 0);
        var log = spear.AddComponent<ContactLog>();
        // The fast spear goes 1.67 units a step and about 33 in 20 frames; the slow one goes 0.17
        // a step and 15 in 90 frames. Both end beyond the second part at x = 12, having passed the
        // ignored one at 6.
        host.RunFrames(fast ? 20 : 90);
        Assert.True(spear.Transform.Position.X > 12f);
        Assert.Equal(new Collider2D[] { met.GetComponent<BoxCollider2D>()! }, log.Triggers);
    }

    [Fact]
    public void A_crowd_of_falling_triggers_meets_exactly_what_it_overlaps_each_pair_once()
    {
        // A rain of trigger balls falls through a field of posts and through itself. Each step the
        // enters raised must be exactly the pairs that overlap now and did not the step before: no
        // pair missed, none raised twice, posts never meeting posts. A long bar spans the field so
        // that one collider's bounds reach past many others along the sweep.
        const float R = 0.35f;
        // Centre and half size are kept beside each collider so that the expected overlaps come
        // from plain geometry and not from the engine under test.
        var posts = new List<(Collider2D c, Vector2 at, Vector2 half)>();
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector2(-13 + 2f * i, (i % 3) * 1.5f - 4f);
            var half = new Vector2(0.15f + 0.1f * (i % 2), 0.6f);
            var post = Build.Box("post", at, half * 2, BodyType.Kinematic);
            post.AddComponent<ContactLog>();
            posts.Add((post.GetComponent<BoxCollider2D>()!, at, half));
        }
        // The bar gets no ContactLog, which is why the last loop allows for a missing one.
        var bar = Build.Box("bar", new Vector2(0, -8), new Vector2(30, 0.4f), BodyType.Kinematic);
        posts.Add((bar.GetComponent<BoxCollider2D>()!, new Vector2(0, -8), new Vector2(15, 0.2f)));
        var balls = new List<(GameObject go, Collider2D c, ContactLog log)>();
        for (int i = 0; i < 60; i++)
        {
            // Five rows of twelve. A ball and the one behind it in the next row are 0.58 apart,
            // less than two radii (0.7), so some pairs overlap from the start.
            var at = new Vector2(-12 + (i % 12) * 2.1f + (i / 12) * 0.3f, 4 + (i / 12) * 0.5f);
            var ball = Build.Ball("ball", at, R, trigger: true);
            // Gives sideways speeds from -3 to 3 and downward speeds from 0 to 6 by a fixed rule,
            // so balls cross each other's paths the same way in each run.
            ball.Body().Velocity = new Vector2(((i * 7) % 5 - 2) * 1.5f, -((i * 3) % 4) * 2f);
            balls.Add((ball, ball.GetComponent<CircleCollider2D>()!, ball.AddComponent<ContactLog>()));
        }
        // Pairs that overlapped after the previous frame. It starts empty, so overlaps present in
        // the first frame are expected as enters.
        var before = new HashSet<(Collider2D, Collider2D)>();
        int entersSeen = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            // Must come before the frame is run, so that each log holds the enters of that frame
            // alone.
            foreach (var b in balls) b.log.Triggers.Clear();
            host.RunFrames(1);
            var now = new HashSet<(Collider2D, Collider2D)>();
            for (int i = 0; i < balls.Count; i++)
            {
                var p = balls[i].go.Transform.Position.XY();
                foreach (var post in posts)
                {
                    // Vector from the ball's centre to the nearest point of the box, found by
                    // clamping the offset to the half size. For a ball 1 unit right of a post with
                    // half width 0.15 it is (-0.85, 0): 0.7225 is more than R * R = 0.1225, so
                    // they do not touch.
                    var d = Vector2.Clamp(p - post.at, -post.half, post.half) + post.at - p;
                    if (d.LengthSquared() <= R * R) now.Add((balls[i].c, post.c));
                }
                // Runs over all ordered pairs, so two touching balls are entered once from each
                // side and each log can be checked by itself. The limit 4 * R * R is the square of
                // two radii.
                for (int j = 0; j < balls.Count; j++)
                    if (j != i && Vector2.DistanceSquared(p, balls[j].go.Transform.Position.XY()) <= 4 * R * R) now.Add((balls[i].c, balls[j].c));
            }
            foreach (var b in balls)
            {
                // Keeps this ball's pairs that are new since the last frame. Both lists are sorted
                // by the same key because the order of callbacks within a frame is not under test.
                var expected = now.Where(pair => pair.Item1 == b.c && !before.Contains(pair)).Select(pair => pair.Item2).OrderBy(c => c.GetHashCode()).ToList();
                Assert.Equal(expected, b.log.Triggers.OrderBy(c => c.GetHashCode()).ToList());
                entersSeen += expected.Count;
            }
            // Replaced only after all balls are checked, since each of them compares against the
            // same previous frame.
            before = now;
        }
        // Without this the loop would also pass if nothing ever met.
        Assert.True(entersSeen > 100, $"the rain met only {entersSeen} colliders");
        foreach (var post in posts)
        {
            // The posts' logs were not cleared, so they cover the whole run. The balls are
            // circles, so a box in a log would be another post or the bar.
            var log = post.c.GetComponent<ContactLog>();
            if (log != null) Assert.DoesNotContain(log.Triggers, c => c is BoxCollider2D);
        }
    }

    [Fact]
    public void A_trigger_never_pushes_a_body_even_one_made_a_trigger_after_it_was_built()
    {
        // Zone and floor have the same size and height and differ only in being a trigger, so the
        // two balls dropped from y = 3 show what that flag does.
        var zone = Build.Box("zone", new Vector2(-3, 0), new Vector2(4, 1), trigger: true);
        var floor = Build.Box("floor", new Vector2(3, 0), new Vector2(4, 1));
        var zoneLog = zone.AddComponent<ContactLog>();
        var passer = Build.Ball("passer", new Vector2(-3, 3), 0.3f);
        var rester = Build.Ball("rester", new Vector2(3, 3), 0.3f);
        host.RunFrames(90);
        Assert.True(passer.Transform.Position.Y < -1f, $"the zone held the ball at {passer.Transform.Position.Y}");
        Assert.Single(zoneLog.Triggers);
        // The floor's top is at 0.5, so a ball it holds up stays above that.
        Assert.True(rester.Transform.Position.Y > 0.5f);

        // The floor becomes a trigger while a ball rests on it: the ball drops through.
        var floorLog = floor.AddComponent<ContactLog>();
        // Changed while the ball is in contact with the floor, so the solid contact that already
        // exists has to give way as well.
        floor.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        host.RunFrames(60);
        Assert.True(rester.Transform.Position.Y < -1f, $"the floor held the ball at {rester.Transform.Position.Y}");
    }

    [Fact]
    public void Raycast_returns_the_nearest_collider_and_can_skip_triggers()
    {
        var trigger = Build.Box("zone", new Vector2(2, 0), new Vector2(0.5f, 2), trigger: true);
        var wall = Build.Box("wall", new Vector2(5, 0), new Vector2(0.5f, 2));
        // No frame has been run: colliders can be found by a query as soon as they are built.
        Assert.Same(trigger.GetComponent<BoxCollider2D>(), host.Physics.Raycast(Vector2.Zero, new Vector2(10, 0))!.Value.Collider);
        var solid = host.Physics.Raycast(Vector2.Zero, new Vector2(10, 0), includeTriggers: false)!.Value;
        Assert.Same(wall.GetComponent<BoxCollider2D>(), solid.Collider);
        // The wall's near face is at 5 - 0.5 / 2 = 4.75.
        Assert.Equal(4.75f, solid.Point.X, 2);
        // This ray ends at x = 1, short of the zone's near face at 1.75.
        Assert.Null(host.Physics.Raycast(Vector2.Zero, new Vector2(1, 0)));
    }

    /// <summary>
    /// The box is centred at 2 * own scale * parent scale and its half width is 0.5 times the size
    /// of that product. Scales 2 and 1 give a box from 3 to 5, so 4.8 is inside and 2.8 outside.
    /// Scales -1 and -1 cancel, which puts the centre back at 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, true)]
    [InlineData(1f, 1f, -2f, false)]
    [InlineData(-1f, 1f, -2f, true)]
    [InlineData(-1f, 1f, 2f, false)]
    [InlineData(1f, -1f, -2f, true)]
    [InlineData(-1f, -1f, 2f, true)]
    [InlineData(2f, 1f, 4f, true)]
    [InlineData(2f, 1f, 4.8f, true)]
    [InlineData(2f, 1f, 2.8f, false)]
    public void Collider_shapes_follow_offset_mirroring_and_parent_scale(float ownScaleX, float parentScaleX, float probeX, bool inside)
    {
        var parent = new GameObject("fighter");
        parent.Transform.LocalScale = new Vector3(parentScaleX, 1, 1);
        var part = Build.Box("part", Vector2.Zero, new Vector2(1, 1), BodyType.Kinematic, parent: parent.Transform);
        part.Transform.LocalScale = new Vector3(ownScaleX, 1, 1);
        part.GetComponent<BoxCollider2D>()!.Offset = new Vector2(2, 0);
        host.RunFrames(1);
        var found = host.Physics.OverlapPoint(new Vector2(probeX, 0));
        Assert.Equal(inside, found != null);
    }

    [Fact]
    public void Turning_a_figure_around_mirrors_the_shapes_of_its_parts()
    {
        var fighter = new GameObject("fighter");
        fighter.Transform.Position = new Vector3(10, 0, 0);
        var hand = Build.Box("hand", new Vector2(3, 1), new Vector2(1, 1), BodyType.Kinematic, parent: fighter.Transform);
        // In the fighter's space the box's centre is at 3 + 1 = 4, so it lies at 10 + 4 = 14 in
        // the world and, once the fighter is mirrored, at 10 - 4 = 6.
        hand.GetComponent<BoxCollider2D>()!.Offset = new Vector2(1, 0);
        host.RunFrames(1);
        Assert.NotNull(host.Physics.OverlapPoint(new Vector2(14, 1)));
        fighter.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Lets the physics world take up the new scale before it is queried.
        host.RunFrames(1);
        Assert.Null(host.Physics.OverlapPoint(new Vector2(14, 1)));
        Assert.NotNull(host.Physics.OverlapPoint(new Vector2(6, 1)));
        var (min, max) = hand.GetComponent<BoxCollider2D>()!.WorldBounds;
        // A unit box around (6, 1). The corners must stay in order, min below max, although the
        // scale is negative.
        Assert.Equal(new Vector2(5.5f, 0.5f), min);
        Assert.Equal(new Vector2(6.5f, 1.5f), max);
    }

    [Fact]
    public void A_disabled_collider_leaves_the_world_and_returns_when_enabled()
    {
        var wall = Build.Box("wall", new Vector2(0, 0), new Vector2(1, 1));
        var c = wall.GetComponent<BoxCollider2D>()!;
        host.RunFrames(1);
        Assert.Same(c, host.Physics.OverlapPoint(Vector2.Zero));
        c.Enabled = false;
        // Asked without a frame in between, so switching off has to take effect at once.
        Assert.Null(host.Physics.OverlapPoint(Vector2.Zero));
        c.Enabled = true;
        // Moved right after being switched on, so the collider must come back at its new place and
        // leave nothing at the old one.
        wall.Transform.Position = new Vector3(10, 0, 0);
        host.RunFrames(1);
        Assert.Same(c, host.Physics.OverlapPoint(new Vector2(10, 0)));
        Assert.Null(host.Physics.OverlapPoint(Vector2.Zero));
    }
}
