using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>The question the back action asks on the main menu: leave the game, or stay.</summary>
public sealed class QuitDialog : Component
{
    public UIDialog dialog = null!;

    public static QuitDialog Build(MenuContext ctx)
    {
        var dialog = MenuKit.Dialog(ctx.Canvas, "QuitDialog", new Vector2(900, 470), "LEAVE THE ARENA?");
        dialog.CloseOnBackdrop = true;
        var t = dialog.Transform;
        ScreenKit.Label(t, "Your progress is saved.", new Vector2(0, 40), new Vector2(780, 70), 44, MenuKit.InkMuted);
        ScreenKit.Button(t, "button-red", "QUIT", new Vector2(-200, -110), new Vector2(330, 124), AppLifetime.RequestQuit, 56);
        ScreenKit.Button(t, "button-green", "STAY", new Vector2(200, -110), new Vector2(330, 124), () => dialog.Close(), 56);
        var q = dialog.GameObject.AddComponent<QuitDialog>();
        q.dialog = dialog;
        return q;
    }

    /// <summary>Opens the question unless it is already open.</summary>
    public void Ask(UICanvas canvas)
    {
        if (dialog.IsOpen) return;
        canvas.Dialogs.Push(dialog);
    }
}
