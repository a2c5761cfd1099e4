using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The campaign world map (panel 5): one page per world of the level map, swiped sideways and
/// snapping to the centre, each a grid of level boxes with their stars and locks from the
/// profile. The centred world's name is shown above and the menu's background changes to that
/// world's scenery; the arrows step one world and grey out at the ends. Every opening fills the
/// pages again and centres the world the player reached last (the newest unlocked level's); a
/// world's price in the map is not charged, so the map shows none.
/// <para>Lifecycle: OnEnable fills the pages (and on the first enabling subscribes to the centring
/// events); Close turns the energy counter and arena back on and shows the main menu.</para>
/// </summary>
public sealed class CampaignUI : Component, IPanelBack
{
    public const string ArrowNext = "ui_campain_btn_next";
    public const string ArrowEnd = "ui_campain_btn_back";

    public PanelsController controller = null!;
    public List<GridLevelItem> worlds = new();
    public UIScrollView scrollView = null!;
    public UIGrid grdLevel = null!;
    public UILabel? lbWorld;
    public UICenterOnChild? centerer;
    public UISprite? sprBackground, sprBG, sprLeft, sprRight;

    /// <summary>The page indicator: one dot per world, the centred one lit.</summary>
    public List<UISprite> dots = new();

    private bool subscribed;
    private GridLevelItem? centred;

    /// <summary>The page centred last (the world shown), or null before the first centring.</summary>
    public GridLevelItem? CentredPage => centred;

    private static GameData? Hub => GameData.instance is { IsDestroyed: false } h ? h : null;

    protected override void OnEnable()
    {
        Fill();
        if (!subscribed)
        {
            centerer ??= grdLevel.GetComponent<UICenterOnChild>();
            if (centerer != null)
            {
                centerer.Centered += Centering;
                centerer.Finished += CenterDone;
                subscribed = true;
            }
        }
        var start = StartPage();
        if (start != null && centerer != null) centerer.CenterOn(start.Transform, instant: true);
    }

    /// <summary>Fills page i from world i of the level map; pages beyond the map's worlds are hidden.</summary>
    public void Fill()
    {
        var hub = Hub;
        int count = hub?.GetWorldCount() ?? 0;
        for (int i = 0; i < worlds.Count; i++)
        {
            bool shown = i < count;
            worlds[i].GameObject.SetActive(shown);
            if (shown) worlds[i].SetItem(hub!.GetWorld(i));
            if (i < dots.Count) dots[i].GameObject.SetActive(shown);
        }
        grdLevel.Reposition();
    }

    /// <summary>The page of the world of the newest unlocked level (the first page without progress).</summary>
    private GridLevelItem? StartPage()
    {
        var unlocked = PlayerData.GetCampaignUnlocked();
        int world = unlocked.Count > 0 ? GameUtils.GetWordID(unlocked[^1]) : 0;
        GridLevelItem? first = null;
        foreach (var page in worlds)
        {
            if (!page.GameObject.ActiveSelf) continue;
            first ??= page;
            if (page.WordID == world) return page;
        }
        return first;
    }

    /// <summary>A page is being centred: show its world's name and scenery.</summary>
    public void Centering(GameObject g)
    {
        var page = g.GetComponent<GridLevelItem>();
        if (page == null || !worlds.Contains(page)) return;
        centred = page;
        var hub = Hub;
        if (hub != null && page.WordID < hub.GetWorldCount()) SetWorldName(hub.GetWorld(page.WordID).name);
        AnimatedBackgroundController.instance?.ShowBackground(page.WordID);
        for (int i = 0; i < dots.Count; i++) dots[i].SpriteName = worlds[i] == page ? "menu-dot-on" : "menu-dot-off";
    }

    /// <summary>The centring arrived: both arrows usable, except the one at an end of the map.</summary>
    public void CenterDone()
    {
        SetArrow(sprLeft, true);
        SetArrow(sprRight, true);
        int at = IndexOfCentred(), last = LastShown();
        if (at == last) SetArrow(sprRight, false);
        else if (at == FirstShown()) SetArrow(sprLeft, false);
    }

