using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Testing;

namespace Korvath.Game.Tests.Modes;

/// <summary>
/// One mode scene in a headless host on a throwaway profile: the data hub made as at boot, the
/// scene built by its production builder, scene changes recorded instead of loaded, logs kept
/// quiet. Input goes through the host's pointer and keys, as the window pushes them.
/// </summary>
public sealed class ModeRig : IDisposable
{
    private sealed class RecordingLoader : ISceneLoader
    {
        public readonly List<string> Loaded = new();
        public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    }

    private readonly RecordingLoader loader = new();
    private readonly Log.CaptureScope logged;

    public ModeRig(Action<Scene> build, int seed = 1, int width = 1280, int height = 720, DateTime? now = null)
    {
        Profile = new TestProfile(now);
        Log.Console = false;
        logged = Log.Capture();
        Host = new GameHost(seed);
        Host.Screen.SetSize(width, height);
        SceneLoading.Override = loader;
        Hub = new GameObject(Host, "GameData").AddComponent<GameData>();
        Host.Scenes.Register("mode", build);
        Host.Scenes.Load("mode");
        Host.RunFrames(1);
    }

    public TestProfile Profile { get; }
    public GameHost Host { get; }
    public GameData Hub { get; }

    /// <summary>The scenes the game asked to load, in order.</summary>
    public IReadOnlyList<string> Loaded => loader.Loaded;

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    public Vector2 ToScreen(Vector3 world) => Host.MainCamera!.WorldToScreen(world);

    public void Hold(Key key, bool down = true) => Host.Input.SetKeyHeld(key, down);

    /// <summary>Presses and releases a key in one frame (the back action for Esc).</summary>
    public void Tap(Key key)
    {
        Host.Input.PushKey(key);
        Frames();
    }

    /// <summary>Clicks the live button called <paramref name="name"/> under <paramref name="screen"/> through the pointer.</summary>
    public void Click(Component screen, string name)
    {
        var button = Button(screen, name);
        var w = button.GameObject.GetComponent<Widget>()!;
        var canvas = w.Canvas!;
        var at = canvas.CanvasToScreen(w.CanvasRect.Center);
        Host.Input.PushDown(at);
        Frames();
        Host.Input.PushUp(at);
        Frames();
    }

    public static UIButton Button(Component screen, string name) =>
        screen.GameObject.GetComponentsInChildren<UIButton>().FirstOrDefault(b => b.GameObject.Name == name && b.IsLive)
        ?? throw new InvalidOperationException($"No live button \"{name}\" on {screen.Name}.");

    public static UILabel Label(Component screen, string name) =>
        screen.GameObject.GetComponentsInChildren<UILabel>().FirstOrDefault(l => l.GameObject.Name == name)
        ?? throw new InvalidOperationException($"No label \"{name}\" on {screen.Name}.");

    public List<Arrow> Arrows() => Host.Scenes.Active.FindObjectsOfType<Arrow>();

    /// <summary>Kills <paramref name="victim"/> by <paramref name="killer"/>'s hit on the head or the chest.</summary>
    public static void Kill(Stickman victim, Stickman killer, bool headshot)
    {
        var part = victim.parts.First(p => p.head == headshot);
        part.TakeDamage(1e6f, new Vector3(killer.Transform.Position.X < victim.Transform.Position.X ? 1 : -1, 0, 0), killer, false);
    }

    public void Dispose()
    {
        logged.Dispose();
        SceneLoading.Override = null;
        Host.Dispose();
        Profile.Dispose();
        // A callback that threw is logged and skipped by the engine; here it fails the test.
        Assert.DoesNotContain(logged.Lines, l => l.Contains(" failed: System.", StringComparison.Ordinal));
    }
}
