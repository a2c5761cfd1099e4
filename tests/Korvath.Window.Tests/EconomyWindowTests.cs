/*
 * Each test writes a starting profile into a new temporary folder, starts the game on it and finds
 * its way by colour: it waits until enough pixels around a canvas point match, then clicks. The
 * order of access matters: the seeding store is disposed before the game starts, and the game must
 * have exited before the profile is opened again. The shop test has Books add up the grant records
 * and compares those sums with the stored balances and inventory, so random rewards need no fixed
 * expected values. The armory test parses the inventory string itself, as its outcome is fully
 * determined by the seeded items.
 */
using System.Globalization;
using Korvath.Engine.Preferences;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Shop;
using Microsoft.Data.Sqlite;

namespace Korvath.Window.Tests;

/// <summary>
/// The economy screens in the real window, driven by clicks as a player would: the shop's chests
/// (each grade bought, the common one opened free for a video), the victory spin and the holiday
/// boxes, then the armory (upgrade, equip) and the forge (three items crafted into one). After each
/// run the game is closed and its profile read back: every reward shown was granted once, the
/// prices were paid, nothing is left owed.
/// <para>They move the pointer over long sequences, so they run alone on the display.</para>
/// </summary>
[Collection(AloneOnTheDisplay.Name)]
public sealed class EconomyWindowTests
{
    /// <summary>
    /// Covers process start and the first usable screen; Reaction below bounds each later on-screen
    /// change and the game's exit.
    /// </summary>
    private static readonly TimeSpan Boot = TimeSpan.FromSeconds(40);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(12);

    /// <summary>
    /// The margins over the other channels matter as much as the floor: (90, 180, 60) passes, while
    /// white fails here and in the two tests below.
    /// </summary>
    private static bool Green(int r, int g, int b) => g > 150 && g > r + 50 && g > b + 50;
    private static bool Blue(int r, int g, int b) => b > 100 && b > r + 40 && b > g + 20;
    private static bool Yellow(int r, int g, int b) => r > 200 && g > 150 && b < 110;

    /// <summary>Makes a profile folder with the given preferences already stored.</summary>
    private static string SeedProfile(Action<PreferenceStore> seed)
    {
        // The random name keeps runs from sharing a profile. The store is disposed as this method
        // returns, so the caller gets a folder no longer held open here.
        var folder = Path.Combine(Path.GetTempPath(), "korvath-economy-window-" + Guid.NewGuid().ToString("N"));
        using var store = new PreferenceStore(folder, ProfileKeys.Table);
        seed(store);
        return folder;
    }

    private static void WaitForContinueAndPress(GameWindow game, float x, float y, string what)
    {
        // Sampling and clicking use the same canvas point. The second wait, for the green to fall
        // below 0.2, keeps the caller's next click from landing on a panel that is still closing.
        game.WaitFor(s => s.ShareAroundCanvas(x, y, 120, 24, Green) > 0.5f, Reaction, what);
        game.ClickCanvas(x, y);
        game.WaitFor(s => s.ShareAroundCanvas(x, y, 120, 24, Green) < 0.2f, Reaction, what + " to close");
    }

