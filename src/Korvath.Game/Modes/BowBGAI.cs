using Korvath.Game.Core;

namespace Korvath.Game.Modes;

/// <summary>A weapon of a menu arena fighter: every projectile it makes goes under the arena's <see cref="ArenaStickBG.assets"/>, so a restart of the arena clears it.</summary>
public sealed class BowBGAI : Bow
{
    protected override void OnProjectileMade(Arrow arrow)
    {
        var assets = ArenaStickBG.instance?.assets;
        if (assets != null && !assets.GameObject.IsDestroyed) arrow.Transform.SetParent(assets, true);
    }
}
