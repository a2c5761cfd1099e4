using System.Numerics;

namespace Korvath.Engine.Physics;

/// <summary>The 2D physics of one host, stepped by the host once per fixed step.</summary>
public sealed class PhysicsWorld
{
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds and raises trigger and collision callbacks.</summary>
    internal void Step(float dt)
    {
    }

    internal void Clear()
    {
    }
}
