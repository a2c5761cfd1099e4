/*
 * Fills a scene's host with the title screen in one pass: service objects and camera first, then a
 * canvas whose transform parents the backdrop, logo and tagline.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;

namespace Korvath.Game.Services;

/// <summary>The splash scene: the title over the loading backdrop while <see cref="GameLoaderStart"/> counts down.</summary>
public static class SplashScreen
{
    /// <summary>
    /// Nothing here waits or keeps a reference; whatever happens after the build is left to the
    /// component added last.
    /// </summary>
    public static void Build(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        ScreenKit.Camera(host, Color.FromBytes(20, 24, 36));
        var canvas = ScreenKit.Canvas(host, "SplashCanvas");
        ScreenKit.Backdrop(canvas.Transform, "loading-bg");
        ScreenKit.Sprite(canvas.Transform, "logo", new Vector2(0, 60), new Vector2(1200, 340));
        ScreenKit.Label(canvas.Transform, "A duel of spears and arrows", new Vector2(0, -170), new Vector2(1200, 70), 46, ScreenKit.TextMuted);
        new GameObject(host, "GameLoaderStart").AddComponent<GameLoaderStart>();
    }
}
