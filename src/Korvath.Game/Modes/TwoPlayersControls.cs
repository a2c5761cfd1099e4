/*
 * Builds the panel that lists one player's aiming controls. Card chooses the wording by team,
 * places the lines downwards from the card's top edge and returns the card's sprite to the caller,
 * keeping no state itself. The key names are plain captions written here, so a changed key binding
 * needs the same change in this text.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The card that tells one side how to aim: a drag on its half of the window (mouse or finger),
/// its keys (<see cref="AimKeys"/>) and its gamepad. Shown on the pregame and pause screens.
/// </summary>
public static class TwoPlayersControls
{
    public const float Width = 620f;

    public static UISprite Card(Transform parent, int team, Vector2 position, bool compact = false)
    {
        // Team 1 is the right-hand player; any other value gives the left-hand card.
        bool right = team == 1;
        float h = compact ? 320f : 360f;
        var card = ScreenKit.Sprite(parent, "panel-dark", position, new Vector2(Width, h));
        card.GameObject.Name = right ? "ControlsP2" : "ControlsP1";
        var t = card.Transform;
        // Children are placed from the card's centre, so half the height is the top edge: 180, or
        // 160 when compact.
        float top = h * 0.5f;
        ModeKit.Outlined(t, right ? "PLAYER 2 CONTROLS" : "PLAYER 1 CONTROLS", new Vector2(0, top - 42), new Vector2(500, 50), 36, ModeKit.TeamText(team));
        var drag = ScreenKit.Label(t, right ? "Drag on the right half to aim" : "Drag on the left half to aim",
            new Vector2(0, top - 94), new Vector2(500, 40), 31, ScreenKit.TextMuted);
        drag.GameObject.Name = "DragHint";
        // The key rows start 28 units in from the left edge. At full size they sit at y 30, -34
        // and -98; compact ones at 10, -48 and -106.
        float x = -Width * 0.5f + 28f, y = top - 150f, step = compact ? 58f : 64f;
        if (right)
        {
            ModeKit.KeyLine(t, new Vector2(x, y), new[] { ModeKit.Up, ModeKit.Down }, "aim up / down");
            // The first key must be the one for more power, to match the caption; the sides are
            // mirrored, Left here and D for player 1.
            ModeKit.KeyLine(t, new Vector2(x, y - step), new[] { ModeKit.LeftArrow, ModeKit.RightArrow }, "more / less power");
            ModeKit.KeyLine(t, new Vector2(x, y - step * 2), new[] { "R-Shift", "Enter" }, "hold, let go to throw");
        }
        else
        {
            ModeKit.KeyLine(t, new Vector2(x, y), new[] { "W", "S" }, "aim up / down");
            ModeKit.KeyLine(t, new Vector2(x, y - step), new[] { "D", "A" }, "more / less power");
            ModeKit.KeyLine(t, new Vector2(x, y - step * 2), new[] { "L-Shift", "Space" }, "hold, let go to throw");
        }
        // On a compact card this line would sit at -124, only 18 units below the last key row, so
        // it is left out.
        if (!compact)
        {
            var pad = ScreenKit.Label(t, right ? "Gamepad 2: stick aims, A throws" : "Gamepad 1: stick aims, A throws",
                new Vector2(0, -top + 36), new Vector2(500, 40), 30, ScreenKit.TextMuted);
            pad.GameObject.Name = "PadHint";
        }
        return card;
    }
}
