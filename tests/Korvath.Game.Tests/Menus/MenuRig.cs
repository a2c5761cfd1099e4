using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Services;
using Korvath.Game.Tests.Progression;
using Korvath.Game.Tests.Services;
using Korvath.Platform.Web;

namespace Korvath.Game.Tests.Menus;

/// <summary>
/// The menu scene on a headless host over a throwaway profile, with the platform's simulated
/// network, the data hub, and recording stand-ins for what other screens provide: the shop, today's
/// deal, today's try dialog, and panels 1, 3 and 4 where no screen is given. Scene loads are
/// recorded, not carried out. <see cref="Open"/> builds the scene without running its first frame,
/// so a test can arrange the profile and the hub first; <see cref="Start"/> runs it (the greeting).
/// </summary>
public sealed class MenuRig : IDisposable
{
    private readonly ServiceRig services;

    public MenuRig(DateTime? now = null, string? levelMap = null)
    {
        Profile = new TestProfile(now ?? new DateTime(2026, 3, 14, 12, 0, 0));
        services = new ServiceRig(s => s.Reachability = "lan");
        Host.Screen.SetSize(1920, 1080);
        SceneLoading.Override = Loads;
        GameData.EnergyShop = Shop;
        MenuShop.Current = Shop;
        var hubObject = new GameObject(Host, "GameData");
        hubObject.SetActive(false);
        Hub = hubObject.AddComponent<GameData>();
        Hub.LevelMap = levelMap;
        hubObject.SetActive(true);
        Network = new GameObject(Host, "CheckNetwork").AddComponent<CheckNetwork>();
        NoInternet = new GameObject(Host, "NoInternet");
        NoInternet.SetActive(false);
        Network.internetPanel = NoInternet;
        Host.RunFrames(1);
        Host.Scenes.Register(GameScene.Menu.Name(), MenuScene.Build);
    }

    public TestProfile Profile { get; }
    public GameHost Host => services.Host;
    public GameData Hub { get; }
    public CheckNetwork Network { get; }
    public GameObject NoInternet { get; }
    public RecordingLoader Loads { get; } = new();
    public RecordingShop Shop { get; } = new();
    public FakeDeal Deal { get; } = new();

    public PanelsController Panels { get; private set; } = null!;
    public OutMenuUI Menu { get; private set; } = null!;
    public UICanvas Canvas { get; private set; } = null!;
    public UIDialog TryDialog { get; private set; } = null!;

    /// <summary>Builds the menu scene and fills the slots no screen took with plain panels; its first frame has not run.</summary>
    public MenuRig Open()
    {
        Host.Scenes.Load(GameScene.Menu.Name());
        Panels = Host.Scenes.Active.FindObjectsOfType<PanelsController>(true).Single();
        Menu = Host.Scenes.Active.FindObjectsOfType<OutMenuUI>(true).Single();
        Canvas = Panels.GetComponent<UICanvas>()!;
        var root = Panels.panels[0]!.Transform.Parent!;
        for (int i = 0; i < PanelsController.PanelCount; i++)
        {
            if (i < Panels.panels.Count && Panels.panels[i] != null) continue;
            while (Panels.panels.Count <= i) Panels.panels.Add(null);
            var p = new GameObject(Host, "Panel" + i, root);
            p.AddComponent<UIPanel>();
            p.SetActive(false);
            Panels.panels[i] = p;
        }
        // The menu's calls into the armory are recorded; the armory screen itself is tested on its own.
        Panels.armory = Armory;
        // The menu's own tests drive it against a recording deal; the real one has its tests.
        Menu.todayDealUI = Deal;
        if (Menu.todayTryUI == null)
        {
            var go = new GameObject(Host, "TodayTry", Canvas.Transform);
            TryDialog = go.AddComponent<UIDialog>();
            go.SetActive(false);
            Menu.todayTryUI = TryDialog;
        }
        else TryDialog = Menu.todayTryUI;
        return this;
    }

    public FakeArmory Armory { get; } = new();

    /// <summary>Runs the menu's first frame (panel 0, refresh, greeting) and a few more.</summary>
    public MenuRig Start(int frames = 3)
    {
        Host.RunFrames(frames);
        return this;
    }

    public void Frames(int n = 2) => Host.RunFrames(n);

    public bool Offline
    {
        set => ((OsReachability)services.Services.Reachability).Override = value ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>A press and release on the named button of the shown screen, through the pointer path.</summary>
    public void Click(string buttonName)
    {
        var button = Host.Scenes.Active.FindObjectsOfType<UIButton>().FirstOrDefault(b => b.Name == buttonName && b.IsLive)
            ?? throw new InvalidOperationException($"No live button \"{buttonName}\"");
        ClickAt(button.GetComponent<Widget>()!);
    }

    public void ClickAt(Widget w)
    {
        var p = Canvas.CanvasToScreen(w.CanvasRect.Center);
        Host.Input.PushDown(p);
        Host.Input.PushUp(p);
        Host.RunFrames(2);
    }

    /// <summary>Drags the pointer from one canvas point to another over a few frames and lets go.</summary>
    public void Swipe(Vector2 fromCanvas, Vector2 toCanvas, int steps = 8)
    {
        var a = Canvas.CanvasToScreen(fromCanvas);
        var b = Canvas.CanvasToScreen(toCanvas);
        Host.Input.PushDown(a);
        Host.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.PushMove(Vector2.Lerp(a, b, i / (float)steps));
            Host.RunFrames(1);
        }
        Host.Input.PushUp(b);
        Host.RunFrames(1);
    }

    public void Back()
    {
        Host.Input.PushKey(Engine.Input.Key.Escape);
        Host.RunFrames(2);
    }

    /// <summary>Today as "year:month:day" plus a calendar slot, the stored form of a claimed daily reward.</summary>
    public string TodayReward(int slot = 0) => Core.GameUtils.FormatDate(Profile.Now) + ":" + slot;

    public void Dispose()
    {
        SceneLoading.Override = null;
        GameData.EnergyShop = null;
        MenuShop.Current = null;
        services.Dispose();
        Profile.Dispose();
    }

    public sealed class RecordingLoader : ISceneLoader
    {
        public readonly List<string> Loaded = new();
        public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    }

    public sealed class RecordingShop : IMenuShop, IEnergyShop
    {
        public readonly List<string> Calls = new();
        public bool? EnergyShown;
        public void ShowEnergy(bool flag) { EnergyShown = flag; Calls.Add("energy " + (flag ? "on" : "off")); }
        public void ShowCurrenncy(bool flag) => Calls.Add("currency " + (flag ? "on" : "off"));
        public void OpenShopChest() => Calls.Add("shop");
        public void OpenStarterPack() => Calls.Add("starter");
        public void OpenFirstTimePurchase() => Calls.Add("first-time");
        public void OpenXmas() => Calls.Add("christmas");
        public void OpenAngelVsDemon() => Calls.Add("angel-vs-demon");
        public void OpenShopEnergy(Action onPurchaseSuccess) => Calls.Add("energy shop");
        public IEnumerable<string> Opened => Calls.Where(c => !c.StartsWith("energy ") && !c.StartsWith("currency "));
    }

    public sealed class FakeDeal : ITodayDeal
    {
        public int Checks, Shown;
        public bool IsDealPurchased { get; set; }
        public void CheckToLoadNewDeal() => Checks++;
        public void ShowDealPanel() => Shown++;
    }

    public sealed class FakeArmory : IArmoryScreen
    {
        public readonly List<string> Calls = new();
        public void ShowLoadOut(bool fromGameplay) => Calls.Add("loadout");
        public void ShowCraft() => Calls.Add("craft");
    }
}
