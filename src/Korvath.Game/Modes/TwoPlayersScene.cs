using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The two-player scene ("gameplay-2players"): the arena with its window split between the two
/// sides (each half a drag area with its own controller), each side's keys and gamepad
/// (<see cref="HeldAim"/>), the extra fingers of a touch screen (<see cref="TouchAim"/>), the
/// mode and its four screens. The back action (Esc) follows the screen on top: the pregame screen
/// goes back to the menu, the match pauses, the pause screen resumes, the end screen goes to the
/// menu (behind its interstitial, as its button does). A scene loaded without the boot scenes
/// (the gallery, tests) gets the data hub, the platform's service objects and the shop made here.
/// </summary>
public sealed class TwoPlayersScene : Component
{
    public TwoPlayersMode mode = null!;
    public HeldAim aimLeft = null!, aimRight = null!;
    public TouchAim touches = null!;

    public static void Build(Scene scene) => Make(scene);

    /// <summary>Builds the scene and returns its director (tests reach the mode and inputs through it).</summary>
    public static TwoPlayersScene Make(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        ShopUI.Ensure(host).ShowEnergy(false);
        var arena = Arena.Build<TwoPlayersMode>(scene);
        var mode = (TwoPlayersMode)arena.Game;
        mode.controllerLeft = arena.Controller;
        mode.controllerRight = arena.SplitControls();
        mode.background = arena.Backdrop;

        var go = new GameObject(host, "TwoPlayers");
        var director = go.AddComponent<TwoPlayersScene>();
        director.mode = mode;
        director.aimLeft = Held(host, "AimLeft", mode.controllerLeft, Player_Side.Left, AimKeys.Left, 0);
        director.aimRight = Held(host, "AimRight", mode.controllerRight, Player_Side.Right, AimKeys.Right, 1);
        director.touches = go.AddComponent<TouchAim>();
        director.touches.left = arena.Drag;
        director.touches.right = arena.RightDrag!;

        var hud = arena.Hud!;
        hud.GameObject.AddComponent<HiddenBanner>();
        mode.ingame = TwoPlayersIngameUI.Build(hud, mode);
        mode.pregame = TwoPlayersPregameUI.Build(hud, mode);
        mode.pausegame = TwoPlayersPauseUI.Build(hud, mode);
        mode.postgame = TwoPlayersPostGameUI.Build(hud, mode);
        hud.OnBack = director.Back;
        return director;
    }

    private static HeldAim Held(GameHost host, string name, PlayerController controller, Player_Side side, AimKeys keys, int pad)
    {
        var aim = new GameObject(host, name).AddComponent<HeldAim>();
        aim.controller = controller;
        aim.side = side;
        aim.Keys = keys;
        aim.Gamepad = pad;
        return aim;
    }

    /// <summary>The back action for the screen that is on.</summary>
    public void Back()
    {
        switch (mode.GameState)
        {
            case Gameplay_State.Pregame: mode.pregame?.BackToMenu(); break;
            case Gameplay_State.Ingame: mode.ingame?.PauseGame(); break;
            case Gameplay_State.Pause: mode.pausegame?.Resume(); break;
            case Gameplay_State.PostGame: mode.postgame?.BackToMenu(); break;
        }
    }
}
