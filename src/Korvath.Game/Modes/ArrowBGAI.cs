using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>
/// A projectile of the menu arena: silent, drawn at its template's sorting order, and removed once
/// it has flown for more than <see cref="MaxFlightSeconds"/> (the arena needs no out-of-screen
/// test). The limit is the longest throw across the arena with room to spare: the two sides stand
/// up to 82 units apart and a full throw covers about 60 units a second, so a throw from one end to
/// the other is in the air for up to 1.4 s and must not be removed before it lands.
/// </summary>
public sealed class ArrowBGAI : Arrow
{
    public const float MaxFlightSeconds = 2f;

    public override void PlaySound(int index) { }

    protected override bool KeepsTemplateSortingOrder => true;

    protected override bool ExpiredInFlight => aliveTime > MaxFlightSeconds;
}
