using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Physics;
using Korvath.Game.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Modes;

/// <summary>
/// A fighter shown on a screen: the outfit's fighter with its weapon and charm equipped, made as a
/// child of an anchor, in dummy mode (no brain, no ground body, drawn above the world's layers)
/// and with every collider and body switched off, so it never touches a match's physics. Put the
/// anchor under a <see cref="Engine.UI.UIRenderGroup"/> to have it drawn among the widgets; its
/// scale is then canvas units per world unit. The figure breathes in its idle pose.
/// </summary>
public static class FighterFigure
{
    /// <param name="anchor">The parent of the figure.</param>
    /// <param name="team">Team 0 is blue, any other team red.</param>
    /// <param name="side">Left faces right (like the left fighter of a match), Right faces left.</param>
    /// <param name="scale">The figure's scale on every axis (the sign of x keeps the facing).</param>
    /// <param name="below">How far below the anchor the figure's origin stands, in the anchor's units.</param>
    public static Stickman Spawn(Transform anchor, Loadout loadout, int team, Player_Side side, float scale, float below)
    {
        var templates = GameData.Templates;
        var s = templates.OutfitOrDefault(loadout.Outfit).Instantiate<Stickman>(anchor);
        s.teamID = team;
        if (s.sprite != null) s.sprite.isRed = team != 0;
        s.Level = loadout.OutfitLevel;
        s.PlayerLevel = loadout.PlayerLevel;
        var b = templates.WeaponOrDefault(loadout.Weapon).Instantiate<Bow>(s.Transform);
        b.Level = loadout.WeaponLevel;
        var j = templates.CharmOrDefault(loadout.Charm).Instantiate<Jewel>(s.Transform);
        j.Level = loadout.CharmLevel;
        s.GameObject.Name = "Figure";
        s.Transform.LocalPosition = new Vector3(0, -below, 0);
        s.EquipPlayer(b, j);
        s.SetDummyMode();
        s.SetSide(side);
        foreach (var c in s.GameObject.GetComponentsInChildren<Collider2D>(true)) c.Enabled = false;
        foreach (var r in s.GameObject.GetComponentsInChildren<Rigidbody2D>(true)) r.Enabled = false;
        var sc = s.Transform.LocalScale;
        s.Transform.LocalScale = new Vector3(MathF.Sign(sc.X == 0 ? 1 : sc.X) * scale, scale, scale);
        return s;
    }
}
