using System.Globalization;
using Korvath.Engine.Preferences;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Menus;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;
using Korvath.Platform.Store;

namespace Korvath.Harness.Kills;

/// <summary>
/// Every path the kill harness plays. Adding one is one entry here: a <see cref="KillPath"/> that
/// plans a step from the running game, plays it through the game's screens, and applies one whole
/// step to a snapshot.
/// </summary>
public static class KillPaths
{
    public static readonly IReadOnlyList<KillPath> All =
    [
        new Purchase(),
        new Restore(),
        new GoldOffer(),
        new Chest(),
        new Spin(),
        new HolidayBoxes(),
        new DailyClaim(),
        new DailyMissions(),
        new Deal(),
        new TryGift(),
        new Upgrade(),
        new ForgeCraft(),
        new SurvivalSettlement(),
        new CampaignSettlement(),
    ];

    /// <summary>
    /// The paths named (all of <see cref="All"/> when none are), looked up in <see cref="All"/> and
    /// <paramref name="extra"/> (paths a test brings along; its child must be given the same).
    /// </summary>
    public static KillPath[] Choose(IReadOnlyList<string>? names, IReadOnlyList<KillPath>? extra = null) =>
        Entries.Choose(names, All, extra, p => p.Name, "kill path");

    /// <summary>Runs until <paramref name="done"/>; a step that never gets there is a fault of the game, not of the kill.</summary>
    private static void Until(HeadlessGame game, Func<bool> done, string what)
    {
        if (!game.Until(done)) throw new InvalidOperationException($"{what} did not happen within 30 s of game time");
    }

    /// <summary>Free places in the inventory.</summary>
    private static int Room => InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize();

    /// <summary>Moves the clock to a random daytime hour of the next day.</summary>
    private static void NextDay(HeadlessGame game, Random rng) => game.Now = game.Now.Date.AddDays(1).AddHours(9 + rng.Next(12));

    /// <summary>Leaves a match for the menu and settles there as a player would.</summary>
    private static void BackToMenu(HeadlessGame game)
    {
        game.Host.Scenes.Load(GameScene.Menu.Name());
        Until(game, () => game.Menu != null && !game.Host.Scenes.IsLoading, "The menu");
        game.Frames(3);
        KillChild.Settle(game);
    }

    /// <summary>Collects whatever the chest panel shows, one reward set after another, as a player tapping Continue would.</summary>
    public static int CollectShown(HeadlessGame game)
    {
        var panel = game.Shop.chestPanel;
        int n = 0;
        game.Frames(2);
        while (panel.dialog.IsOpen)
        {
            Until(game, () => panel.ContinueOffered, "The chest panel's Continue");
            panel.Continue();
            n++;
            game.Frames(2);
        }
        return n;
    }

    /// <summary>A real-money purchase from the shop: a diamond offer's tile, or a pack's buy button.</summary>
    private sealed class Purchase : KillPath
    {
        public override string Name => "purchase";
        public override int Weight => 2;
        public override IEnumerable<string> Keys => ProductCatalog.Packs.Select(p => p.BoughtFlag);

        public override string? Plan(HeadlessGame game, Random rng)
        {
            // A pack that does not fit is rightly left pending, and an owned one-off product is refused by the store.
            bool roomForItems = Room >= 8;
            var products = ProductCatalog.DiamondPacks.Select(d => d.sku)
                .Concat(ProductCatalog.Packs.Where(p => roomForItems || p.Items.Length == 0).Select(p => p.Sku))
                .Where(sku => ProductCatalog.Products.Single(p => p.Id == sku).Type != ProductType.NonConsumable || !game.Store.Ledger.Any(e => e.ProductId == sku))
                .ToArray();
            return products[rng.Next(products.Length)];
        }

        public override void Play(HeadlessGame game, string sku)
        {
            int before = game.Store.Ledger.Count;
            if (ProductCatalog.DiamondPacks.Any(d => d.sku == sku))
            {
                // The shop fills its tiles as it opens.
                game.Shop.OpenShopDiamond();
                game.Frames(1);
                var tile = Array.Find(game.Shop.purchaseUI.diamondItems, t => t.sku == sku)
                    ?? throw new InvalidOperationException($"The shop shows no tile for {sku}");
                tile.ClickBuy();
                Until(game, () => game.Store.Ledger.Count > before && game.Store.Ledger[^1].Acknowledged, $"The purchase of {sku}");
                game.Shop.purchaseUI.BackToMenu();
                game.Frames(1);
                return;
            }
            var pack = OpenPack(game, sku);
            pack.BuyPack();
            Until(game, () => game.Store.Ledger.Count > before && game.Store.Ledger[^1].Acknowledged && pack.ShowsThanks, $"The purchase of {sku}");
            pack.Close();
            game.Frames(1);
        }

        /// <summary>The pack's dialog opened as its menu icon opens it.</summary>
        private static PackPanelUI OpenPack(HeadlessGame game, string sku)
        {
            var shop = game.Shop;
            (UIDialog? dialog, Action open) = sku switch
            {
                ProductCatalog.StarterPack => (shop.starterPack, shop.OpenStarterPack),
                ProductCatalog.FirstTimePack => (shop.firstTimePurchase, shop.OpenFirstTimePurchase),
                ProductCatalog.ChristmasPack => (shop.xmasPack, shop.OpenXmas),
                ProductCatalog.DemonVsAngelPack => (shop.avsdPack, (Action)shop.OpenAngelVsDemon),
                _ => throw new InvalidOperationException($"{sku} is neither a diamond offer nor a pack"),
            };
            open();
            game.Frames(2);
            var pack = dialog?.GameObject.GetComponent<PackPanelUI>() ?? throw new InvalidOperationException($"The shop has no dialog for {sku}");
            if (!dialog.IsOpen) throw new InvalidOperationException($"The dialog of {sku} did not open");
            return pack;
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string sku)
        {
            foreach (var (tx, bought) in after.Purchases)
            {
                if (before.Purchases.ContainsKey(tx)) continue;
                var x = before.Copy();
                x.Purchases[tx] = bought with { Acknowledged = true };
                x.Grants[tx] = new ProfileSnapshot.Grant(GrantedPurchases.GrantKind, true, bought.Product);
                foreach (var (id, diamonds) in ProductCatalog.DiamondPacks)
                    if (id == bought.Product) x.Diamonds += diamonds;
                foreach (var pack in ProductCatalog.Packs)
                {
                    if (pack.Sku != bought.Product) continue;
                    foreach (var (type, model) in pack.Items) x.AddItemAsIn(after, type, model, 0);
                    x.Diamonds += pack.Diamonds;
                    x.Gold += pack.Coins;
                    x.Potions += pack.ManaPotions;
                    x.Keys[pack.BoughtFlag] = "1";
                }
                yield return x;
            }
        }
    }

