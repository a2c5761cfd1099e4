/*
 * Builds two screens in code, the main menu and the notice shown for a mode without its own match,
 * and wires their buttons to scene changes. The menu's Build is an iterator: it puts the component
 * on the canvas object, lays out the art and buttons, then creates the toast and quit dialog that
 * Play and AskQuit use, so a caller has to enumerate it to the end. The gameplay Build does its
 * work in one plain call. Both set the canvas's OnBack.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Gallery;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The stand-in main menu until the real one arrives: the title over the arena backdrop and
/// three buttons. Play opens the gallery's duel when there is one (else says it is coming soon),
/// Gallery opens the development gallery, Quit (or Esc) asks for a confirmation and closes the game.
/// </summary>
public sealed class PlaceholderMenu : Component
{
    public const string DuelGalleryScene = "duel";

    /// <summary>
    /// Both fields stay null until the last stage of Build, when the buttons already exist; hence
    /// the null checks in Play and AskQuit.
    /// </summary>
    private Toast? toast;
    private UIDialog? quitDialog;

    /// <summary>
    /// Runs lazily: nothing is built until the caller enumerates, and each stage waits for the next
    /// step. Stopping at 0.75 would leave a menu with no toast, quit dialog or back action.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        var host = scene.Host;
        ScreenKit.Camera(host, Color.FromBytes(91, 143, 214));
        yield return 0.25f;
        var canvas = ScreenKit.Canvas(host, "MenuCanvas");
        var menu = canvas.GameObject.AddComponent<PlaceholderMenu>();
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "arena-bg");
        ScreenKit.Sprite(t, "logo", new Vector2(0, 250), new Vector2(1100, 310));
        yield return 0.5f;
        // The rows are 160 apart (-20, -180, -340) and 130 tall, which leaves 30 between buttons;
        // a taller button needs a wider step.
        ScreenKit.Button(t, "button-green", "Play", new Vector2(0, -20), new Vector2(520, 130), menu.Play, 64);
        ScreenKit.Button(t, "button-blue", "Gallery", new Vector2(0, -180), new Vector2(520, 130), menu.OpenGallery, 60);
        ScreenKit.Button(t, "button-red", "Quit", new Vector2(0, -340), new Vector2(520, 130), menu.AskQuit, 60);
        yield return 0.75f;
        menu.toast = canvas.GameObject.AddComponent<Toast>();
        menu.quitDialog = BuildQuitDialog(canvas);
        canvas.OnBack = menu.AskQuit;
        canvas.GameObject.AddComponent<ShowBanner>();
        canvas.GameObject.AddComponent<CheckAOA>();
        canvas.GameObject.AddComponent<ShowCrossPromotion>();
    }

    public void Play()
    {
        if (GalleryScenes.Find(DuelGalleryScene) == null)
        {
            toast?.Show("Coming soon");
            return;
        }
        GalleryReturn.Ensure(Host);
        // Set before the scene change is requested, so the way back is already known when the duel
        // scene loads.
        GalleryReturn.BackTo = GameScene.Menu;
        SceneLoading.GoTo(Host, GalleryList.SceneNameFor(DuelGalleryScene));
    }

    public void OpenGallery()
    {
        // Static, so it outlives this scene and keeps its last value; it is written again on each
        // opening.
        GalleryList.ReturnScene = GameScene.Menu;
        SceneLoading.GoTo(Host, GameScene.Gallery);
    }

    public void AskQuit()
    {
        var canvas = GetComponent<UICanvas>();
        // The IsOpen test keeps a repeated back press from pushing the same dialog twice.
        if (canvas == null || quitDialog == null || quitDialog.IsOpen) return;
        canvas.Dialogs.Push(quitDialog);
    }

    private static UIDialog BuildQuitDialog(UICanvas canvas)
    {
        var go = new GameObject(canvas.Host, "QuitDialog", canvas.Transform);
        var dialog = go.AddComponent<UIDialog>();
        dialog.BackgroundSprite = "panel";
        dialog.Size = new Vector2(900, 460);
        dialog.RaycastTarget = true;
        dialog.CloseOnBackdrop = true;
        ScreenKit.Label(go.Transform, "Leave the arena?", new Vector2(0, 130), new Vector2(800, 100), 64, Color.FromBytes(42, 47, 58), bold: true);
        ScreenKit.Label(go.Transform, "Your progress is saved.", new Vector2(0, 45), new Vector2(800, 60), 40, Color.FromBytes(110, 100, 88));
        ScreenKit.Button(go.Transform, "button-red", "Quit", new Vector2(-200, -100), new Vector2(330, 120), AppLifetime.RequestQuit, 56);
        ScreenKit.Button(go.Transform, "button-grey", "Stay", new Vector2(200, -100), new Vector2(330, 120), () => dialog.Close(), 56);
        // Starts hidden; AskQuit pushes this one instance each time the question is asked.
        go.SetActive(false);
        return dialog;
    }
}

/// <summary>The gameplay scene of a mode that has no match of its own: the mode's name and the way back to the menu (its button or Esc).</summary>
public static class PlaceholderGameplay
{
    public static void Build(Scene scene, string mode)
    {
        var host = scene.Host;
        ScreenKit.Camera(host, Color.FromBytes(91, 143, 214));
        var canvas = ScreenKit.Canvas(host, "PlaceholderGameplayCanvas");
        // Same target as the Menu button below; change both together.
        canvas.OnBack = () => SceneLoading.GoTo(host, GameScene.Menu);
        canvas.GameObject.AddComponent<HiddenBanner>();
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "arena-bg");
        var panel = ScreenKit.Sprite(t, "panel", new Vector2(0, 20), new Vector2(1000, 420));
        ScreenKit.Label(panel.Transform, mode, new Vector2(0, 110), new Vector2(900, 100), 72, Color.FromBytes(42, 47, 58), bold: true);
        ScreenKit.Label(panel.Transform, "This mode is coming soon.", new Vector2(0, 10), new Vector2(900, 70), 46, Color.FromBytes(90, 96, 110));
        ScreenKit.Button(panel.Transform, "button-blue", "Menu", new Vector2(0, -120), new Vector2(360, 120), () => SceneLoading.GoTo(host, GameScene.Menu), 56);
    }
}
