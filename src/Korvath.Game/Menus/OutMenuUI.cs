using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The main menu panel (panel 0). Each time it becomes active it refreshes the offers and badges
/// (today's deal roll, pack icons, free-try, deal, mission, armory and shop badges); once per load
/// of the menu scene, right after that first refresh, it greets the player: the daily reward
/// calendar on a new day, otherwise the free try after a free-try match, the armory or campaign
/// map a match asked to return to, or a sales offer at most once per launch. It carries the click
/// handlers of the main menu's buttons; Campaign, Survival, Armory and Forge need the network and
/// only show the no-internet panel without it.
/// <para>Lifecycle: OnEnable refreshes (and follows the rewards the shop grants, for the armory badge); Start (after the first OnEnable) greets; OnDisable lets the rewards go.</para>
/// </summary>
public sealed class OutMenuUI : Component
{
    public PanelsController panels = null!;
    public GameObject? starterPackIcon, firstTimePackIcon, xmasIcon, eternalWarIcon;
    public GameObject? missionIconAlert, ArmoryIconAlert, ShopIconAlert, TryFreeAlert;

    /// <summary>Today's deal badge; the deal dialog holds the same object as its own badge.</summary>
    public GameObject? DealIconAlert;

    public ITodayDeal? todayDealUI;
    public UIDialog? todayTryUI;

    /// <summary>The local leaderboard (the platform's leaderboard screen on the desktop).</summary>
    public UIDialog? leaderboardUI;

    private bool greeted;

    /// <summary>Raised after every refresh (the entrance lights the glows of what is on offer from it).</summary>
    public event Action? Refreshed;

    private static GameData? Hub => GameData.instance is { IsDestroyed: false } hub ? hub : null;

    private Action? onRewards;

    protected override void OnEnable()
    {
        Refresh();
        // Rewards collected over the main menu (a chest, a spin) may bring new items: the armory badge follows.
        onRewards ??= CheckArmory;
        Profile.Shop.ShopUI.RewardsGranted += onRewards;
    }

    protected override void OnDisable()
    {
        if (onRewards != null) Profile.Shop.ShopUI.RewardsGranted -= onRewards;
    }

    protected override void Start()
    {
        if (greeted) return;
        greeted = true;
        Greet();
    }

    // ------------------------------------------------------------------ greeting

    /// <summary>The pop-up that greets the player when the menu scene opens (see the class summary for the order).</summary>
    public void Greet()
    {
        var hub = Hub;
        var stored = ParseDailyReward(PlayerData.DailyReward, out DailyRewardUI.checkOrder);
        if (GameUtils.Today > stored)
        {
            panels.ShowPanel(PanelsController.DailyReward);
        }
        else if (hub != null && hub.IsFreeTrial)
        {
            hub.IsFreeTrial = false;
            ShowTodayTry();
        }
        else if (hub != null && hub.toArmory) ShowArmory();
        else if (hub != null && hub.toCampaign) PlayCampaign();
        else if (hub != null && !hub.promotionShow) ShowPromotions();
        if (hub != null)
        {
            hub.fromGameplay = false;
            hub.toArmory = false;
            hub.toCampaign = false;
        }
    }

    /// <summary>
    /// The date and slot index of a "DailyReward" value. A value that cannot be read (damaged
    /// store) is logged and counts as never claimed: the calendar opens on its first slot.
    /// </summary>
    public static DateTime ParseDailyReward(string value, out int order)
    {
        order = 0;
        var parts = value.Split(':');
        if (GameUtils.TryGetDate(value, out var date) && parts.Length >= 4 && GameUtils.TryParseInt(parts[3], out int index) && index >= 0)
        {
            order = index;
            return date;
        }
        Log.Warning($"Preference \"DailyReward\" holds \"{value}\", which is not year:month:day:slot; the calendar starts again");
        return DateTime.MinValue;
    }

    /// <summary>The sales offer, at most once per launch (it marks the launch first), chosen by "ShowIAPPackage".</summary>
    public void ShowPromotions()
    {
        var hub = Hub;
        if (hub != null) hub.promotionShow = true;
        int show = PlayerData.ShowIAPPackage;
        if (show == 1 && PlayerData.IsBuyFirstTimePack == 0) ShowFirstTime();
        else if (show == 2 && PlayerData.IsBuyStarterPack == 0) ShowStarterPack();
        else if (show == 3)
        {
            if (PlayerData.IsXmasActive == 1 && PlayerData.IsBuyChristmasPack == 0) ShowChristmasPack();
            else if (PlayerData.IsBuyEternalWar == 0) ShowAngelVsDemon();
        }
        else if (todayDealUI != null && !todayDealUI.IsDealPurchased) ShowTodayDeal();
    }

    // ------------------------------------------------------------------ refresh

