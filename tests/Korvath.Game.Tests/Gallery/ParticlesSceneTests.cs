/*
 * Runs the particle gallery under a fixed seed and checks three things in turn: a warmed-up scene
 * ticks without allocating, each system goes on playing and emitting, and a recorded draw leaves
 * no transform behind.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Engine.Visuals;
using Korvath.Game.Gallery;

namespace Korvath.Game.Tests.Gallery;

public sealed class ParticlesSceneTests : IDisposable
{
    private readonly GameHost host = new(seed: 2);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_effect_keeps_looping_without_allocating_and_draws_balanced()
    {
        GalleryScenes.RegisterAll(host.Scenes);
        host.Scenes.Load("gallery/particles");
        // Start-up allocations must be over before the measurement begins.
        host.RunSeconds(6f);

        var systems = host.Scenes.Active.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(ParticlesScene.EffectNames.Length, systems.Count);
        // Created before the first reading, so the array itself is not counted.
        var most = new int[systems.Count];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 300; f++)
        {
            host.Tick(1f / 60f);
            // The peak over all 300 ticks (five seconds) is kept because an effect that emits in
            // bursts may have no particles on a given frame.
            for (int i = 0; i < systems.Count; i++) most[i] = Math.Max(most[i], systems[i].ParticleCount);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        for (int i = 0; i < systems.Count; i++)
        {
            Assert.True(systems[i].IsPlaying, systems[i].Name);
            Assert.True(most[i] > 0, systems[i].Name);
        }

        var order = new List<Renderer>();
        host.Renderers.GetDrawOrder(order);
        var draw = new RecordingDraw();
        foreach (var r in order) r.Draw(draw);
        // A depth of 0 means that each transform pushed while drawing was popped again.
        Assert.Equal(0, draw.TransformDepth);
        Assert.All(draw.Calls, c => Assert.True(float.IsFinite(c.At.X) && float.IsFinite(c.At.Y)));
        // Only nearly opaque text is counted, and there must be exactly one such text per effect.
        Assert.Equal(ParticlesScene.EffectNames.Length, draw.OfKind(DrawKind.Text).Count(c => c.Color.A > 0.99f));
    }
}