    /// <summary>The shop's restore button: every purchase is delivered again and nothing may be granted a second time.</summary>
    private sealed class Restore : KillPath
    {
        public override string Name => "restore";

        public override string? Plan(HeadlessGame game, Random rng) => game.Store.Ledger.Count > 0 ? "all" : null;

        public override void Play(HeadlessGame game, string plan)
        {
            ZandorBridge.instance!.RestorePurchase();
            game.Seconds(0.5f);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan) => [];
    }

    /// <summary>A gold offer of the shop: diamonds traded for gold in one write.</summary>
    private sealed class GoldOffer : KillPath
    {
        private const int Gold = 2000, Price = 20;

        public override string Name => "gold-offer";

        public override string? Plan(HeadlessGame game, Random rng) => PlayerData.Diamond >= Price ? "0" : null;

        public override void Play(HeadlessGame game, string plan)
        {
            game.Shop.OpenShopCoin();
            var tile = game.Shop.purchaseUI.coinItems[0];
            tile.SetItemPurchaseGold(Gold, Price, "korvath_gold_1", 0);
            tile.ClickBuy();
            game.Shop.purchaseUI.BackToMenu();
            game.Frames(1);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var x = before.Copy();
            x.Diamonds -= Price;
            x.Gold += Gold;
            yield return x;
        }
    }

    /// <summary>Rewards recorded as owed by one step and granted by its end (or by the next start): what a whole step adds.</summary>
    private static IEnumerable<ProfileSnapshot> OneGrantOf(string kind, ProfileSnapshot before, ProfileSnapshot after, Action<ProfileSnapshot, string>? alongside = null)
    {
        foreach (var (id, grant) in after.NewlyGranted(before))
        {
            if (grant.Kind != kind) continue;
            var x = before.Copy();
            x.Grants[id] = grant;
            x.AddRewards(grant.Payload, after);
            alongside?.Invoke(x, grant.Payload);
            yield return x;
        }
    }

    /// <summary>A chest bought in the shop (gold for a common one, diamonds for rare and epic), opened and collected.</summary>
    private sealed class Chest : KillPath
    {
        public override string Name => "chest";
        public override int Weight => 3;

        public override string? Plan(HeadlessGame game, Random rng)
        {
            if (Room < 10) return null;
            int grade = rng.Next(3);
            return PlayerData.Coin >= Price(ChestTables.Common) && PlayerData.Diamond >= Price(ChestTables.Epic)
                ? grade.ToString(CultureInfo.InvariantCulture) : null;
        }

        private static int Price(int grade) => grade switch
        {
            ChestTables.Common => ChestTables.CommonPrice,
            ChestTables.Rare => ChestTables.RarePrice,
            _ => ChestTables.EpicPrice,
        };

        public override void Play(HeadlessGame game, string plan)
        {
            var shop = game.Shop.purchaseUI;
            game.Shop.OpenShopChest();
            switch (int.Parse(plan, CultureInfo.InvariantCulture))
            {
                case ChestTables.Common: shop.BuyCommonChest(); break;
                case ChestTables.Rare: shop.BuyRareChest(); break;
                default: shop.BuyEpicChest(); break;
            }
            CollectShown(game);
            shop.BackToMenu();
            game.Frames(1);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan) =>
            OneGrantOf(PendingRewards.Chest, before, after, (x, payload) =>
            {
                int grade = int.Parse(payload[..payload.IndexOf(':')], CultureInfo.InvariantCulture);
                if (grade == ChestTables.Common) x.Gold -= Price(grade);
                else x.Diamonds -= Price(grade);
            });
    }

    /// <summary>The victory spin after a won level: one spin, sometimes a second one, then Continue.</summary>
    private sealed class Spin : KillPath
    {
        public override string Name => "spin";

        public override string? Plan(HeadlessGame game, Random rng) =>
            Room < 10 ? null
                : string.Create(CultureInfo.InvariantCulture, $"{rng.Next(80)}:{rng.Next(2)}");

        public override void Play(HeadlessGame game, string plan)
        {
            var parts = plan.Split(':');
            var spin = game.Shop.victorySpinUI;
            game.Shop.ShowVictorySpin(int.Parse(parts[0], CultureInfo.InvariantCulture));
            Until(game, () => spin.ContinueOffered, "The spin's Continue");
            if (parts[1] == "1")
            {
                spin.SpinAgainNow();
                Until(game, () => spin.ContinueOffered, "The second spin's Continue");
            }
            spin.CloseSpin();
            CollectShown(game);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan) =>
            OneGrantOf(PendingRewards.Spin, before, after);
    }

    /// <summary>The holiday boxes collected in a match: opened, sometimes opened again, then Continue.</summary>
    private sealed class HolidayBoxes : KillPath
    {
        public override string Name => "boxes";

        public override string? Plan(HeadlessGame game, Random rng) =>
            Room < 25 ? null
                : string.Create(CultureInfo.InvariantCulture, $"{1 + rng.Next(10)}:{rng.Next(80)}:{rng.Next(2)}");

        public override void Play(HeadlessGame game, string plan)
        {
            var parts = plan.Split(':');
            var boxes = game.Shop.hollidayBoxUI;
            game.Shop.ShowHollidayBox(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
            Until(game, () => HollidayBoxRewardUI.Offered(boxes.OpenButton), "The holiday boxes' Open button");
            boxes.OpenBox();
            if (parts[2] == "1") boxes.OpenNow(false);
            boxes.Close();
            CollectShown(game);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan) =>
            OneGrantOf(PendingRewards.Boxes, before, after);
    }

