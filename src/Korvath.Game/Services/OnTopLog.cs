using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Modes;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Services.Overlays;

namespace Korvath.Game.Services;

/// <summary>
/// One log line each time what the player sees on top changes: "On top: SCENE: WHAT", where WHAT
/// is what a back action would reach (<see cref="UIBack.Top"/>): "ad" or "loading" for a layer
/// over everything, else the screen (the menu's panel by its object's name, "Armory forge" for
/// the forge view, a match screen by its state, any other canvas by its name) followed by
/// " > " and the top dialog's name when a dialog is open. Nothing on top at all (the splash)
/// leaves only the scene. The line is written at the end of the frame in which the change
/// happened, so the log reads as the player's path through the screens; a frame in which
/// nothing changed compares a few references and allocates nothing.
/// </summary>
public sealed class OnTopLog
{
    /// <summary>What is compared from frame to frame: a change of any part is a change of what is on top.</summary>
    private readonly record struct Seen(Scene? Scene, BackTarget Target, IBackCover? Cover, UIDialog? Dialog, UICanvas? Screen,
        GameObject? Panel, bool Forge, Gameplay_State State);

    private readonly GameHost host;
    private Seen last;
    private string lastLine = "";

    private OnTopLog(GameHost host) => this.host = host;

    /// <summary>The last line written ("" before the first).</summary>
    public string Line => lastLine;

    /// <summary>Starts logging what is on top of <paramref name="host"/>, checked at the end of every frame.</summary>
    public static OnTopLog Attach(GameHost host)
    {
        var log = new OnTopLog(host);
        host.FrameEnded += log.Check;
        return log;
    }

    /// <summary>Compares what is on top now with the last frame's and logs it when it changed.</summary>
    public void Check()
    {
        var now = Look();
        if (now == last) return;
        last = now;
        var line = "On top: " + Describe(now);
        if (line == lastLine) return;
        lastLine = line;
        Log.Info(line);
    }

    private Seen Look()
    {
        var top = UIBack.Top(host);
        var scene = host.Scenes.Active;
        GameObject? panel = null;
        bool forge = false;
        var state = Gameplay_State.None;
        if (top.Target != BackTarget.Cover && top.Screen != null)
        {
            switch (top.Screen.OnBack?.Target)
            {
                case PanelsController panels:
                    panel = panels.CurrentPanel;
                    forge = panels.Current == PanelsController.Armory && panels.armory is ArmoryUI { InForge: true };
                    break;
                case Core.Game game:
                    state = game.GameState;
                    break;
                case TwoPlayersScene two when two.mode != null:
                    state = two.mode.GameState;
                    break;
            }
        }
        return new Seen(scene, top.Target, top.Cover, top.Dialog, top.Screen, panel, forge, state);
    }

    private static string Describe(Seen s)
    {
        var scene = s.Scene?.Name ?? "no scene";
        if (s.Target == BackTarget.Cover)
            return scene + ": " + s.Cover switch
            {
                PlatformOverlays => "ad",
                GameLoader => "loading",
                var other => other!.GetType().Name,
            };
        if (s.Screen == null && s.Dialog == null) return scene;
        string screen = s.Panel != null ? (s.Forge ? "Armory forge" : s.Panel.Name)
            : s.State != Gameplay_State.None ? s.State.ToString()
            : s.Screen?.Name ?? "";
        if (s.Dialog == null) return scene + ": " + screen;
        return scene + ": " + (screen.Length > 0 ? screen + " > " : "") + s.Dialog.Name;
    }
}
