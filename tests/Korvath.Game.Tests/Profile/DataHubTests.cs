/*
 * Exercises the game's central data object: its setup as a single instance, level lookups, the
 * energy charged for a match, the daily free try and the random equipment pickers. CreateHub adds
 * the component, which sets itself up from the test's profile at once, so stored records and log
 * capture must come before it. The constructor puts a recording scene loader and a fake energy
 * shop into static hooks, and Dispose clears them again, because they would otherwise reach into
 * later tests.
 */
using Korvath.Game.Services;
using Korvath.Engine.Core;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Progression;

public sealed class DataHubTests : IDisposable
{
    private readonly TestProfile profile = new(new DateTime(2026, 3, 14, 9, 30, 0));
    private readonly GameHost host = new(seed: 21);
    private readonly RecordingLoader loader = new();
    private readonly FakeEnergyShop shop = new();

    public DataHubTests()
    {
        SceneLoading.Override = loader;
        GameData.EnergyShop = shop;
    }

    public void Dispose()
    {
        SceneLoading.Override = null;
        GameData.EnergyShop = null;
        host.Dispose();
        profile.Dispose();
    }

    /// <summary>
    /// Notes each requested scene instead of loading it, so a test can check both which scenes were
    /// asked for and how many times.
    /// </summary>
    private sealed class RecordingLoader : ISceneLoader
    {
        public readonly List<string> Loaded = new();
        public void LoadScene(string sceneName) => Loaded.Add(sceneName);
    }

    /// <summary>
    /// Keeps the purchase callback without running it, so that the test decides whether and when a
    /// purchase succeeds.
    /// </summary>
    private sealed class FakeEnergyShop : IEnergyShop
    {
        public Action? OnPurchase;
        public int Opened;
        public void OpenShopEnergy(Action onPurchaseSuccess)
        {
            Opened++;
            OnPurchase = onPurchaseSuccess;
        }
    }

    private GameData CreateHub(string name = "hub") => new GameObject(host, name).AddComponent<GameData>();

    [Fact]
    public void The_first_hub_sets_up_the_profile_and_a_second_copy_removes_itself()
    {
        var hub = CreateHub();
        Assert.Same(hub, GameData.instance);
        Assert.True(hub.GetWorldCount() >= 6);
        Assert.Equal("3-0:0:0:0-1:1:0:0-2:2:0:0", InventorySystem.PlayerInventory);
        Assert.NotEqual(-1, PlayerData.LastTimeChangeEnergy);
        Assert.Equal(60, PlayerData.Energy);
        Assert.All(hub.dmController.todayMissions, Assert.NotNull);
        Assert.StartsWith("2026:3:14:0:", hub.LastTryData);
        Assert.Equal(60, host.TargetFrameRate);

        var copy = CreateHub("copy");
        // The copy's removal is checked only after a frame has run; the first hub must still be
        // the shared instance then.
        host.RunFrames(1);
        Assert.Same(hub, GameData.instance);
        Assert.True(copy.IsDestroyed);
        Assert.False(hub.IsDestroyed);
    }

    [Fact]
    public void Campaign_lookups_decode_the_campaign_id()
    {
        var hub = CreateHub();
        // A campaign id is world * 100 + level, both counted from 0: 205 means world 2, level 5.
        Assert.Same(hub.GetWorld(2).levelList[5], hub.GetLevel(205));
        // After the last level of the last world there is nowhere to go: the call returns false
        // and leaves both arguments as they were. From the end of world 0 it returns true and
        // moves on to world 1, level 0.
        int world = hub.GetWorldCount() - 1, level = hub.GetWorld(world).LevelCount - 1;
        Assert.False(Core.GameUtils.GetNextWorld(ref world, ref level));
        Assert.Equal((hub.GetWorldCount() - 1, hub.GetWorld(world).LevelCount - 1), (world, level));
        int w = 0, l = hub.GetWorld(0).LevelCount - 1;
        Assert.True(Core.GameUtils.GetNextWorld(ref w, ref l));
        Assert.Equal((1, 0), (w, l));
    }