    /// <summary>
    /// The daily reward calendar: the clock moves to the next day, the player opens the calendar
    /// and claims (a chest on its last day, collected on Continue).
    /// </summary>
    private sealed class DailyClaim : KillPath
    {
        private const string Record = "DailyReward", VideoCoin = "NumVideoCoinLeft", VideoDiamond = "NumVideoDiamondLeft";

        public override string Name => "daily-claim";
        public override IEnumerable<string> Keys => [Record, VideoCoin, VideoDiamond];

        public override string? Plan(HeadlessGame game, Random rng)
        {
            NextDay(game, rng);
            return GameUtils.FormatDate(game.Now);
        }

        public override void Play(HeadlessGame game, string plan)
        {
            game.Panels.ShowPanel(PanelsController.DailyReward);
            game.Frames(2);
            var calendar = game.Host.Scenes.Active.FindObjectsOfType<DailyRewardUI>(true).Single();
            if (!calendar.Claim()) throw new InvalidOperationException($"The daily reward of {plan} could not be claimed");
            CollectShown(game);
            game.Panels.ShowOutMenu();
            game.Frames(1);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string today)
        {
            // A profile never claimed holds no record and starts on the first slot.
            int slot = 0;
            if (before.Keys[Record].Length > 0) OutMenuUI.ParseDailyReward(before.Keys[Record], out slot);
            slot %= DailyRewardUI.Calendar.Length;
            int code = DailyRewardUI.Calendar[slot];
            int next = slot + 1 >= DailyRewardUI.Calendar.Length ? 0 : slot + 1;
            void Claimed(ProfileSnapshot x)
            {
                x.Energy = DailyRewardUI.ClaimEnergy;
                x.Keys[VideoCoin] = x.Keys[VideoDiamond] = DailyRewardUI.ClaimVideos.ToString(CultureInfo.InvariantCulture);
                x.Keys[Record] = today + ":" + next.ToString(CultureInfo.InvariantCulture);
            }
            if (code == 0)
            {
                foreach (var x in OneGrantOf(PendingRewards.Chest, before, after))
                {
                    Claimed(x);
                    yield return x;
                }
                yield break;
            }
            var paid = before.Copy();
            if (code > 0) paid.Gold += code;
            else paid.Diamonds += -code;
            Claimed(paid);
            yield return paid;
        }
    }

    /// <summary>
    /// The daily missions screen, one write a step: a finished mission's gold claimed on its row,
    /// the bonus chest once all three are claimed (collected on Continue), or a new set bought
    /// with diamonds once the bonus was taken. A mission is finished for the step as a match
    /// would finish it, through the day's mission progress.
    /// </summary>
    private sealed class DailyMissions : KillPath
    {
        public static readonly string[] Slots = Enumerable.Range(0, ProfileKeys.DailyMissionSlots)
            .SelectMany(i => new[] { ProfileKeys.MissionTypeKey(i), ProfileKeys.MissionAmountKey(i), ProfileKeys.MissionProgressKey(i), ProfileKeys.MissionCollectKey(i) })
            .ToArray();

        public override string Name => "daily-missions";
        public override bool PlanPlays => true;

        // The matches of other paths add to the progress in their own plans and steps, which say so.
        public override IEnumerable<string> Keys => AllKeys;

        /// <summary>Every key of the day's missions: the slots, the list's day and the bonus mark.</summary>
        public static readonly string[] AllKeys = [.. Slots, ProfileKeys.MissionDay, ProfileKeys.IsCollectAllDailyMission];

        public override string? Plan(HeadlessGame game, Random rng)
        {
            var dm = GameData.instance!.dmController;
            var missions = dm.todayMissions;
            int ready = Array.FindIndex(missions, m => m.IsDone && !m.Collected);
            if (ready < 0 && dm.IsAllMissionsDone)
            {
                if (dm.IsCollectAllMission == 0)
                    return Room >= 10 ? "bonus" : null;
                return PlayerData.Diamond >= DailyMissionUI.RefreshPrice ? "refresh" : null;
            }
            if (ready < 0)
            {
                var open = Enumerable.Range(0, missions.Length).Where(i => !missions[i].IsDone).ToArray();
                ready = open[rng.Next(open.Length)];
                dm.AddMissionProgress((DailyMissionType)missions[ready].type, missions[ready].Amount);
            }
            return string.Create(CultureInfo.InvariantCulture, $"claim:{ready}:{missions[ready].Reward}");
        }

        public override void Play(HeadlessGame game, string plan)
        {
            game.Panels.ShowPanel(PanelsController.DailyMissions);
            game.Frames(2);
            var screen = game.Host.Scenes.Active.FindObjectsOfType<DailyMissionUI>(true).Single();
            var p = plan.Split(':');
            switch (p[0])
            {
                case "claim":
                    var row = screen.dmItem[int.Parse(p[1], CultureInfo.InvariantCulture)];
                    if (!row.CanClaim) throw new InvalidOperationException($"Mission {p[1]} offers no claim");
                    row.CollectPrize();
                    break;
                case "bonus":
                    screen.ClaimAllDoneReward();
                    CollectShown(game);
                    break;
                default:
                    screen.PurchaseWithDiamond();
                    break;
            }
            game.Frames(1);
            screen.BackToMenu();
            game.Frames(1);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var p = plan.Split(':');
            if (p[0] == "bonus")
            {
                foreach (var x in OneGrantOf(PendingRewards.Chest, before, after, (x, _) => x.Keys[ProfileKeys.IsCollectAllDailyMission] = "1"))
                    yield return x;
                yield break;
            }
            var whole = before.Copy();
            if (p[0] == "claim")
            {
                whole.Gold += int.Parse(p[2], CultureInfo.InvariantCulture);
                whole.Keys[ProfileKeys.MissionCollectKey(int.Parse(p[1], CultureInfo.InvariantCulture))] = "1";
            }
            else
            {
                whole.Diamonds -= DailyMissionUI.RefreshPrice;
                FreshSet(whole, after);
            }
            yield return whole;
        }

