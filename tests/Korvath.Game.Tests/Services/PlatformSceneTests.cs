using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Engine.UI;
using Korvath.Game.Gallery;
using Korvath.Game.Services.Overlays;

namespace Korvath.Game.Tests.Services;

/// <summary>The gallery's platform scene driven through the pointer, quick double taps included.</summary>
public sealed class PlatformSceneTests : IDisposable
{
    private readonly GameHost host = new(seed: 3);

    public PlatformSceneTests()
    {
        host.Screen.SetSize(1920, 1080);
        GalleryScenes.RegisterAll(host.Scenes);
    }

    public void Dispose() => host.Dispose();

    private void DoubleTap(string name)
    {
        var button = host.Scenes.Active.FindObjectsOfType<UIButton>().First(b => b.Name == name && b.GameObject.ActiveInHierarchy);
        var widget = button.GetComponent<Widget>()!;
        var canvas = button.GameObject.GetComponentInParent<UICanvas>()!;
        Vector2 at = canvas.CanvasToScreen(widget.CanvasRect.Center);
        for (int tap = 0; tap < 2; tap++)
        {
            host.Input.PushDown(at);
            host.Input.PushUp(at);
        }
        host.RunFrames(2);
    }

    /// <summary>
    /// Two quick taps on "Consent form" (the second before the form is up), then two on its
    /// answer: one form, one answer, and no service call refused along the way (such a call used
    /// to end the game).
    /// </summary>
    [Fact]
    public void Quick_double_taps_on_the_consent_form_open_one_form_and_answer_it_once()
    {
        using var log = Log.Capture();
        host.Scenes.Load(GalleryList.SceneNameFor(PlatformOverlaysScene.Name));
        host.RunFrames(2);
        var overlays = PlatformOverlays.Current!;
        DoubleTap("Consent form");
        host.RunSeconds(1);
        Assert.True(overlays.ConsentShowing);
        DoubleTap("consent");
        host.RunSeconds(1);
        Assert.False(overlays.ConsentShowing);
        Assert.DoesNotContain(log.Lines, l => l.Contains("refused a call") || l.Contains("failed:"));

        // The scene's own services lived in a folder of the profile, gone with the scene.
        var folder = Path.Combine(ProfileFolder.Path, PlatformOverlaysScene.ThrowawayFolder);
        Assert.True(Directory.Exists(folder));
        host.Scenes.Load(GalleryList.SceneNameFor("particles"));
        host.RunFrames(2);
        Assert.False(Directory.Exists(folder));
    }
}
