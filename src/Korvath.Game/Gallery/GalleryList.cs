using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// The development gallery's list (the executable's --gallery, or the menu's Gallery button): a
/// scrolling list of every gallery scene with its description; a click opens the scene. While a
/// gallery scene is open, a back button in the corner and Esc return to the list. The list's own
/// back button and Esc lead to <see cref="ReturnScene"/>: into the game (the loader, which opens
/// the menu) when the game started in the gallery, or back to the screen that opened the list.
/// </summary>
public sealed class GalleryList : Component
{
    public const string ScenePrefix = "gallery/";
    public const float RowHeight = 150f;
    public const float RowWidth = 1500f;

    /// <summary>Where Back on the list goes: the screen that opened it, else into the game.</summary>
    public static GameScene ReturnScene = GameScene.Loader;

    private UIScrollView? list;

    public static string SceneNameFor(string galleryName) => ScenePrefix + galleryName;

    /// <summary>The scroll view of the list (tests scroll and click through it).</summary>
    public UIScrollView? List => list;

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        GalleryReturn.Ensure(host);
        ScreenKit.Camera(host, Color.FromBytes(20, 24, 36));
        var canvas = ScreenKit.Canvas(host, "GalleryCanvas");
        var screen = canvas.GameObject.AddComponent<GalleryList>();
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "loading-bg");
        ScreenKit.Label(t, "Gallery", new Vector2(0, 455), new Vector2(1200, 110), 84, ScreenKit.TextLight, bold: true);
        var all = GalleryScenes.All;
        ScreenKit.Label(t, all.Count == 1 ? "1 scene" : $"{all.Count} scenes", new Vector2(0, 385), new Vector2(1200, 50), 36, ScreenKit.TextMuted);

        var viewGo = new GameObject(host, "List", t);
        viewGo.Transform.LocalPosition = new Vector3(0, -70, 0);
        var view = viewGo.AddComponent<UIScrollView>();
        view.Axis = ScrollAxis.Vertical;
        view.Size = new Vector2(RowWidth + 40, 800);
        view.ShowScrollBar = true;
        screen.list = view;
        if (all.Count == 0)
            ScreenKit.Label(view.Content, "No gallery scenes yet.", new Vector2(0, 300), new Vector2(1200, 80), 48, ScreenKit.TextMuted);
        for (int i = 0; i < all.Count; i++)
        {
            var entry = all[i];
            float y = 400 - RowHeight * 0.5f - 10 - i * (RowHeight + 16);
            var row = ScreenKit.Button(view.Content, "panel-dark", "", new Vector2(0, y), new Vector2(RowWidth, RowHeight), () => screen.Open(entry.Name));
            row.GameObject.Name = entry.Name;
            row.PressScale = 0.98f;
            row.GameObject.AddComponent<UIDragScrollView>();
            ScreenKit.Label(row.Transform, entry.Name, new Vector2(-RowWidth / 2 + 60, 28), new Vector2(RowWidth - 120, 60), 50, ScreenKit.TextLight,
                bold: true, alignment: TextAnchor.MiddleLeft, overflow: LabelOverflow.None).Pivot = new Vector2(0, 0.5f);
            ScreenKit.Label(row.Transform, entry.Description, new Vector2(-RowWidth / 2 + 60, -30), new Vector2(RowWidth - 120, 50), 34, ScreenKit.TextMuted,
                alignment: TextAnchor.MiddleLeft).Pivot = new Vector2(0, 0.5f);
        }
        ScreenKit.BackButton(t).GameObject.Name = "GalleryListBack";
        canvas.OnBack = screen.Back;
        // The list is a development screen: the shop's currency bar stays out of it.
        var shop = Profile.Shop.ShopUI.instance;
        if (shop != null && !shop.IsDestroyed && shop.Host == host)
        {
            shop.ShowCurrenncy(false);
            shop.ShowEnergy(false);
        }
    }

    public void Open(string galleryName)
    {
        GalleryReturn.BackTo = GameScene.Gallery;
        SceneLoading.GoTo(Host, SceneNameFor(galleryName));
    }

    private void Back() => SceneLoading.GoTo(Host, ReturnScene);
}

/// <summary>
/// Lives across scene loads once a gallery scene may be opened: while a gallery scene is active
/// it shows a back button in the bottom-left corner, and the button or Esc returns to
/// <see cref="BackTo"/> (the list, or the menu when the menu opened the scene directly). Both
/// follow the back rule: a dialog of the scene closes first, and a scene whose own screen handles
/// the back (a menu screen shown in the gallery) keeps it; the way out is the screen's back of last resort.
/// </summary>
public sealed class GalleryReturn : Component
{
    public static GalleryReturn? instance;

    /// <summary>Where Back from a gallery scene leads.</summary>
    public static GameScene BackTo = GameScene.Gallery;

    private GameObject? overlay, fallback;
    private Action<Scene>? onLoaded;

    public static void Ensure(GameHost host)
    {
        if (instance != null && !instance.IsDestroyed && instance.GameObject.Host == host) return;
        var go = new GameObject(host, "GalleryReturn");
        go.AddComponent<GalleryReturn>();
    }

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        // Above every gallery screen and its dialogs, but under the platform's ads and forms: a
        // full-screen ad or a purchase confirmation covers the way out, as it would in the game.
        var canvas = ScreenKit.Canvas(Host, "GalleryReturnCanvas", Services.Overlays.PlatformOverlays.CanvasOrder - 10, Transform);
        ScreenKit.BackButton(canvas.Transform).GameObject.Name = "GalleryBack";
        overlay = canvas.GameObject;
        // The way out as a screen's back under every other canvas, so any screen of the scene answers first.
        var under = ScreenKit.Canvas(Host, "GalleryReturnBack", int.MinValue, Transform);
        under.OnBack = ReturnToList;
        fallback = under.GameObject;
        onLoaded = OnSceneLoaded;
        Host.Scenes.SceneLoaded += onLoaded;
        overlay.SetActive(false);
        fallback.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        if (onLoaded != null) Host.Scenes.SceneLoaded -= onLoaded;
        instance = null;
    }

    private bool InGalleryScene => Host.Scenes.Active.Name.StartsWith(GalleryList.ScenePrefix, StringComparison.Ordinal);

    private void OnSceneLoaded(Scene scene)
    {
        overlay?.SetActive(InGalleryScene);
        fallback?.SetActive(InGalleryScene);
    }

    private void ReturnToList() => SceneLoading.GoTo(Host, BackTo);
}
