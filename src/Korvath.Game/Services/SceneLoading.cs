using Korvath.Engine.Core;

namespace Korvath.Game.Services;

/// <summary>Changes scenes; a test or tool installs one in <see cref="SceneLoading.Override"/>.</summary>
public interface ISceneLoader
{
    void LoadScene(string sceneName);
}

/// <summary>
/// The one way the game changes scenes: the menu, the modes, the data hub and the development
/// gallery all call <see cref="GoTo(GameHost, GameScene)"/>. The change goes through
/// <see cref="Override"/> when a test or tool set one, else through the host's persistent
/// <see cref="GameLoader"/> and its loading panel, else (a gallery scene started without the
/// loader) straight to the host's scene manager. A name no scene is registered under is logged
/// and the current scene stays.
/// </summary>
public static class SceneLoading
{
    /// <summary>Takes every scene change in place of the loader (tests, tools); null: the loader.</summary>
    public static ISceneLoader? Override;

    public static void GoTo(GameHost host, GameScene scene) => GoTo(host, scene.Name());

    /// <summary>Goes to a scene by its registered name (the gallery's "gallery/NAME" scenes).</summary>
    public static void GoTo(GameHost host, string sceneName)
    {
        if (Override != null)
        {
            Override.LoadScene(sceneName);
            return;
        }
        var loader = GameLoader.instance;
        if (loader != null && !loader.IsDestroyed && loader.GameObject.Host == host)
        {
            loader.LoadScene(sceneName);
            return;
        }
        if (host.Scenes.IsRegistered(sceneName)) host.Scenes.LoadAsync(sceneName);
        else Log.Error($"Cannot load scene \"{sceneName}\": no scene has that name");
    }
}
