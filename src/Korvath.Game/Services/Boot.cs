using Korvath.Engine.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Menus;

namespace Korvath.Game.Services;

/// <summary>How the executable was asked to start.</summary>
public sealed record BootOptions(bool SkipSplash = false, bool Gallery = false, string? GalleryScene = null);

/// <summary>
/// Registers the game's scenes with a host and starts the first one: the splash (which moves on
/// to the loader and the menu by itself), the loader directly when the splash is skipped, or the
/// development gallery's list.
/// </summary>
public static class Boot
{
    public static void RegisterScenes(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.Register(GameScene.Splash.Name(), SplashScreen.Build);
        scenes.Register(GameScene.Loader.Name(), LoaderScreen.Build);
        scenes.Register(GameScene.Menu.Name(), Menus.MenuScene.Build);
        scenes.Register(GameScene.Campaign.Name(), s => Modes.CampaignScene.Build(s));
        scenes.Register(GameScene.Survival.Name(), s => Modes.SurvivalScene.Build(s));
        scenes.Register(GameScene.TwoPlayers.Name(), Modes.TwoPlayersScene.Build);
        scenes.Register(GameScene.Gallery.Name(), GalleryList.Build);
        GalleryScenes.RegisterAll(scenes);
    }

    /// <summary>
    /// The persistent objects every later scene relies on, made with the first boot scene: the
    /// data hub, and the service objects (ads, platform bridge, analytics, purchases, consent,
    /// network check) when platform services are installed. A later boot scene makes none again.
    /// </summary>
    public static void CreateServiceObjects(GameHost host)
    {
        var hub = Profile.GameData.instance;
        if (hub == null || hub.IsDestroyed || hub.GameObject.Host != host)
            new GameObject(host, "GameData").AddComponent<Profile.GameData>();
        if (Platform.PlatformServices.CurrentOrNull == null) return;
        if (ZandorBridge.instance != null && !ZandorBridge.instance.IsDestroyed && ZandorBridge.instance.GameObject.Host == host) return;
        ServiceObjects.Create(host);
    }

    public static void Start(GameHost host, BootOptions options)
    {
        RegisterScenes(host);
        AppLifetime.Reset();
        GalleryReturn.BackTo = GameScene.Gallery;
        GalleryList.ReturnScene = GameScene.Loader;
        string first = (options.Gallery ? GameScene.Gallery : options.SkipSplash ? GameScene.Loader : GameScene.Splash).Name();
        if (options.Gallery && options.GalleryScene != null)
        {
            if (GalleryScenes.Find(options.GalleryScene) != null)
            {
                GalleryReturn.Ensure(host);
                GalleryReturn.BackTo = GameScene.Gallery;
                first = GalleryList.SceneNameFor(options.GalleryScene);
            }
            else Log.Warning($"No gallery scene is called \"{options.GalleryScene}\"; showing the list");
        }
        host.Scenes.LoadAsync(first);
    }
}
