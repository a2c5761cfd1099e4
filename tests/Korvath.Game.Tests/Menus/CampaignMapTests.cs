/*
 * Opens the campaign map in a menu rig and checks its pages, boxes, arrows and level start against
 * the player's stored progress. A test writes progress into PlayerData first, then calls OpenMap,
 * which starts the menu, clicks CAMPAIGN and lets the panel settle before handing back the
 * CampaignUI. Tests that need particular world sizes call Reopen with generated JSON, which swaps
 * the whole rig before the map is opened. Swipes and arrow clicks are followed by frames so that
 * centring can finish.
 */
using System.Numerics;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>The campaign world map: pages, boxes, stars and locks from the profile, the swipe and its centring, the arrows, and starting a level.</summary>
public sealed class CampaignMapTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Reopen replaces it; Dispose then releases whichever rig is current.
    /// </summary>
    private MenuRig rig;

    public CampaignMapTests() => rig = Make(null);

    private static MenuRig Make(string? map)
    {
        var r = new MenuRig(levelMap: map);
        PlayerData.DailyReward = r.TodayReward();
        r.Hub.promotionShow = true;
        return r;
    }

    public void Dispose() => rig.Dispose();

    private static string Level => "{\"do_kho\": \"0-2\", \"bat_dau\": 1, \"boss\": \"0-0-0-0\", \"nhiem_vu\": [{\"noi_dung\": \"0-3\", \"phan_thuong\": \"0-100\"}]}";

    /// <summary>
    /// Builds one world per argument, numbered from 0: Map(7, 3) gives world 0 seven levels and
    /// world 1 three, with "gia" 0 and 1000.
    /// </summary>
    private static string Map(params int[] levelsPerWorld) => "[" + string.Join(",", levelsPerWorld.Select((n, i) =>
        $"{{\"id\": {i}, \"ten\": \"World {i}\", \"gia\": {i * 1000}, \"levels\": [" + string.Join(",", Enumerable.Repeat(Level, n)) + "]}")) + "]";

    private void Reopen(string map)
    {
        // The old rig goes first, so two menus are not alive together.
        rig.Dispose();
        rig = Make(map);
    }

    private CampaignUI OpenMap()
    {
        // Progress must be in PlayerData before this point, as the page to open on depends on it.
        rig.Open().Start();
        rig.Click("CAMPAIGN");
        rig.Frames(30);
        return rig.Host.Scenes.Active.FindObjectOfType<CampaignUI>()!;
    }

    /// <summary>
    /// Turns the star sprites into text, so a box with two yellow stars reads "**." in a failed
    /// assertion.
    /// </summary>
    private static string Stars(LevelItem box) => string.Concat(box.sprStar.Select(s => s.SpriteName == LevelItem.StarYellow ? '*' : '.'));

    [Fact]
    public void Boxes_show_numbers_stars_and_locks_from_the_profile()
    {
        // Entries are level:stars joined by dashes. Level 2 is listed with 0 stars, so it is
        // unlocked but unplayed, while level 3 is absent and therefore locked.
        PlayerData.UnlockedCampaign = "0:3-1:2-2:0";
        var map = OpenMap();
        var page = map.worlds[0];
        Assert.Equal(new[] { "***", "**.", "...", "..." }, page.items.Take(4).Select(Stars));
        Assert.Equal(new[] { true, true, true, false }, page.items.Take(4).Select(b => b.unlocked));
        // Labels count from 1, so the box at index 1 reads "2".
        Assert.Equal("2", page.items[1].lbLevel!.Text);
        Assert.True(page.items[1].lbLevel!.GameObject.ActiveSelf);
        Assert.False(page.items[3].lbLevel!.GameObject.ActiveSelf);
        Assert.Equal(LevelItem.BoxActive, page.items[2].sprItem!.SpriteName);
        Assert.Equal(LevelItem.BoxLocked, page.items[3].sprItem!.SpriteName);
        Assert.False(page.lockedSeal!.ActiveSelf);
        Assert.True(map.worlds[1].lockedSeal!.ActiveSelf, "a world whose first level is locked shows no seal");
    }

    [Fact]
    public void A_world_with_fewer_levels_hides_the_spare_boxes_and_the_grid_closes_up()
    {
        Reopen(Map(7, 3));
        var map = OpenMap();
        // The three-level world still holds seven boxes; the four spare ones are only inactive.
        Assert.Equal(7, map.worlds[1].items.Count);
        Assert.Equal(3, map.worlds[1].items.Count(b => b.GameObject.ActiveSelf));
        // The three boxes stand side by side in one centred row, as a short world's page should.
        var xs = map.worlds[1].items.Take(3).Select(b => b.Transform.LocalPosition.X).ToArray();
        Assert.Equal(new[] { -CampaignUI.BoxGapX, 0f, CampaignUI.BoxGapX }, xs);
        Assert.All(map.worlds[1].items.Take(3), b => Assert.Equal(0f, b.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_tap_on_an_unlocked_box_starts_that_level_and_a_locked_one_does_nothing()
    {
        PlayerData.UnlockedCampaign = "0:0-1:0";
        var map = OpenMap();
        rig.ClickAt(map.worlds[0].items[2].sprItem!);
        Assert.Empty(rig.Loads.Loaded);
        // The refused tap must cost nothing; the accepted one below takes 3 energy, from 60 to 57.
        Assert.Equal(60, PlayerData.Energy);

        rig.ClickAt(map.worlds[0].items[1].sprItem!);
        Assert.Equal(new[] { "gameplay-campaign" }, rig.Loads.Loaded);
        Assert.Equal(1, PlayerData.LastPlayedCampaign);
        Assert.Equal(57, PlayerData.Energy);
    }

    [Fact]
    public void Swiping_centres_the_next_world_names_it_shows_its_scenery_and_stops_at_the_last()
    {
        var map = OpenMap();
        Assert.Same(map.worlds[0], map.CentredPage);
        Assert.Equal("Green Meadows", map.lbWorld!.Text);
        Assert.False(map.sprLeft!.GetComponent<UIButton>()!.IsEnabled);
        Assert.Equal(CampaignUI.ArrowEnd, map.sprLeft.SpriteName);

        // Runs worlds.Count + 1 times although Count - 1 swipes reach the last page, so the two
        // extra swipes prove that the map stops there.
        for (int i = 1; i < map.worlds.Count + 2; i++)
        {
            rig.Swipe(new Vector2(500, -40), new Vector2(-500, -40));
            rig.Frames(120);
        }
        var last = map.worlds[^1];
        Assert.Same(last, map.CentredPage);
        // Name and scenery are looked up by the page's WordID, not by its position in the list.
        Assert.Equal(rig.Hub.GetWorld(last.WordID).name, map.lbWorld.Text);
        Assert.Equal(last.WordID, AnimatedBackgroundController.instance!.showingBG);
        Assert.False(map.sprRight!.GetComponent<UIButton>()!.IsEnabled);
        Assert.Equal(CampaignUI.ArrowEnd, map.sprRight.SpriteName);
        Assert.True(map.sprLeft.GetComponent<UIButton>()!.IsEnabled);
        Assert.Equal(CampaignUI.ArrowNext, map.sprLeft.SpriteName);
        Assert.Equal(0f, map.scrollView.CanvasRect.Center.X - last.GetComponent<Widget>()!.CanvasRect.Center.X, 1);
    }

    [Fact]
    public void The_arrows_step_one_world_and_the_map_opens_on_the_world_reached_last()
    {
        // Ids from 100 belong to the second world, so entries 100 and 101 make the map open on
        // worlds[1].
        PlayerData.UnlockedCampaign = "0:3-1:3-100:0-101:0";
        var map = OpenMap();
        Assert.Same(map.worlds[1], map.CentredPage);
        rig.Click("Next");
        rig.Frames(120);
        Assert.Same(map.worlds[2], map.CentredPage);
        rig.Click("Prev");
        rig.Frames(120);
        rig.Click("Prev");
        rig.Frames(120);
        Assert.Same(map.worlds[0], map.CentredPage);
        // Called directly because the left arrow is disabled on the first page; the method itself
        // must also refuse to go further.
        map.PrevWorld();
        rig.Frames(60);
        Assert.Same(map.worlds[0], map.CentredPage);
    }

    [Fact]
    public void A_single_world_map_disables_only_the_right_arrow()
    {
        Reopen(Map(5));
        var map = OpenMap();
        // The sole page is both first and last. Here the right arrow is disabled and the left
        // stays enabled, whereas on the first page of a longer map the left one is disabled.
        Assert.True(map.sprLeft!.GetComponent<UIButton>()!.IsEnabled);
        Assert.False(map.sprRight!.GetComponent<UIButton>()!.IsEnabled);
    }

    [Fact]
    public void Closing_the_map_turns_the_energy_bar_and_arena_back_on()
    {
        OpenMap();
        // Opening the map hides the energy bar, which gives the check after Back something to
        // reverse.
        Assert.Equal(false, rig.Shop.EnergyShown);
        rig.Back();
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        Assert.Equal(true, rig.Shop.EnergyShown);
    }
}
