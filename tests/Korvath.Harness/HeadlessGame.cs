using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using Korvath.Platform;
using Korvath.Platform.Store;

namespace Korvath.Harness;

/// <summary>
/// The game started as the desktop starts it, without a window: the profile store and the
/// simulated platform services over one profile folder, a host at 1920x1080, the real boot (the
/// loader, then the menu with the data hub, the shop and every service object). Time moves only
/// by <see cref="Frames"/> and <see cref="Seconds"/>; the local clock is <see cref="Now"/>, which
/// moves only when the script moves it. The profile, the services and the clock are process-wide:
/// one game at a time per process.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    /// <summary>Platform settings every harness game runs with: instant, offline, purchases confirmed at once.</summary>
    public static readonly string[] QuietPlatform =
    [
        "store_auto_confirm=true", "store_init_latency_seconds=0", "ad_init_latency_seconds=0", "ad_load_latency_seconds=0",
        "rewarded_seconds=0", "interstitial_seconds=0", "app_open_seconds=0", "consent_latency_seconds=0",
        "remote_config_source=", "reachability=offline", "probe_url=http://127.0.0.1:9/",
    ];

    private readonly PreferenceStore prefs;
    private readonly IDisposable installed;
    private readonly Func<DateTime> previousClock;
    private readonly string? previousFolder;

    private HeadlessGame(string folder, int seed, DateTime now, IEnumerable<string> platform, string? levelMap)
    {
        Folder = folder;
        Now = now;
        previousFolder = ProfileFolder.Override;
        ProfileFolder.Override = folder;
        previousClock = GameUtils.LocalClock;
        GameUtils.LocalClock = () => Now;
        prefs = Engine.Preferences.Prefs.Open(ProfileFolder.EnsureUsable());
        installed = Engine.Preferences.Prefs.Use(prefs);
        var args = new List<string>();
        foreach (var p in platform)
        {
            args.Add("--platform");
            args.Add(p);
        }
        Services = PlatformServices.CreateSimulated(folder, args);
        Host = new GameHost(seed);
        Host.Screen.SetSize(1920, 1080);
        Services.AttachTo(Host);
        // The boot keeps a data hub that is already there, so a hub made first reads this map.
        if (levelMap != null) new GameObject(Host, "GameData").AddComponent(new GameData { LevelMap = levelMap });
        Boot.Start(Host, new BootOptions(SkipSplash: true));
    }

    /// <summary>
    /// Starts the game over <paramref name="folder"/> and runs it until the menu is up and the
    /// services are ready (what the last run left owed is then on screen or already granted).
    /// <paramref name="platform"/> are the <c>--platform</c> settings (<see cref="QuietPlatform"/>
    /// when null; they win over the profile's settings file); <paramref name="levelMap"/> replaces
    /// the packaged level map.
    /// </summary>
    public static HeadlessGame Start(string folder, int seed, DateTime now, IEnumerable<string>? platform = null, string? levelMap = null)
    {
        var game = new HeadlessGame(folder, seed, now, platform ?? QuietPlatform, levelMap);
        try
        {
            if (!game.Host.RunUntil(() => game.Menu != null && !game.Host.Scenes.IsLoading, maxSeconds: 60, dt: 0.05f))
                throw new InvalidOperationException("The menu did not open within a minute of game time.");
            game.Host.RunUntil(() => game.Store.Products.Count > 0, maxSeconds: 10, dt: 0.05f);
            game.Seconds(1f);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public string Folder { get; }
    public GameHost Host { get; }
    public PlatformServices Services { get; }
    public PreferenceStore Prefs => prefs;
    public DateTime Now { get; set; }

    public SimulatedStore Store => (SimulatedStore)Services.Store;
    public ShopUI Shop => ShopUI.instance ?? throw new InvalidOperationException("The shop is not running.");

    /// <summary>The live main menu, or null before the menu scene is up.</summary>
    public OutMenuUI? Menu => GameScene.Menu.Is(Host.Scenes.Active.Name)
        ? Host.Scenes.Active.FindObjectsOfType<OutMenuUI>(true).FirstOrDefault()
        : null;

    public PanelsController Panels => Host.Scenes.Active.FindObjectsOfType<PanelsController>(true).Single();

    public void Frames(int n = 3) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s, dt: 0.05f);

    /// <summary>Runs until <paramref name="done"/> (frames of 50 ms, at most <paramref name="maxSeconds"/> of game time).</summary>
    public bool Until(Func<bool> done, float maxSeconds = 30f) => Host.RunUntil(done, maxSeconds, dt: 0.05f);

    /// <summary>Closes the full-screen ad on screen, if one is up and may be closed, as a player taps its close button.</summary>
    public bool CloseAd() => Services.Ads is Korvath.Platform.Ads.SimulatedAdMediation { CanCloseCurrent: true } ads && ads.CloseCurrent();

    public void Dispose()
    {
        Host.Dispose();
        Services.Dispose();
        installed.Dispose();
        prefs.Dispose();
        GameUtils.LocalClock = previousClock;
        ProfileFolder.Override = previousFolder;
    }
}
