using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Korvath.Harness;
using Microsoft.Data.Sqlite;

namespace Korvath.Game.Tests.Shop;

/// <summary>
/// The shop's grants alone, in a process of its own that is killed at random moments, and the
/// audit that checks nothing was granted twice or lost.
/// <list type="bullet">
/// <item>Child side (<see cref="RunChildIfAsked"/>): when <see cref="FolderVariable"/> names a
/// profile folder, the process starts the data hub and the shop over it, collects whatever the
/// last run left owed, writes "ready", then buys and opens chests, spins the wheel (sometimes
/// twice), opens holiday boxes (sometimes again) and trades diamonds for gold, collecting each,
/// until it is killed.</item>
/// <item><see cref="Audit"/> is the next start: it opens the same folder, collects what is owed,
/// and checks the books: every chest record stands for one payment, every granted record's
/// rewards are in the profile once, and the gold offer moves value between the currencies without
/// creating or losing any.</item>
/// </list>
/// </summary>
public static class RewardCrashRun
{
    public const string FolderVariable = "KORVATH_REWARD_CHILD_FOLDER";
    public const string SeedVariable = "KORVATH_REWARD_CHILD_SEED";

    public const long StartGold = 1_000_000;
    public const long StartDiamonds = 20_000;

    /// <summary>The gold offer used: 20 diamonds for 2000 gold, so gold + 100 × diamonds is what it keeps.</summary>
    private const int DiamondWorth = 100;

