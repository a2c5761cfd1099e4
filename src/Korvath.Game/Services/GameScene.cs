namespace Korvath.Game.Services;

/// <summary>
/// The game's scenes, each registered by <see cref="Boot"/> under its <see cref="GameScenes.Name"/>.
/// Screens name where to go with these; only the development gallery's own scenes
/// ("gallery/NAME", see <see cref="Gallery.GalleryList.SceneNameFor"/>) are named by text.
/// </summary>
public enum GameScene
{
    Splash,
    Loader,
    Menu,
    Campaign,
    Survival,
    TwoPlayers,

    /// <summary>The development gallery's list.</summary>
    Gallery,
}

public static class GameScenes
{
    /// <summary>The name the scene manager knows <paramref name="scene"/> by.</summary>
    public static string Name(this GameScene scene) => scene switch
    {
        GameScene.Splash => "splash",
        GameScene.Loader => "loader",
        GameScene.Menu => "menu",
        GameScene.Campaign => "gameplay-campaign",
        GameScene.Survival => "gameplay-survival",
        GameScene.TwoPlayers => "gameplay-2players",
        GameScene.Gallery => "gallery",
        _ => throw new ArgumentOutOfRangeException(nameof(scene), scene, "Not a scene of the game"),
    };

    /// <summary>True when the scene manager's <paramref name="sceneName"/> is <paramref name="scene"/>.</summary>
    public static bool Is(this GameScene scene, string sceneName) => string.Equals(scene.Name(), sceneName, StringComparison.Ordinal);
}
