using Korvath.Engine.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>The development gallery's list of scenes (the executable's --gallery).</summary>
public static class GalleryList
{
    public const string SceneName = "gallery";

    public static void Build(Scene scene)
    {
        BootVisuals.Camera(scene);
        BootVisuals.Backdrop(scene, "loading-bg");
    }
}
