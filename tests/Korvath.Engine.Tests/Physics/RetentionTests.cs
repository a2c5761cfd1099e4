using System.Numerics;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>What the physics world keeps of a removed object: nothing that leads back to it.</summary>
public sealed class RetentionTests : IDisposable
{
    private readonly GameHost host = new(seed: 3);

    public void Dispose() => host.Dispose();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference box, WeakReference ball) StackThenRemove()
    {
        // Resting contact keeps both bodies in the solver's island every step.
        var floor = Build.Box("floor", new Vector2(0, -1), new Vector2(20, 1), BodyType.Static);
        var box = Build.Box("box", new Vector2(0, 0.5f), new Vector2(1, 1), BodyType.Dynamic);
        var ball = Build.Ball("ball", new Vector2(0.2f, 2f), 0.5f);
        host.RunFrames(90);
        var refs = (new WeakReference(box), new WeakReference(ball));
        GameObject.Destroy(box);
        GameObject.Destroy(ball);
        host.RunFrames(3);
        GC.KeepAlive(floor);
        return refs;
    }

    [Fact]
    public void Removed_bodies_left_in_the_solvers_scratch_arrays_do_not_keep_their_objects_alive()
    {
        var (box, ball) = StackThenRemove();
        // A lone body steps on its own: the solver's arrays still hold the removed ones past its count.
        Build.Ball("lone", new Vector2(5, 5), 0.5f);
        host.RunFrames(3);
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(box.IsAlive, "the removed box is still reachable");
        Assert.False(ball.IsAlive, "the removed ball is still reachable");
    }
}
