/*
 * Checks how a rigid body and its transform drive each other. Dynamic bodies write the solver's
 * result to the transform, kinematic ones follow the transform and derive their velocity from its
 * motion, and changes made by code between steps must survive the next step. The tests move
 * objects by hand, advance the host with Tick or RunFrames, and compare the result with figures
 * worked out from the step length.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly GameHost host = new(seed: 3);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2.5f, 30f, 20f)]
    [InlineData(2.5f, -45f, 10f)]
    [InlineData(1f, 20f, 5f)]
    [InlineData(0f, 12f, -3f)]
    public void Gravity_scale_reproduces_the_fixed_step_flight_the_aiming_preview_assumes(float scale, float vx, float vy)
    {
        var go = Build.Ball("spear", Vector2.Zero, 0.05f);
        var rb = go.Body();
        rb.GravityScale = scale;
        rb.Velocity = new Vector2(vx, vy);
        // The expected flight uses 9.81 downwards, so the test also pins the world's default
        // gravity; a scale of 0 leaves a straight line.
        var g = new Vector2(0, -9.81f) * scale;
        for (int n = 1; n <= 30; n++)
        {
            host.Tick(Dt);
            // Semi-implicit Euler at the fixed step: v += g dt, then p += v dt.
            var exact = new Vector2(vx, vy) * (n * Dt) + g * (Dt * Dt * n * (n + 1) / 2f);
            // Velocity grows before each move, so after n steps gravity has been added 1 + 2 + ...
            // + n times, which is where n(n + 1) / 2 comes from.
            var p = go.Transform.Position;
            Assert.True(Vector2.Distance(exact, new Vector2(p.X, p.Y)) < 1e-3f, $"step {n}: {p} vs {exact}");
            // The preview's closed form differs from the stepped flight by g dt t / 2 at most.
            float t = n * Dt;
            // For scale 2.5 at n = 30, t is 0.5 and the preview has dropped 3.066 while the
            // stepped flight has dropped 3.168; the gap of 0.102 equals 24.525 * (1/60) * 0.5 / 2.
            var preview = new Vector2(vx, vy) * t + 0.5f * g * t * t;
            Assert.True(Vector2.Distance(preview, new Vector2(p.X, p.Y)) <= 0.5f * g.Length() * Dt * t + 1e-3f);
        }
    }

    [Fact]
    public void Nested_dynamic_bodies_each_land_where_the_solver_put_them()
    {
        // A child written before its parent would be dragged along a second time.
        var parent = Build.Ball("torso", new Vector2(0, 10), 0.2f);
        var child = new GameObject("arm", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.AddComponent<Rigidbody2D>();
        child.AddComponent<CircleCollider2D>().Radius = 0.2f;
        host.RunFrames(60);
        var pp = parent.Transform.Position;
        var cp = child.Transform.Position;
        Assert.Equal(pp.Y, cp.Y, 3);
        Assert.Equal(pp.X + 1, cp.X, 3);
        Assert.Equal(parent.Body().Position.Y, pp.Y, 4);
        Assert.Equal(child.Body().Position.Y, cp.Y, 4);
        // Sixty steps of free fall cover about 4.99 units, so this shows that both really fell and
        // did not agree merely by staying put.
        Assert.True(pp.Y < 10 - 4.5f);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        host.Physics.Gravity = Vector2.Zero;
        var paddle = Build.Box("paddle", new Vector2(-3, 0), new Vector2(0.5f, 3), BodyType.Kinematic);
        var ball = Build.Ball("ball", new Vector2(0, 0), 0.5f);
        for (int i = 0; i < 60; i++)
        {
            // The paddle is moved only through its transform, at 5 units a second. Its right face
            // starts at -2.75 and the ball's left edge at -0.5, so they meet after 2.25 units,
            // about 27 of the 60 steps.
            paddle.Transform.Position += new Vector3(5f * Dt, 0, 0);
            host.Tick(Dt);
            Assert.Equal(paddle.Transform.Position.X, paddle.Body().Position.X, 3);
        }
        Assert.Equal(5f, paddle.Body().Velocity.X, 1);
        Assert.True(ball.Body().Velocity.X > 1f, $"ball velocity {ball.Body().Velocity}");
        Assert.True(ball.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void Kinematic_body_alone_reports_the_motion_it_follows_and_stops_with_its_transform()
    {
        host.Physics.Gravity = Vector2.Zero;
        var arm = Build.Box("arm", Vector2.Zero, new Vector2(0.3f, 1f), BodyType.Kinematic);
        for (int i = 0; i < 20; i++)
        {
            arm.Transform.Position += new Vector3(3f * Dt, -1f * Dt, 0);
            // Rotation is in degrees: 1.5 a step, which must read back as an angular velocity of
            // 90.
            arm.Transform.Rotation += 90f * Dt;
            host.Tick(Dt);
            Assert.Equal(arm.Transform.Position.X, arm.Body().Position.X, 4);
            Assert.Equal(arm.Transform.Rotation, arm.Body().Rotation, 2);
        }
        Assert.Equal(3f, arm.Body().Velocity.X, 2);
        Assert.Equal(-1f, arm.Body().Velocity.Y, 2);
        Assert.Equal(90f, arm.Body().AngularVelocity, 1);
        // A step in which the transform did not move must bring both velocities to exactly zero,
        // or the body would go on pushing others with its old motion.
        host.Tick(Dt);
        Assert.Equal(Vector2.Zero, arm.Body().Velocity);
        Assert.Equal(0f, arm.Body().AngularVelocity);
    }

    [Fact]
    public void Kinematic_body_left_still_for_seconds_still_pushes_a_resting_body_when_it_moves_again()
    {
        host.Physics.Gravity = Vector2.Zero;
        var paddle = Build.Box("paddle", new Vector2(-3, 0), new Vector2(0.5f, 3), BodyType.Kinematic);
        var ball = Build.Ball("ball", new Vector2(0, 0), 0.5f);
        // The long rest is the point of the test: neither body may stop taking part because
        // nothing moved for 180 frames.
        host.RunFrames(180);
        for (int i = 0; i < 60; i++)
        {
            paddle.Transform.Position += new Vector3(5f * Dt, 0, 0);
            host.Tick(Dt);
        }
        Assert.True(ball.Body().Velocity.X > 1f, $"ball velocity {ball.Body().Velocity}");
        // Touching centres are 0.25 + 0.5 = 0.75 apart, so 0.7 allows a slight overlap but fails
        // if the paddle passed into the ball.
        Assert.True(ball.Transform.Position.X > paddle.Transform.Position.X + 0.7f, $"ball at {ball.Transform.Position.X}, paddle at {paddle.Transform.Position.X}");
    }

    [Fact]
    public void Moving_a_dynamic_body_by_code_teleports_it_and_a_kinematic_switch_freezes_it()
    {
        var go = Build.Ball("arrow", Vector2.Zero, 0.1f);
        host.RunFrames(10);
        go.Transform.Position = new Vector3(20, 5, 0);
        host.Tick(Dt);
        Assert.InRange(go.Transform.Position.X, 19.99f, 20.01f);
        // The range leaves room for the fall during this one step, since only the position was set
        // and the speed gained earlier may remain.
        Assert.InRange(go.Transform.Position.Y, 4.5f, 5f);

        var rb = go.Body();
        rb.Velocity = Vector2.Zero;
        rb.BodyType = BodyType.Kinematic;
        var before = go.Transform.Position;
        host.RunFrames(30);
        Assert.Equal(before, go.Transform.Position);
    }

    [Fact]
    public void A_part_going_limp_starts_from_its_latest_animated_pose_with_its_motion()
    {
        host.Physics.Gravity = Vector2.Zero;
        var part = Build.Box("arm", Vector2.Zero, new Vector2(0.3f, 1f), BodyType.Kinematic);
        for (int i = 0; i < 10; i++)
        {
            part.Transform.Position += new Vector3(0.1f, 0, 0);
            host.Tick(Dt);
        }
        // Animated after the last step, then made a ragdoll in the same frame.
        part.Transform.Position = new Vector3(5f, 0, 0);
        part.Body().BodyType = BodyType.Dynamic;
        // The last step moved the part 0.1 in 1/60 s, which is 6 units a second. The jump from 1
        // to 5 made since then must not count as motion; it would give 240.
        Assert.Equal(6f, part.Body().Velocity.X, 1);
        host.Tick(Dt);
        // Starts from the newest pose, 5, and adds one step at the kept velocity: 5 + 6 / 60 =
        // 5.1.
        Assert.Equal(5.1f, part.Transform.Position.X, 2);
    }

    [Fact]
    public void Velocity_and_impulse_given_before_the_body_joins_the_world_are_kept()
    {
        var go = new GameObject("text");
        go.SetActive(false);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        // Given while the object is inactive, so the body must hold it until it joins. Travelling
        // 3 units in 60 frames means the impulse of 3 became a velocity of 3, a mass of 1 for this
        // body without a collider.
        rb.AddImpulse(new Vector2(3, 0));
        // Damping would slow the spin and leave the rotation short of the full 90 degrees.
        rb.AngularDamping = 0;
        rb.AngularVelocity = 90;
        go.SetActive(true);
        host.RunFrames(60);
        Assert.Equal(3f, go.Transform.Position.X, 1);
        Assert.Equal(90f, go.Transform.Rotation, 0);
    }
}