    private static void SetArrow(UISprite? arrow, bool usable)
    {
        if (arrow == null) return;
        var b = arrow.GetComponent<UIButton>();
        if (b != null)
        {
            b.IsEnabled = usable;
            b.NormalSprite = b.DisabledSprite = usable ? ArrowNext : ArrowEnd;
        }
        arrow.SpriteName = usable ? ArrowNext : ArrowEnd;
    }

    public void NextWorld()
    {
        int at = IndexOfCentred();
        if (at < 0 || at >= LastShown()) return;
        centerer?.CenterOn(worlds[NextShown(at, +1)].Transform);
    }

    public void PrevWorld()
    {
        int at = IndexOfCentred();
        if (at <= FirstShown()) return;
        centerer?.CenterOn(worlds[NextShown(at, -1)].Transform);
    }

    public void SetWorldName(string wname)
    {
        if (lbWorld != null) lbWorld.Text = wname;
    }

    public void Close()
    {
        PanelsController.ShowEnergy(true);
        controller.ShowOutMenu();
    }

    public void Back() => Close();

    private int IndexOfCentred()
    {
        var page = centred;
        if (page == null && centerer?.CenteredObject is { } o) page = o.GetComponent<GridLevelItem>();
        return page != null ? worlds.IndexOf(page) : -1;
    }

    private int FirstShown()
    {
        for (int i = 0; i < worlds.Count; i++) if (worlds[i].GameObject.ActiveSelf) return i;
        return -1;
    }

    private int LastShown()
    {
        for (int i = worlds.Count - 1; i >= 0; i--) if (worlds[i].GameObject.ActiveSelf) return i;
        return -1;
    }

    private int NextShown(int from, int step)
    {
        for (int i = from + step; i >= 0 && i < worlds.Count; i += step) if (worlds[i].GameObject.ActiveSelf) return i;
        return from;
    }

    // ------------------------------------------------------------------ layout

    public const float PageWidth = 1920f;
    public const int Columns = 5;
    public const float BoxSize = 164f, BoxGapX = 222f, BoxGapY = 178f;

    /// <summary>The panel: header with the world's name, the swiping pages, the arrows and the page dots.</summary>
    public static GameObject Build(MenuContext ctx)
    {
        var host = ctx.Host;
        var (root, entrance) = MenuKit.Panel(ctx, "Campaign");
        var ui = root.AddComponent<CampaignUI>();
        ui.controller = ctx.Panels;
        ui.lbWorld = MenuKit.Header(root, entrance, "", ui.Close);

        var viewGo = new GameObject(host, "Map", root.Transform);
        viewGo.Transform.LocalPosition = new Vector3(0, -40, 0);
        var view = viewGo.AddComponent<UIScrollView>();
        view.Size = new Vector2(PageWidth, 780);
        var stretch = viewGo.AddComponent<UIAnchor>();
        stretch.Side = AnchorSide.Center;
        stretch.Offset = new Vector2(0, -40);
        stretch.StretchWidth = 0f;
        ui.scrollView = view;

        var gridGo = new GameObject(host, "Worlds", view.Content);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.CellWidth = PageWidth;
        grid.Pivot = new Vector2(0f, 0.5f);
        ui.grdLevel = grid;

        int maxLevels = 0;
        var hub = GameData.instance;
        int worldCount = hub?.GetWorldCount() ?? 0;
        for (int w = 0; w < worldCount; w++) maxLevels = Math.Max(maxLevels, hub!.GetWorld(w).LevelCount);
        for (int w = 0; w < worldCount; w++) ui.worlds.Add(Page(gridGo.Transform, w, maxLevels, w > 0 ? hub!.GetWorld(w - 1).name : ""));
        ui.centerer = gridGo.AddComponent<UICenterOnChild>();
        entrance.tweener.Add(MenuKit.FadeIn(viewGo, 0f, 0.3f));

        ui.sprLeft = Arrow(root.Transform, AnchorSide.Left, 110f, ui.PrevWorld, flip: true);
        ui.sprRight = Arrow(root.Transform, AnchorSide.Right, -110f, ui.NextWorld, flip: false);
        entrance.tweener.Add(MenuKit.PopIn(ui.sprLeft.GameObject, 0f, 0.3f));
        entrance.tweener.Add(MenuKit.PopIn(ui.sprRight.GameObject, 0f, 0.3f));

        var dotsGo = new GameObject(host, "Dots", root.Transform);
        dotsGo.Transform.LocalPosition = new Vector3(0, -478, 0);
        var dotsGrid = dotsGo.AddComponent<UIGrid>();
        dotsGrid.CellWidth = 48f;
        dotsGrid.Pivot = new Vector2(0.5f, 0.5f);
        for (int w = 0; w < worldCount; w++)
        {
            var d = ScreenKit.Sprite(dotsGo.Transform, "menu-dot-off", Vector2.Zero, new Vector2(30, 30));
            d.GameObject.Name = "Dot" + w;
            ui.dots.Add(d);
        }
        return root;
    }

