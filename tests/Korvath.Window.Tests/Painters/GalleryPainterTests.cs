using Korvath.Desktop.Painters;
using Korvath.Engine.Core;
using Korvath.Engine.Rendering;
using Korvath.Engine.Testing;
using Korvath.Engine.UI;
using Korvath.Game.Gallery;
using Korvath.Game.Services;

namespace Korvath.Window.Tests.Painters;

/// <summary>
/// Every gallery scene, opened from the list as a player opens it, draws each of its sprites
/// with one of the window's painters, its world (if it has one) under a camera of its own, and adds no painter of its own
/// (a scene that did made the painters sheet count differently depending on what was opened before).
/// </summary>
public class GalleryPainterTests
{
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
}
