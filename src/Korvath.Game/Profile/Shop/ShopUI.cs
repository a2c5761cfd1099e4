using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The shop: the game's one economy front and a single object that lives from the menu's first
/// load to the end of the process (a copy arriving with a reloaded scene removes itself). Every
/// screen reaches it through <see cref="instance"/>. It carries the currency bar (gold, diamonds,
/// energy, following every balance change with a short effect), the chest shop with its drop
/// tables, the purchase panel, the energy shop, the rating dialog, the victory spin and the holiday
/// boxes, all on its own canvas above the scenes' screens.
/// <para>Lifecycle: Awake claims <see cref="instance"/>, subscribes the bar to the profile's change
/// events, registers the energy shop with the data hub and builds the drop tables; Start starts the
/// free chest timers that never ran, the once-a-second timer refresh, and shows again any rewards
/// owed from an earlier session. Removal unsubscribes everything.</para>
/// <para>Every chest the game hands out goes through <see cref="OpenChest(int)"/>: the rewards are
/// drawn and recorded as owed at once, and granted when the player taps Continue.</para>
/// </summary>
public sealed partial class ShopUI : Component, IEnergyShop, IMenuShop
{
    /// <summary>Canvas order of the shop: above the scenes' screens, under the platform's overlays.</summary>
    public const int CanvasOrder = 500;

    public static ShopUI? instance;

    public PurchasePanelUI purchaseUI = null!;
    public UIDialog? starterPack, firstTimePurchase, xmasPack, avsdPack;
    public CongratsPanelUI chestPanel = null!;
    public PurchaseEnergyUI energyUI = null!;
    public RateGameUI rateUI = null!;
    public VictorySpinUI victorySpinUI = null!;
    public HollidayBoxRewardUI hollidayBoxUI = null!;
    public List<ChestOpenItem> commonRate = new();
    public List<ChestOpenItem> rareRate = new();
    public List<ChestOpenItem> epicRate = new();

    /// <summary>Rating mode from remote configuration: 0 plain ask, 1 paying five-star ask, 2 never ask.</summary>
    public int RateGameType;

    private UICanvas canvas = null!;
    private Action<int>? onRateType;
    private readonly HashSet<string> drawnThisRun = new(StringComparer.Ordinal);
    private readonly Queue<(PendingGrant Grant, int ChestId)> chestQueue = new();
    private Routine? timers;

    /// <summary>Raised after the player collected rewards (chest, spin or boxes): the menu refreshes its armory alert.</summary>
    public static event Action? RewardsGranted;

    /// <summary>The shop's canvas; its dialog stack holds every shop dialog.</summary>
    public UICanvas Canvas => canvas;

