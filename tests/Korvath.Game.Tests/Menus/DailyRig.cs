using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using Korvath.Game.Tests.Services;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The real menu over a throw-away profile with the game's fixed clock, every simulated platform
/// service (ads, store, bridge, network), the data hub and the real shop, on a headless host at
/// 1920x1080. Scene loads are recorded, not carried out. <see cref="Restart"/> drops the running
/// game and starts it again on the same profile and store ledger, as a relaunch after a crash
/// would: what was on screen and not yet collected is only in the profile's records.
/// </summary>
public sealed class DailyRig : IDisposable
{
    private ServiceRig services;

    public DailyRig(DateTime? now = null, Action<Korvath.Platform.PlatformSettings>? configure = null)
    {
        Profile = new TestProfile(now ?? new DateTime(2026, 3, 14, 12, 0, 0));
        services = new ServiceRig(configure);
        Start();
    }

    public TestProfile Profile { get; }
    public ServiceRig Services => services;
    public GameHost Host => services.Host;
    public GameData Hub { get; private set; } = null!;
    public ShopUI Shop => ShopUI.instance!;
    public List<string> Loads { get; } = new();
    public PanelsController Panels { get; private set; } = null!;
    public OutMenuUI Menu { get; private set; } = null!;
    public UICanvas Canvas { get; private set; } = null!;

    private void Start()
    {
        ServiceProfile.Current = new ProfileServiceProfile();
        Host.Screen.SetSize(1920, 1080);
        SceneLoading.Override = new Recorder(Loads);
        Hub = new GameObject(Host, "GameData").AddComponent<GameData>();
        services.StartAll();
        Host.Scenes.Register(GameScene.Menu.Name(), MenuScene.Build);
    }

    /// <summary>
    /// Loads the menu scene and runs its first frames (panel 0, refresh, greeting), then lets the
    /// store and the ads get ready. The greeting's sales offer is marked as shown unless
    /// <paramref name="offers"/>, so a test sees only what it opens.
    /// </summary>
    public DailyRig Open(bool offers = false)
    {
        if (!offers) Hub.promotionShow = true;
        Host.Scenes.Load(GameScene.Menu.Name());
        Panels = Host.Scenes.Active.FindObjectsOfType<PanelsController>(true).Single();
        Menu = Host.Scenes.Active.FindObjectsOfType<OutMenuUI>(true).Single();
        Canvas = Panels.GetComponent<UICanvas>()!;
        Host.RunSeconds(3f);
        return this;
    }

    public void Frames(int n = 3) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>Moves the game's clock and lets the screens see it (a second of frames).</summary>
    public void Clock(TimeSpan by)
    {
        Profile.Advance(by);
        Host.RunSeconds(1.1f);
    }

    /// <summary>A press and release on the named live button, through the pointer path.</summary>
    public void Click(string buttonName)
    {
        var button = LiveButtons().FirstOrDefault(b => b.Name == buttonName)
            ?? throw new InvalidOperationException($"No live button \"{buttonName}\" (live: {string.Join(", ", LiveButtons().Select(b => b.Name))})");
        var w = button.GetComponent<Widget>()!;
        var p = w.Canvas!.CanvasToScreen(w.CanvasRect.Center);
        Host.Input.PushDown(p);
        Host.Input.PushUp(p);
        Host.RunFrames(3);
    }

    public bool HasLiveButton(string name) => LiveButtons().Any(b => b.Name == name);

    private IEnumerable<UIButton> LiveButtons() =>
        Host.Scenes.Active.FindObjectsOfType<UIButton>().Concat(Host.Scenes.Persistent.FindObjectsOfType<UIButton>()).Where(b => b.IsLive);

    /// <summary>Esc.</summary>
    public void Back()
    {
        Host.Input.PushKey(Engine.Input.Key.Escape);
        Host.RunFrames(3);
    }

    /// <summary>Watches the rewarded video on screen to its end and closes it.</summary>
    public void WatchAd()
    {
        Assert.True(Host.RunUntil(() => services.Ads.Current != null, maxSeconds: 5), "no video started");
        services.Seconds((float)services.Settings.RewardedSeconds + 0.5f);
        Assert.True(services.Ads.CloseCurrent());
        Host.RunFrames(3);
    }

    /// <summary>Runs the chest on screen to its Continue and collects it.</summary>
    public void CollectChest()
    {
        Assert.True(Host.RunUntil(() => Shop.chestPanel.ContinueOffered, maxSeconds: 10), "the chest never offered Continue");
        Shop.chestPanel.Continue();
        Host.RunFrames(3);
    }

    /// <summary>Gold, diamonds, potions and the inventory's size.</summary>
    public (long Gold, long Diamonds, long Potions, int Items) Wealth =>
        (PlayerData.Coin, PlayerData.Diamond, PlayerData.ManaPotion, InventorySystem.GetInventorySize());

    /// <summary>The game stops and starts again on the same profile; the menu is not loaded yet.</summary>
    public DailyRig Restart()
    {
        Profile.Restart();
        services = services.Restart();
        Start();
        return this;
    }

    public void Dispose()
    {
        SceneLoading.Override = null;
        services.Dispose();
        Profile.Dispose();
        ServiceProfile.Current = null!;
    }

    private sealed class Recorder(List<string> loads) : ISceneLoader
    {
        public void LoadScene(string sceneName) => loads.Add(sceneName);
    }
}