    [WindowFact]
    public void Chests_of_every_grade_a_free_chest_the_spin_and_the_boxes_grant_what_they_showed()
    {
        // Two days back puts the last free opening well over a day ago, so the free chest is on
        // offer as soon as the shop opens.
        var twoDaysAgo = DateTime.Now.AddDays(-2).Ticks.ToString(CultureInfo.InvariantCulture);
        var profile = SeedProfile(s =>
        {
            s.SetFloat(ProfileKeys.Coin, 20000);
            s.SetFloat(ProfileKeys.Diamond, 1000);
            s.SetString(ProfileKeys.LastTimeCommonChest, twoDaysAgo);
        });
        try
        {
            using (var game = GameWindow.Start("--gallery", "shop", "--profile-dir", profile, "--platform", "ad_fill_rate=1", "--platform", "rewarded_seconds=2"))
            {
                Assert.True(game.WaitForWindow(Boot), "No window:\n" + game.Output);
                game.WaitFor(s => s.ShareAroundCanvas(-460, 190, 150, 30, Blue) > 0.5f, Boot, "the shop gallery's buttons");
                game.ClickCanvas(-460, 190);
                game.WaitFor(s => s.ShareAroundCanvas(-486, 240, 100, 25, Yellow) > 0.4f, Reaction, "the purchase panel on its chest page");

                // The common chest is free (its day is over): a video, then the chest.
                game.WaitFor(s => s.ShareAroundCanvas(-540, -397, 120, 30, Yellow) > 0.4f, Reaction, "the free common chest button");
                // The ad service starts after the consent step and loads its first video.
                Thread.Sleep(4000);
                // The video plays over everything; once it has run its length, Esc closes it with the reward earned.
                game.ClickCanvas(-540, -397);
                // The yellow seen at this point earlier must vanish, which shows that the video
                // now covers the panel.
                game.WaitFor(s => s.ShareAroundCanvas(-486, 240, 100, 25, Yellow) < 0.2f, Reaction, "the rewarded video over the shop");
                // Three seconds outlast the rewarded_seconds=2 given at the start; Escape pressed
                // sooner could come before the reward is earned.
                Thread.Sleep(3000);
                game.PressKey("Escape");
                WaitForContinueAndPress(game, 0, -440, "the free common chest's Continue");

                // The common chest at -540 comes last; its button was used for the free opening
                // and must now offer a paid one. Either button colour is accepted.
                foreach (var x in new[] { 0f, 540f, -540f })
                {
                    game.WaitFor(s => s.ShareAroundCanvas(x, -397, 120, 30, (r, g, b) => Blue(r, g, b) || Green(r, g, b)) > 0.4f, Reaction, $"the buy button at {x}");
                    game.ClickCanvas(x, -397);
                    WaitForContinueAndPress(game, 0, -440, $"the chest bought at {x}");
                }
                // The gallery's buttons are needed again for the spin and the boxes, so the
                // purchase panel is left first.
                game.ClickCanvas(842, 352);
                Thread.Sleep(600);

                game.ClickCanvas(-460, -185);
                WaitForContinueAndPress(game, 290, -458, "the victory spin's Continue");

                game.ClickCanvas(0, -185);
                game.WaitFor(s => s.ShareAroundCanvas(0, -448, 120, 24, Green) > 0.5f, Reaction, "the holiday boxes' Open button");
                game.ClickCanvas(0, -448);
                WaitForContinueAndPress(game, 290, -448, "the holiday boxes' Continue");

                game.Terminate();
                Assert.True(game.WaitForExit(Reaction), "The game did not close:\n" + game.Output);
            }
            var books = Books.Read(profile);
            Assert.Equal(0, books.Pending);
            // Four chests are the free one plus the three bought.
            Assert.Equal((4, 1, 1), (books.Chests, books.Spins, books.Boxes));
            // Two common chests were opened but only one was paid for, so CommonPrice is taken off
            // once. Rare and epic prices come out of diamonds, and the granted amounts are added
            // back.
            Assert.Equal((20000 - ChestTables.CommonPrice + books.Gold, 1000 - ChestTables.RarePrice - ChestTables.EpicPrice + books.Diamonds), books.Balances);
            // The seed sets no inventory, so the 3 stands for the pieces a new profile begins
            // with.
            Assert.Equal(3 + books.Items, books.InventorySize);
        }
        finally
        {
            // A folder that cannot be removed because of an I/O error is left behind rather than
            // failing the test or hiding an earlier failure.
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void An_item_is_upgraded_and_equipped_and_three_outfits_are_forged_into_one()
    {
        int bow = EquipmentCatalogue.OfRank(EquipmentKind.Weapon, 2).First().Id;
        var outfits = EquipmentCatalogue.OfRank(EquipmentKind.Outfit, 1).Take(3).Select(m => m.Id).ToArray();
        var profile = SeedProfile(s =>
        {
            s.SetFloat(ProfileKeys.Coin, 50000);
            // A leading next id, then one id:kind:model:level entry per item, joined by dashes.
            // Item 3 is the bow at level 0; items 4, 5 and 6 are outfits at levels 2, 5 and 1.
            s.SetString(ProfileKeys.MyItemInventory, string.Create(CultureInfo.InvariantCulture,
                $"7-0:0:0:0-1:1:0:0-2:2:0:0-3:0:{bow}:0-4:1:{outfits[0]}:2-5:1:{outfits[1]}:5-6:1:{outfits[2]}:1"));
            // These are inventory ids, not model ids. Wearing items 0 to 2 leaves 3 to 6 free to
            // be equipped or forged.
            s.SetInt(ProfileKeys.UsingBowID, 0);
            s.SetInt(ProfileKeys.UsingOutfitID, 1);
            s.SetInt(ProfileKeys.UsingJewelID, 2);
        });
        try
        {
            using (var game = GameWindow.Start("--gallery", "armory", "--profile-dir", profile))
            {
                Assert.True(game.WaitForWindow(Boot), "No window:\n" + game.Output);
                game.WaitFor(s => s.ShareAroundCanvas(740, 290, 100, 25, Yellow) > 0.4f, Boot, "the armory's Craft button");
                // The weapon's tile is first in the list: its stats, an upgrade, then equip.
                game.ClickCanvas(73, 117);
                game.WaitFor(s => s.ShareAroundCanvas(-370, -250, 120, 30, Green) > 0.5f, Reaction, "the stats panel's upgrade button");
                game.ClickCanvas(-370, -250);
                // The panel stays open after an upgrade, so there is no closing to wait for, only
                // a pause before Equip.
                Thread.Sleep(400);
                game.ClickCanvas(-370, -360);
                game.WaitFor(s => s.ShareAroundCanvas(-370, -250, 120, 30, Green) < 0.2f, Reaction, "the stats panel to close after Equip");

                // The forge: the three outfits now fill the first three tiles.
                game.ClickCanvas(740, 290);
                game.WaitFor(s => s.ShareAroundCanvas(-540, -360, 150, 30, Blue) > 0.4f, Reaction, "the forge's resting craft button");
                foreach (var x in new[] { 73f, 299f, 525f })
                {
                    game.ClickCanvas(x, 117);
                    Thread.Sleep(250);
                }
                // The button turning from blue to green shows that all three picks were accepted.
                game.WaitFor(s => s.ShareAroundCanvas(-540, -360, 150, 30, Green) > 0.4f, Reaction, "the craft button ready");
                game.ClickCanvas(-540, -360);
                WaitForContinueAndPress(game, 0, -400, "the forge result's Continue");

                game.Terminate();
                Assert.True(game.WaitForExit(Reaction), "The game did not close:\n" + game.Output);
            }
            using var store = new PreferenceStore(profile, ProfileKeys.Table);
            // Skip(1) drops the leading next id, leaving one four-number array per item.
            var items = store.GetString(ProfileKeys.MyItemInventory).Split('-').Skip(1).Select(f => f.Split(':').Select(int.Parse).ToArray()).ToList();
            Assert.Equal(3, store.GetInt(ProfileKeys.UsingBowID));
            Assert.Contains(items, i => i[0] == 3 && i[3] == 1);
            Assert.DoesNotContain(items, i => i[0] is 4 or 5 or 6);
            // The forged item takes id 7, the seeded next id.
            var made = items.Single(i => i[0] == 7);
            Assert.Equal(1, made[1]);
            // The result carries the highest level among its ingredients: 2, 5 and 1 give 5.
            Assert.Equal(5, made[3]);
            Assert.Equal(2, EquipmentCatalogue.Find(EquipmentKind.Outfit, made[2]).Rank);
        }
        finally
        {
            try { Directory.Delete(profile, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The grant records of a profile and what they say it must hold.</summary>
    private sealed class Books
    {
        public int Pending, Chests, Spins, Boxes, Items;
        public long Gold, Diamonds;
        public (long, long) Balances;
        public int InventorySize;

        public static Books Read(string folder)
        {
            var b = new Books();
            // Pooling is off so that disposing the connection really closes the file before the
            // store opens it and the folder is deleted.
            using (var raw = new SqliteConnection($"Data Source={Path.Combine(folder, PreferenceStore.DefaultFileName)};Pooling=False;Mode=ReadOnly"))
            {
                raw.Open();
                using var cmd = raw.CreateCommand();
                cmd.CommandText = "SELECT kind, state, payload FROM grants;";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    string kind = reader.GetString(0), payload = reader.GetString(2);
                    // A grant in any state but 1 counts as pending and its rewards are left out of
                    // the sums.
                    if (reader.GetInt64(1) != 1) { b.Pending++; continue; }
                    if (kind == PendingRewards.Chest) b.Chests++;
                    else if (kind == PendingRewards.Spin) b.Spins++;
                    else if (kind == PendingRewards.Boxes) b.Boxes++;
                    else continue;
                    // Rewards follow the first colon, separated by commas. Without a colon IndexOf
                    // gives -1, so the whole payload is read.
                    foreach (var text in payload[(payload.IndexOf(':') + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        Assert.True(ChestReward.TryParse(text, out var r), $"unreadable reward {text}");
                        if (r.Kind == ItemType.Gold) b.Gold += r.amount;
                        else if (r.Kind == ItemType.Diamond) b.Diamonds += r.amount;
                        else if (r.IsEquipment) b.Items++;
                    }
                }
            }
            using var store = new PreferenceStore(folder, ProfileKeys.Table);
            b.Balances = ((long)store.GetFloat(ProfileKeys.Coin), (long)store.GetFloat(ProfileKeys.Diamond));
            // The leading number is not an item: "7-a-b-c" splits into four parts and counts as
            // three.
            b.InventorySize = store.GetString(ProfileKeys.MyItemInventory).Split('-').Length - 1;
            return b;
        }
    }
}
