using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Gallery;

/// <summary>
/// The armory and forge panel over the arena backdrop, on the run's profile, with the shop's
/// currency bar, and two development buttons: a dozen random items of every kind and rank into
/// the inventory, and 5000 gold for upgrades.
/// </summary>
public static class ArmoryScene
{
    public const string Name = "armory";

    public static void Build(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        ScreenKit.Camera(host, Color.FromBytes(91, 143, 214));
        var canvas = ScreenKit.Canvas(host, "ArmoryGalleryCanvas");
        var t = canvas.Transform;
        ScreenKit.Backdrop(t, "arena-bg");
        var shop = ShopUI.Ensure(host);
        shop.ShowCurrenncy(true);
        shop.ShowEnergy(false);
        var armory = ArmoryUI.Build(t, canvas, null);
        armory.GameObject.SetActive(false);
        armory.OnBackToMenu = () => SceneLoading.GoTo(host, GalleryReturn.BackTo);
        var dev = Menus.MenuKit.Anchored(t, "Dev", Engine.UI.AnchorSide.BottomRight, new Vector2(-170, 70));
        ScreenKit.Button(dev, "button-grey", "+12 items", new Vector2(-300, 0), new Vector2(270, 86), () => { AddItems(host); armory.ShowInventory(); }, 38);
        ScreenKit.Button(dev, "button-grey", "+5000 gold", new Vector2(0, 0), new Vector2(270, 86), () => PlayerData.Coin += 5000, 38);
        armory.GameObject.SetActive(true);
        // The data hub loads the inventory as the scene starts: the loadout is shown once it has.
        Action<Scene>? loaded = null;
        loaded = s =>
        {
            host.Scenes.SceneLoaded -= loaded;
            if (s == scene) armory.ShowLoadOut(false);
        };
        host.Scenes.SceneLoaded += loaded;
    }

    private static void AddItems(GameHost host)
    {
        var rng = host.Random;
        for (int i = 0; i < 12; i++)
        {
            var kind = (EquipmentKind)rng.Range(0, 3);
            int id = CataloguePicker.ByRank(kind, rng.Range(1, 6));
            var type = kind switch { EquipmentKind.Outfit => ItemType.Outfit, EquipmentKind.Weapon => ItemType.Bow, _ => ItemType.Jewel };
            InventorySystem.AddItem(type, id, rng.Range(0, 4));
        }
    }
}
