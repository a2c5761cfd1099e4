using System.Runtime.CompilerServices;
using Korvath.Engine.Core;

namespace Korvath.Engine.UI;

/// <summary>Who took a back action.</summary>
public enum BackTarget
{
    /// <summary>Nothing on screen wanted it.</summary>
    None,

    /// <summary>A full-screen layer over everything (an ad, a store sheet, the loading panel).</summary>
    Cover,

    /// <summary>The top open dialog.</summary>
    Dialog,

    /// <summary>The screen itself.</summary>
    Screen,
}

/// <summary>
/// What is on top for the back rule (see <see cref="UIBack.Top"/>): who would take a back action,
/// the cover or the dialog that would, and the screen's canvas (the one that answers once no cover
/// or dialog is left above it; null when no canvas has a back).
/// </summary>
public readonly record struct BackTop(BackTarget Target, IBackCover? Cover, UIDialog? Dialog, UICanvas? Screen);

/// <summary>A full-screen layer above every canvas that takes the back action while it is shown (see <see cref="UIBack"/>).</summary>
public interface IBackCover
{
    /// <summary>Whether the layer is on screen now.</summary>
    bool Covering { get; }

    /// <summary>The back action while covering: close when the layer allows it, else nothing (the key is swallowed either way).</summary>
    void Back();
}

/// <summary>
/// The back rule: the back action (Esc, the mouse's back button, a screen's round back button)
/// goes to what is on top, and only there:
/// <list type="number">
/// <item>a cover: a registered <see cref="IBackCover"/> that is <see cref="IBackCover.Covering"/>
/// (a full-screen ad, the store's purchase sheet, the loading panel) decides, and nothing under it
/// hears the back;</item>
/// <item>else the top open dialog of the topmost canvas that has one: its
/// <see cref="UIDialog.OnBack"/> runs when set, else it closes when <see cref="UIDialog.CloseOnBack"/>,
/// else the back is swallowed (a dialog the player must answer);</item>
/// <item>else the screen: the <see cref="UICanvas.OnBack"/> of the topmost live canvas that has
/// one (a screen goes back to where it came from; the menu asks whether to quit);</item>
/// <item>else nothing happens.</item>
/// </list>
/// "Topmost" is the canvas order: higher <see cref="UICanvas.SortOrder"/> first, and among equal
/// orders the canvas that went live last.
/// <para>Plugging in. A new screen sets <c>canvas.OnBack = Back</c> on its canvas and does nothing
/// else: its own widgets never listen to Esc. A screen whose canvas stays live while it is hidden
/// sets <c>OnBack</c> to null when it hides. A new dialog is opened with
/// <c>canvas.Dialogs.Push(dialog)</c>: by default the back closes it; set
/// <c>CloseOnBack = false</c> for a dialog that must be answered, or <c>OnBack</c> when back means
/// one of its buttons (Cancel, No thanks). A layer that covers everything without being a dialog
/// implements <see cref="IBackCover"/> and registers with <see cref="AddCover"/>. An on-screen back
/// button calls <see cref="Press"/>, so it too closes a dialog before it leaves the screen.</para>
/// </summary>
public static class UIBack
{
    private sealed class Router
    {
        public readonly List<IBackCover> Covers = new();
    }

    private static readonly ConditionalWeakTable<GameHost, Router> routers = new();

    /// <summary>Makes <paramref name="host"/>'s back action follow the rule (every canvas and cover does this when it goes live).</summary>
    internal static void Attach(GameHost host)
    {
        if (routers.TryGetValue(host, out _)) return;
        routers.Add(host, new Router());
        host.Input.Back += () => Press(host);
    }

    public static void AddCover(GameHost host, IBackCover cover)
    {
        Attach(host);
        var covers = routers.GetOrCreateValue(host).Covers;
        if (!covers.Contains(cover)) covers.Add(cover);
    }

    public static void RemoveCover(GameHost host, IBackCover cover)
    {
        if (routers.TryGetValue(host, out var r)) r.Covers.Remove(cover);
    }

    /// <summary>
    /// What a back action would reach now, by the rule, without taking it: the covering layer, else
    /// the top dialog with its canvas, else the screen's canvas, else nothing. It is also what the
    /// player sees on top, so the desktop's log of screens reads it too.
    /// </summary>
    public static BackTop Top(GameHost host)
    {
        var screen = UICanvas.Topmost(host, static c => c.OnBack != null);
        if (routers.TryGetValue(host, out var router))
        {
            // The last registered cover is the most recent layer on top.
            for (int i = router.Covers.Count - 1; i >= 0; i--)
                if (router.Covers[i].Covering) return new BackTop(BackTarget.Cover, router.Covers[i], null, screen);
        }
        var withDialog = UICanvas.Topmost(host, static c => c.OpenDialogs?.Top != null);
        if (withDialog != null) return new BackTop(BackTarget.Dialog, null, withDialog.OpenDialogs!.Top, screen);
        return new BackTop(screen != null ? BackTarget.Screen : BackTarget.None, null, null, screen);
    }

    /// <summary>Runs one back action on <paramref name="host"/> by the rule and says who took it.</summary>
    public static BackTarget Press(GameHost host)
    {
        var top = Top(host);
        switch (top.Target)
        {
            case BackTarget.Cover: Guarded(top.Cover!.Back, "a full-screen layer"); break;
            case BackTarget.Dialog: Guarded(top.Dialog!.PressBack, $"dialog \"{top.Dialog!.Name}\""); break;
            case BackTarget.Screen: Guarded(top.Screen!.OnBack!, $"the screen of canvas \"{top.Screen!.Name}\""); break;
        }
        return top.Target;
    }

    /// <summary>A failing back handler is logged; the game goes on and the back counts as taken.</summary>
    private static void Guarded(Action back, string who)
    {
        try
        {
            back();
        }
        catch (Exception ex)
        {
            Log.Error($"The back action of {who} failed: {ex}");
        }
    }
}