        /// <summary>A new set as <paramref name="found"/> drew it: its kinds, targets and day; nothing claimed.</summary>
        private static void FreshSet(ProfileSnapshot x, ProfileSnapshot found)
        {
            foreach (var key in Slots) x.Keys[key] = found.Keys[key];
            for (int i = 0; i < ProfileKeys.DailyMissionSlots; i++)
            {
                x.Keys[ProfileKeys.MissionCollectKey(i)] = "0";
                x.Keys[ProfileKeys.MissionProgressKey(i)] = "0";
            }
            x.Keys[ProfileKeys.IsCollectAllDailyMission] = "0";
            x.Keys[ProfileKeys.MissionDay] = found.Keys[ProfileKeys.MissionDay];
        }

        // A start on a later day than the list's draws a new list.
        public override void DayTurned(ProfileSnapshot expected, ProfileSnapshot found) => ListDrawn(expected, found);

        /// <summary>Takes a new list drawn at a start on a later day (nothing claimed yet) into <paramref name="expected"/>.</summary>
        public static void ListDrawn(ProfileSnapshot expected, ProfileSnapshot found)
        {
            bool fresh = found.Keys[ProfileKeys.IsCollectAllDailyMission] == "0"
                && Enumerable.Range(0, ProfileKeys.DailyMissionSlots).All(i => found.Keys[ProfileKeys.MissionCollectKey(i)] == "0");
            if (fresh && MissionDay(found) > MissionDay(expected)) FreshSet(expected, found);
        }

        /// <summary>The list's day (stored day:month:year); the earliest day when unreadable.</summary>
        private static DateTime MissionDay(ProfileSnapshot s)
        {
            var p = s.Keys[ProfileKeys.MissionDay].Split(':');
            return p.Length == 3 && GameUtils.TryGetDate($"{p[2]}:{p[1]}:{p[0]}", out var day) ? day : DateTime.MinValue;
        }
    }

    /// <summary>
    /// Today's deal bought in its dialog for gold: the weapon and the outfit at level 0. Once the
    /// day's deal is bought the clock moves to the next day, whose deal the dialog rolls.
    /// </summary>
    private sealed class Deal : KillPath
    {
        public override string Name => "deal";
        public override bool PlanPlays => true;
        public override IEnumerable<string> Keys => [ProfileKeys.LastDealDate];

        private static TodayDealUI Dialog(HeadlessGame game) =>
            game.Menu?.todayDealUI as TodayDealUI ?? throw new InvalidOperationException("The menu has no deal dialog");

        public override string? Plan(HeadlessGame game, Random rng)
        {
            if (Room < 2) return null;
            var deal = Dialog(game);
            if (deal.IsDealPurchased) NextDay(game, rng);
            deal.ShowDealPanel();
            game.Frames(2);
            if (PlayerData.Coin < deal.price)
            {
                deal.Close();
                game.Frames(1);
                return null;
            }
            var today = game.Now;
            return string.Create(CultureInfo.InvariantCulture, $"{today.Year}:{today.Month}:{today.Day}:{deal.BowID}:{deal.OutfitID}:{deal.price}");
        }

        public override void Play(HeadlessGame game, string plan)
        {
            var deal = Dialog(game);
            deal.BuyDeal();
            game.Frames(2);
            if (!deal.IsDealPurchased) throw new InvalidOperationException($"Today's deal {plan} was not bought");
            deal.Close();
            game.Frames(1);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var p = plan.Split(':');
            var x = before.Copy();
            x.Gold -= int.Parse(p[5], CultureInfo.InvariantCulture);
            x.AddItemAsIn(after, (int)ItemType.Bow, int.Parse(p[3], CultureInfo.InvariantCulture), 0);
            x.AddItemAsIn(after, (int)ItemType.Outfit, int.Parse(p[4], CultureInfo.InvariantCulture), 0);
            x.Keys[ProfileKeys.LastDealDate] = string.Join(':', p[..5]) + ":1";
            yield return x;
        }

        // The menu rolls a new deal whenever it refreshes on a later day than the stored deal's.
        public override void DayTurned(ProfileSnapshot expected, ProfileSnapshot found)
        {
            var deal = found.Keys[ProfileKeys.LastDealDate];
            if (!deal.EndsWith(":0", StringComparison.Ordinal) || !GameUtils.TryGetDate(deal, out var rolled)) return;
            if (!GameUtils.TryGetDate(expected.Keys[ProfileKeys.LastDealDate], out var was) || rolled > was)
                expected.Keys[ProfileKeys.LastDealDate] = deal;
        }
    }

    /// <summary>
    /// Today's free try, one write a step: the loadout tried (the free-try match started and left
    /// at once for the menu, which greets with the try's dialog), or, once tried, the gift (a common
    /// chest) claimed in the dialog and collected. Once the gift is taken the clock moves a day,
    /// whose try the dialog rolls.
    /// </summary>
    private sealed class TryGift : KillPath
    {
        public override string Name => "try-gift";
        public override bool PlanPlays => true;
        public override IEnumerable<string> Keys => [ProfileKeys.TodayTryData];

        private static GameData Hub => GameData.instance ?? throw new InvalidOperationException("No data hub is running");

        private static TodayTryUI OpenTry(HeadlessGame game)
        {
            game.Menu!.ShowTodayTry();
            game.Frames(2);
            return game.Menu.todayTryUI?.GameObject.GetComponent<TodayTryUI>() ?? throw new InvalidOperationException("The menu has no free-try dialog");
        }

        public override string? Plan(HeadlessGame game, Random rng)
        {
            if (Room < 10) return null;
            if (Hub.TryClaim == 1) NextDay(game, rng);
            OpenTry(game).Close();
            game.Frames(1);
            return (Hub.TryCount == 0 ? "try " : "gift ") + Hub.LastTryData;
        }

