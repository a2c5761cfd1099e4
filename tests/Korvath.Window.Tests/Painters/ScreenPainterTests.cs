using System.Numerics;
using Korvath.Desktop;
using Korvath.Desktop.Painters;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Engine.Animation;
using Korvath.Game.Gallery;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Testing;
using Korvath.Game.Services;

namespace Korvath.Window.Tests.Painters;

public class ScreenPainterTests
{
    private static readonly string[] Names = Registered();

    /// <summary>The names the interface, world, screen, menu, scenery, match, shop, armory and daily painters add (item painters are checked on their own).</summary>
    private static string[] Registered()
    {
        var before = Sprites.Names.ToHashSet();
        UiPainters.Register();
        WorldPainters.Register();
        ScreenPainters.Register();
        MenuPainters.Register();
        SceneryPainters.Register();
        MatchPainters.Register();
        ShopPainters.Register();
        ArmoryPainters.Register();
        ModePainters.Register();
        DailyPainters.Register();
        // The item painters' names are left out by name, not only by what was registered before:
        // a test of another class may register them while this list is taken.
        string[] itemPainters = ["icon-outfit-", "icon-weapon-", "icon-charm-", "outfit-", "weapon-", "projectile-", "charm-", "frame-rank-"];
        return Sprites.Names.Where(n => !itemPainters.Any(p => n.StartsWith(p, StringComparison.Ordinal)))
            .Where(n => !before.Contains(n) || IsOurs(n)).ToArray();
    }

    private static bool IsOurs(string n) =>
        n.StartsWith("icon-", StringComparison.Ordinal) || n.StartsWith("button-", StringComparison.Ordinal) || n.StartsWith("bar-", StringComparison.Ordinal)
        || n.StartsWith("panel", StringComparison.Ordinal) || n.StartsWith("arena-bg", StringComparison.Ordinal)
        || n.StartsWith("menu-", StringComparison.Ordinal) || n.StartsWith("hud-", StringComparison.Ordinal)
        || n.StartsWith("mission-", StringComparison.Ordinal) || n.StartsWith("vic/", StringComparison.Ordinal)
        || n.StartsWith("scenery-", StringComparison.Ordinal) || n.StartsWith("campaign-", StringComparison.Ordinal)
        || n.StartsWith("ui_", StringComparison.Ordinal) || n.StartsWith("ui-", StringComparison.Ordinal) || n.StartsWith("fx-", StringComparison.Ordinal) || n.StartsWith("chest-", StringComparison.Ordinal)
        || n.StartsWith("pack-", StringComparison.Ordinal);

    [Theory]
    [InlineData("white-square")] [InlineData("circle")] [InlineData("panel")] [InlineData("panel-dark")]
    [InlineData("button-green")] [InlineData("button-blue")] [InlineData("button-red")] [InlineData("button-yellow")] [InlineData("button-grey")]
    [InlineData("bar-bg")] [InlineData("bar-fill")] [InlineData("bar-fill-red")] [InlineData("bar-fill-blue")]
    [InlineData("icon-coin")] [InlineData("icon-gem")] [InlineData("icon-energy")] [InlineData("icon-star")] [InlineData("icon-star-empty")]
    [InlineData("icon-lock")] [InlineData("icon-close")] [InlineData("icon-back")] [InlineData("icon-settings")] [InlineData("icon-sound")]
    [InlineData("icon-music")] [InlineData("icon-play")] [InlineData("icon-pause")] [InlineData("icon-heart")] [InlineData("icon-mana")]
    [InlineData("icon-skull")] [InlineData("logo")] [InlineData("loading-bg")] [InlineData("arena-bg")]
    [InlineData("nenxanh")] [InlineData("nutvang")] [InlineData("nutxanhduong")] [InlineData("ui_btn_normal")]
    [InlineData("ui_shop_tab_select")] [InlineData("ui_shop_tab_unselect")]
    [InlineData("ui_mainmenu_header_icon_gold")] [InlineData("ui_mainmenu_header_icon_diamond")]
    [InlineData("ui_daily_reward_slot_active")] [InlineData("ui_daily_reward_slot_lock")]
    [InlineData("ui_daily_reward_contain_titile_active")] [InlineData("ui_daily_reward_contain_titile_lock")]
    [InlineData("ui_campain_box_map_active")] [InlineData("ui_campain_box_map_locked")]
    [InlineData("ui_campain_box_star_yellow")] [InlineData("ui_campain_box_star_gray")]
    [InlineData("ui_campain_btn_next")] [InlineData("ui_campain_btn_back")] [InlineData("ui_campain_btn_prev")]
    [InlineData("gold1")] [InlineData("gold5")] [InlineData("diamond1")] [InlineData("diamond5")]
    [InlineData("killlll")] [InlineData("arrwww")] [InlineData("winnnn")] [InlineData("damageee")] [InlineData("surr")] [InlineData("campp")] [InlineData("headshotttt")]
    [InlineData("chest-0")] [InlineData("chest-2")] [InlineData("wheel")] [InlineData("flag-blue")] [InlineData("flag-red")]
    [InlineData("arena-bg-0")] [InlineData("arena-bg-5")] [InlineData("world-3")]
    [InlineData("menu-round-blue")] [InlineData("menu-round-grey")] [InlineData("menu-badge")] [InlineData("menu-glow")] [InlineData("menu-ribbon")]
    [InlineData("menu-title-plate")] [InlineData("menu-icon-armory")] [InlineData("menu-icon-eternalwar")] [InlineData("menu-icon-trophy")]
    [InlineData("icon-check")] [InlineData("pack-banner-starter")] [InlineData("pack-banner-firsttime")] [InlineData("pack-banner-xmas")]
    [InlineData("pack-banner-eternalwar")] [InlineData("pack-tag")]
    [InlineData("campaign-board")] [InlineData("campaign-seal")] [InlineData("menu-dot-on")] [InlineData("menu-icon-language")]
    [InlineData("ui-keycap")] [InlineData("ui-keycap-up")] [InlineData("ui-keycap-left")] [InlineData("hud-points")] [InlineData("hud-badge-blue")] [InlineData("hud-badge-red")]
    [InlineData("vic/victory/sao1")] [InlineData("vic/victory/sao2")] [InlineData("vic/victory/ribbon")] [InlineData("vic/defeated/ribbon")]
    [InlineData("scenery-0-sky")] [InlineData("scenery-3-mid")] [InlineData("scenery-5-near")] [InlineData("scenery-5-island")] [InlineData("scenery-bird")]
    public void The_names_the_screens_use_have_painters(string sprite)
    {
        Assert.Contains(sprite, Names);
    }

