/*
 * Runs the whole start-up on a headless host and checks which scene is active, whether the load
 * panel shows and how many loader objects live. The constructor starts the boot, so each test
 * begins at the splash and steps the host's clock until the scene it needs is up. The loader and
 * its driver outlive scene changes and are reached through static instances, which is why the
 * class belongs to the Boot collection. The gallery tests drop that host and boot a second one in
 * gallery mode.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Gallery;
using Korvath.Game.Menus;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Boot;

/// <summary>Splash, loader and menu on a headless host, driven through the same clock and pointer path as the window.</summary>
[Collection("Boot")]
public sealed class BootFlowTests : IDisposable
{
    private readonly TestProfile profile = new();
    private readonly GameHost host = new(seed: 11);

    /// <summary>
    /// Field initialisers run before this body, so the throw-away profile is in place before the
    /// host is made and the boot starts.
    /// </summary>
    public BootFlowTests() => Game.Services.Boot.Start(host, new BootOptions());

    public void Dispose()
    {
        host.Dispose();
        profile.Dispose();
        // The quit flag is static and outlives the host; without the reset, the test that quits
        // would leave it set for the next one.
        AppLifetime.Reset();
    }

    private string Active => host.Scenes.Active.Name;

    /// <summary>
    /// Looks in the persistent scene as well as the active one, because objects kept across loads
    /// live in the former. Destroyed components are left out, so a duplicate that has removed
    /// itself does not count.
    /// </summary>
    private int Live<T>() where T : Component =>
        host.Scenes.Persistent.FindObjectsOfType<T>().Count(c => !c.IsDestroyed) + host.Scenes.Active.FindObjectsOfType<T>().Count(c => !c.IsDestroyed);

    private void Click(float canvasX, float canvasY)
    {
        var s = host.Screen;
        float k = UICanvas.ScaleFor(s);
        var p = new Vector2(s.Width / 2f + canvasX * k, s.Height / 2f - canvasY * k);
        host.Input.PushDown(p);
        host.Input.PushUp(p);
        host.RunFrames(2);
    }

    [Fact]
    public void The_splash_waits_eight_seconds_then_the_loader_brings_up_the_menu_and_hides_its_panel()
    {
        // Just short of the eight seconds, the splash must still stand. The menu then has two more
        // seconds to appear, which covers the rest of the wait and the load.
        host.RunSeconds(7.9f);
        Assert.Equal("splash", Active);
        Assert.True(host.RunUntil(() => Active == "menu", maxSeconds: 2f), $"stuck in {Active}");
        var loader = GameLoader.instance!;
        Assert.NotNull(loader);
        // The menu becomes active before the loader has finished, so the end of loading is awaited
        // separately before the panel is checked.
        Assert.True(host.RunUntil(() => !loader.IsLoading, maxSeconds: 1f));
        Assert.False(loader.LoadPanel!.ActiveSelf);
        Assert.StartsWith("TIP: ", loader.lbTip!.Text);
        Assert.Equal(1, Live<GameLoaderStart>());
    }

    [Fact]
    public void Returning_to_the_splash_keeps_one_driver_and_one_loader_and_reaches_the_menu_again()
    {
        Assert.True(host.RunUntil(() => Active == "menu", maxSeconds: 10f));
        var driver = GameLoaderStart.instance;
        var loader = GameLoader.instance;

        // Goes through the host's scenes and not through the loader, so the splash is built a
        // second time while the first driver and loader are still alive.
        host.Scenes.LoadAsync("splash");
        Assert.True(host.RunUntil(() => Active == "splash", maxSeconds: 1f));
        Assert.True(host.RunUntil(() => Active == "menu", maxSeconds: 10f), $"stuck in {Active}");

        Assert.Same(driver, GameLoaderStart.instance);
        Assert.Same(loader, GameLoader.instance);
        // Same shows that the first objects survived; the counts also rule out a second copy
        // living beside them.
        Assert.Equal(1, Live<GameLoaderStart>());
        Assert.Equal(1, Live<GameLoader>());
    }

    [Fact]
    public void Overlapping_loads_keep_the_panel_up_until_the_last_is_done()
    {
        Assert.True(host.RunUntil(() => Active == "menu" && !GameLoader.instance!.IsLoading, maxSeconds: 10f));
        var loader = GameLoader.instance!;
        // The second load is requested before a single frame has run, so both are pending together
        // and the panel must cover the change between them.
        loader.LoadScene("gameplay-survival");
        loader.LoadScene("menu");
        bool panelDroppedEarly = false;
        // The condition doubles as a probe: it is evaluated while the host runs and remembers a
        // hidden panel during the passing survival scene, which could no longer be seen once the
        // menu is back.
        host.RunUntil(() =>
        {
            if (Active == "gameplay-survival" && !loader.LoadPanel!.ActiveSelf) panelDroppedEarly = true;
            return !loader.IsLoading;
        }, maxSeconds: 3f);
        Assert.False(panelDroppedEarly, "the panel was hidden while the second load still ran");
        Assert.Equal("menu", Active);
        Assert.False(loader.LoadPanel!.ActiveSelf);
    }

    [Fact]
    public void A_scene_nobody_registered_is_logged_and_the_screen_stays()
    {
        Assert.True(host.RunUntil(() => Active == "menu" && !GameLoader.instance!.IsLoading, maxSeconds: 10f));
        using var log = Log.Capture();
        // The refusal must leave nothing behind: the menu stays active and the panel, which no
        // finished load would take down, is hidden.
        GameLoader.instance!.LoadScene("no-such-scene");
        host.RunFrames(3);
        Assert.True(log.Contains("Cannot load scene \"no-such-scene\""));
        Assert.Equal("menu", Active);
        Assert.False(GameLoader.instance.LoadPanel!.ActiveSelf);
    }

    /// <summary>
    /// Finds a live button by its exact name, case included, and throws if there is none. The
    /// widget's centre is turned into screen coordinates, so the click takes the pointer path; the
    /// two frames let the press and release be handled.
    /// </summary>
    private void ClickButton(string name)
    {
        var b = host.Scenes.Active.FindObjectsOfType<UIButton>().First(x => x.Name == name && x.IsLive);
        var w = b.GetComponent<Widget>()!;
        var p = w.Canvas!.CanvasToScreen(w.CanvasRect.Center);
        host.Input.PushDown(p);
        host.Input.PushUp(p);
        host.RunFrames(2);
    }

    [Fact]
    public void On_the_menu_back_asks_whether_to_quit_and_the_quit_button_closes_the_game()
    {
        Assert.True(host.RunUntil(() => Active == "menu" && !GameLoader.instance!.IsLoading, maxSeconds: 10f));
        var canvas = host.Scenes.Active.FindObjectOfType<UICanvas>()!;
        // A first launch greets with the calendar; back from it is the main menu.
        while (canvas.Dialogs.Count > 0) canvas.Dialogs.Pop();
        host.Scenes.Active.FindObjectOfType<PanelsController>()!.ShowOutMenu();
        host.RunFrames(2);

        // On the bare menu the back key opens the quit question; with the question open, the same
        // key only closes it. Neither press may request a quit.
        host.Input.PushKey(Engine.Input.Key.Escape);
        host.RunFrames(2);
        Assert.Equal(1, canvas.Dialogs.Count);
        host.Input.PushKey(Engine.Input.Key.Escape);
        host.RunFrames(2);
        Assert.Equal(0, canvas.Dialogs.Count);
        Assert.False(AppLifetime.QuitRequested);

        // Names are case-sensitive: "Quit" is the menu's button that opens the question, and
        // "QUIT" the one in the dialog that confirms it.
        ClickButton("Quit");
        Assert.Equal(1, canvas.Dialogs.Count);
        host.RunSeconds(0.5f);
        ClickButton("QUIT");
        Assert.True(AppLifetime.QuitRequested);
    }

    [Fact]
    public void A_click_on_a_row_of_the_gallery_list_starts_loading_its_scene()
    {
        // The host booted by the constructor goes first, so that two running games do not share
        // the static loader. The class's Dispose disposes it again later, so GameHost.Dispose has
        // to bear a second call.
        host.Dispose();
        using var gallery = new GameHost(seed: 3);
        Game.Services.Boot.Start(gallery, new BootOptions(Gallery: true));
        gallery.RunFrames(3);
        Assert.Equal(GameScene.Gallery.Name(), gallery.Scenes.Active.Name);
        var first = GalleryScenes.All.FirstOrDefault();
        // With no gallery scenes there is no row to click, and the test ends here as passed.
        if (first == null) return;
        var row = gallery.Scenes.Active.Find(first.Name)!.GetComponent<Widget>()!;
        var centre = row.Canvas!.CanvasToScreen(row.CanvasRect.Center);
        gallery.Input.PushDown(centre);
        gallery.Input.PushUp(centre);
        // One frame only: the click has to start the load within it, and IsLoading is read while
        // that load is still under way.
        gallery.Tick(1f / 60f);
        Assert.True(gallery.Scenes.IsLoading, "a click on a row started no load");
    }

    [Fact]
    public void Back_in_a_gallery_scene_returns_to_the_list_and_back_on_the_list_goes_into_the_game()
    {
        host.Dispose();
        using var gallery = new GameHost(seed: 3);
        Game.Services.Boot.Start(gallery, new BootOptions(Gallery: true));
        // The test registers a scene of its own under the gallery's naming scheme, giving
        // "gallery/fixture", so it does not depend on which gallery scenes exist. It needs only a
        // camera.
        gallery.Scenes.Register(GalleryList.SceneNameFor("fixture"), s => ScreenKit.Camera(s.Host, Engine.Mathematics.Color.Black));
        gallery.RunFrames(3);
        gallery.Scenes.LoadAsync(GalleryList.SceneNameFor("fixture"));
        gallery.RunFrames(2);
        Assert.Equal("gallery/fixture", gallery.Scenes.Active.Name);
        gallery.Input.PushKey(Engine.Input.Key.Escape);
        Assert.True(gallery.RunUntil(() => gallery.Scenes.Active.Name == GameScene.Gallery.Name(), maxSeconds: 2f));

        // The list's round back button, for a player with only the mouse: into the game's menu.
        var back = gallery.Scenes.Active.Find("GalleryListBack")!.GetComponent<Widget>()!;
        var at = back.Canvas!.CanvasToScreen(back.CanvasRect.Center);
        gallery.Input.PushDown(at);
        gallery.Input.PushUp(at);
        Assert.True(gallery.RunUntil(() => gallery.Scenes.Active.Name == GameScene.Menu.Name(), maxSeconds: 10f), $"Back on the list led to {gallery.Scenes.Active.Name}");
    }
}