        public override void Play(HeadlessGame game, string plan)
        {
            var dialog = OpenTry(game);
            if (plan.StartsWith("try", StringComparison.Ordinal))
            {
                dialog.TryThisLoadout();
                Until(game, () => GameScene.Survival.Is(game.Host.Scenes.Active.Name) && !game.Host.Scenes.IsLoading, "The free-try match");
                game.Seconds(1f);
                BackToMenu(game);
                return;
            }
            dialog.ClaimReward();
            CollectShown(game);
            if (Hub.TryClaim != 1) throw new InvalidOperationException($"The gift of today's try ({plan}) was not claimed");
            dialog.Close();
            game.Frames(1);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var fields = plan[(plan.IndexOf(' ') + 1)..].Split(':');
            if (plan.StartsWith("try", StringComparison.Ordinal))
            {
                var x = before.Copy();
                fields[3] = "1";
                x.Keys[ProfileKeys.TodayTryData] = string.Join(':', fields);
                return [x];
            }
            fields[6] = "1";
            return OneGrantOf(PendingRewards.Chest, before, after, (x, _) => x.Keys[ProfileKeys.TodayTryData] = string.Join(':', fields));
        }

        // The hub rolls a new day's try (nothing tried, no gift taken) whenever it looks on a later day.
        public override void DayTurned(ProfileSnapshot expected, ProfileSnapshot found)
        {
            var rolled = found.Keys[ProfileKeys.TodayTryData];
            var f = rolled.Split(':');
            if (f.Length != 7 || f[3] != "0" || f[6] != "0" || !GameUtils.TryGetDate(rolled, out var day)) return;
            if (!GameUtils.TryGetDate(expected.Keys[ProfileKeys.TodayTryData], out var was) || day > was)
                expected.Keys[ProfileKeys.TodayTryData] = rolled;
        }
    }

    /// <summary>The armory panel open with its listing done; <paramref name="forge"/> switches it to the forge view.</summary>
    private static ArmoryUI OpenArmory(HeadlessGame game, bool forge)
    {
        game.Panels.ShowPanel(PanelsController.Armory);
        var armory = game.Host.Scenes.Active.FindObjectsOfType<ArmoryUI>(true).Single();
        bool listed = false;
        void Done() => listed = true;
        armory.Listed += Done;
        if (forge) armory.ClickCraftButton();
        else armory.ShowInventory();
        Until(game, () => listed, "The armory's listing");
        armory.Listed -= Done;
        return armory;
    }

    private static void LeaveArmory(HeadlessGame game, ArmoryUI armory)
    {
        armory.BackToMenu();
        game.Panels.ShowOutMenu();
        game.Frames(2);
    }

    /// <summary>Items the armory lists: owned, not the default loadout, not equipped, known to the catalogue.</summary>
    private static IEnumerable<InventoryItem> Listed()
    {
        var equipped = new HashSet<int> { PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID };
        return InventorySystem.inventory.Where(i => i.uniqueID >= ArmoryUI.FirstListedId && !equipped.Contains(i.uniqueID)
            && CataloguePicker.KindOf(i.type) is { } k && EquipmentCatalogue.Contains(k, i.itemID));
    }

    private static ArmorySlot Tile(ArmoryUI armory, int uniqueID) => armory.ItemSlots.FirstOrDefault(t => t.item?.uniqueID == uniqueID)
        ?? throw new InvalidOperationException($"The armory does not list item {uniqueID}");

    /// <summary>The armory: an owned item tapped, upgraded with gold, the stats closed.</summary>
    private sealed class Upgrade : KillPath
    {
        public override string Name => "upgrade";
        public override int Weight => 2;

        public override string? Plan(HeadlessGame game, Random rng)
        {
            var items = Listed().ToArray();
            if (items.Length == 0) return null;
            var item = items[rng.Next(items.Length)];
            return PlayerData.Coin >= Price(item.type, item.itemID, item.level) ? item.uniqueID.ToString(CultureInfo.InvariantCulture) : null;
        }

        private static long Price(int type, int model, int level)
        {
            var data = GameData.GetEquipmentData((ItemType)type, model)!;
            data.Level = level;
            return data.Price;
        }

        public override void Play(HeadlessGame game, string plan)
        {
            var armory = OpenArmory(game, forge: false);
            Tile(armory, int.Parse(plan, CultureInfo.InvariantCulture)).ClickItem();
            game.Frames(2);
            armory.statPanel.Upgrade();
            game.Frames(2);
            armory.statPanel.Close();
            LeaveArmory(game, armory);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            int id = int.Parse(plan, CultureInfo.InvariantCulture);
            if (!before.Items.TryGetValue(id, out var what)) yield break;
            var p = what.Split(':').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            var x = before.Copy();
            x.Gold -= Price(p[0], p[1], p[2]);
            x.Items[id] = ProfileSnapshot.Describe(p[0], p[1], p[2] + 1);
            yield return x;
        }
    }

    /// <summary>
    /// The forge in the armory: three listed items of one kind tapped as inputs and crafted into
    /// one, a rank higher by the forge's chance or one lower, at the highest of their levels.
    /// </summary>
    private sealed class ForgeCraft : KillPath
    {
        public override string Name => "forge";
        public override int Weight => 2;

        public override string? Plan(HeadlessGame game, Random rng)
        {
            var groups = Listed().GroupBy(i => i.type).Where(g => g.Count() >= 3).ToArray();
            if (groups.Length == 0) return null;
            var group = groups[rng.Next(groups.Length)].OrderBy(_ => rng.Next()).Take(3).ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{group[0].type};{string.Join(',', group.Select(i => i.uniqueID))}");
        }

