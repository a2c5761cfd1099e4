/*
 * Builds the pause panel on the match canvas and handles its two buttons. Build ties the screen to
 * its mode, whose state handler passes it to MatchScreens.Apply with the other three screens on
 * each state change. Resume hands control back to the mode, while ToMenu leaves the scene.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>The two-player pause screen over the frozen match: resume, or leave for the menu; a reminder of both sides' controls.</summary>
public sealed class TwoPlayersPauseUI : Component
{
    public TwoPlayersMode twoplayers = null!;

    public static TwoPlayersPauseUI Build(UICanvas canvas, TwoPlayersMode mode)
    {
        var ui = ModeKit.Screen<TwoPlayersPauseUI>(canvas, "TwoPlayersPause");
        ui.twoplayers = mode;
        var root = ui.Transform;
        ModeKit.Veil(root, 0.62f);
        var panel = ScreenKit.Sprite(root, "panel-dark", new Vector2(0, 30), new Vector2(1420, 720));
        panel.GameObject.Name = "Panel";
        panel.RaycastTarget = true;
        var p = panel.Transform;
        ModeKit.Outlined(p, "PAUSED", new Vector2(0, 270), new Vector2(900, 110), 92, ScreenKit.TextLight);
        TwoPlayersControls.Card(p, 0, new Vector2(-336, 40), compact: true);
        TwoPlayersControls.Card(p, 1, new Vector2(336, 40), compact: true);
        ScreenKit.Button(p, "button-green", "Resume", new Vector2(190, -240), new Vector2(340, 124), ui.Resume, 58).GameObject.Name = "Resume";
        ScreenKit.Button(p, "button-red", "Menu", new Vector2(-190, -240), new Vector2(340, 124), ui.ToMenu, 58).GameObject.Name = "Menu";
        return ui;
    }

    /// <summary>
    /// Reached from the button and from the scene's back action; the state check makes a call
    /// outside Pause, such as a repeated press, do nothing.
    /// </summary>
    public void Resume()
    {
        if (twoplayers != null && twoplayers.GameState == Gameplay_State.Pause) twoplayers.ResumeGame();
    }

    /// <summary>
    /// Abandons the match without Endgame, so no winSide is worked out and no interstitial is
    /// requested here, unlike the post-game menu button.
    /// </summary>
    public void ToMenu()
    {
        // Leaving from the pause screen: the next scene starts at the normal time scale.
        Time.TimeScale = 1f;
        // Without a data hub the menu scene is opened directly through the host.
        if (GameData.instance != null) GameData.instance.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
    }
}
