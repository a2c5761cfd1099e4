using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// The six world sceneries of the background with the menu's duel in front, one after another
/// every <see cref="Seconds"/> seconds (Left and Right step by hand); the world's name shows at the
/// top. The first is the one the scene was opened with (world 0 by default).
/// </summary>
public sealed class SceneriesScene : Component, IUpdate
{
    public new const string Name = "sceneries";
    public const float Seconds = 6f;

    private int world;
    private float left = Seconds;
    private UILabel? label;

    /// <summary>The packaged level map, for the worlds' names (the gallery runs without the data hub).</summary>
    private static readonly List<World> Map = LevelMapReader.Parse(LevelMapReader.LoadPackagedBytes());

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        var arena = Arena.Build(scene, new ArenaSetup { Match = false, Backdrop = null });
        AnimatedBackgroundController.Ensure(host);
        ArenaStickBG.Ensure(host, arena.Particles);
        var canvas = ScreenKit.Canvas(host, "SceneriesCanvas");
        var director = canvas.GameObject.AddComponent<SceneriesScene>();
        var top = MenuKit.Anchored(canvas.Transform, "Top", AnchorSide.Top, new Vector2(0, -70));
        var plate = ScreenKit.Sprite(top, "menu-title-plate", Vector2.Zero, new Vector2(760, 110));
        director.label = ScreenKit.Label(plate.Transform, "", new Vector2(0, 4), new Vector2(680, 80), 54, ScreenKit.TextLight, bold: true);
    }

    protected override void Start()
    {
        ArenaStickBG.Show(true);
        Show(0);
    }

    public void Update()
    {
        if (Host.Input.WasPressed(Key.Right)) Show(world + 1);
        else if (Host.Input.WasPressed(Key.Left)) Show(world + WorldSceneries.Count - 1);
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) Show(world + 1);
    }

    private void Show(int w)
    {
        world = w % WorldSceneries.Count;
        left = Seconds;
        AnimatedBackgroundController.instance?.ShowBackground(world);
        if (label != null) label.Text = world < Map.Count ? Map[world].name : "World " + (world + 1);
    }
}