        private static (int Type, int[] Ids) Parse(string plan)
        {
            var p = plan.Split(';');
            return (int.Parse(p[0], CultureInfo.InvariantCulture), p[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray());
        }

        public override void Play(HeadlessGame game, string plan)
        {
            var (_, ids) = Parse(plan);
            var armory = OpenArmory(game, forge: true);
            foreach (var id in ids) Tile(armory, id).ClickItem();
            armory.CraftNow();
            game.Frames(2);
            if (armory.craftCongratsUI.dialog.IsOpen) armory.craftCongratsUI.Continue();
            armory.BackToArmory();
            LeaveArmory(game, armory);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var (type, ids) = Parse(plan);
            var kind = CataloguePicker.KindOf(type)!.Value;
            int level = 0;
            var ranks = new List<int>();
            var x = before.Copy();
            foreach (var id in ids)
            {
                if (!x.Items.Remove(id, out var what)) continue;
                var p = what.Split(':');
                level = Math.Max(level, int.Parse(p[2], CultureInfo.InvariantCulture));
                ranks.Add(EquipmentCatalogue.Find(kind, int.Parse(p[1], CultureInfo.InvariantCulture)).Rank);
            }
            int rank = 0;
            InventorySystem.GetChanceToGetHigherItem(ranks, ref rank);
            if (rank < EquipmentRank.MaxRank) rank++;
            foreach (var (id, what) in after.NewItems(before))
            {
                var p = what.Split(':');
                if (int.Parse(p[0], CultureInfo.InvariantCulture) != type || int.Parse(p[2], CultureInfo.InvariantCulture) != level) continue;
                int made = EquipmentCatalogue.Find(kind, int.Parse(p[1], CultureInfo.InvariantCulture)).Rank;
                if (made != rank && made != rank - 1) continue;
                var whole = x.Copy();
                whole.Items[id] = what;
                yield return whole;
            }
        }
    }

    /// <summary>The lifetime totals a match adds to.</summary>
    private static readonly string[] Totals = [ProfileKeys.PlayerTotalKills, ProfileKeys.PlayerTotalHeadshots, ProfileKeys.PlayerTotalWins];

    /// <summary>A counter kept as a float (the lifetime totals), as a whole number; 0 when absent.</summary>
    private static long Count(ProfileSnapshot s, string key) =>
        long.Parse(s.Keys[key] is "" ? "0" : s.Keys[key], NumberStyles.Float, CultureInfo.InvariantCulture);

    private static string CountText(long v) => ((float)v).ToString("R", CultureInfo.InvariantCulture);

    /// <summary>The energy a won match leaves: two more (campaign and survival alike), up to the cap.</summary>
    private static int WinEnergy(ProfileSnapshot before)
    {
        int cap = before.Keys[ProfileKeys.MaxEnergy] is "" ? 60 : int.Parse(before.Keys[ProfileKeys.MaxEnergy], CultureInfo.InvariantCulture);
        return Math.Min(cap, before.Energy + 2);
    }

    /// <summary>
    /// A survival match played to its end by the game's autopilot (a computer brain fights for the
    /// player), then its end screen: the settlement (gold, diamonds, energy, level, lifetime
    /// totals) and, after a win, the victory spin collected. The match itself is the plan; the
    /// step is the end sequence and the end screen.
    /// </summary>
    private sealed class SurvivalSettlement : KillPath
    {
        private const string Scene = "harness-survival";

        public override string Name => "survival-settlement";
        public override bool PlanPlays => true;
        public override IEnumerable<string> Keys => [ProfileKeys.LevelSurvival, ProfileKeys.MaxEnergy, .. Totals];

        private static SurvivalMode? Mode(HeadlessGame game) => game.Host.Scenes.Active.FindObjectOfType<SurvivalMode>();

        public override string? Plan(HeadlessGame game, Random rng)
        {
            if (Room < 10) return null;
            game.Host.Scenes.Register(Scene, SurvivalAutopilot.Build);
            game.Host.Scenes.Load(Scene);
            game.Frames(2);
            var mode = Mode(game) ?? throw new InvalidOperationException("The survival scene has no mode");
            if (!game.Until(() => mode.waittoend, maxSeconds: 600))
            {
                BackToMenu(game);
                return null;
            }
            var p = mode.Player;
            return string.Create(CultureInfo.InvariantCulture,
                $"{(mode.IsGameWin ? 1 : 0)}:{(mode.IsFreeTry ? 1 : 0)}:{p?.kills ?? 0}:{p?.headshots ?? 0}:{mode.GetGoldReward()}");
        }

        public override void Play(HeadlessGame game, string plan)
        {
            var mode = Mode(game)!;
            // The paced interstitial after the banners holds the end screen back until it is closed.
            Until(game, () =>
            {
                game.CloseAd();
                return mode.postgame is { } s && s.GameObject.ActiveSelf;
            }, "The survival end screen");
            game.Frames(3);
            var spin = game.Shop.victorySpinUI;
            if (spin.dialog.IsOpen)
            {
                Until(game, () => spin.ContinueOffered, "The spin's Continue");
                spin.CloseSpin();
            }
            CollectShown(game);
            BackToMenu(game);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var p = plan.Split(':').Select(t => long.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            bool won = p[0] == 1, free = p[1] == 1;
            long kills = p[2], heads = p[3], gold = p[4];
            var x = before.Copy();
            long Key(string k) => Count(before, k);
            if (won)
            {
                x.Energy = WinEnergy(before);
                if (!free) x.Keys[ProfileKeys.LevelSurvival] = (Key(ProfileKeys.LevelSurvival) + 1).ToString(CultureInfo.InvariantCulture);
                x.Keys[ProfileKeys.PlayerTotalWins] = CountText(Key(ProfileKeys.PlayerTotalWins) + 1);
                x.Diamonds += heads;
            }
            x.Keys[ProfileKeys.PlayerTotalKills] = CountText(Key(ProfileKeys.PlayerTotalKills) + kills);
            x.Keys[ProfileKeys.PlayerTotalHeadshots] = CountText(Key(ProfileKeys.PlayerTotalHeadshots) + heads);
            x.Gold += gold;
            yield return x;
            // After a win the spin turns: a prize it recorded is shown again at the start and collected.
            if (won)
                foreach (var withSpin in OneGrantOf(PendingRewards.Spin, x, after))
                    yield return withSpin;
        }
    }

    /// <summary>
    /// A level of the first world played by <see cref="CampaignAutopilot"/>, to be won (one time in
    /// two) or lost (the player's fighter rests after a few seconds), then its end: after a loss
    /// the respawn offer declined, the end sequence with the day's mission progress, the end screen
    /// with the settlement (gold, diamonds, energy, lifetime totals; after a win the stars and the
    /// next level) and, after a win, the victory spin collected. The match to the moment it is
    /// decided is the plan: a won match's mission progress is written in that moment, so it is in
    /// the step's starting profile, and a lost match's is written inside the step.
    /// </summary>
    private sealed class CampaignSettlement : KillPath
    {
        public override string Name => "campaign-settlement";
        public override bool PlanPlays => true;
        public override IEnumerable<string> Keys => [ProfileKeys.UnlockedCampaign, ProfileKeys.MaxEnergy, .. Totals, .. DailyMissions.AllKeys];