    /// <summary>One world's page: a board with the level boxes in rows of five and a seal while the world is locked.</summary>
    private static GridLevelItem Page(Transform parent, int world, int boxes, string previousWorld)
    {
        var host = parent.GameObject.Host;
        var board = ScreenKit.Sprite(parent, "campaign-board", Vector2.Zero, new Vector2(1380, 760));
        board.GameObject.Name = "World" + world;
        board.GameObject.AddComponent<UIDragScrollView>();
        var page = board.GameObject.AddComponent<GridLevelItem>();
        page.WordID = world;

        var gridGo = new GameObject(host, "Levels", board.Transform);
        gridGo.Transform.LocalPosition = new Vector3(0, 0, 0);
        var grid = gridGo.AddComponent<UIGrid>();
        grid.CellWidth = BoxGapX;
        grid.CellHeight = BoxGapY;
        grid.MaxPerLine = Columns;
        grid.Pivot = new Vector2(0.5f, 0.5f);
        page.grid = grid;
        for (int j = 0; j < boxes; j++) page.items.Add(Box(gridGo.Transform, j));

        var seal = ScreenKit.Sprite(board.Transform, "campaign-seal", new Vector2(0, 0), new Vector2(820, 230), depth: 10);
        seal.GameObject.Name = "Locked";
        var sealText = ScreenKit.Label(seal.Transform, previousWorld.Length > 0 ? "Clear " + previousWorld + " to unlock" : "", new Vector2(50, 0), new Vector2(600, 90), 46, ScreenKit.TextLight, bold: true);
        MenuKit.Shadowed(sealText);
        page.lockedSeal = seal.GameObject;
        seal.GameObject.SetActive(false);
        return page;
    }

    private static LevelItem Box(Transform parent, int index)
    {
        var s = ScreenKit.Sprite(parent, LevelItem.BoxActive, Vector2.Zero, new Vector2(BoxSize, BoxSize));
        s.GameObject.Name = "Level" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var item = s.GameObject.AddComponent<LevelItem>();
        item.sprItem = s;
        var label = ScreenKit.Label(s.Transform, "", new Vector2(0, 16), new Vector2(BoxSize * 0.8f, 86), 70, ScreenKit.TextLight, bold: true);
        label.Effect = LabelEffect.Outline;
        label.EffectDistance = 3f;
        label.EffectColor = new Color(0.06f, 0.12f, 0.25f, 0.9f);
        item.lbLevel = label;
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 46f;
            float y = k == 1 ? -50f : -44f;
            item.sprStar.Add(ScreenKit.Sprite(s.Transform, LevelItem.StarGray, new Vector2(x, y), new Vector2(46, 46), depth: 1));
        }
        var b = s.GameObject.AddComponent<UIButton>();
        b.Clicked += item.ClickItem;
        s.GameObject.AddComponent<UIDragScrollView>();
        return item;
    }

    private static UISprite Arrow(Transform parent, AnchorSide side, float x, Action onClick, bool flip)
    {
        var holder = MenuKit.Anchored(parent, flip ? "PrevHolder" : "NextHolder", side, new Vector2(x, -40));
        var b = ScreenKit.Button(holder, ArrowNext, "", Vector2.Zero, new Vector2(140, 140), onClick);
        b.GameObject.Name = flip ? "Prev" : "Next";
        var s = b.GetComponent<UISprite>()!;
        if (flip) s.Flip = SpriteFlip.Horizontal;
        b.DisabledColor = Color.White;
        return s;
    }
}
