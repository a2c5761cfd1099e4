/*
 * Loads the catalogue gallery in a game host, checks that each model's icon and two sample names
 * are present, then scrolls with the Down key to the end of the list. The scene must be registered
 * before it can be loaded by name.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.UI;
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
        host.RunFrames(2);

        var sprites = scene.FindObjectsOfType<UISprite>().Select(s => s.SpriteName).ToHashSet();
        foreach (var m in EquipmentCatalogue.Outfits) Assert.Contains($"icon-outfit-{m.Id}", sprites);
        foreach (var m in EquipmentCatalogue.Weapons) Assert.Contains($"icon-weapon-{m.Id}", sprites);
        foreach (var m in EquipmentCatalogue.Charms) Assert.Contains($"icon-charm-{m.Id}", sprites);
        var names = scene.FindObjectsOfType<UILabel>().Select(l => l.Text).ToHashSet();
        Assert.Contains("Seraph Guardian", names);
        Assert.Contains("Crystal Tempest", names);

        var view = scene.FindObjectOfType<UIScrollView>()!;
        // The smallest Y marks the last row, as canvas Y grows upwards. The sprite is kept and its
        // rectangle read again after scrolling.
        var last = scene.FindObjectsOfType<UISprite>().MinBy(s => s.CanvasRect.Y)!;
        Assert.False(view.CanvasRect.Contains(last.CanvasRect.Center), "the last row starts out of sight");
        host.Input.SetKeyHeld(Key.Down, true);
        host.RunSeconds(10f);
        Assert.True(view.CanvasRect.Contains(last.CanvasRect.Center), "holding the key brings the last row into view");
        // The key is still held during this extra second, so an unchanged offset shows that
        // scrolling stops at the end of the list.
        float offset = view.Offset;
        host.RunSeconds(1f);
        Assert.Equal(offset, view.Offset);
    }
}
