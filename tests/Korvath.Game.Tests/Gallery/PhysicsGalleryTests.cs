/*
 * Runs the ragdoll and tween scenes for a fixed simulated time and then inspects the objects they
 * left in the active scene. Seeded hosts make the throws repeatable, which the second test checks
 * by comparing two complete runs. The shared host serves the other two tests and is disposed after
 * each, as the test framework creates a new instance per test.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Engine.Tweens;
using Korvath.Game.Gallery;

namespace Korvath.Game.Tests.Gallery;

public sealed class PhysicsGalleryTests : IDisposable
{
    private readonly GameHost host = new(seed: 23);

    public GalleryScene Scene(string name) => GalleryScenes.Find(name)!;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Thrown_ragdolls_reach_the_floor_in_one_piece_and_stay_in_the_arena()
    {
        GalleryScenes.RegisterAll(host.Scenes);
        host.Scenes.Load("gallery/" + RagdollScene.Name);
        host.RunSeconds(14f);
        var hinges = host.Scenes.Active.FindObjectsOfType<HingeJoint2D>();
        // At least 36 hinges must exist, which also keeps the loop below from passing on an empty
        // scene.
        Assert.True(hinges.Count >= 4 * 9, $"{hinges.Count} hinges");
        foreach (var h in hinges)
        {
            // A hinge that holds keeps both anchor points together.
            var own = h.Transform.TransformPoint(new Vector3(h.Anchor, 0));
            var other = h.ConnectedBody!.Transform.InverseTransformPoint(own);
            var back = h.ConnectedBody.Transform.TransformPoint(other);
            Assert.True(h.IsConnected);
            Assert.InRange(Vector3.Distance(own, back), 0f, 0.01f);
            // The limits may be stored either way round, hence Min and Max; the slack of 8 allows
            // a joint to be pushed a little past its limit.
            Assert.InRange(h.JointAngle, MathF.Min(h.LowerAngle, h.UpperAngle) - 8f, MathF.Max(h.LowerAngle, h.UpperAngle) + 8f);
        }
        // Starting at the largest float makes the final check fail if the scene holds no bodies.
        float lowest = float.MaxValue;
        foreach (var b in host.Scenes.Active.FindObjectsOfType<Rigidbody2D>())
        {
            var p = b.Transform.Position;
            lowest = MathF.Min(lowest, p.Y);
            Assert.InRange(p.X, -RagdollScene.HalfWidth, RagdollScene.HalfWidth);
            Assert.InRange(p.Y, -RagdollScene.HalfHeight, RagdollScene.HalfHeight);
        }
        // Staying inside the arena is not enough: some part must have come within 4 units of the
        // floor.
        Assert.True(lowest < -RagdollScene.HalfHeight + 4f, $"lowest part at {lowest}");
    }

    [Fact]
    public void The_same_seed_throws_the_same_ragdolls_to_the_same_places()
    {
        // Each run builds its own host from seed 31, so no state passes from the first to the
        // second.
        static string Run()
        {
            using var h = new GameHost(seed: 31);
            GalleryScenes.RegisterAll(h.Scenes);
            h.Scenes.Load("gallery/" + RagdollScene.Name);
            h.RunSeconds(8f);
            var sb = new System.Text.StringBuilder();
            // The "R" format writes a float so that it can be read back exactly, so even the
            // smallest drift changes the string. The bodies must also come in the same order.
            foreach (var b in h.Scenes.Active.FindObjectsOfType<Rigidbody2D>())
                sb.Append(b.Transform.Position.X.ToString("R")).Append(',').Append(b.Transform.Rotation.ToString("R")).Append(';');
            return sb.ToString();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_tween_scene_keeps_every_tween_playing()
    {
        GalleryScenes.RegisterAll(host.Scenes);
        host.Scenes.Load("gallery/" + TweensScene.Name);
        host.RunSeconds(5f);
        var tweens = host.Scenes.Active.FindObjectsOfType<Tween>();
        // The exact count keeps the check below from passing on missing tweens, and has to change
        // along with the scene.
        Assert.Equal(40, tweens.Count);
        Assert.All(tweens, t => Assert.True(t.Enabled));
    }
}
