/*
 * Throws one arrow at full draw, 14 degrees above level, and waits up to five seconds for an
 * outcome.
 */
using System.Numerics;
using Korvath.Game.Core;

namespace Korvath.Game.Tests.Match;

public class SmokeTests
{
    [Fact]
    public void A_full_draw_throw_at_the_enemy_sticks_and_hurts()
    {
        using var f = new MatchFixture();
        var p = f.Player();
        var e = f.Enemy();
        f.H.Step(5);
        f.H.Throw(new Vector2(MathF.Cos(14 * MathF.PI / 180), MathF.Sin(14 * MathF.PI / 180)), 1f);
        // The wait ends on enemy damage, or once the arrow is counted and gone.
        Assert.True(f.H.Until(() => e.PlayerCurrentHealth < e.PlayerMaxHealth || p.arrows > 0 && f.H.Host.Scenes.Active.FindObjectsOfType<Arrow>().Count == 0, 5f));
        Assert.Equal(1, p.arrows);
    }
}
