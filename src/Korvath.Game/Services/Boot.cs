using Korvath.Engine.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Menus;

namespace Korvath.Game.Services;

/// <summary>How the executable was asked to start.</summary>
public sealed record BootOptions(bool SkipSplash = false, bool Gallery = false);

/// <summary>
/// Registers the game's scenes with a host and starts the first one: the splash (which moves on
/// to the loader and the menu by itself), the loader directly when the splash is skipped, or the
/// development gallery's list.
/// </summary>
public static class Boot
{
    public const string SplashScene = "splash";
    public const string LoaderScene = "loader";
    public const string MenuScene = "menu";
    public const string CampaignScene = "gameplay-campaign";
    public const string SurvivalScene = "gameplay-survival";
    public const string TwoPlayersScene = "gameplay-2players";

    public static void RegisterScenes(GameHost host)
    {
        var scenes = host.Scenes;
        scenes.Register(SplashScene, SplashScreen.Build);
        scenes.Register(LoaderScene, LoaderScreen.Build);
        scenes.Register(MenuScene, PlaceholderMenu.Build);
        scenes.Register(CampaignScene, s => PlaceholderGameplay.Build(s, "Campaign"));
        scenes.Register(SurvivalScene, s => PlaceholderGameplay.Build(s, "Survival"));
        scenes.Register(TwoPlayersScene, s => PlaceholderGameplay.Build(s, "Two players"));
        scenes.Register(GalleryList.SceneName, GalleryList.Build);
        GalleryScenes.RegisterAll(scenes);
    }

    /// <summary>
    /// The persistent service objects (ads, platform bridge, analytics, purchases, consent,
    /// network check), made with the first boot scene when platform services are installed;
    /// copies made by a later boot scene remove themselves.
    /// </summary>
    public static void CreateServiceObjects(GameHost host)
    {
        if (Platform.PlatformServices.CurrentOrNull == null) return;
        if (ZandorBridge.instance != null && !ZandorBridge.instance.IsDestroyed && ZandorBridge.instance.GameObject.Host == host) return;
        ServiceObjects.Create(host);
    }

    public static void Start(GameHost host, BootOptions options)
    {
        RegisterScenes(host);
        AppLifetime.Reset();
        string first = options.Gallery ? GalleryList.SceneName : options.SkipSplash ? LoaderScene : SplashScene;
        host.Scenes.LoadAsync(first);
    }
}
