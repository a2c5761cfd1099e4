using Korvath.Engine.Core;
using Korvath.Engine.Testing;
using Korvath.Engine.Visuals;
using Korvath.Game.Gallery;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Equipment;

public class CatalogueGalleryTests
{
    [Fact]
    public void The_gallery_shows_every_item_icon_with_its_name_and_scrolls_to_the_last_row()
    {
        using var host = new GameHost();
        host.Scenes.Register("gallery/catalogue", GalleryScenes.Find("catalogue")!.Build);
        var scene = host.Scenes.Load("gallery/catalogue");
        host.RunFrames(1);

        var sprites = scene.FindObjectsOfType<SpriteRenderer>().Select(s => s.Sprite).ToHashSet();
        foreach (var m in EquipmentCatalogue.Outfits) Assert.Contains($"icon-outfit-{m.Id}", sprites);
        foreach (var m in EquipmentCatalogue.Weapons) Assert.Contains($"icon-weapon-{m.Id}", sprites);
        foreach (var m in EquipmentCatalogue.Charms) Assert.Contains($"icon-charm-{m.Id}", sprites);

        var draw = new RecordingDraw();
        foreach (var t in scene.FindObjectsOfType<TextMesh>()) t.Draw(draw);
        var texts = draw.OfKind(DrawKind.Text).Select(c => c.Text).ToHashSet();
        Assert.Contains("Seraph Guardian", texts);
        Assert.Contains("Crystal Tempest", texts);

        // Holding the down key long enough reaches the bottom limit and stops there.
        var camera = host.MainCamera!;
        float lowest = scene.FindObjectsOfType<SpriteRenderer>().Min(s => s.Transform.Position.Y);
        host.Input.SetKeyHeld(Engine.Input.Key.Down, true);
        host.RunSeconds(10f);
        float y = camera.Transform.Position.Y;
        Assert.True(y - camera.HalfHeight < lowest, $"camera stops at {y}, last icon at {lowest}");
        host.RunSeconds(1f);
        Assert.Equal(y, camera.Transform.Position.Y);
    }
}
