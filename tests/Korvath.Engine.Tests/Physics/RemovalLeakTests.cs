using System.Numerics;
using System.Runtime.CompilerServices;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;

namespace Korvath.Engine.Tests.Physics;

/// <summary>
/// Removed physics objects must be free to go: the solver keeps bodies and fixtures it let go of in
/// its own arrays (islands, the broad-phase tree) until it reuses those slots, and if they still
/// point back at our components, each stale slot keeps a removed object alive, and through it
/// whatever that object references (a fallen fighter kept its brain's target and its whole match:
/// an hour of survival matches grew the memory by half).
/// </summary>
public sealed class RemovalLeakTests : IDisposable
{
    private readonly GameHost host = new(seed: 3);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_removed_object_is_not_kept_alive_by_the_solver(bool rigidBody, bool jointed)
    {
        var ground = Build.Box("ground", new Vector2(0, -5), new Vector2(40, 1));
        var gone = SettleAndRemove(rigidBody, jointed);

        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "the removed object is still reachable");
        Assert.NotNull(ground);
    }

    /// <summary>Builds an object that collides and rests for a while, removes it, and answers a weak reference to it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference SettleAndRemove(bool rigidBody, bool jointed)
    {
        var box = Build.Box("crate", new Vector2(0, 0), new Vector2(1, 1), rigidBody ? BodyType.Dynamic : null);
        if (jointed)
        {
            var arm = Build.Box("arm", new Vector2(1, 0), new Vector2(1, 0.3f), BodyType.Dynamic, parent: box.Transform);
            arm.AddComponent<HingeJoint2D>().ConnectedBody = box.Body();
        }
        host.RunSeconds(1f);
        GameObject.Destroy(box);
        host.RunSeconds(0.5f);
        return new WeakReference(box);
    }
}
