/*
 * Drives ParticleSystem components through a seeded host and checks their particles, counts and
 * recorded draw calls. Most tests build a system with Emitter, which starts from still, long-lived
 * particles so that a test changes only the settings it is about, then run the host for a set time
 * and compare with values worked out by hand. Systems play on awake unless told not to, so several
 * tests read the particles before any tick. The emission tests cover bursts, rate, shapes and
 * prewarm; the others cover motion, colour, drawing, pausing and restarting.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Testing;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Tests.Visuals;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own host
    /// and the same seed.
    /// </summary>
    private readonly GameHost host = new(seed: 21);

    public void Dispose() => host.Dispose();

    /// <summary>A system that keeps its particles still and alive unless a test says otherwise.</summary>
    private static ParticleSystem Emitter(Action<ParticleSystem> setup, GameObject? on = null)
    {
        // The settings go into the template's build callback so that they are in place before the
        // instance awakes. Set after Instantiate they would come too late for the opening burst,
        // which tests count as soon as this method returns.
        var t = new Template("fx", root =>
        {
            var ps = root.AddComponent<ParticleSystem>();
            ps.Burst = 0;
            ps.SpeedMin = ps.SpeedMax = 0f;
            ps.LifetimeMin = ps.LifetimeMax = 100f;
            ps.Duration = 100f;
            ps.MaxParticles = 256;
            // Runs last, so a test's values win over the defaults above.
            setup(ps);
        });
        // With a parent the system hangs under that object's transform and takes on its rotation
        // and mirroring; without one it stands at the world origin.
        return on == null ? t.Instantiate<ParticleSystem>(Vector3.Zero) : t.Instantiate<ParticleSystem>(on.Transform);
    }

    [Fact]
    public void Burst_plays_on_awake_lives_its_lifetime_and_the_system_then_ends()
    {
        var ps = Emitter(p =>
        {
            p.Burst = 12;
            p.Duration = 0.2f;
            p.LifetimeMin = 0.4f;
            p.LifetimeMax = 0.5f;
        });
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // 0.3 s is past the 0.2 s duration but short of the 0.4 s minimum lifetime, so emission is
        // over while all 12 particles live. The next 0.25 s brings the total to 0.55 s, beyond the
        // 0.5 s maximum, and only then does the system end.
        host.RunSeconds(0.3f);
        Assert.Equal(12, ps.ParticleCount);
        Assert.False(ps.IsEmitting);
        host.RunSeconds(0.25f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive());
    }

    // (burst at, count, looping cycle length, seconds run, particles expected)
    [Theory]
    [InlineData(0.5f, 5, 0f, 0.45f, 0)]
    [InlineData(0.5f, 5, 0f, 0.55f, 5)]
    [InlineData(0.5f, 5, 0f, 3f, 5)]
    [InlineData(0.5f, 5, 1f, 2.6f, 15)]
    [InlineData(0f, 4, 1f, 2.5f, 12)]
    public void Timed_bursts_fire_once_per_cycle(float at, int count, float loopCycle, float seconds, int expected)
    {
        var ps = Emitter(p =>
        {
            // The default 100 s lifetime means nothing dies, so the count is the sum of all bursts
            // fired. With a 1 s cycle a burst at 0.5 fires at 0.5, 1.5 and 2.5, giving 15
            // particles by 2.6 s; one at 0 fires at 0, 1 and 2, giving 12 by 2.5 s.
            p.Bursts = new[] { new ParticleBurst(at, count) };
            if (loopCycle > 0) { p.Looping = true; p.Duration = loopCycle; }
        });
        host.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Theory]
    [InlineData(30f, 1f / 60f)]
    [InlineData(30f, 1f / 20f)]
    [InlineData(100f, 1f / 144f)]
    public void Rate_over_time_emits_the_same_count_whatever_the_frame_rate(float rate, float dt)
    {
        // At 30 a second and 20 frames a second each frame owes 1.5 particles, and at 100 a second
        // and 144 frames only about 0.69, so the fraction has to carry over from frame to frame.
        // The largest total, 200, stays under the pool limit of 256.
        var ps = Emitter(p => p.RateOverTime = rate);
        host.RunSeconds(2f, dt);
        // One particle either way allows for the fraction still owed when the run ends.
        Assert.InRange(ps.ParticleCount, rate * 2 - 1, rate * 2 + 1);
    }

    [Fact]
    public void The_pool_never_grows_past_max_particles()
    {
        var ps = Emitter(p =>
        {
            // Demand is kept far above the limit: the burst alone asks for 100, and 500 a second
            // over 0.3 s of life would keep 150 alive, against room for 16.
            p.MaxParticles = 16;
            p.Burst = 100;
            p.Looping = true;
            p.Duration = 0.5f;
            p.RateOverTime = 500f;
            p.LifetimeMin = p.LifetimeMax = 0.3f;
        });
        Assert.Equal(16, ps.ParticleCount);
        // Lets one-time allocations happen before the measurement starts.
        host.RunFrames(10);
        int most = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            host.Tick(1f / 60f);
            most = Math.Max(most, ps.ParticleCount);
        }
        // The counter covers the calling thread only, which is the one that ticks the host. A
        // single byte allocated in 300 frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Exactly 16 also shows that the pool fills up again, not just that it stays within its
        // limit.
        Assert.Equal(16, most);
        Assert.Equal(16, ps.PoolCapacity);
    }

    [Theory]
    [InlineData(1f, -9.81f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, -4.905f)]
    public void Gravity_modifier_scales_the_world_gravity(float modifier, float expectedVy)
    {
        // A point shape and the default zero speed leave gravity as the only source of motion.
        var ps = Emitter(p => { p.Gravity = modifier; p.Shape = EmitterShape.Point; p.Burst = 1; });
        host.RunSeconds(1f);
        var particle = ps.Particles[0];
        // A float as third argument is an absolute tolerance, while the int in the next assertion
        // is a number of decimal places.
        Assert.Equal(expectedVy, particle.Velocity.Y, 0.01f);
        Assert.Equal(0f, particle.Velocity.X, 4);
        // s = g t² / 2, within the error of frame stepping (g dt t / 2).
        Assert.Equal(expectedVy * 0.5f, particle.Position.Y, MathF.Abs(expectedVy) / 60f);
    }

    [Fact]
    public void Local_particles_still_fall_down_the_screen_under_a_turned_parent()
    {
        var holder = new GameObject("holder");
        holder.Transform.LocalRotation = 90f;
        // The holder is turned by 90 degrees, so world down lies along the holder's X axis.
        // Gravity has to be turned into local space before it acts on a local particle, or the
        // particle would drift sideways on screen.
        var ps = Emitter(p => { p.WorldSpace = false; p.Gravity = 1f; p.Shape = EmitterShape.Point; p.Burst = 1; }, holder);
        host.RunSeconds(0.5f);
        var local = ps.Particles[0].Position;
        var world = holder.Transform.TransformPoint(local);
        // Free fall for 0.5 s covers about 9.81 × 0.25 / 2 = 1.23 units, so -1 leaves room for the
        // stepping error.
        Assert.True(world.Y < -1f);
        Assert.Equal(0f, world.X, 3);
    }

    [Fact]
    public void World_particles_stay_put_when_the_emitter_moves_and_local_ones_move_with_it()
    {
        var world = Emitter(p => { p.Shape = EmitterShape.Point; p.Burst = 1; });
        var local = Emitter(p => { p.Shape = EmitterShape.Point; p.Burst = 1; p.WorldSpace = false; });
        // Both bursts have already fired at the origin, so this move comes after the particles
        // were born.
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        host.RunFrames(2);
        var draw = new RecordingDraw();
        world.Draw(draw);
        local.Draw(draw);
        // Calls are recorded in drawing order: the world system's dot comes first, then the local
        // one's.
        var dots = draw.OfKind(DrawKind.Circle).ToList();
        Assert.Equal(0f, dots[0].At.X, 4);
        Assert.Equal(5f, dots[1].At.X, 4);
    }

    [Fact]
    public void Colour_and_size_follow_the_particle_life()
    {
        var fade = Emitter(p => { p.Burst = 1; p.ColorA = p.ColorB = new Color(1, 0.5f, 0, 0.8f); p.EndAlpha = 0f; p.LifetimeMin = p.LifetimeMax = 1f; p.SizeMin = p.SizeMax = 2f; p.SizeOverLifeEnd = 0f; });
        var ramp = Emitter(p => { p.Burst = 1; p.ColorOverLife = Gradient.Of(Color.Red, Color.Blue); p.LifetimeMin = p.LifetimeMax = 1f; });
        var tinted = Emitter(p => { p.Burst = 1; p.EndColor = Color.Black; p.EndAlpha = 1f; p.LifetimeMin = p.LifetimeMax = 1f; });
        // Half of each 1 s life. For the fade, alpha goes from 0.8 toward 0 and gives 0.4, and
        // size goes from 2 toward 0 and gives 1. Red to blue is then half of each, and the last
        // system, whose start colour is left at its default, is halfway to black.
        host.RunSeconds(0.5f);

        var f = fade.ColorOf(fade.Particles[0]);
        Assert.Equal(1f, f.R, 3);
        Assert.Equal(0.4f, f.A, 2);
        Assert.Equal(1f, fade.SizeOf(fade.Particles[0]), 2);
        Assert.Equal(new Color(0.5f, 0, 0.5f), Round(ramp.ColorOf(ramp.Particles[0])));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Round(tinted.ColorOf(tinted.Particles[0])));
    }

    /// <summary>
    /// Two decimals absorb the float error of summed frame times, so that whole colours can be
    /// compared at once.
    /// </summary>
    private static Color Round(Color c) => new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));

    [Theory]
    [InlineData(EmitterShape.Circle)]
    [InlineData(EmitterShape.Cone)]
    [InlineData(EmitterShape.Box)]
    [InlineData(EmitterShape.Point)]
    public void Shapes_throw_particles_from_their_area_in_their_directions(EmitterShape shape)
    {
        var ps = Emitter(p =>
        {
            p.Shape = shape;
            p.ShapeRadius = 1f;
            p.BoxSize = new Vector2(4, 2);
            p.ConeDirection = 90f;
            p.ConeAngle = 20f;
            p.SpeedMin = p.SpeedMax = 1f;
            p.Burst = 200;
        });
        // No tick has run, so each particle is still where it was born and has its starting
        // velocity.
        foreach (var p in ps.Particles)
        {
            var at = new Vector2(p.Position.X, p.Position.Y);
            float heading = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * Mathx.Rad2Deg;
            Assert.Equal(1f, p.Velocity.Length(), 3);
            switch (shape)
            {
                case EmitterShape.Circle:
                    Assert.True(at.Length() <= 1.0001f);
                    // A particle born almost at the centre has no dependable outward direction to
                    // compare with, so it is skipped.
                    if (at.Length() > 0.01f) Assert.True(Vector2.Dot(Vector2.Normalize(at), p.Velocity) > 0.999f);
                    break;
                case EmitterShape.Cone:
                    // The cone angle is a half angle: 90 ± 20 gives headings from 70 to 110
                    // degrees. Particles start on a line across the direction, one radius to each
                    // side, which for an upward cone means Y stays 0.
                    Assert.InRange(heading, 70f - 1e-3f, 110f + 1e-3f);
                    Assert.InRange(at.X, -1.0001f, 1.0001f);
                    Assert.Equal(0f, at.Y, 4);
                    break;
                case EmitterShape.Box:
                    // BoxSize is the full size, so 4 by 2 reaches 2 and 1 from the centre.
                    // Headings obey the same cone limits.
                    Assert.InRange(at.X, -2.0001f, 2.0001f);
                    Assert.InRange(at.Y, -1.0001f, 1.0001f);
                    Assert.InRange(heading, 70f - 1e-3f, 110f + 1e-3f);
                    break;
                default:
                    Assert.Equal(Vector2.Zero, at);
                    break;
            }
        }
        if (shape == EmitterShape.Point)
        {
            // All around: some particles go each way.
            Assert.Contains(ps.Particles.ToArray(), p => p.Velocity.Y < -0.5f);
            Assert.Contains(ps.Particles.ToArray(), p => p.Velocity.Y > 0.5f);
        }
    }

    [Fact]
    public void A_mirrored_emitter_throws_the_other_way_and_draws_mirrored()
    {
        var fighter = new GameObject("fighter");
        fighter.Transform.LocalPosition = new Vector3(10, 0, 0);
        fighter.Transform.LocalScale = new Vector3(-1, 1, 1);
        // The cone is narrowed to a single ray along local +X, which the parent's negative scale
        // turns into world -X. One second at speed 1 from x = 10 ends at 9. The world system has
        // to apply the mirror when it emits, the local one when it draws.
        var world = Emitter(p => { p.Shape = EmitterShape.Cone; p.ConeDirection = 0; p.ConeAngle = 0; p.ShapeRadius = 0; p.SpeedMin = p.SpeedMax = 1; p.Burst = 1; }, fighter);
        var local = Emitter(p => { p.Shape = EmitterShape.Cone; p.ConeDirection = 0; p.ConeAngle = 0; p.ShapeRadius = 0; p.SpeedMin = p.SpeedMax = 1; p.Burst = 1; p.WorldSpace = false; }, fighter);
        host.RunSeconds(1f);
        var draw = new RecordingDraw();
        world.Draw(draw);
        local.Draw(draw);
        var dots = draw.OfKind(DrawKind.Circle).ToList();
        Assert.Equal(9f, dots[0].At.X, 2);
        Assert.Equal(9f, dots[1].At.X, 2);
        Assert.True(dots[1].Mirrored);
        // Each transform pushed while drawing must be popped again, or later visuals would inherit
        // it.
        Assert.Equal(0, draw.TransformDepth);
    }

    [Fact]
    public void Same_seed_gives_the_same_effect_and_frame_rate_never_shifts_the_match_draws()
    {
        // Returns the first 20 velocities and the next value of the host's own random source.
        // About 40 particles exist after 1 s and none has died, so 20 are there to compare.
        static (float[] xs, float next) Run(float dt)
        {
            using var h = new GameHost(seed: 77);
            var t = new Template("sparks", root =>
            {
                var ps = root.AddComponent<ParticleSystem>();
                ps.Looping = true;
                ps.RateOverTime = 40;
                ps.MaxParticles = 128;
                ps.LifetimeMin = ps.LifetimeMax = 10f;
            });
            var sys = t.Instantiate<ParticleSystem>(Vector3.Zero);
            h.RunSeconds(1f, dt);
            return (sys.Particles.ToArray().Take(20).Select(p => p.Velocity.X).ToArray(), h.Random.Value);
        }

        var a = Run(1f / 60f);
        var b = Run(1f / 60f);
        var c = Run(1f / 144f);
        Assert.Equal(a.xs, b.xs);
        // 60 and 144 ticks leave the host's random source at the same place, so effects must draw
        // their numbers from elsewhere; otherwise the frame rate would change game results.
        Assert.Equal(a.next, c.next);
    }

    [Fact]
    public void Pause_freezes_particles_unless_the_system_runs_on_real_time()
    {
        var game = Emitter(p => { p.Burst = 1; p.Shape = EmitterShape.Point; p.Gravity = 1; });
        var menu = Emitter(p => { p.Burst = 1; p.Shape = EmitterShape.Point; p.Gravity = 1; p.UnscaledTime = true; });
        host.Time.TimeScale = 0f;
        host.RunSeconds(0.5f);
        // Exact zero: a paused particle takes no step at all. The real-time one falls about 1.23
        // units in the same half second.
        Assert.Equal(0f, game.Particles[0].Position.Y);
        Assert.True(menu.Particles[0].Position.Y < -0.5f);
    }

    [Fact]
    public void Stop_lets_particles_play_out_clear_removes_them_and_play_restarts()
    {
        var ps = Emitter(p => { p.Looping = true; p.Duration = 1; p.RateOverTime = 60; p.LifetimeMin = p.LifetimeMax = 0.5f; });
        host.RunSeconds(1f);
        int live = ps.ParticleCount;
        // 60 a second times 0.5 s of life settles at about 30 live particles.
        Assert.InRange(live, 25, 35);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // Stop ends emission at once, but the system counts as alive until its last particle dies,
        // at most 0.5 s later.
        Assert.True(ps.IsAlive());
        host.RunFrames(1);
        Assert.True(ps.ParticleCount < live + 1);
        host.RunSeconds(0.6f);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.RunSeconds(0.5f);
        Assert.True(ps.ParticleCount > 0);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Play_reaches_child_systems_and_a_second_play_does_not_burst_again()
    {
        var root = Emitter(p => { p.PlayOnAwake = false; p.Burst = 3; });
        var child = Emitter(p => { p.PlayOnAwake = false; p.Burst = 2; }, root.GameObject);
        root.Play();
        // The systems are already playing, so this call must change nothing: the counts stay 3 and
        // 2 instead of doubling.
        root.Play();
        Assert.Equal(3, root.ParticleCount);
        Assert.Equal(2, child.ParticleCount);
        root.Stop(clear: true);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void Sprite_particles_are_painted_turned_around_their_centre()
    {
        Rendering.Sprites.Register("test/spark", static (d, area, color) => d.FillRect(area, color));
        var ps = Emitter(p => { p.Sprite = "test/spark"; p.Burst = 1; p.Shape = EmitterShape.Point; p.SizeMin = p.SizeMax = 2f; p.RotationMin = p.RotationMax = 45f; });
        // The burst fired at the origin, so this move must not carry the particle along; its
        // bounds are expected around (0, 0), not (3, 4).
        ps.Transform.Position = new Vector3(3, 4, 0);
        var draw = new RecordingDraw();
        ps.Draw(draw);
        var call = Assert.Single(draw.Calls);
        Assert.Equal(DrawKind.Rect, call.Kind);
        var b = call.Bounds;
        // A square of side 2 turned by 45 degrees has bounds as wide as its diagonal, 2√2 = √8.
        // Turning about a corner would keep that width but shift the centre, which the next
        // assertion catches.
        Assert.Equal(MathF.Sqrt(8), b.Width, 3);
        Assert.Equal(new Vector2(0, 0), b.Center);
    }

    [Fact]
    public void A_pooled_effect_shown_again_restarts_without_its_old_particles()
    {
        var ps = Emitter(p => { p.Burst = 5; p.RateOverTime = 20; p.Looping = true; p.Duration = 10; });
        host.RunSeconds(1f);
        // 5 from the burst plus 20 from one second of rate.
        Assert.InRange(ps.ParticleCount, 24, 26);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        // Showing the object again plays it as on first awake: the burst comes at once, without a
        // tick, and the cycle starts at 0.
        ps.GameObject.SetActive(true);
        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(0f, ps.CycleTime);
    }

    [Fact]
    public void Prewarm_shows_a_looping_effect_in_full_from_its_first_frame()
    {
        var cold = Emitter(p => { p.Looping = true; p.Duration = 1f; p.RateOverTime = 40; p.LifetimeMin = p.LifetimeMax = 0.5f; });
        var warm = Emitter(p => { p.Looping = true; p.Duration = 1f; p.RateOverTime = 40; p.LifetimeMin = p.LifetimeMax = 0.5f; p.Prewarm = true; });
        Assert.Equal(0, cold.ParticleCount);
        // 40 a second times 0.5 s of life is 20 particles, present before any tick has run.
        Assert.InRange(warm.ParticleCount, 18, 22);
        // Some must already be old: a prewarm that just spawned 20 new particles would pass the
        // count but fail here.
        Assert.Contains(warm.Particles.ToArray(), p => p.Age > 0.3f);
    }
}