    /// <summary>The live shop of <paramref name="host"/>, built on first use.</summary>
    public static ShopUI Ensure(GameHost host)
    {
        var shop = instance;
        if (shop != null && !shop.IsDestroyed && shop.Host == host) return shop;
        return Build(host);
    }

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        canvas = GetComponent<UICanvas>()!;
        SubscribeBar();
        GameData.EnergyShop = this;
        MenuShop.Current = this;
        RateGameType = AnalyticsManager.RateGameType;
        onRateType ??= v => RateGameType = v;
        AnalyticsManager.RateGameTypeChanged += onRateType;
        SetupChestRate();
        chestPanel.Granted += OnRewardsGranted;
        chestPanel.dialog.Closed += ShowNextChest;
    }

    protected override void Start()
    {
        if (instance != this) return;
        FreeOpenChestCounter.SetTimeForFirstTime();
        timers = StartRoutine(RefreshTimers());
        Invoke(ShowOwedRewards, 0.8f);
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        UnsubscribeBar();
        if (onRateType != null) AnalyticsManager.RateGameTypeChanged -= onRateType;
        if (GameData.EnergyShop == this) GameData.EnergyShop = null;
        if (MenuShop.Current == this) MenuShop.Current = null;
        instance = null;
    }

    /// <summary>Builds the three drop tables.</summary>
    public void SetupChestRate()
    {
        commonRate = ChestTables.BuildCommon();
        rareRate = ChestTables.BuildRare();
        epicRate = ChestTables.BuildEpic();
    }

    private IEnumerator<object?> RefreshTimers()
    {
        while (true)
        {
            // The texts are made only while they are on screen; the panel refreshes them when it opens.
            if (purchaseUI.IsLive)
                purchaseUI.ShowTimeChest(FreeOpenChestCounter.GetTimeLeftChest(0), FreeOpenChestCounter.GetTimeLeftChest(1), FreeOpenChestCounter.GetTimeLeftChest(2));
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>Shows <paramref name="dialog"/> on top of the shop's dialog stack.</summary>
    public void Open(UIDialog dialog) => canvas.Dialogs.Push(dialog);

    /// <summary>True when gold ≥ <paramref name="price"/>; otherwise the gold counter flashes.</summary>
    public bool CheckEnoughCoin(long price)
    {
        if (PlayerData.Coin >= price) return true;
        TingTing(ItemType.Gold);
        return false;
    }

    /// <summary>True when diamonds ≥ <paramref name="price"/>; otherwise the diamond counter flashes.</summary>
    public bool CheckEnoughDiamond(long price)
    {
        if (PlayerData.Diamond >= price) return true;
        TingTing(ItemType.Diamond);
        return false;
    }

    /// <summary>
    /// Counts a finished match and, on exactly the 10th, 30th and 60th, asks for a rating, unless the
    /// remote mode says never (2) or the player already rated.
    /// </summary>
    public void OpenRateGame()
    {
        int count = PlayerData.PlayCount + 1;
        PlayerData.PlayCount = count;
        if (RateGameType != 2 && PlayerData.PlayerRateGame == 0 && count is 10 or 30 or 60) Open(rateUI.dialog);
    }

    /// <summary>Shows the energy shop; <paramref name="e"/> runs after a purchase there (and stays set after a close).</summary>
    public void OpenShopEnergy(Action? e)
    {
        energyUI.SetOnPurchaseSuccess(e);
        Open(energyUI.dialog);
    }

    void IEnergyShop.OpenShopEnergy(Action onPurchaseSuccess) => OpenShopEnergy(onPurchaseSuccess);

    public void OpenShopChest() => OpenShop(PurchasePanelUI.TabChest);

    public void OpenShopCoin()
    {
        OpenShop(PurchasePanelUI.TabCoin);
        ShowEnergy(false);
    }

    public void OpenShopDiamond()
    {
        OpenShop(PurchasePanelUI.TabDiamond);
        ShowEnergy(false);
    }

    public void OpenShopFree() => OpenShop(PurchasePanelUI.TabFree);

    private void OpenShop(int tab)
    {
        if (!purchaseUI.dialog.IsOpen) EnergyShownBeforeShop = EnergyGroup.ActiveSelf;
        purchaseUI.SetPanel(tab);
        Open(purchaseUI.dialog);
    }

    /// <summary>
    /// Whether the energy counter (and the menu arena) showed when the purchase panel opened: closing
    /// the panel brings back what was there, the main menu's counter, not one over the armory or a match.
    /// </summary>
    public bool EnergyShownBeforeShop { get; private set; } = true;

    public void OpenStarterPack() => OpenPack(starterPack, "starter");
    public void OpenFirstTimePurchase() => OpenPack(firstTimePurchase, "first-time");
    public void OpenXmas() => OpenPack(xmasPack, "Christmas");
    public void OpenAngelVsDemon() => OpenPack(avsdPack, "angel-versus-demon");

    private void OpenPack(UIDialog? pack, string what)
    {
        if (pack == null || pack.IsDestroyed) Log.Warning($"The {what} pack dialog is not part of this build; nothing opens");
        else Open(pack);
    }

    /// <summary>Draws and shows a chest of grade <paramref name="id"/> (0 common, 1 rare, 2 epic); other ids hold nothing.</summary>
    public void OpenChest(int id) => OpenChest(id, null);

    /// <summary>
    /// Draws a chest of grade <paramref name="id"/>, records its rewards as owed together with
    /// <paramref name="alongside"/> (what the chest costs or closes: a payment, a free timer's restart,
    /// a gift's claimed mark) in one step, and shows it. Granted on Continue.
    /// </summary>
    public void OpenChest(int id, Action? alongside)
    {
        var rewards = GetChestRewards(id);
        if (rewards.Length == 0)
        {
            Log.Warning($"OpenChest: chest grade {id} holds nothing; nothing opens");
            return;
        }
        var grant = PendingRewards.Add(PendingRewards.Chest, id, rewards, alongside);
        if (grant == null)
        {
            Log.Error($"OpenChest: the chest of grade {id} could not be recorded; it stays closed and nothing was spent");
            return;
        }
        drawnThisRun.Add(grant.Id);
        ShowChest(grant, id);
        string? ev = id switch
        {
            ChestTables.Common => AnalyticsEvents.OpenChestCommon,
            ChestTables.Rare => AnalyticsEvents.OpenChestRare,
            ChestTables.Epic => AnalyticsEvents.OpenChestEpic,
            _ => null,
        };
        if (ev != null) ShopServices.LogEvent(ev);
    }

    /// <summary>The contents of a chest of grade <paramref name="id"/>, drawn from this shop's tables.</summary>
    public ChestReward[] GetChestRewards(int id) => ChestTables.Open(id, commonRate, rareRate, epicRate);

    /// <summary>One weighted draw from <paramref name="appliedRate"/>.</summary>
    public ChestReward GetOneChestReward(IReadOnlyList<ChestOpenItem> appliedRate) => ChestTables.Draw(appliedRate);

    /// <summary>Shows the spin dialog for <paramref name="level"/>.</summary>
    public void ShowVictorySpin(int level)
    {
        Open(victorySpinUI.dialog);
        victorySpinUI.SetVictorySpin(level);
    }

    /// <summary>Shows the holiday boxes when <paramref name="num"/> boxes were collected; 0 opens nothing.</summary>
    public void ShowHollidayBox(int num, int level)
    {
        if (num == 0) return;
        Open(hollidayBoxUI.dialog);
        hollidayBoxUI.ShowRewardBox(num, level);
    }

    /// <summary>Records a grant drawn in this run, so it is not mistaken for one owed from an earlier session.</summary>
    internal void MarkDrawnThisRun(PendingGrant? grant)
    {
        if (grant != null) drawnThisRun.Add(grant.Id);
    }

    internal void OnRewardsGranted() => RewardsGranted?.Invoke();

    private void ShowChest(PendingGrant grant, int chestId)
    {
        if (chestPanel.dialog.IsOpen)
        {
            chestQueue.Enqueue((grant, chestId));
            return;
        }
        chestPanel.pending = grant;
        chestPanel.SetShow(grant.Rewards, chestId);
        Open(chestPanel.dialog);
    }

    private void ShowNextChest()
    {
        while (chestQueue.Count > 0)
        {
            var (grant, id) = chestQueue.Dequeue();
            if (!PendingRewards.IsPending(grant)) continue;
            ShowChest(grant, id);
            return;
        }
        ShowOwedRewards();
    }

    /// <summary>
    /// Shows, one at a time, the rewards owed from an earlier session (a chest, spin prizes or
    /// holiday prizes the game was closed on), to be collected with Continue like a fresh chest.
    /// </summary>
    public void ShowOwedRewards()
    {
        if (chestPanel.dialog.IsOpen) return;
        foreach (var owed in PendingRewards.All())
        {
            if (!drawnThisRun.Add(owed.Id)) continue;
            Log.Info($"Rewards of a {owed.Origin} from an earlier session are shown again to be collected");
            ShowChest(owed, owed.Origin == PendingRewards.Chest ? owed.Grade : -1);
            return;
        }
    }
}
