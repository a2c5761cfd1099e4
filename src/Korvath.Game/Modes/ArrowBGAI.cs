using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>
/// A projectile of the menu arena: silent, drawn at its template's sorting order, and removed as
/// soon as it has flown for more than a second (the arena needs no out-of-screen test: nothing
/// flies that long in it).
/// </summary>
public sealed class ArrowBGAI : Arrow
{
    public const float MaxFlightSeconds = 1f;

    public override void PlaySound(int index) { }

    protected override bool KeepsTemplateSortingOrder => true;

    protected override bool ExpiredInFlight => aliveTime > MaxFlightSeconds;
}