        // The match's mission progress is compared, so a new day's list drawn at a start is taken in as the missions path takes it.
        public override void DayTurned(ProfileSnapshot expected, ProfileSnapshot found) => DailyMissions.ListDrawn(expected, found);

        private static CampaignMode? Mode(HeadlessGame game) => game.Host.Scenes.Active.FindObjectOfType<CampaignMode>();

        /// <summary>The match as the plan leaves it, in the order of the plan's fields.</summary>
        private sealed record Match(bool Won, bool ProgressInStep, int Level, int Next, float Bonus, int Kills, int Headshots, int Throws, float Damage,
            (int Type, int Amount, char Met)[] Missions, int LossTop)
        {
            public override string ToString() => string.Join(';',
                Won ? "won" : "lost", ProgressInStep ? "1" : "0", I(Level), I(Next), Bonus.ToString("R", CultureInfo.InvariantCulture),
                I(Kills), I(Headshots), I(Throws), Damage.ToString("R", CultureInfo.InvariantCulture),
                string.Join(',', Missions.Select(m => $"{I(m.Type)}.{I(m.Amount)}.{m.Met}")), I(LossTop));

            public static Match Parse(string plan)
            {
                var f = plan.Split(';');
                int N(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
                float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
                var missions = f[9].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(m => m.Split('.'))
                    .Select(m => (int.Parse(m[0], CultureInfo.InvariantCulture), int.Parse(m[1], CultureInfo.InvariantCulture), m[2][0])).ToArray();
                return new Match(f[0] == "won", f[1] == "1", N(2), N(3), F(4), N(5), N(6), N(7), F(8), missions, N(10));
            }

            private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>Levels of the first world the profile has unlocked.</summary>
        private static int[] FirstWorldLevels() => PlayerData.UnlockedCampaign.Split('-')
            .Select(e => e.Split(':'))
            .Where(e => e.Length == 2 && int.TryParse(e[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) && id < 100)
            .Select(e => int.Parse(e[0], CultureInfo.InvariantCulture)).Distinct().ToArray();

        public override string? Plan(HeadlessGame game, Random rng)
        {
            if (Room < 10) return null;
            var levels = FirstWorldLevels();
            if (levels.Length == 0) return null;
            int id = rng.Next(2) == 0 ? levels.Max() : levels[rng.Next(levels.Length)];
            bool toWin = rng.Next(2) == 0;
            PlayerData.LastPlayedCampaign = id;
            CampaignAutopilot.Register(game.Host, toWin ? float.PositiveInfinity : (float)rng.NextDouble() * 20f);
            game.Host.Scenes.Load(CampaignAutopilot.Scene);
            game.Frames(2);
            var mode = Mode(game) ?? throw new InvalidOperationException("The campaign scene has no mode");
            if (!game.Until(() => mode.waittoend || CampaignAutopilot.OffersRespawn(mode), maxSeconds: 600))
            {
                BackToMenu(game);
                return null;
            }
            var p = mode.Player ?? throw new InvalidOperationException("The campaign match ended without a player");
            // The offer is declined in the step: the match is lost there.
            bool offer = !mode.waittoend;
            bool won = !offer && mode.IsGameWin;
            int nw = mode.World, nl = mode.LevelIndex;
            int next = GameUtils.GetNextWorld(ref nw, ref nl) ? GameUtils.GetCampaignID(nw, nl) : -1;
            var missions = mode.playingLevel.missionList;
            return new Match(won, offer, id, next, mode.BonusGold, p.kills, p.headshots, p.arrows, p.damage_dealt,
                missions.Select(m => (m.rType, m.rAmount, Met(m, p, won))).ToArray(),
                missions.Length > 0 ? missions[0].rAmount : Korvath.Game.Modes.CampaignSettlement.LossGoldFloor).ToString();
        }

        /// <summary>
        /// Whether a mission is met, read now: every counter is final once the match is decided but
        /// the match time, which runs on through the banners; a time mission whose limit falls in
        /// those seconds may go either way ('?').
        /// </summary>
        private static char Met(CampaignMission m, Stickman p, bool won)
        {
            if (!won) return '0';
            if (m.Kind != Campaign_Mission_Type.Time) return m.IsAchieved(p, true) ? '1' : '0';
            bool now = m.IsMissionCompleted((int)Math.Round(p.time, MidpointRounding.ToEven));
            bool later = m.IsMissionCompleted((int)Math.Round(p.time + 6f, MidpointRounding.ToEven));
            return now == later ? (now ? '1' : '0') : '?';
        }

        public override void Play(HeadlessGame game, string plan)
        {
            var mode = Mode(game)!;
            if (Match.Parse(plan).ProgressInStep) mode.ingame!.NoThanks();
            // The paced interstitial after the banners holds the end screen back until it is closed.
            Until(game, () =>
            {
                game.CloseAd();
                return mode.postgame is { } s && s.GameObject.ActiveSelf;
            }, "The campaign end screen");
            game.Frames(3);
            var spin = game.Shop.victorySpinUI;
            if (spin.dialog.IsOpen)
            {
                Until(game, () => spin.ContinueOffered, "The spin's Continue");
                spin.CloseSpin();
            }
            var boxes = game.Shop.hollidayBoxUI;
            if (boxes.dialog.IsOpen)
            {
                Until(game, () => HollidayBoxRewardUI.Offered(boxes.OpenButton), "The holiday boxes' Open button");
                boxes.OpenBox();
                boxes.Close();
            }
            CollectShown(game);
            BackToMenu(game);
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var m = Match.Parse(plan);
            var x = before.Copy();
            if (m.ProgressInStep)
            {
                AddProgress(x, m);
                yield return x;
            }
            foreach (var settled in Settlements(x, after, m))
            {
                yield return settled;
                if (!m.Won) continue;
                foreach (var withSpin in OneGrantOf(PendingRewards.Spin, settled, after)) yield return withSpin;
                foreach (var withBoxes in OneGrantOf(PendingRewards.Boxes, settled, after)) yield return withBoxes;
            }
        }

        /// <summary>The day's mission progress of the match, as the end sequence adds it: to the first slot of each kind not done yet.</summary>
        private static void AddProgress(ProfileSnapshot x, Match m)
        {
            var adds = new List<(DailyMissionType Kind, float Amount)>
            {
                (DailyMissionType.Kill, m.Kills), (DailyMissionType.Headshot, m.Headshots), (DailyMissionType.Shoot, m.Throws),
                (DailyMissionType.DealDamage, m.Damage), (DailyMissionType.PlayCampaign, 1f),
            };
            if (m.Won) adds.Add((DailyMissionType.Win, 1f));
            float Float(string key) => x.Keys[key] is "" ? 0f : float.Parse(x.Keys[key], CultureInfo.InvariantCulture);
            foreach (var (kind, amount) in adds)
                for (int i = 0; i < ProfileKeys.DailyMissionSlots; i++)
                {
                    if (x.Keys[ProfileKeys.MissionTypeKey(i)] != ((int)kind).ToString(CultureInfo.InvariantCulture)) continue;
                    float progress = Float(ProfileKeys.MissionProgressKey(i));
                    if (progress >= Float(ProfileKeys.MissionAmountKey(i))) continue;
                    x.Keys[ProfileKeys.MissionProgressKey(i)] = (progress + amount).ToString("R", CultureInfo.InvariantCulture);
                    break;
                }
        }

        /// <summary>
        /// The settlement applied to <paramref name="x"/>: one candidate per way the undecided
        /// missions may have gone (a won match), or the one of the loss golds the game could draw
        /// that <paramref name="after"/> holds (the lowest when none matches).
        /// </summary>
        private static IEnumerable<ProfileSnapshot> Settlements(ProfileSnapshot x, ProfileSnapshot after, Match m)
        {
            // A profile that never won a level holds no row: the game reads the table's first level.
            var progress = x.Keys[ProfileKeys.UnlockedCampaign] is { Length: > 0 } text ? text
                : ProfileKeys.Table.TryGet(ProfileKeys.UnlockedCampaign, out var d) ? d.StringDefault : "";
            int stored = Stars(progress, m.Level);
            long Paid(long gold)
            {
                long g = Korvath.Game.Modes.CampaignSettlement.Nearest(m.Bonus * gold);
                return stored >= 1 ? Korvath.Game.Modes.CampaignSettlement.Nearest(g * Korvath.Game.Modes.CampaignSettlement.ReplayShare) : g;
            }
            ProfileSnapshot Settle(long gold, long diamonds, int stars)
            {
                var s = x.Copy();
                s.Gold += gold;
                s.Diamonds += diamonds;
                s.Keys[ProfileKeys.PlayerTotalKills] = CountText(Count(x, ProfileKeys.PlayerTotalKills) + m.Kills);
                s.Keys[ProfileKeys.PlayerTotalHeadshots] = CountText(Count(x, ProfileKeys.PlayerTotalHeadshots) + m.Headshots);
                if (!m.Won) return s;
                s.Energy = WinEnergy(x);
                s.Keys[ProfileKeys.PlayerTotalWins] = CountText(Count(x, ProfileKeys.PlayerTotalWins) + 1);
                var unlocked = Raised(progress, m.Level, stars);
                if (m.Next >= 0) unlocked = Raised(unlocked, m.Next, 0);
                s.Keys[ProfileKeys.UnlockedCampaign] = unlocked;
                return s;
            }
            if (!m.Won)
            {
                long found = after.Gold - x.Gold;
                var golds = Enumerable.Range(Korvath.Game.Modes.CampaignSettlement.LossGoldFloor,
                    Math.Max(1, m.LossTop - Korvath.Game.Modes.CampaignSettlement.LossGoldFloor)).Select(g => Paid(g)).ToHashSet();
                yield return Settle(golds.Contains(found) ? found : golds.Min(), 0, 0);
                yield break;
            }
            var open = Enumerable.Range(0, m.Missions.Length).Where(i => m.Missions[i].Met == '?').ToArray();
            for (int way = 0; way < 1 << open.Length; way++)
            {
                long gold = 0, diamonds = m.Headshots;
                int stars = 0;
                for (int i = 0; i < m.Missions.Length; i++)
                {
                    bool met = m.Missions[i].Met == '1' || (m.Missions[i].Met == '?' && (way >> Array.IndexOf(open, i) & 1) == 1);
                    if (!met) continue;
                    stars++;
                    if (m.Missions[i].Type == (int)ItemType.Gold) gold += m.Missions[i].Amount;
                    else if (m.Missions[i].Type == (int)ItemType.Diamond) diamonds += m.Missions[i].Amount;
                }
                yield return Settle(Paid(gold), diamonds, stars);
            }
        }

        /// <summary>The stars stored for <paramref name="level"/> in campaign progress text; -1 when it is not unlocked.</summary>
        private static int Stars(string progress, int level)
        {
            foreach (var e in progress.Split('-'))
                if (e.Split(':') is [var id, var stars] && id == level.ToString(CultureInfo.InvariantCulture))
                    return int.Parse(stars, CultureInfo.InvariantCulture);
            return -1;
        }

        /// <summary>Campaign progress with <paramref name="level"/> unlocked (at 0 stars), or, when it was, raised to <paramref name="stars"/>.</summary>
        private static string Raised(string progress, int level, int stars)
        {
            var code = level.ToString(CultureInfo.InvariantCulture);
            if (Stars(progress, level) < 0) return progress + "-" + code + ":0";
            return string.Join('-', progress.Split('-').Select(e =>
                e.Split(':') is [var id, var had] && id == code && int.Parse(had, CultureInfo.InvariantCulture) < stars
                    ? code + ":" + stars.ToString(CultureInfo.InvariantCulture) : e));
        }
    }
}
