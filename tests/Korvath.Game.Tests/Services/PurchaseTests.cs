/*
 * Buys products through the bridge and the simulated store and checks what the profile ends up
 * holding. A purchase goes from PurchaseIAP to the store, waits for Confirm or Cancel, and is
 * granted during the frames that follow; late deliveries and replays skip the store and call
 * ProcessPurchase directly. PurchaseTests checks grants on the rig's own profile, while
 * StoredProfileGrantTests puts ProfileServiceProfile in its place so the same path reaches
 * PlayerData and InventorySystem. ServiceProfile.Current, PlayerNotices and
 * PlatformOverlays.Current are static, so a rig must be built before the profile is swapped, and
 * the swap must come before StartAll.
 */
using Korvath.Engine.Core;
using Korvath.Game.Services;
using Korvath.Platform.Store;

namespace Korvath.Game.Tests.Services;

public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests replace it to change settings or to play a new launch; Dispose
    /// releases whichever rig is current at the end.
    /// </summary>
    private ServiceRig rig;
    /// <summary>
    /// Belongs to the current rig, so a test that replaces the rig must also take the new bridge
    /// from StartAll.
    /// </summary>
    private ZandorBridge bridge;

    public PurchaseTests()
    {
        // Notices are static and outlive a rig, so those of an earlier test are dropped first.
        PlayerNotices.Clear();
        rig = new ServiceRig();
        bridge = rig.StartAll();
        // Gives the store time to initialise; until then a purchase is refused with only a log
        // line.
        rig.Seconds(1);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Plays one whole purchase: the request, a frame for it to reach the store, the player's
    /// confirmation, and two frames for the delivery and grant. A failure or hold armed on the
    /// store beforehand changes the outcome, so returning from here does not mean the product was
    /// granted.
    /// </summary>
    private void Buy(string sku, Action? done = null)
    {
        bridge.PurchaseIAP(sku, done);
        rig.Host.RunFrames(1);
        rig.Store.Confirm();
        rig.Host.RunFrames(2);
    }

    /// <summary>
    /// Product and diamonds expected. The amounts are literals, not read from the catalogue, so a
    /// changed amount in the game fails the test.
    /// </summary>
    public static TheoryData<string, int> DiamondRows => new()
    {
        { "korvath_diamond_099", 20 }, { "korvath_diamond_499", 125 }, { "korvath_diamond_999", 300 },
        { "korvath_diamond_1999", 700 }, { "korvath_diamond_3999", 1600 },
    };

    [Theory]
    [MemberData(nameof(DiamondRows))]
    public void Diamond_products_grant_their_diamonds(string sku, int diamonds)
    {
        Buy(sku);
        Assert.Equal(diamonds, rig.Profile.Diamond);
        Assert.Empty(rig.Profile.Items);
    }

    /// <summary>
    /// Columns are product, items as (type, item id) in grant order, diamonds, coins, mana potions
    /// and the bought flag. The flag cannot be worked out from the product:
    /// korvath_demonvsangel_999 sets IsBuyEternalWar.
    /// </summary>
    public static TheoryData<string, (int, int)[], int, int, int, string> PackRows => new()
    {
        { "korvath_starterpack_499", [(3, 10), (4, 13), (5, 7)], 50, 2000, 0, "IsBuyStarterPack" },
        { "korvath_first_time_499", [], 120, 10000, 15, "IsBuyFirstTimePack" },
        { "korvath_christmas_999", [(3, 29), (4, 29), (3, 30), (4, 30)], 50, 0, 0, "IsBuyChristmasPack" },
        { "korvath_demonvsangel_999", [(3, 34), (4, 34), (3, 35), (4, 35)], 100, 0, 0, "IsBuyEternalWar" },
    };

    [Theory]
    [MemberData(nameof(PackRows))]
    public void Packs_grant_items_at_level_0_currencies_and_their_flag(string sku, (int, int)[] items, int diamonds, int coins, int potions, string flag)
    {
        Buy(sku);
        // Compares the whole sequence, so a missing, extra or reordered item fails, as does a
        // level other than 0.
        Assert.Equal(items.Select(i => (i.Item1, i.Item2, 0)), rig.Profile.Items);
        Assert.Equal((diamonds, coins, potions), ((int)rig.Profile.Diamond, (int)rig.Profile.Coin, (int)rig.Profile.ManaPotion));
        Assert.Equal(1, rig.Profile.GetInt(flag, 0));
    }

    [Fact]
    public void A_second_bridge_removes_itself_and_the_first_keeps_its_references()
    {
        // The duplicate is added to a second object on the same host, then gets a frame in which
        // to remove itself. Its removal must leave the static instance and the first bridge's
        // references untouched.
        var second = new GameObject(rig.Host, "ZandorBridge").AddComponent<ZandorBridge>();
        rig.Host.RunFrames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(bridge, ZandorBridge.instance);
        Assert.NotNull(bridge.iap);
        Assert.NotNull(bridge.analytics);
    }

    [Fact]
    public void Each_grant_check_ignores_the_other_kind_of_product()
    {
        // The checks are called directly, without a store or transaction. Were either to accept
        // the other's product, the balance would show it: 50 diamonds from the starter pack or
        // 1600 from the large diamond pack.
        bridge.CheckCoinIap("korvath_starterpack_499");
        bridge.CheckPackIap("korvath_diamond_3999");
        bridge.CheckCoinIap("korvath_unknown");
        Assert.Equal(0, rig.Profile.Diamond);
        Assert.Empty(rig.Profile.Items);
        Assert.Equal(0, rig.Profile.GetInt("IsBuyStarterPack", 0));
    }

    [Fact]
    public void Completion_action_runs_once_after_the_grant_and_not_on_cancel_or_failure()
    {
        // One counter spans three attempts: cancelled, declined and successful. It must still be 0
        // after the first two and 1 at the end, which also shows that the earlier actions were not
        // kept and run by the later success.
        int done = 0;
        bridge.PurchaseIAP("korvath_diamond_099", () => done++);
        rig.Host.RunFrames(1);
        rig.Store.Cancel();
        rig.Host.RunFrames(2);
        rig.Store.FailNextPurchase(PurchaseFailureReason.PaymentDeclined);
        using var log = Log.Capture();
        Buy("korvath_diamond_099", () => done++);
        Assert.True(log.Contains("OnPurchaseFailed: FAIL. Product: 'sim.korvath_diamond_099', PurchaseFailureReason: PaymentDeclined"));
        Assert.Equal((0, 0L), (done, rig.Profile.Diamond));

        // The assertion inside the action proves the order: the 20 diamonds are already in the
        // profile when it runs.
        Buy("korvath_diamond_099", () => { Assert.Equal(20, rig.Profile.Diamond); done++; });
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_failed_purchase_forgets_its_completion_action()
    {
        int done = 0;
        rig.Store.FailNextPurchase(PurchaseFailureReason.PaymentDeclined);
        Buy("korvath_diamond_099", () => done++);
        Assert.Null(bridge.iap!.onPurchaseCompleted);
        // The same product delivered later without a purchase of this run (a payment that cleared
        // late, a replay): granted, but the dialog that waited for the failed purchase is long gone.
        var product = rig.Store.WithId("korvath_diamond_099")!;
        // Delivers under a transaction id the profile has not seen, so the 20 diamonds are
        // granted. An action left over from the declined purchase would run here and raise done to
        // 1.
        Assert.Equal(PurchaseProcessingResult.Complete, bridge.iap.ProcessPurchase(new PurchaseEventArgs(product, "T-late")));
        Assert.Equal((0, 20L), (done, rig.Profile.Diamond));
    }

    [Theory]
    [InlineData("korvath_diamond_099", true)]
    [InlineData("korvath_starterpack_499", true)]
    [InlineData("korvath_not_in_the_catalogue", false)]
    public void A_product_that_is_not_on_sale_is_not_bought(string sku, bool declared)
    {
        // The first two rows are products the store knows but no longer sells; the third was never
        // declared. Both cases must end in the same refusal, before anything awaits confirmation
        // or enters the ledger.
        if (declared) rig.Store.WithdrawProduct(sku);
        int done = 0;
        using var log = Log.Capture();
        bridge.PurchaseIAP(sku, () => done++);
        rig.Host.RunFrames(2);
        Assert.True(log.Contains("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase"));
        Assert.Null(rig.Store.AwaitingConfirmation);
        Assert.Empty(rig.Store.Ledger);
        Assert.Equal((0, 0L), (done, rig.Profile.Diamond));
    }

    [Fact]
    public void Buying_before_initialisation_only_logs()
    {
        rig.Dispose();
        // Initialisation takes 5 simulated seconds and no time is run after StartAll, so the
        // purchase arrives while the store is still starting.
        rig = new ServiceRig(s => s.StoreInitLatencySeconds = 5);
        bridge = rig.StartAll();
        using var log = Log.Capture();
        bridge.PurchaseIAP("korvath_diamond_099", null);
        Assert.True(log.Contains("BuyProductID FAIL. Not initialized."));
        Assert.Null(rig.Store.AwaitingConfirmation);
    }

    [Fact]
    public void A_held_purchase_is_granted_once_at_a_later_launch_even_if_its_acknowledgement_is_lost()
    {
        rig.Store.HoldNextPurchaseAsPending();
        Buy("korvath_diamond_499");
        Assert.Equal(0, rig.Profile.Diamond);

        // The game stops; payment clears while it is closed; the next launch delivers it.
        var folder = rig.Folder;
        var profile = rig.Profile;
        rig.Store.ReleaseHeldPurchases();
        // Host and services are disposed on their own, not through the rig, because the folder
        // with the store's ledger and the profile object carry over into the next launches.
        rig.Host.Dispose();
        rig.Services.Dispose();
        for (int launch = 0; launch < 2; launch++)
        {
            rig = new ServiceRig(null, folder);
            // Set after the new rig is built and before StartAll, so redelivery meets the profile
            // that remembers earlier grants. The assertions therefore read profile, not
            // rig.Profile.
            ServiceProfile.Current = profile;
            bridge = rig.StartAll();
            rig.Seconds(1);
            // The first launch delivers the cleared payment. The second gets the same transaction
            // again because its acknowledgement was erased, and the balance must stay at 125
            // instead of reaching 250.
            Assert.Equal(125, profile.Diamond);
            // Lose the acknowledgement (a crash right after the grant): the store replays it next time.
            var ledgerPath = Path.Combine(folder.Path, PurchaseLedger.FileName);
            // The search text must match the ledger's JSON exactly, including the space after the
            // colon, for the acknowledgement to be lost.
            File.WriteAllText(ledgerPath, File.ReadAllText(ledgerPath).Replace("\"acknowledged\": true", "\"acknowledged\": false"));
            rig.Host.Dispose();
            rig.Services.Dispose();
        }
        // The last launch's host and services are already disposed, so the field gets a live rig
        // for Dispose to release.
        rig = new ServiceRig(null, folder);
        folder.Dispose();
    }

    [Fact]
    public void A_pack_that_does_not_fit_the_inventory_is_left_pending_and_granted_whole_once_there_is_room()
    {
        // Leaves two free slots for a pack of three items. The fillers use item id 1, which no
        // starter pack item has, so the two can be told apart later.
        for (int i = 0; i < rig.Profile.InventoryCapacity - 2; i++) rig.Profile.Items.Add((3, 1, 0));
        int done = 0;
        using var log = Log.Capture();
        Buy("korvath_starterpack_499", () => done++);
        Assert.True(log.Contains("left pending until there is room"));
        // A pack is all or nothing: with one slot too few, the diamonds, coins and flag are
        // withheld along with the items.
        Assert.Equal((0, 0L, 0L, 0), (done, rig.Profile.Diamond, rig.Profile.Coin, rig.Profile.GetInt("IsBuyStarterPack", 0)));
        var entry = rig.Store.Ledger.Single();
        Assert.False(entry.Acknowledged);

        rig.Profile.Items.RemoveRange(0, 10);
        var product = rig.Store.WithId("korvath_starterpack_499")!;
        // Removing ten fillers makes twelve free slots, so the first delivery grants the pack. The
        // second repeats the same transaction id and must answer Complete without granting, since
        // Pending would keep the purchase unfinished.
        Assert.Equal(PurchaseProcessingResult.Complete, bridge.iap!.ProcessPurchase(new PurchaseEventArgs(product, entry.TransactionId)));
        Assert.Equal(PurchaseProcessingResult.Complete, bridge.iap.ProcessPurchase(new PurchaseEventArgs(product, entry.TransactionId)));
        // Without the fillers, three items mean one grant; six would mean the repeat was granted
        // too.
        Assert.Equal(3, rig.Profile.Items.Count(i => i.level == 0 && i.id != 1));
        Assert.Equal((50L, 2000L, 1), (rig.Profile.Diamond, rig.Profile.Coin, rig.Profile.GetInt("IsBuyStarterPack", 0)));
    }

    [Fact]
    public void A_pack_that_exactly_fills_the_free_slots_is_granted_at_once()
    {
        // The boundary case: exactly three slots are free for three items, so the room check must
        // accept an equal count.
        for (int i = 0; i < rig.Profile.InventoryCapacity - 3; i++) rig.Profile.Items.Add((3, 1, 0));
        int done = 0;
        Buy("korvath_starterpack_499", () => done++);
        Assert.Equal(1, done);
        Assert.Equal(rig.Profile.InventoryCapacity, rig.Profile.Items.Count);
        Assert.True(rig.Store.Ledger.Single().Acknowledged);
        Assert.Equal(1, rig.Profile.GetInt("IsBuyStarterPack", 0));
    }

    [Fact]
    public void A_replay_of_an_already_granted_transaction_grants_nothing()
    {
        Buy("korvath_diamond_099");
        var tx = rig.Store.Ledger.Single().TransactionId;
        var product = rig.Store.WithId("korvath_diamond_099")!;
        // Same product and same transaction id as the finished purchase: the answer is Complete
        // and the balance stays at 20, not 40.
        var result = bridge.iap!.ProcessPurchase(new PurchaseEventArgs(product, tx));
        Assert.Equal(PurchaseProcessingResult.Complete, result);
        Assert.Equal(20, rig.Profile.Diamond);
    }

    [Fact]
    public void Restore_delivers_owned_diamond_packs_without_granting_again()
    {
        Buy("korvath_diamond_999");
        Buy("korvath_diamond_099");
        using var log = Log.Capture();
        bridge.RestorePurchase();
        rig.Host.RunFrames(2);
        bridge.RestorePurchase();
        rig.Host.RunFrames(2);
        // 300 + 20 from the two purchases; two restores must add nothing.
        Assert.Equal(320, rig.Profile.Diamond);
        Assert.True(log.Contains("RestorePurchases continuing: True. If no further messages, no purchases available to restore."));

        // The profile's own record lost: the store's acknowledgement alone still stops a second grant.
        rig.Profile.GrantedIds.Clear();
        bridge.RestorePurchase();
        rig.Host.RunFrames(2);
        Assert.Equal(320, rig.Profile.Diamond);
        Assert.True(log.Contains("is finished in the store's records; it is not granted again."));
    }

    [Fact]
    public void A_grant_that_cannot_be_saved_stays_pending_tells_the_player_and_lands_once_at_the_next_start()
    {
        int done = 0;
        // Makes saving the grant fail. The pack bought next holds no items, so a full inventory
        // cannot be what keeps it pending.
        rig.Profile.FailNextGrants();
        Buy("korvath_first_time_499", () => done++);
        Assert.Equal((0, 0L, 0L, 0), (done, rig.Profile.Diamond, rig.Profile.Coin, rig.Profile.GetInt("IsBuyFirstTimePack", 0)));
        Assert.False(rig.Store.Ledger.Single().Acknowledged);
        var overlays = Korvath.Game.Services.Overlays.PlatformOverlays.Current!;
        Assert.True(overlays.NoticeShowing);
        Assert.Equal(InAppPurchaseManager.NotSavedText, overlays.NoticeText);

        // The first launch grants the pending pack and acknowledges it; the second proves it is
        // not granted again, which would show as 240 diamonds.
        for (int launch = 0; launch < 2; launch++)
        {
            rig = rig.Restart();
            bridge = rig.StartAll();
            rig.Seconds(1);
            var p = rig.Profile;
            Assert.Equal((120L, 10000L, 15L, 1), (p.Diamond, p.Coin, p.ManaPotion, p.GetInt("IsBuyFirstTimePack", 0)));
            Assert.True(rig.Store.Ledger.Single().Acknowledged);
        }
    }

    /// <summary>
    /// Kind of file content, and how many damaged copies should be left beside it.
    /// </summary>
    public static TheoryData<string, int> LegacyRecords => new()
    {
        { "readable", 0 },
        { "damaged", 1 },
    };

    /// <summary>
    /// A granted-purchase file in the profile folder is read once: its ids are moved into the profile (so their
    /// purchases are not granted again) and the file is renamed; a damaged one is kept as a dated copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(LegacyRecords))]
    public void The_old_granted_purchase_file_is_moved_into_the_profile_once(string record, int damagedCopies)
    {
        var product = rig.Store.WithId("korvath_diamond_099")!;
        var path = rig.Folder.File(GrantedPurchases.FileName);
        // The damaged text starts with a readable OLD-1, but a file that does not parse counts as
        // a whole: no id is taken from it, so OLD-1 is granted below.
        File.WriteAllText(path, record == "readable" ? "[\"OLD-1\",\"OLD-2\"]" : "[\"OLD-1\", garbage");

        // The file was written after the store had started, so this delivery is what makes the
        // game read it. With a readable file OLD-1 counts as granted and the balance stays 0; with
        // a damaged one it becomes 20.
        bridge.iap!.ProcessPurchase(new PurchaseEventArgs(product, "OLD-1"));
        Assert.Equal(record == "readable" ? 0 : 20, rig.Profile.Diamond);
        Assert.False(File.Exists(path));
        Assert.Equal(record == "readable", File.Exists(path + GrantedPurchases.MigratedSuffix));
        Assert.Equal(damagedCopies, Directory.GetFiles(rig.Folder.Path, GrantedPurchases.FileName + ".damaged-*").Length);
        // OLD-2 is never delivered here, so the profile can know it only from the file.
        Assert.Equal(record == "readable", rig.Profile.IsGranted("OLD-2"));
    }

    [Fact]
    public void Restore_where_unsupported_only_logs_the_platform()
    {
        rig.Dispose();
        rig = new ServiceRig(s => { s.StoreSupportsRestore = false; s.StorePlatformName = "Android"; });
        bridge = rig.StartAll();
        rig.Seconds(1);
        using var log = Log.Capture();
        bridge.RestorePurchase();
        // Compares the full log, so any further line fails the test. Capture begins after start-up
        // to keep that output out.
        Assert.Equal(["RestorePurchases FAIL. Not supported on this platform. Current = Android"], log.Lines);
    }

    [Fact]
    public void An_identifier_outside_the_table_grants_nothing_and_is_completed()
    {
        // The product is built by hand because the store does not offer it. Complete ends the
        // transaction; Pending would leave it to be delivered again at later starts.
        var result = bridge.iap!.ProcessPurchase(new PurchaseEventArgs(new Product("korvath_retired_pack", ProductType.Consumable, "x", true, ""), "T-1"));
        Assert.Equal(PurchaseProcessingResult.Complete, result);
        Assert.Equal(0, rig.Profile.Diamond);
        Assert.Empty(rig.Profile.Items);
    }

    [Fact]
    public void Store_initialisation_failure_leaves_buying_and_restoring_refused()
    {
        rig.Dispose();
        rig = new ServiceRig(s => s.StoreInitFailure = "PurchasingUnavailable");
        // Opened before StartAll, since the initialisation failure is logged while the services
        // start.
        using var log = Log.Capture();
        bridge = rig.StartAll();
        rig.Seconds(1);
        bridge.PurchaseIAP("korvath_diamond_099", null);
        bridge.RestorePurchase();
        Assert.True(log.Contains("OnInitializeFailed InitializationFailureReason:PurchasingUnavailable"));
        Assert.True(log.Contains("BuyProductID FAIL. Not initialized."));
        Assert.True(log.Contains("RestorePurchases FAIL. Not initialized."));
    }
}

/// <summary>The grants reach the stored profile: currencies with their events, items in the inventory.</summary>
public sealed class StoredProfileGrantTests : IDisposable
{
    /// <summary>
    /// Declared before the rig, so the stored profile is open before the services are built;
    /// Dispose releases them in reverse.
    /// </summary>
    private readonly TestProfile profile = new();
    private ServiceRig rig = new();

    public StoredProfileGrantTests()
    {
        // Replaces the rig's profile with the one that writes to PlayerData and InventorySystem.
        // The inventory is then loaded from this test's profile, because it is static and could
        // hold another test's items.
        ServiceProfile.Current = new ProfileServiceProfile();
        Korvath.Game.Profile.InventorySystem.Load();
    }

    public void Dispose()
    {
        rig.Dispose();
        profile.Dispose();
    }

    [Fact]
    public void Starter_pack_lands_in_the_stored_profile_and_inventory()
    {
        var bridge = rig.StartAll();
        rig.Seconds(1);
        long diamondDelta = 0;
        // Sums the deltas carried by the events, so a change announced twice would give 100
        // instead of 50. The event is static, so the handler is removed in the finally block even
        // when an assertion fails.
        void OnDiamond(long _, long d) => diamondDelta += d;
        Korvath.Game.Profile.PlayerData.OnDiamondChange += OnDiamond;
        try
        {
            // The inventory need not start empty, so item counts are checked relative to this one.
            int before = Korvath.Game.Profile.InventorySystem.GetInventorySize();
            bridge.PurchaseIAP("korvath_starterpack_499", null);
            rig.Host.RunFrames(1);
            rig.Store.Confirm();
            rig.Host.RunFrames(2);
            Assert.Equal((50L, 2000L, 1), (Korvath.Game.Profile.PlayerData.Diamond, Korvath.Game.Profile.PlayerData.Coin, Korvath.Game.Profile.PlayerData.IsBuyStarterPack));
            Assert.Equal(50, diamondDelta);
            Assert.Equal(before + 3, Korvath.Game.Profile.InventorySystem.GetInventorySize());
            // Orders count from zero, so before + 2 is the last of the three new items: type 5, id
            // 7, the pack's third.
            var last = Korvath.Game.Profile.InventorySystem.GetInventoryItemByOrder(before + 2);
            Assert.Equal((5, 7, 0), ((int)last.type, last.itemID, last.level));
        }
        finally
        {
            Korvath.Game.Profile.PlayerData.OnDiamondChange -= OnDiamond;
        }
    }

    /// <summary>
    /// The profile's disk fills up (through the store's write path): the purchase is not reported
    /// complete, nothing of the pack shows in memory, no balance event fires, and the player is
    /// told. The next start grants it whole, once.
    /// </summary>
    [Fact]
    public void On_a_full_disk_a_pack_changes_nothing_stays_pending_and_lands_whole_at_the_next_start()
    {
        var bridge = rig.StartAll();
        rig.Seconds(1);
        int events = 0, done = 0;
        // Both currency events share this counter, so a single balance change of either kind makes
        // it non-zero.
        void OnChange(long _, long __) => events++;
        Korvath.Game.Profile.PlayerData.OnDiamondChange += OnChange;
        Korvath.Game.Profile.PlayerData.OnCoinChange += OnChange;
        try
        {
            int before = Korvath.Game.Profile.InventorySystem.GetInventorySize();
            // Switched on only after start-up and the first inventory count, so the grant is the
            // write that fails.
            profile.Store.SimulateDiskFull = true;
            bridge.PurchaseIAP("korvath_starterpack_499", () => done++);
            rig.Host.RunFrames(1);
            rig.Store.Confirm();
            rig.Host.RunFrames(2);
            Assert.Equal((0L, 0L, 0, before, 0, 0), (Korvath.Game.Profile.PlayerData.Diamond, Korvath.Game.Profile.PlayerData.Coin,
                Korvath.Game.Profile.PlayerData.IsBuyStarterPack, Korvath.Game.Profile.InventorySystem.GetInventorySize(), events, done));
            Assert.False(rig.Store.Ledger.Single().Acknowledged);
            Assert.Equal(InAppPurchaseManager.NotSavedText, Korvath.Game.Services.Overlays.PlatformOverlays.Current!.NoticeText);

            profile.Store.SimulateDiskFull = false;
            for (int launch = 0; launch < 2; launch++)
            {
                // The order matters: the profile is reopened, the inventory read from it, the rig
                // restarted and the stored profile installed, all before StartAll lets the store
                // redeliver. The first pass grants the pending pack; the second must find the same
                // totals, not 100 diamonds and six new items.
                profile.Restart();
                Korvath.Game.Profile.InventorySystem.Load();
                rig = rig.Restart();
                ServiceProfile.Current = new ProfileServiceProfile();
                rig.StartAll();
                rig.Seconds(1);
                Assert.Equal((50L, 2000L, 1, before + 3), (Korvath.Game.Profile.PlayerData.Diamond, Korvath.Game.Profile.PlayerData.Coin,
                    Korvath.Game.Profile.PlayerData.IsBuyStarterPack, Korvath.Game.Profile.InventorySystem.GetInventorySize()));
                Assert.True(rig.Store.Ledger.Single().Acknowledged);
            }
        }
        finally
        {
            Korvath.Game.Profile.PlayerData.OnDiamondChange -= OnChange;
            Korvath.Game.Profile.PlayerData.OnCoinChange -= OnChange;
        }
    }
}
