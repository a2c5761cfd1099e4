using Korvath.Engine.Core;
using Korvath.Engine.Timing;

namespace Korvath.Game.Services;

/// <summary>
/// Drives the splash: the first copy registers as <see cref="instance"/> and survives scene
/// loads; a copy arriving with a reloaded splash removes its own object. Each time the splash
/// scene becomes active the surviving driver waits <see cref="SplashSeconds"/> and then loads the
/// loader scene, so returning to the splash never leaves the player stuck on it.
/// </summary>
public sealed class GameLoaderStart : Component
{
    public static GameLoaderStart? instance;

    public float SplashSeconds = 8f;

    private Routine? running;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        Host.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void Start()
    {
        if (instance != this) return;
        Restart();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        Host.Scenes.SceneLoaded -= OnSceneLoaded;
        instance = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (GameScene.Splash.Is(scene.Name) && HasRun) Restart();
    }

    private bool HasRun => running != null;

    private void Restart()
    {
        StopRoutine(running);
        running = StartRoutine(SplashThenLoader());
    }

    private IEnumerator<object?> SplashThenLoader()
    {
        yield return Wait.Seconds(SplashSeconds);
        var load = Host.Scenes.LoadAsync(GameScene.Loader.Name());
        while (!load.IsDone) yield return null;
    }
}