    /// <summary>
    /// The ids miss the map in different ways: 950 asks for world 9, -3 is negative, and 199 asks
    /// for level 99 of world 1.
    /// </summary>
    [Theory]
    [InlineData(950)]
    [InlineData(-3)]
    [InlineData(199)]
    public void A_stored_campaign_id_that_is_not_on_the_map_gives_the_first_level(int campaign)
    {
        var hub = CreateHub();
        using var log = Log.Capture();
        Assert.Same(hub.GetWorld(0).levelList[0], hub.GetLevel(campaign));
        Assert.True(log.Contains($"Campaign id {campaign} is not on the level map"));
        // World lookups fall back to the first world as well, both one past the end and below 0.
        Assert.Same(hub.GetWorld(0), hub.GetWorld(hub.GetWorldCount()));
        Assert.Same(hub.GetWorld(0), hub.GetWorld(-1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Menu_clicks_sound_while_sound_is_on(int sound, bool heard)
    {
        var hub = CreateHub();
        PlayerData.Sound = sound;
        hub.PlayClickButtonSound();
        hub.PlayUISoundFx(GameData.GetSharedClip(4));
        Assert.Equal(heard, hub.SourceButtonClick!.IsPlaying);
        Assert.Equal(heard, hub.SourceAudioFX!.IsPlaying);
    }

    /// <summary>
    /// The growth compounds: 100 * 1.08^10 is about 215.89, and mana starts from half as much.
    /// Level 0 gives the base values.
    /// </summary>
    [Theory]
    [InlineData(0, 100f, 50f)]
    [InlineData(10, 215.89f, 107.95f)]
    public void Player_health_and_mana_grow_by_eight_percent_a_level(int level, float health, float mana)
    {
        var hub = CreateHub();
        Assert.Equal(health, hub.GetPlayerHealth(level), 1);
        Assert.Equal(mana, hub.GetPlayerMana(level), 1);
    }

    /// <summary>
    /// A campaign or survival match costs 3 energy, and having exactly 3 is enough. The other two
    /// modes leave the energy alone, and the free try runs in the survival scene.
    /// </summary>
    [Theory]
    [InlineData(GameMode.Campaign, 3, 0, "gameplay-campaign")]
    [InlineData(GameMode.Survival, 10, 7, "gameplay-survival")]
    [InlineData(GameMode.TwoPlayers, 0, 0, "gameplay-2players")]
    [InlineData(GameMode.FreeTry, 1, 1, "gameplay-survival")]
    public void Starting_a_match_takes_energy_only_for_campaign_and_survival(GameMode mode, int energy, int energyAfter, string scene)
    {
        var hub = CreateHub();
        PlayerData.Energy = energy;
        hub.LoadGame(mode, 1, 4);
        Assert.Equal(energyAfter, PlayerData.Energy);
        Assert.Equal(new[] { scene }, loader.Loaded);
        Assert.Equal(0, shop.Opened);
        Assert.Equal(mode == GameMode.FreeTry, hub.IsFreeTrial);
        // Only a campaign start records the level played: world 1, level 4 becomes 1 * 100 + 4 =
        // 104.
        Assert.Equal(mode == GameMode.Campaign ? 104 : 0, PlayerData.LastPlayedCampaign);
    }

    [Fact]
    public void Short_of_energy_the_shop_opens_and_only_a_purchase_starts_the_match()
    {
        var hub = CreateHub();
        // One short of the price of 3, so the start has to wait: nothing is charged or loaded
        // until the shop reports a purchase.
        PlayerData.Energy = 2;
        hub.LoadGame(GameMode.Campaign, 0, 3);
        Assert.Equal(2, PlayerData.Energy);
        Assert.Empty(loader.Loaded);
        Assert.Equal(1, shop.Opened);

        // The test adds the bought energy itself, as the fake shop grants none. The callback then
        // takes the price: 2 + 6 - 3 = 5.
        PlayerData.Energy += 6;
        shop.OnPurchase!();
        Assert.Equal(5, PlayerData.Energy);
        Assert.Equal(new[] { "gameplay-campaign" }, loader.Loaded);
        Assert.Equal(3, PlayerData.LastPlayedCampaign);
    }

    [Fact]
    public void A_start_short_of_energy_without_a_shop_starts_nothing()
    {
        // Clears the fake shop that the constructor installed, so the hub has nowhere to send the
        // player and must log the refusal instead.
        GameData.EnergyShop = null;
        var hub = CreateHub();
        PlayerData.Energy = 1;
        using var log = Log.Capture();
        hub.LoadGame(GameMode.Survival, 0, 0);
        Assert.Equal(1, PlayerData.Energy);
        Assert.Empty(loader.Loaded);
        Assert.True(log.Contains("not enough energy"));
    }

    [Fact]
    public void Returning_to_the_menu_marks_the_return()
    {
        var hub = CreateHub();
        hub.LoadMenu();
        Assert.True(hub.fromGameplay);
        Assert.Equal(new[] { "menu" }, loader.Loaded);
    }

    [Fact]
    public void The_free_try_is_drawn_once_per_day()
    {
        var hub = CreateHub();
        var (outfit, bow) = (hub.TryOutfit, hub.TryBow);
        Assert.Equal(new DateTime(2026, 3, 14), hub.TryDate);
        Assert.Contains(Profile.EquipmentCatalogue.Outfit(hub.TryOutfit).Rank, new[] { 4, 5 });
        Assert.Contains(Profile.EquipmentCatalogue.Weapon(hub.TryBow).Rank, new[] { 4, 5 });
        // Non-zero counts make a redraw visible, since a new day's record starts with both at 0.
        hub.ModifyTryDate(2, 1);
        Assert.Equal((2, 1), (hub.TryCount, hub.TryClaim));

        // The clock starts at half past nine in the morning, so ten hours later it is still the
        // same day and the record must survive the check unchanged.
        profile.Advance(TimeSpan.FromHours(10));
        hub.CheckAndSetupNewTodayTry();
        Assert.Equal((2, 1), (hub.TryCount, hub.TryClaim));
        Assert.Equal((outfit, bow), (hub.TryOutfit, hub.TryBow));
        Assert.Equal(new DateTime(2026, 3, 14), hub.TryDate);

        // Another ten hours pass midnight, so the same check now draws a new record and resets the
        // counts.
        profile.Advance(TimeSpan.FromHours(10));
        hub.CheckAndSetupNewTodayTry();
        Assert.Equal(new DateTime(2026, 3, 15), hub.TryDate);
        Assert.Equal((0, 0), (hub.TryCount, hub.TryClaim));
    }

    // Dated today but not offerable ({o} and {w} stand for an outfit and a weapon of the catalogue):
    // no date, fields missing, an outfit or a weapon that is no model.
    [Theory]
    [InlineData("20x6:3:14:1:{o}:{w}:1")]
    [InlineData("2026:3:14:1:{o}")]
    [InlineData("2026:3:14:1:9999:{w}:1")]
    [InlineData("2026:3:14:1:{o}:-3:1")]
    [InlineData("2026:3:14:1:{o}:x:1")]
    public void A_free_try_record_that_cannot_be_offered_is_logged_and_drawn_again(string pattern)
    {
        // The placeholders become real ids first, so that each row is wrong only in the part it is
        // meant to test.
        var record = Fill(pattern);
        profile.Store.SetString("TodayTryData", record);
        using var log = Log.Capture();
        var hub = CreateHub();
        Assert.True(log.Contains($"\"TodayTryData\" holds \"{record}\", which is not a free-try record"));
        Assert.Equal(new DateTime(2026, 3, 14), hub.TryDate);
        Assert.Equal((0, 0), (hub.TryCount, hub.TryClaim));
        Assert.Contains(EquipmentCatalogue.Outfit(hub.TryOutfit).Rank, new[] { 4, 5 });
        Assert.Contains(EquipmentCatalogue.Weapon(hub.TryBow).Rank, new[] { 4, 5 });
    }

    [Fact]
    public void A_sound_free_try_record_of_today_is_kept_without_a_word()
    {
        var record = Fill("2026:3:14:2:{o}:{w}:1");
        profile.Store.SetString("TodayTryData", record);
        using var log = Log.Capture();
        var hub = CreateHub();
        // The stored text must come back character for character, which shows that the record was
        // neither redrawn nor rewritten.
        Assert.Equal(record, hub.LastTryData);
        Assert.False(log.Contains("TodayTryData"));
    }

    /// <summary>
    /// Takes the ids from the end of the catalogue rather than fixed numbers, so the records stay
    /// valid when models are added. A pattern without a placeholder simply keeps its own text
    /// there.
    /// </summary>
    private static string Fill(string pattern) => pattern
        .Replace("{o}", EquipmentCatalogue.Outfits[^1].Id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
        .Replace("{w}", EquipmentCatalogue.Weapons[^1].Id.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    [Fact]
    public void Enemy_pickers_leave_out_what_they_are_asked_to()
    {
        var hub = CreateHub();
        // The picks are random, so one draw could avoid a forbidden model by luck; 300 make a
        // missing filter very likely to show.
        for (int i = 0; i < 300; i++)
        {
            var weapon = EquipmentCatalogue.Weapon(hub.GetRandomBowIDByRankEqualOrLower(3, true));
            Assert.InRange(weapon.Rank, 1, 3);
            Assert.False(weapon.IsMultiProjectile);
            Assert.True(weapon.AvailableInChest);
            Assert.False(EquipmentCatalogue.Outfit(hub.GetRandomStickmanIDByRankEqualOrLower(5, false, true)).CanDamageAttacker());
            Assert.False(EquipmentCatalogue.Charm(hub.GetRandomJewelIDByRankEqualOrLower(5, true)).CanDamageAttacker());
            Assert.Equal(4, EquipmentCatalogue.Charm(hub.GetRandomJewelIDByRank(4)).Rank);
        }
        using var log = Log.Capture();
        // No model has rank 6, so the picker returns -1 and logs it, and a caller has to expect
        // that value.
        Assert.Equal(-1, hub.GetRandomBowIDByRank(6));
        Assert.True(log.Contains("No chest model"));
    }
}
