using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The daily missions screen (menu panel 3): today's three missions with their progress and gold,
/// each claimed once when done; a bonus chest once all three are claimed (rare for a player at
/// survival level 20 with world 1 level 11 unlocked, else common); then a fresh set of missions for
/// 20 diamonds or a rewarded video. The mission logic is the data hub's
/// <see cref="DailyMissionController"/>.
/// <para>Each claim writes its gold and its mark in one profile transaction; the bonus chest's
/// record and the all-claimed mark are one transaction; 20 diamonds and the new set are one.</para>
/// <para>Lifecycle: OnEnable takes the hub's controller and shows the list.</para>
/// </summary>
public sealed class DailyMissionUI : Component, IPanelBack
{
    public const int RefreshPrice = 20;

    /// <summary>Survival level from which the bonus chest is rare (with world 1 level 11 unlocked).</summary>
    public const int RareBonusSurvivalLevel = 20;

    public PanelsController controller = null!;
    public DailyMissionController? dmController;
    public List<DailyMissionItem> dmItem = new();
    public GameObject GroupMission = null!, GroupLoadNew = null!;
    public UISprite sprClaimAll = null!;
    public UILabel lbClaimAll = null!;

    private UIButton claimAll = null!;
    private UISprite bonusChest = null!;
    private Toast toast = null!;

    public static GameObject Build(MenuContext ctx)
    {
        var (root, entrance) = MenuKit.Panel(ctx, "DailyMissions");
        var ui = new DailyMissionUI { controller = ctx.Panels };
        var bt = MenuKit.Board(root, entrance, "DAILY MISSIONS", new Vector2(1560, 820), ui.BackToMenu);

        ui.GroupMission = new GameObject(ctx.Host, "Missions", bt);
        ScreenKit.Label(ui.GroupMission.Transform, "New missions every day. Finish them for gold!", new Vector2(0, 300), new Vector2(1300, 56), 40, MenuKit.InkMuted, bold: true);
        for (int i = 0; i < 3; i++)
        {
            var row = DailyMissionItem.Build(ui.GroupMission.Transform, ui, i, new Vector2(0, 192 - i * 176));
            ui.dmItem.Add(row);
            entrance.tweener.Add(MenuKit.SlideIn(row.GameObject, new Vector2(1800, 0), 0.4f));
        }

        ui.GroupLoadNew = new GameObject(ctx.Host, "LoadNew", bt);
        var lt = ui.GroupLoadNew.Transform;
        ScreenKit.Sprite(lt, "icon-check", new Vector2(0, 200), new Vector2(150, 150));
        ScreenKit.Label(lt, "All of today's missions are done!", new Vector2(0, 80), new Vector2(1300, 76), 56, MenuKit.Ink, bold: true);
        ScreenKit.Label(lt, "Want more? Get a new set of missions now.", new Vector2(0, 10), new Vector2(1300, 56), 42, MenuKit.InkMuted, bold: true);
        var buyDiamond = ShopKit.PriceButton(lt, "button-blue", "icon-gem", RefreshPrice.ToString(CultureInfo.InvariantCulture), new Vector2(-230, -120), new Vector2(380, 124), ui.PurchaseWithDiamond, 56);
        buyDiamond.GameObject.Name = "RefreshDiamond";
        var buyVideo = ShopKit.PriceButton(lt, "button-yellow", "icon-video", "FREE", new Vector2(230, -120), new Vector2(380, 124), ui.PurchaseWithVideo, 56);
        buyVideo.GameObject.Name = "RefreshVideo";

        var bonus = new GameObject(ctx.Host, "Bonus", bt);
        bonus.Transform.LocalPosition = new Vector3(0, -326, 0);
        var bonusT = bonus.Transform;
        ui.bonusChest = ScreenKit.Sprite(bonusT, "chest-0", new Vector2(-560, 0), new Vector2(150, 124), depth: 1);
        ScreenKit.Label(bonusT, "Claim all three missions for a bonus chest", new Vector2(-100, 0), new Vector2(720, 64), 42, MenuKit.Ink, bold: true, TextAnchor.MiddleLeft, depth: 1);
        ui.claimAll = ScreenKit.Button(bonusT, "nutxanhduong", "", new Vector2(505, 0), new Vector2(330, 110), ui.ClaimAllDoneReward);
        ui.claimAll.GameObject.Name = "ClaimAll";
        ui.claimAll.DisabledColor = Color.White;
        ui.sprClaimAll = ui.claimAll.GetComponent<UISprite>()!;
        ui.lbClaimAll = ScreenKit.Label(ui.claimAll.Transform, "", new Vector2(0, 4), new Vector2(300, 72), 44, ScreenKit.TextLight, bold: true, depth: 1);
        ui.lbClaimAll.Effect = LabelEffect.Shadow;
        ui.lbClaimAll.EffectDistance = 3f;
        ui.lbClaimAll.EffectColor = new Color(0, 0, 0, 0.35f);
        entrance.tweener.Add(MenuKit.SlideIn(bonus, new Vector2(0, -300)));

        ui.toast = root.AddComponent<Toast>();
        root.AddComponent(ui);
        return root;
    }

