using System.Globalization;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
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
        new ForgeCraft(),
    ];

    /// <summary>
    /// The paths named (all of <see cref="All"/> when none are), looked up in <see cref="All"/> and
    /// <paramref name="extra"/> (paths a test brings along; its child must be given the same).
    /// </summary>
    public static KillPath[] Choose(IReadOnlyList<string>? names, IReadOnlyList<KillPath>? extra = null)
    {
        if (names == null || names.Count == 0) return All.ToArray();
        var known = All.Concat(extra ?? []).ToArray();
        return names.Select(n => known.FirstOrDefault(p => p.Name == n)
            ?? throw new ArgumentException($"No kill path is called \"{n}\" (there are {string.Join(", ", known.Select(p => p.Name))})")).ToArray();
    }

    /// <summary>Runs until <paramref name="done"/>; a step that never gets there is a fault of the game, not of the kill.</summary>
    private static void Until(HeadlessGame game, Func<bool> done, string what)
    {
        if (!game.Until(done)) throw new InvalidOperationException($"{what} did not happen within 30 s of game time");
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
            bool roomForItems = InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize() >= 8;
            var products = ProductCatalog.DiamondPacks.Select(d => d.sku)
                .Concat(ProductCatalog.Packs.Where(p => roomForItems || p.Items.Length == 0).Select(p => p.Sku))
                .Where(sku => ProductCatalog.Products.Single(p => p.Id == sku).Type != ProductType.NonConsumable || !game.Store.Ledger.Any(e => e.ProductId == sku))
                .ToArray();
            return products[rng.Next(products.Length)];
        }

        public override void Play(HeadlessGame game, string sku)
        {
            int before = game.Store.Ledger.Count;
            var tile = Array.Find(game.Shop.purchaseUI.diamondItems, t => t.sku == sku);
            if (tile != null)
            {
                game.Shop.OpenShopDiamond();
                tile.ClickBuy();
            }
            else ZandorBridge.instance!.PurchaseIAP(sku, null);
            Until(game, () => game.Store.Ledger.Count > before && game.Store.Ledger[^1].Acknowledged, $"The purchase of {sku}");
            game.Shop.purchaseUI.BackToMenu();
            game.Frames(1);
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
            if (InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize() < 10) return null;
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
            InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize() < 10 ? null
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
            InventorySystem.MaxInventorySize - InventorySystem.GetInventorySize() < 25 ? null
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
            game.Now = game.Now.Date.AddDays(1).AddHours(9 + rng.Next(12));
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
    /// The forge: three owned items of one kind (never the equipped ones or the default loadout)
    /// become one, a rank higher by the forge's chance or one lower, at the highest of their levels.
    /// </summary>
    private sealed class ForgeCraft : KillPath
    {
        public override string Name => "forge";
        public override int Weight => 2;

        public override string? Plan(HeadlessGame game, Random rng)
        {
            var equipped = new HashSet<int> { PlayerData.UsingBowUniqueID, PlayerData.UsingOutfitUniqueID, PlayerData.UsingJewelUniqueID };
            var groups = InventorySystem.inventory
                .Where(i => i.uniqueID >= 3 && !equipped.Contains(i.uniqueID) && Kind(i.type) is { } k && EquipmentCatalogue.Contains(k, i.itemID))
                .GroupBy(i => i.type).Where(g => g.Count() >= 3).ToArray();
            if (groups.Length == 0) return null;
            var group = groups[rng.Next(groups.Length)].OrderBy(_ => rng.Next()).Take(3).ToArray();
            var kind = Kind(group[0].type)!.Value;
            var ranks = group.Select(i => EquipmentCatalogue.Find(kind, i.itemID).Rank).ToList();
            int best = 0;
            float chance = InventorySystem.GetChanceToGetHigherItem(ranks, ref best) * 100f;
            if (best < 5) best++;
            else chance = 100f;
            return string.Create(CultureInfo.InvariantCulture,
                $"{group[0].type};{string.Join(',', group.Select(i => i.uniqueID))};{chance:R};{best}");
        }

        private static EquipmentKind? Kind(int type) => CataloguePicker.KindOf(type);

        public override void Play(HeadlessGame game, string plan)
        {
            var (type, ids, chance, rank) = Parse(plan);
            InventorySystem.GetNewItemWithCraft(ids, chance, rank, type, out _);
            game.Frames(1);
        }

        private static (int Type, int[] Ids, float Chance, int Rank) Parse(string plan)
        {
            var p = plan.Split(';');
            return (int.Parse(p[0], CultureInfo.InvariantCulture), p[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray(),
                float.Parse(p[2], CultureInfo.InvariantCulture), int.Parse(p[3], CultureInfo.InvariantCulture));
        }

        public override IEnumerable<ProfileSnapshot> Outcomes(ProfileSnapshot before, ProfileSnapshot after, string plan)
        {
            var (type, ids, _, rank) = Parse(plan);
            var kind = Kind(type)!.Value;
            int level = 0;
            var x = before.Copy();
            foreach (var id in ids)
            {
                if (!x.Items.Remove(id, out var what)) continue;
                level = Math.Max(level, int.Parse(what.Split(':')[2], CultureInfo.InvariantCulture));
            }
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
}
