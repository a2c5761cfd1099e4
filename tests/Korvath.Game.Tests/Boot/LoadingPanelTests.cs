/*
 * Checks the loader apart from the full boot: the bar and percentage, the choice of tip, and the
 * panel's fate when a load ends in different ways. The Loader helper makes a loader on an inactive
 * object, so the tip tests use it without its start-up running, and the load test wires the panel
 * before switching it on. The rules for tips read two static delegates, which tests replace and
 * Dispose puts back.
 */
using Korvath.Engine.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Tests.Boot;

[Collection("Boot")]
public sealed class LoadingPanelTests : IDisposable
{
    private readonly TestProfile profile = new();
    private readonly GameHost host = new(seed: 5);
    /// <summary>
    /// The delegates are static, so the values found at the start are kept here and restored in
    /// Dispose; otherwise a replaced rule would leak into later tests.
    /// </summary>
    private readonly Func<int> survival = GameLoader.SurvivalLevel;
    private readonly Func<int, bool> unlocked = GameLoader.IsCampaignUnlocked;

    public void Dispose()
    {
        GameLoader.SurvivalLevel = survival;
        GameLoader.IsCampaignUnlocked = unlocked;
        host.Dispose();
        profile.Dispose();
    }

    /// <summary>
    /// Progress is clamped to 0..1, then scaled to a bar of 1585 and a percentage with at least two
    /// digits before the point. For 0.0001 that is 0.1585, a bar of 0, but already "00.01%"; for
    /// 0.9 it is 1426.5, which rounds to the even 1426.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "00.00%")]
    [InlineData(0.0001f, 0, "00.01%")]
    [InlineData(0.5f, 792, "50.00%")] // 792.5 rounds to the even neighbour
    [InlineData(0.9f, 1426, "90.00%")]
    [InlineData(1f, 1585, "100.00%")]
    [InlineData(-0.3f, 0, "00.00%")]
    [InlineData(1.4f, 1585, "100.00%")]
    public void The_bar_and_percentage_follow_the_progress(float progress, int width, string percent)
    {
        Assert.Equal(width, GameLoader.BarWidthFor(progress));
        Assert.Equal(percent, GameLoader.PercentFor(progress));
    }

    private GameLoader Loader(params string[] tips)
    {
        var go = new GameObject(host, "GameLoader");
        // Switched off before the component is added, so the loader does not start until a test
        // activates the object, by which time its tips and panel are set.
        go.SetActive(false);
        var loader = go.AddComponent<GameLoader>();
        loader.tipPool.AddRange(tips);
        return loader;
    }

    /// <summary>
    /// The limit lies between 4 and 5: level 4 with the sixth level open gets the beginner's tip
    /// alone, level 5 no longer does. A closed sixth level rules it out at a low survival level
    /// too.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(0, true, true)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    [InlineData(4, false, false)]
    public void The_beginners_tip_shows_only_for_a_low_survival_level_with_the_sixth_level_open(int survivalLevel, bool sixthOpen, bool beginner)
    {
        GameLoader.SurvivalLevel = () => survivalLevel;
        // Answers true for the one campaign id the rule should ask about, so a query for another
        // level would turn the beginner rows red.
        GameLoader.IsCampaignUnlocked = id => sixthOpen && id == GameLoader.BeginnerTipCampaignId;
        var loader = Loader("beginner", "a", "b", "c");
        // Two hundred draws make it all but certain that each of the three ordinary tips turns up,
        // so the exact set can be compared: none missing, and the first never among them.
        var seen = Enumerable.Range(0, 200).Select(_ => loader.ChooseTip()).ToHashSet();
        if (beginner) Assert.Equal(new HashSet<string> { "beginner" }, seen);
        else Assert.Equal(new HashSet<string> { "a", "b", "c" }, seen);
    }

    [Fact]
    public void A_fresh_profile_draws_from_the_second_tip_onwards()
    {
        var loader = Loader(LoaderScreen.Tips);
        for (int i = 0; i < 100; i++) Assert.NotEqual(LoaderScreen.Tips[0], loader.ChooseTip());
    }

    private sealed class ShopScreen : Component;

    /// <summary>
    /// An iterator, so it fails part-way: an object exists and one step has been yielded before the
    /// exception comes.
    /// </summary>
    private static IEnumerable<float> BrokenBuilder(Scene s)
    {
        new GameObject("half-built");
        yield return 0.3f;
        throw new InvalidOperationException("arena layout unreadable");
    }

    /// <summary>
    /// Three endings: the load succeeds and removes the screen that started it; the name is refused
    /// at once; the build fails midway. In the last two the shop stays active.
    /// </summary>
    [Theory]
    [InlineData("duel", "duel", "")]
    [InlineData("nowhere", "shop", "Cannot load scene \"nowhere\": no scene has that name")]
    [InlineData("broken", "shop", "Scene \"broken\" could not be built")]
    public void A_load_started_by_a_screen_the_load_removes_ends_with_the_panel_hidden(string target, string activeAfter, string logged)
    {
        host.Scenes.Register(GameScene.Menu.Name(), _ => { });
        host.Scenes.Register("shop", s => new GameObject("shop-screen").AddComponent<ShopScreen>());
        host.Scenes.Register("duel", _ => new GameObject("arena"));
        host.Scenes.Register("broken", BrokenBuilder);
        var loader = Loader("beginner", "a", "b");
        loader.LoadPanel = new GameObject(host, "LoadPanel");
        // The panel has to outlive the scene changes, or the loader would lose it with the first
        // scene it replaces.
        GameObject.DontDestroyOnLoad(loader.LoadPanel);
        loader.GameObject.SetActive(true);
        // Once active, the loader goes to the menu by itself. That load must be over before the
        // tested one starts, or its panel and loading state would mix with the ones asserted
        // below.
        Assert.True(host.RunUntil(() => host.Scenes.Active.Name == GameScene.Menu.Name() && !loader.IsLoading, maxSeconds: 2f));
        host.Scenes.Load("shop");
        var screen = host.Scenes.Active.FindObjectsOfType<ShopScreen>().Single();

        using var capture = Log.Capture();
        // The routine runs on the shop's screen, not on the loader, so a successful load destroys
        // its owner midway. The panel must come down even though the waiting routine may never
        // reach its end.
        var waiter = screen.StartRoutine(loader.LoadRoutine(target));
        // Checked before a frame has run: a known scene raises the panel immediately, while an
        // unknown name is refused without showing it.
        Assert.Equal(target != "nowhere", loader.LoadPanel.ActiveSelf);
        host.RunSeconds(2f);

        Assert.Equal(activeAfter, host.Scenes.Active.Name);
        Assert.False(loader.IsLoading);
        Assert.False(loader.LoadPanel.ActiveSelf);
        Assert.False(waiter.IsRunning);
        if (logged != "") Assert.True(capture.Contains(logged), string.Join("\n", capture.Lines));
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "only" }, "only")]
    public void A_pool_too_small_to_draw_from_still_gives_a_tip(string[] pool, string expected)
    {
        // Level 9 rules out the beginner's tip, so the draw would start at the second entry, which
        // neither pool has. A single tip is then used anyway, and an empty pool gives an empty
        // text.
        GameLoader.SurvivalLevel = () => 9;
        Assert.Equal(expected, Loader(pool).ChooseTip());
    }
}

/// <summary>
/// Both boot test classes name this collection, so xUnit runs them one after the other and not
/// beside other collections; they share the loader's static state. The class is only a carrier for
/// the attribute.
/// </summary>
[CollectionDefinition("Boot", DisableParallelization = true)]
public sealed class BootCollection;
