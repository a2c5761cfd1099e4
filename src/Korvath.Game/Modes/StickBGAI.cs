using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>
/// The brain of a menu arena fighter: the match brain without levels. Each use of the attack
/// delay draws anew between 1 and 3 seconds (so the attack test each frame compares with a fresh
/// draw), and each use of the chance to hit draws anew between 0.6 and 0.9; without a living
/// target it does nothing.
/// </summary>
public sealed class StickBGAI : StickmanAI
{
    public override float DelayAttack => Random.Range(1f, 3f);

    public override float ChanceToHit => Random.Range(0.6f, 0.9f);
}
