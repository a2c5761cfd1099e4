/*
 * Checks the main menu by setting up a saved state, bringing the menu up and reading what it shows
 * or does. A test first writes the static player data and the hub's flags, then calls the rig's
 * Open, puts the deal's purchase state in place if it matters, and calls Start, after which the
 * greeting and badges can be read. The tables supply the rows for the theories, and their records
 * turn a row into inputs plus one expected string. The button tests go on from a started menu and
 * judge a click by the panel, the recorded scene loads and the recorded shop calls.
 */
using Korvath.Game.Menus;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>The main menu's greeting, its badges and pack icons, and the buttons that need the network.</summary>
public sealed class MainMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so no row inherits another's rig. The
    /// clock is fixed because the table depends on it: the reward date in the "clock set back" row
    /// lies six days after this one.
    /// </summary>
    private readonly MenuRig rig = new(new DateTime(2026, 3, 14, 12, 0, 0));

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The defaults describe a player with nothing bought and nothing to return to. A null
    /// DailyReward leaves the rig's profile value alone, which the rows expecting "calendar" rely
    /// on to count as unclaimed.
    /// </summary>
    public sealed record GreetingCase(
        string Name, string? DailyReward = null, bool FreeTrial = false, bool ToArmory = false, bool ToCampaign = false,
        bool PromotionShown = false, int ShowIap = 0, bool FirstBought = false, bool StarterBought = false,
        bool Xmas = false, bool XmasBought = false, bool WarBought = false, bool DealBought = false, string Expected = "none")
    {
        /// <summary>
        /// xUnit names a row by this text, so a failure shows the sentence from the table instead
        /// of the record's full list of properties.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// What greets the player, first match wins: a new day's calendar, the free try after a
    /// free-try match, the armory or campaign a match asked for, then the once-a-launch sales offer.
    /// "today" stands for today's date with slot 3.
    /// </summary>
    public static TheoryData<GreetingCase> Greetings => new()
    {
        new("first launch opens the calendar and offers nothing", Expected: "calendar", ShowIap: 2),
        new("a claimed day offers today's deal", "today", Expected: "deal"),
        new("the offer runs once a launch", "today", PromotionShown: true, Expected: "none"),
        new("a free-try return wins over the armory", "today", FreeTrial: true, ToArmory: true, Expected: "try"),
        new("on a new day the calendar comes before the free try", FreeTrial: true, Expected: "calendar"),
        new("back to the armory", "today", ToArmory: true, Expected: "armory"),
        new("back to the campaign map", "today", ToCampaign: true, Expected: "campaign"),
        new("first-time pack offered", "today", ShowIap: 1, Expected: "first-time"),
        new("first-time pack bought: the deal instead", "today", ShowIap: 1, FirstBought: true, Expected: "deal"),
        new("starter pack offered", "today", ShowIap: 2, Expected: "starter"),
        new("starter pack bought: the deal instead", "today", ShowIap: 2, StarterBought: true, Expected: "deal"),
        new("starter pack and deal bought: nothing", "today", ShowIap: 2, StarterBought: true, DealBought: true, Expected: "none"),
        new("seasonal: the Christmas pack in its season", "today", ShowIap: 3, Xmas: true, Expected: "christmas"),
        new("seasonal: Christmas bought, angel versus demon next", "today", ShowIap: 3, Xmas: true, XmasBought: true, Expected: "angel-vs-demon"),
        new("seasonal: out of season, angel versus demon", "today", ShowIap: 3, Expected: "angel-vs-demon"),
        new("seasonal: both bought, nothing and no deal", "today", ShowIap: 3, Xmas: true, XmasBought: true, WarBought: true, Expected: "none"),
        new("a clock set back shows no calendar", "2026:3:20:2", Expected: "deal"),
        new("a damaged reward date counts as never claimed", "garbage", Expected: "calendar"),
    };

    /// <summary>
    /// Gathers whatever is open after Start into one list and compares the whole list, so a second
    /// greeting opening on top of the right one fails just like a missing one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Greetings))]
    public void The_greeting_opens_the_first_that_applies_and_clears_the_return_flags(GreetingCase c)
    {
        // The word "today" is resolved here because the table is static and has no rig to ask for
        // the date.
        if (c.DailyReward != null) PlayerData.DailyReward = c.DailyReward == "today" ? rig.TodayReward(3) : c.DailyReward;
        // The rows show the choice: 1 offers the first-time pack and 2 the starter pack, both
        // falling back to the deal once bought, while 3 offers seasonal packs and has no such
        // fallback.
        PlayerData.ShowIAPPackage = c.ShowIap;
        PlayerData.IsBuyFirstTimePack = c.FirstBought ? 1 : 0;
        PlayerData.IsBuyStarterPack = c.StarterBought ? 1 : 0;
        PlayerData.IsXmasActive = c.Xmas ? 1 : 0;
        PlayerData.IsBuyChristmasPack = c.XmasBought ? 1 : 0;
        PlayerData.IsBuyEternalWar = c.WarBought ? 1 : 0;
        var hub = rig.Hub;
        hub.IsFreeTrial = c.FreeTrial;
        hub.toArmory = c.ToArmory;
        hub.toCampaign = c.ToCampaign;
        hub.promotionShow = c.PromotionShown;
        // Set for each row, even those with no armory or campaign to return to, so the check below
        // that it was cleared has something to prove.
        hub.fromGameplay = true;
        rig.Open();
        // Has to come before Start, where the greeting decides whether the deal may be shown.
        rig.Deal.IsDealPurchased = c.DealBought;

        rig.Start();

        // A copy, so the names added below do not end up in the rig's own record.
        var opened = new List<string>(rig.Shop.Opened);
        if (rig.Deal.Shown > 0) opened.Add("deal");
        if (rig.TryDialog.IsOpen) opened.Add("try");
        if (rig.Panels.Current == PanelsController.DailyReward) opened.Add("calendar");
        if (rig.Panels.Current == PanelsController.Armory) opened.Add("armory");
        if (rig.Panels.Current == PanelsController.Campaign) opened.Add("campaign");
        Assert.Equal(c.Expected == "none" ? Array.Empty<string>() : new[] { c.Expected }, opened);
        // Flags must go even when their door lost: in the row where the free try beats the armory,
        // toArmory is still expected to be false.
        Assert.False(hub.toArmory || hub.toCampaign || hub.fromGameplay, "a return flag survived the greeting");
        if (c.FreeTrial && c.Expected == "try") Assert.False(hub.IsFreeTrial);
        // The offer is marked as shown exactly when its rules ran.
        bool offerRan = c.PromotionShown || c.Expected is not ("calendar" or "try" or "armory" or "campaign");
        // With starter pack and deal both bought nothing opens, yet the rules ran, so true is
        // expected. In the armory row they were not reached, so the flag stays false. A row that
        // starts with the flag set must simply keep it.
        Assert.Equal(offerRan, hub.promotionShow);
    }

    /// <summary>
    /// No pack is selected, so the deal is the greeting. Its count must still be 1 after a trip to
    /// Settings and back, since returning to the panel is not a new menu load.
    /// </summary>
    [Fact]
    public void The_greeting_runs_once_per_menu_load_and_reads_todays_slot()
    {
        PlayerData.DailyReward = rig.TodayReward(4);
        rig.Open().Start();
        Assert.Equal(4, DailyRewardUI.checkOrder);
        Assert.Equal(1, rig.Deal.Shown);

        rig.Click("Settings");
        Assert.Equal(PanelsController.Settings, rig.Panels.Current);
        rig.Back();
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        Assert.Equal(1, rig.Deal.Shown);
    }

    /// <summary>
    /// Shown is compared as one string, so its words must follow the order of the Add calls in the
    /// test: starter, first, xmas, war, try, deal, armory, shop. The default SeenArmory of 99 keeps
    /// the armory badge down in rows about something else.
    /// </summary>
    public sealed record BadgeCase(
        string Name, bool StarterBought = false, bool FirstBought = false, bool Xmas = false, bool XmasBought = false, bool WarBought = false,
        int TryCount = 0, int TryClaim = 0, bool DealBought = false, int SeenArmory = 99, bool ChestReady = false,
        string Shown = "")
    {
        public override string ToString() => Name;
    }

    /// <summary>Icons and badges by profile state; "Shown" lists what is visible besides the mission badge.</summary>
    public static TheoryData<BadgeCase> Badges => new()
    {
        new("fresh offers: every pack but the Christmas one, try and deal badges", Shown: "starter first war try deal"),
        new("Christmas season adds its pack", Xmas: true, Shown: "starter first xmas war try deal"),
        new("bought packs hide their icons", StarterBought: true, FirstBought: true, Xmas: true, XmasBought: true, WarBought: true, Shown: "try deal"),
        new("a try used but not claimed keeps its badge", TryCount: 1, TryClaim: 0, DealBought: true, StarterBought: true, FirstBought: true, WarBought: true, Shown: "try"),
        new("a try used and claimed hides its badge", TryCount: 2, TryClaim: 1, DealBought: true, StarterBought: true, FirstBought: true, WarBought: true, Shown: ""),
        new("new items since the armory was seen", SeenArmory: 0, DealBought: true, StarterBought: true, FirstBought: true, WarBought: true, TryCount: 1, TryClaim: 1, Shown: "armory"),
        new("a free chest ready", ChestReady: true, DealBought: true, StarterBought: true, FirstBought: true, WarBought: true, TryCount: 1, TryClaim: 1, Shown: "shop"),
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void Pack_icons_and_badges_follow_the_profile(BadgeCase c)
    {
        PlayerData.DailyReward = rig.TodayReward();
        // Keeps the sales offer from opening during Start.
        rig.Hub.promotionShow = true;
        PlayerData.IsBuyStarterPack = c.StarterBought ? 1 : 0;
        PlayerData.IsBuyFirstTimePack = c.FirstBought ? 1 : 0;
        PlayerData.IsXmasActive = c.Xmas ? 1 : 0;
        PlayerData.IsBuyChristmasPack = c.XmasBought ? 1 : 0;
        PlayerData.IsBuyEternalWar = c.WarBought ? 1 : 0;
        // The claim is what hides the badge: counts of 0/0 and 1/0 show it, 1/1 and 2/1 do not.
        rig.Hub.ModifyTryDate(c.TryCount, c.TryClaim);
        PlayerData.LastSeenArmoryCount = c.SeenArmory;
        // Starts the wait on all three chests, so none is ready unless the clock moves. The timers
        // must be set before the advance of 24 hours and 14 minutes, which also crosses midnight
        // and leaves the reward stored above a day old.
        for (int id = 0; id < 3; id++) FreeOpenChestCounter.SetNewTimeChest(id);
        if (c.ChestReady) rig.Profile.Advance(TimeSpan.FromDays(1.01));
        rig.Open();
        rig.Deal.IsDealPurchased = c.DealBought;
        rig.Start();

        var m = rig.Menu;
        var shown = new List<string>();
        // A null icon counts as not shown, so a missing one fails only the rows that expect it.
        void Add(string name, Engine.Core.GameObject? o) { if (o is { ActiveSelf: true }) shown.Add(name); }
        Add("starter", m.starterPackIcon);
        Add("first", m.firstTimePackIcon);
        Add("xmas", m.xmasIcon);
        Add("war", m.eternalWarIcon);
        Add("try", m.TryFreeAlert);
        Add("deal", m.DealIconAlert);
        Add("armory", m.ArmoryIconAlert);
        Add("shop", m.ShopIconAlert);
        Assert.Equal(c.Shown, string.Join(' ', shown));
        Assert.Equal(1, rig.Deal.Checks);
    }

    /// <summary>
    /// The profile changes while Settings is open, so only the refresh on the way back can bring
    /// them to the screen.
    /// </summary>
    [Fact]
    public void Badges_are_refreshed_on_every_return_to_the_main_menu()
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start();
        var dm = rig.Hub.dmController;
        // The starting state is asserted first, so that the opposite results after Back prove a
        // change.
        Assert.False(rig.Menu.missionIconAlert!.ActiveSelf);
        Assert.True(rig.Menu.starterPackIcon!.ActiveSelf);

        rig.Click("Settings");
        var mission = dm.todayMissions[0];
        // Far more progress than needed, so the test does not have to know the mission's goal.
        dm.AddMissionProgress((DailyMissionType)mission.type, 1e6f);
        PlayerData.IsBuyStarterPack = 1;
        rig.Deal.IsDealPurchased = true;
        rig.Back();

        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        Assert.True(rig.Menu.missionIconAlert.ActiveSelf, "a finished mission did not raise its badge on the way back");
        Assert.False(rig.Menu.starterPackIcon.ActiveSelf);
        Assert.False(rig.Menu.DealIconAlert!.ActiveSelf);
        // One check from Start and one from the return; opening Settings adds none.
        Assert.Equal(2, rig.Deal.Checks);
    }

    /// <summary>Button, whether it needs the network, and what it does when it may.</summary>
    public static TheoryData<string, bool> Buttons => new()
    {
        { "CAMPAIGN", true },
        { "SURVIVAL", true },
        { "ARMORY", true },
        { "FORGE", true },
        { "2 PLAYERS", false },
        { "MISSIONS", false },
        { "DAILY", false },
        { "SHOP", false },
        { "Settings", false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Without_network_only_the_gated_buttons_stop_at_the_no_internet_panel(string button, bool gated)
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start();
        // The network goes only once the menu is up, so it is the click itself that has to notice.
        rig.Offline = true;
        int energy = PlayerData.Energy;
        rig.Shop.Calls.Clear();

        rig.Click(button);

        // Any of three traces counts as acting, because the buttons differ: Settings changes the
        // panel, while "2 PLAYERS" only requests a scene.
        bool acted = rig.Panels.Current != PanelsController.MainMenu || rig.Loads.Loaded.Count > 0 || rig.Shop.Opened.Any();
        Assert.Equal(gated, rig.NoInternet.ActiveSelf);
        Assert.Equal(!gated, acted);
        if (gated)
        {
            // A refused press must cost nothing: SURVIVAL spends energy when it starts, so the
            // refusal has to come before the payment.
            Assert.Equal(energy, PlayerData.Energy);
            Assert.DoesNotContain("energy off", rig.Shop.Calls);
        }
    }

    [Fact]
    public void Online_the_play_buttons_start_their_modes_and_the_doors_open_their_panels()
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start();

        rig.Click("CAMPAIGN");
        Assert.Equal(PanelsController.Campaign, rig.Panels.Current);
        Assert.Equal(false, rig.Shop.EnergyShown);
        // The next button belongs to the main menu, so the panel is brought back and given frames
        // to settle before the click.
        rig.Panels.ShowOutMenu();
        rig.Frames();

        rig.Click("SURVIVAL");
        Assert.Equal(new[] { "gameplay-survival" }, rig.Loads.Loaded);
        // What one survival entry leaves of the rig's starting energy; a change to either the
        // starting amount or the price moves this figure.
        Assert.Equal(57, PlayerData.Energy);
        rig.Click("2 PLAYERS");
        Assert.Equal("gameplay-2players", rig.Loads.Loaded[^1]);

        rig.Click("ARMORY");
        Assert.Equal(PanelsController.Armory, rig.Panels.Current);
        Assert.Equal(new[] { "loadout" }, rig.Armory.Calls);
        rig.Panels.ShowOutMenu();
        rig.Frames();
        rig.Click("FORGE");
        // The list is not cleared between clicks, so the first entry is from ARMORY and FORGE
        // added only "craft".
        Assert.Equal(new[] { "loadout", "craft" }, rig.Armory.Calls);
    }

    /// <summary>
    /// The doors to full-screen panels put the energy counter and the background duel away; left
    /// running, the duel's fighters, arrows and hit words show through the panels' plates.
    /// </summary>
    [Theory]
    [InlineData("CAMPAIGN")]
    [InlineData("ARMORY")]
    [InlineData("FORGE")]
    [InlineData("MISSIONS")]
    [InlineData("SHOP")]
    public void A_door_to_a_full_screen_panel_puts_the_energy_counter_and_the_arena_away(string button)
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start();
        // Null means nothing has been reported yet, so the false expected below can only come from
        // the click and not from Start.
        rig.Shop.EnergyShown = null;

        rig.Click(button);

        Assert.Equal(false, rig.Shop.EnergyShown);
    }

    [Fact]
    public void Short_of_energy_survival_opens_the_energy_shop_and_leaves_the_menu_as_it_was()
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
        rig.Open().Start();
        // Lowered after Start to an amount below the price of a survival entry.
        PlayerData.Energy = 2;
        rig.Shop.Calls.Clear();

        rig.Click("SURVIVAL");

        Assert.Empty(rig.Loads.Loaded);
        // The exact list matters: the energy shop is the only call, so the counter was not
        // switched off for a mode that did not start.
        Assert.Equal(new[] { "energy shop" }, rig.Shop.Calls);
        Assert.Equal(2, PlayerData.Energy);
    }
}
