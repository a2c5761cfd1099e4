using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>The gameplay scene of a mode that has no match of its own: the mode's name and the way back to the menu (its button or Esc).</summary>
public static class PlaceholderGameplay
{
    public static void Build(Scene scene, string mode)
    {
        var host = scene.Host;
        ScreenKit.Camera(host, Color.FromBytes(91, 143, 214));
        var canvas = ScreenKit.Canvas(host, "PlaceholderGameplayCanvas");
        canvas.OnBack = () => SceneLoading.GoTo(host, GameScene.Menu);
        canvas.GameObject.AddComponent<HiddenBanner>();
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "arena-bg");
        var panel = ScreenKit.Sprite(t, "panel", new Vector2(0, 20), new Vector2(1000, 420));
        ScreenKit.Label(panel.Transform, mode, new Vector2(0, 110), new Vector2(900, 100), 72, Color.FromBytes(42, 47, 58), bold: true);
        ScreenKit.Label(panel.Transform, "This mode is coming soon.", new Vector2(0, 10), new Vector2(900, 70), 46, Color.FromBytes(90, 96, 110));
        ScreenKit.Button(panel.Transform, "button-blue", "Menu", new Vector2(0, -120), new Vector2(360, 120), () => SceneLoading.GoTo(host, GameScene.Menu), 56);
    }
}