    /// <summary>Sets a state sprite on a button (kept by the button as its normal look).</summary>
    public static void SetSprite(UIButton button, string sprite)
    {
        button.NormalSprite = sprite;
        if (button.GetComponent<UISprite>() is { } s) s.SpriteName = sprite;
    }

    protected override void OnEnable()
    {
        dmController = GameData.instance is { IsDestroyed: false } hub ? hub.dmController : null;
        ShowList();
    }

    /// <summary>Refreshes every row, the group shown and the bonus button.</summary>
    public void ShowList()
    {
        var dm = dmController;
        if (dm == null)
        {
            Log.Warning("Daily missions: no data hub is running; the list stays empty");
            return;
        }
        int collected = 0;
        for (int i = 0; i < dmItem.Count && i < dm.todayMissions.Length; i++)
        {
            var m = dm.todayMissions[i];
            if (m == null) continue;
            dmItem[i].SetItem(m, this);
            if (m.Collected) collected++;
        }
        bonusChest.SpriteName = "chest-" + BonusChest().ToString(CultureInfo.InvariantCulture);
        bool bonusTaken = dm.IsCollectAllMission == 1;
        GroupMission.SetActive(!bonusTaken);
        GroupLoadNew.SetActive(bonusTaken);
        int total = dm.todayMissions.Length;
        if (collected == total)
        {
            SetSprite(claimAll, bonusTaken ? "nutvang" : "nenxanh");
            lbClaimAll.Text = bonusTaken ? "Completed" : "Claim Reward";
            claimAll.IsEnabled = !bonusTaken;
        }
        else
        {
            SetSprite(claimAll, "nutxanhduong");
            lbClaimAll.Text = collected.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
            claimAll.IsEnabled = false;
        }
    }

    /// <summary>Pays mission <paramref name="id"/>'s gold once (nothing for one not done or already collected).</summary>
    public void ClaimOneReward(int id)
    {
        var dm = dmController;
        if (dm == null || (uint)id >= (uint)dm.todayMissions.Length) return;
        bool paid = false;
        if (!ProfileKeys.Store.Atomic(() => paid = dm.CollectPrize(id))) Log.Error($"Daily missions: the reward of mission {id} could not be saved; nothing was paid");
        else if (!paid) Log.Info($"Daily missions: mission {id} is not ready to collect");
        ShowList();
    }

    /// <summary>The bonus chest, once all three missions are collected and the bonus was not yet taken.</summary>
    public void ClaimAllDoneReward()
    {
        var dm = dmController;
        if (dm == null || !dm.IsAllMissionsDone || dm.IsCollectAllMission != 0) return;
        var shop = ShopUI.instance;
        if (shop == null || shop.IsDestroyed)
        {
            Log.Warning("Daily missions: the bonus chest cannot be shown without the shop; it stays to be claimed");
            return;
        }
        shop.OpenChest(BonusChest(), dm.CollectAllDoneReward);
        claimAll.IsEnabled = false;
        ShowList();
    }

    /// <summary>The bonus chest's grade: rare at survival level 20 with world 1 level 11 unlocked, else common.</summary>
    public static int BonusChest() =>
        PlayerData.LevelSurvival >= RareBonusSurvivalLevel && PlayerData.IsCampaignUnlocked(0, 10) ? ChestTables.Rare : ChestTables.Common;

    /// <summary>A new set of missions for 20 diamonds; short of them, the diamond counter flashes and nothing is taken.</summary>
    public void PurchaseWithDiamond()
    {
        var dm = dmController;
        if (dm == null) return;
        var shop = ShopUI.instance;
        bool enough = shop != null && !shop.IsDestroyed ? shop.CheckEnoughDiamond(RefreshPrice) : PlayerData.Diamond >= RefreshPrice;
        if (!enough) return;
        bool saved = ProfileKeys.Store.Atomic(() =>
        {
            PlayerData.Diamond -= RefreshPrice;
            dm.GetNewMissionList();
        });
        if (!saved) Log.Error("Daily missions: the new set could not be saved; nothing was taken");
        ShowList();
    }

    /// <summary>A new set of missions for a rewarded video, given once the video was watched to its end.</summary>
    public void PurchaseWithVideo()
    {
        var dm = dmController;
        if (dm == null) return;
        bool shown = ShopServices.RewardedVideo(() =>
        {
            if (!ProfileKeys.Store.Atomic(dm.GetNewMissionList)) Log.Error("Daily missions: the new set could not be saved");
            ShowList();
            ShopServices.LogEvent(AnalyticsEvents.RewardDailyRefresh);
        });
        if (!shown) toast.Show("No video right now. Try again soon.");
    }

    /// <summary>Back to the main menu, with the energy counter and the arena on again.</summary>
    public void BackToMenu()
    {
        controller.ShowOutMenu();
        PanelsController.ShowEnergy(true);
    }

    void IPanelBack.Back() => BackToMenu();
}
