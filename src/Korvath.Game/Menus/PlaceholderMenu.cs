using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>The stand-in main menu until the real one arrives: the title over the arena backdrop.</summary>
public static class PlaceholderMenu
{
    public static IEnumerable<float> Build(Scene scene)
    {
        BootVisuals.Camera(scene);
        yield return 0.3f;
        BootVisuals.Backdrop(scene, "arena-bg");
        yield return 0.6f;
        BootVisuals.Sprite(scene, "logo", new Vector2(0, 14), new Vector2(70, 20), order: 5);
        yield return 0.9f;
    }
}

/// <summary>A stand-in gameplay scene for a mode whose match is not built yet.</summary>
public static class PlaceholderGameplay
{
    public static void Build(Scene scene, string mode)
    {
        BootVisuals.Camera(scene);
        BootVisuals.Backdrop(scene, "arena-bg");
        _ = mode;
    }
}
