namespace Korvath.Engine.Core;

/// <summary>
/// Marks a component field that a pooled instance keeps from one life to the next instead of
/// taking back the value its template gave it: a buffer grown by use (particles, trail points) or
/// a solver object kept to be added to the world again. The field must not change what the
/// component does, only what it costs: a reused instance has to behave exactly as a fresh one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepOnReuseAttribute : Attribute;