    /// <summary>
    /// At canvas and at world sizes, and in a wide and a tall area: every shape is finite, stays
    /// near its area (shadows and glows may spill a little), and the transform and clip stacks
    /// are left as found.
    /// </summary>
    [Theory]
    [InlineData(-150f, -100f, 300f, 200f)]
    [InlineData(-1f, -0.75f, 2f, 1.5f)]
    [InlineData(10f, 10f, 600f, 90f)]
    [InlineData(0f, 0f, 0.4f, 3f)]
    public void Every_painter_draws_finite_shapes_inside_its_area(float x, float y, float w, float h)
    {
        var area = new Rect(x, y, w, h);
        var allowed = area.Inflate(MathF.Max(w, h) * 0.2f);
        foreach (var name in Names)
        {
            var d = new RecordingDraw();
            Sprites.Paint(d, name, area, Color.White);
            Assert.True(d.Calls.Count > 0, $"{name} draws nothing");
            Assert.Equal(0, d.TransformDepth);
            Assert.Equal(0, d.ClipDepth);
            foreach (var c in d.Calls)
                foreach (var p in c.Points)
                {
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(c.Size), $"{name}: {c.Kind} at {p}");
                    Assert.True(allowed.Contains(p), $"{name}: {c.Kind} at {p} lies outside {area}");
                }
        }
    }

    /// <summary>
    /// An interface piece is drawn in the window through a texture of its area and a margin
    /// around it: a spear tip or a shadow painted past the margin is cut off flat. Everything such
    /// a painter draws (a line with its width, a clipped call as far as its clip) stays inside that
    /// margin, in a square, a wide and a world-sized area.
    /// </summary>
    [Theory]
    [InlineData(-150f, -100f, 300f, 200f)]
    [InlineData(10f, 10f, 600f, 90f)]
    [InlineData(-1f, -0.75f, 2f, 1.5f)]
    public void Every_baked_piece_paints_inside_its_texture(float x, float y, float w, float h)
    {
        var area = new Rect(x, y, w, h);
        var allowed = area.Inflate(RaylibDraw.PieceMargin * MathF.Min(w, h));
        var pieces = Names.Where(n => Sprites.TryGetPainter(n, out var p) && PainterKit.IsBakedPiece(p)).ToArray();
        Assert.NotEmpty(pieces);
        var outside = new List<string>();
        foreach (var name in pieces)
        {
            var d = new RecordingDraw();
            Sprites.Paint(d, name, area, Color.White);
            foreach (var c in d.Calls)
            {
                var b = c.Kind is DrawKind.Line or DrawKind.Polyline or DrawKind.StrokeRoundedRect ? c.Bounds.Inflate(c.Size * 0.5f) : c.Bounds;
                if (c.Clip is { } clip) b = Rect.FromMinMax(Vector2.Max(b.Min, clip.Min), Vector2.Min(b.Max, clip.Max));
                if (b.Width <= 0 || b.Height <= 0) continue;
                if (b.X < allowed.X || b.Y < allowed.Y || b.XMax > allowed.XMax || b.YMax > allowed.YMax)
                {
                    outside.Add($"{name}: a {c.Kind} reaches {b.Min}-{b.Max}, beyond {allowed.Min}-{allowed.Max}");
                    break;
                }
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    /// <summary>A painter that ignores the tint would stay visible while its widget fades out.</summary>
    [Fact]
    public void Every_painter_fades_with_its_tint()
    {
        foreach (var name in Names)
        {
            var d = new RecordingDraw();
            Sprites.Paint(d, name, new Rect(0, 0, 200, 120), Color.White.WithAlpha(0f));
            Assert.All(d.Calls, c => Assert.True(c.Color.A == 0f, $"{name}: a {c.Kind} keeps alpha {c.Color.A} under a transparent tint"));
        }
    }

    /// <summary>
    /// Every gallery scene, opened from the list as a player opens it, draws each of its sprites
    /// with one of the window's painters, its world (if it has one) under a camera of its own, and
    /// adds no painter of its own (a scene that did made the painters sheet count differently
    /// depending on what was opened before). In this class because it registers every painter,
    /// which must come after <see cref="Names"/> has taken the ones of this class's files.
    /// </summary>
    [Fact]
    public void Each_gallery_scene_opened_from_the_list_has_its_camera_and_painters_and_registers_none()
    {
        PainterSet.RegisterAll();
        var painters = Sprites.Names.ToHashSet();
        using var host = new GameHost(seed: 5);
        host.Screen.SetSize(1280, 720);
        Boot.Start(host, new BootOptions(Gallery: true));
        host.RunFrames(3);
        foreach (var scene in GalleryScenes.All)
        {
            host.Scenes.Load(GameScene.Gallery.Name());
            host.RunFrames(2);
            var listCamera = host.MainCamera;
            host.Scenes.Load(GalleryList.SceneNameFor(scene.Name));
            host.RunFrames(3);
            var world = new List<Renderer>();
            host.Renderers.GetDrawOrder(world);
            var camera = host.MainCamera;
            if (world.Count > 0)
                Assert.True(camera != null && camera != listCamera && camera.IsLive, $"\"{scene.Name}\" draws a world without a camera of its own");

            using var log = Log.Capture();
            var draw = new RecordingDraw();
            host.Renderers.DrawAll(draw);
            UICanvas.DrawAll(host, draw);
            Assert.False(log.Contains("No painter"), $"\"{scene.Name}\": " + string.Join("; ", log.Lines));
            Assert.DoesNotContain(Sprites.Names, n => !painters.Contains(n));
        }
    }

    /// <summary>
    /// Builds the campaign scene (over a throwaway profile) and collects every sprite its widgets
    /// and banner slots name, with the names the screens put in later: each mission kind's icon,
    /// both star states, every world picture and every outfit portrait. Here for the same reason as
    /// the gallery check: it registers every painter.
    /// </summary>
    [Fact]
    public void Every_sprite_the_campaign_screens_show_has_a_painter()
    {
        PainterSet.RegisterAll();
        using var profile = new TestProfile();
        {
            using var host = new GameHost(3);
            host.Scenes.Register("gameplay-campaign", s => CampaignScene.Build(s));
            host.Scenes.Load("gameplay-campaign");
            var names = new HashSet<string>();
            foreach (var s in host.Scenes.Active.FindObjectsOfType<UISprite>(includeInactive: true))
                if (s.SpriteName != null) names.Add(s.SpriteName);
            foreach (var sk in host.Scenes.Active.FindObjectsOfType<SkeletonAnimation>(includeInactive: true))
                foreach (var a in sk.Slots.Values)
                    if (a != null) names.Add(a);
            foreach (Campaign_Mission_Type kind in Enum.GetValues<Campaign_Mission_Type>()) names.Add(CampaignPregameUI.MissionIcon(kind));
            names.Add(StarBanner.WonStar);
            names.Add(StarBanner.EmptyStar);
            for (int w = 0; w < ArenaBackdrops.Painted; w++) names.Add(ArenaBackdrops.For(w));
            foreach (var o in EquipmentCatalogue.Outfits) names.Add("icon-outfit-" + o.Id);
            Assert.True(names.Count > 40, string.Join(", ", names));
            Assert.All(names, n => Assert.True(Sprites.Has(n), $"no painter for \"{n}\""));
        }
    }
}
