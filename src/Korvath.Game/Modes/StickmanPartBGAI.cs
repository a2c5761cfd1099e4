using System.Numerics;
using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>A body part of a menu arena fighter: every projectile hit hands the owner the arena's fixed damage, whatever the projectile carried.</summary>
public sealed class StickmanPartBGAI : StickmanPart
{
    /// <summary>The damage of every hit in the arena before the pipeline's factors.</summary>
    public const float FixedDamage = 50f;

    public override bool TakeDamage(float damage, Vector3 dir, Stickman attacker, bool fromSkill)
        => base.TakeDamage(FixedDamage, dir, attacker, fromSkill);
}
