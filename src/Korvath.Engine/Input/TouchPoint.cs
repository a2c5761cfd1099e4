using System.Numerics;

namespace Korvath.Engine.Input;

/// <summary>One finger on a touch screen: an id it keeps while down, and its position in window pixels (y down).</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