    /// <summary>Today's deal roll, pack icons and every badge, in that order.</summary>
    public void Refresh()
    {
        todayDealUI?.CheckToLoadNewDeal();
        CheckPacks();
        var hub = Hub;
        SetActive(TryFreeAlert, hub == null || hub.TryCount == 0 || hub.TryClaim == 0);
        SetActive(DealIconAlert, todayDealUI != null && !todayDealUI.IsDealPurchased);
        SetActive(missionIconAlert, hub != null && hub.dmController != null && hub.dmController.HasMissionDoneButNotCollect());
        CheckArmory();
        CheckShopIcon();
        Refreshed?.Invoke();
    }

    /// <summary>Each pack's icon shows while the pack is not bought; the Christmas one only in the Christmas season.</summary>
    public void CheckPacks()
    {
        SetActive(starterPackIcon, PlayerData.IsBuyStarterPack == 0);
        SetActive(firstTimePackIcon, PlayerData.IsBuyFirstTimePack == 0);
        SetActive(xmasIcon, PlayerData.IsXmasActive == 1 && PlayerData.IsBuyChristmasPack == 0);
        SetActive(eternalWarIcon, PlayerData.IsBuyEternalWar == 0);
    }

    /// <summary>The armory badge shows while the player owns more items than the armory last listed.</summary>
    public void CheckArmory() => SetActive(ArmoryIconAlert, PlayerData.LastSeenArmoryCount < InventorySystem.inventory.Count);

    /// <summary>
    /// The shop badge shows while a free chest (common, rare or epic) is ready. Timers that never
    /// ran start now, as the shop starts them: a fresh player's chests are not ready yet, whichever
    /// of the menu and the shop starts first.
    /// </summary>
    public void CheckShopIcon()
    {
        FreeOpenChestCounter.SetTimeForFirstTime();
        bool ready = FreeOpenChestCounter.GetTimeLeftChest(0) < 0 || FreeOpenChestCounter.GetTimeLeftChest(1) < 0
            || FreeOpenChestCounter.GetTimeLeftChest(2) < 0;
        SetActive(ShopIconAlert, ready);
    }

    private static void SetActive(GameObject? o, bool on)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(on);
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>True when the network is reachable; otherwise shows the no-internet panel and the caller does nothing.</summary>
    private static bool Online()
    {
        var net = CheckNetwork.instance;
        if (net == null || net.IsDestroyed) return true;
        if (net.IsConnected()) return true;
        net.ActiveInternet(true);
        return false;
    }

    public void PlayCampaign()
    {
        if (!Online()) return;
        panels.ShowPanel(PanelsController.Campaign);
        PanelsController.ShowEnergy(false);
    }

    public void PlaySurvival()
    {
        if (!Online()) return;
        StartMatch(GameMode.Survival);
    }

    public void PlayTwoPlayers() => StartMatch(GameMode.TwoPlayers);

    /// <summary>
    /// Starts a match through the data hub. The energy counter and arena go off only when the match
    /// really starts loading: short of energy the hub opens the energy shop over the menu instead,
    /// and closing that shop must leave the menu as it was.
    /// </summary>
    private static void StartMatch(GameMode mode)
    {
        var hub = Hub;
        if (hub == null)
        {
            Log.Warning($"No data hub to start mode {mode}");
            return;
        }
        bool starts = mode == GameMode.TwoPlayers || PlayerData.Energy >= GameData.StartEnergyCost;
        hub.LoadGame(mode, 0, 0);
        if (starts) PanelsController.ShowEnergy(false);
    }

    public void ShowArmory()
    {
        if (!Online()) return;
        panels.ShowPanel(PanelsController.Armory);
        panels.ShowLoadout();
        PanelsController.ShowEnergy(false);
    }

    public void ShowCraft()
    {
        if (!Online()) return;
        panels.ShowPanel(PanelsController.Armory);
        panels.ShowCraft();
        PanelsController.ShowEnergy(false);
    }

    public void ShowDailyReward() => panels.ShowPanel(PanelsController.DailyReward);

    public void ShowSetting() => panels.ShowPanel(PanelsController.Settings);

    public void ShowDailyMissions()
    {
        panels.ShowPanel(PanelsController.DailyMissions);
        PanelsController.ShowEnergy(false);
    }

    public void ShowShop()
    {
        MenuShop.OpenShopChest();
        PanelsController.ShowEnergy(false);
    }

    public void ShowLeaderboards() => OpenDialog(leaderboardUI);

    public void ShowTodayDeal() => todayDealUI?.ShowDealPanel();

    public void ShowTodayTry() => OpenDialog(todayTryUI);

    public void ShowFirstTime() => MenuShop.OpenFirstTimePurchase();
    public void ShowStarterPack() => MenuShop.OpenStarterPack();
    public void ShowChristmasPack() => MenuShop.OpenXmas();
    public void ShowAngelVsDemon() => MenuShop.OpenAngelVsDemon();

    private void OpenDialog(UIDialog? dialog)
    {
        if (dialog == null || dialog.IsDestroyed) return;
        var canvas = GameObject.GetComponentInParent<UICanvas>();
        if (canvas != null) canvas.Dialogs.Push(dialog);
        else dialog.GameObject.SetActive(true);
    }
}