    public static void RunChildIfAsked()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        int seed = int.Parse(Environment.GetEnvironmentVariable(SeedVariable) ?? "1", CultureInfo.InvariantCulture);
        Log.Console = false;
        using var game = Game.Open(folder, seed);
        game.CollectOwed();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        var rng = new Random(seed);
        while (true)
        {
            if (InventorySystem.GetInventorySize() > InventorySystem.MaxInventorySize - 20)
            {
                Thread.Sleep(10);
                continue;
            }
            game.PlayOnce(rng);
        }
    }

    /// <summary>Starts <paramref name="program"/> as a child over <paramref name="folder"/> and kills it a random moment after it is ready (or while it starts).</summary>
    public static async Task KillOnce(string program, string folder, Random rng)
    {
        await using var child = KillableChild.Start(program, new Dictionary<string, string>
        {
            [FolderVariable] = folder,
            [SeedVariable] = rng.Next().ToString(CultureInfo.InvariantCulture),
        });
        if (rng.Next(6) == 0)
        {
            await Task.Delay(rng.Next(0, 500));
            return;
        }
        var line = await child.ReadLine(TimeSpan.FromSeconds(60));
        if (line != "ready")
        {
            await child.Kill();
            throw new InvalidOperationException($"The reward child did not start: {line} {await child.Errors}");
        }
        await Task.Delay(rng.Next(5, 120));
    }

    /// <summary>What one audit found: how many owed reward sets the start collected, how many grants the books hold, and a fault or null.</summary>
    public sealed record Finding(int CollectedAtStart, int Granted, string? Fault);

    public static Finding Audit(string folder)
    {
        int collected;
        using (var game = Game.Open(folder, 1)) collected = game.CollectOwed();
        var books = Books.Read(folder);
        using var reread = Game.Open(folder, 1);
        return new Finding(collected, books.Granted, books.Check());
    }

    /// <summary>The ledger's records read straight from the file, and what they say the profile must hold.</summary>
    private sealed class Books
    {
        public int Granted;
        public int Pending;
        public long Gold = StartGold, Diamonds = StartDiamonds, Potions;
        public int Items = 3;
        public string? Unreadable;

        public static Books Read(string folder)
        {
            var b = new Books();
            using var raw = new SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.DefaultFileName)};Pooling=False;Mode=ReadOnly");
            raw.Open();
            using var cmd = raw.CreateCommand();
            cmd.CommandText = "SELECT kind, state, payload FROM grants;";
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
            {
                string kind = reader.GetString(0), payload = reader.GetString(2);
                bool granted = reader.GetInt64(1) == 1;
                int colon = payload.IndexOf(':');
                int grade = int.Parse(payload[..colon], CultureInfo.InvariantCulture);
                if (kind == PendingRewards.Chest)
                {
                    // Every chest record was paid for when it was made.
                    if (grade == 0) b.Gold -= ChestTables.CommonPrice;
                    else b.Diamonds -= grade == 1 ? ChestTables.RarePrice : ChestTables.EpicPrice;
                }
                if (!granted)
                {
                    b.Pending++;
                    continue;
                }
                b.Granted++;
                foreach (var text in payload[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!ChestReward.TryParse(text, out var r)) { b.Unreadable = text; continue; }
                    switch (r.Kind)
                    {
                        case ItemType.Gold: b.Gold += r.amount; break;
                        case ItemType.Diamond: b.Diamonds += r.amount; break;
                        case ItemType.ManaPotion: b.Potions += r.amount; break;
                        default: b.Items++; break;
                    }
                }
            }
            return b;
        }

        /// <summary>Null when the profile (read through the game) holds exactly what the books say.</summary>
        public string? Check()
        {
            if (Unreadable != null) return $"the reward \"{Unreadable}\" in the books cannot be read";
            if (Pending > 0) return $"{Pending} reward sets are still owed after the start collected them";
            long value = Gold + DiamondWorth * Diamonds, held = PlayerData.Coin + DiamondWorth * PlayerData.Diamond;
            var expected = (value, Potions, Items);
            var actual = (held, PlayerData.ManaPotion, InventorySystem.GetInventorySize());
            return expected == actual ? null
                : $"the books of {Granted} grants say (gold + 100 × diamonds, potions, items) = {expected}, the profile holds {actual} (gold {PlayerData.Coin}, diamonds {PlayerData.Diamond})";
        }
    }

    /// <summary>One start of the game's hub and shop over a profile folder.</summary>
    private sealed class Game : IDisposable
    {
        private readonly PreferenceStore prefs;
        private readonly IDisposable installed;
        private readonly GameHost host;
        private readonly string? previousFolder;
        private readonly ShopUI shop;

        private Game(string folder, int seed)
        {
            previousFolder = ProfileFolder.Override;
            ProfileFolder.Override = folder;
            prefs = new PreferenceStore(folder, ProfileKeys.Table);
            installed = Prefs.Use(prefs);
            host = new GameHost(seed);
            new GameObject(host, "GameData").AddComponent<GameData>();
            if (PlayerData.Coin == 0 && PlayerData.Diamond == 0)
                prefs.Atomic(() =>
                {
                    PlayerData.Coin = StartGold;
                    PlayerData.Diamond = StartDiamonds;
                });
            shop = ShopUI.Build(host);
            host.Tick(1f / 60f);
        }

        public static Game Open(string folder, int seed) => new(folder, seed);

        private void Until(Func<bool> done) => host.RunUntil(done, maxSeconds: 30, dt: 0.05f);

        /// <summary>Collects every reward set shown again at start; answers how many.</summary>
        public int CollectOwed()
        {
            int n = 0;
            Until(() => shop.chestPanel.dialog.IsOpen);
            while (shop.chestPanel.dialog.IsOpen)
            {
                Until(() => shop.chestPanel.ContinueOffered);
                shop.chestPanel.Continue();
                n++;
                host.Tick(0.05f);
            }
            return n;
        }

        public void PlayOnce(Random rng)
        {
            switch (rng.Next(4))
            {
                case 0:
                    int grade = rng.Next(3);
                    if (grade == 0) shop.purchaseUI.BuyCommonChest();
                    else if (grade == 1) shop.purchaseUI.BuyRareChest();
                    else shop.purchaseUI.BuyEpicChest();
                    CollectOwed();
                    break;
                case 1:
                    var spin = shop.victorySpinUI;
                    shop.ShowVictorySpin(rng.Next(80));
                    Until(() => spin.ContinueOffered);
                    if (rng.Next(2) == 0)
                    {
                        spin.SpinAgainNow();
                        Until(() => spin.ContinueOffered);
                    }
                    spin.CloseSpin();
                    break;
                case 2:
                    var boxes = shop.hollidayBoxUI;
                    shop.ShowHollidayBox(1 + rng.Next(10), rng.Next(80));
                    Until(() => HollidayBoxRewardUI.Offered(boxes.OpenButton));
                    boxes.OpenBox();
                    if (rng.Next(2) == 0) boxes.OpenNow(false);
                    boxes.Close();
                    break;
                default:
                    shop.purchaseUI.coinItems[0].SetItemPurchaseGold(2000, 20, "korvath_gold_1", 0);
                    shop.purchaseUI.coinItems[0].ClickBuy();
                    break;
            }
        }

        public void Dispose()
        {
            host.Dispose();
            installed.Dispose();
            prefs.Dispose();
            ProfileFolder.Override = previousFolder;
        }
    }
}
