using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Tests.Progression;

namespace Korvath.Game.Tests.Armory;

/// <summary>The armory panel on a headless host over a throw-away profile, with the data hub and the shop.</summary>
public sealed class ArmoryRig : IDisposable
{
    public ArmoryRig()
    {
        Profile = new TestProfile();
        Host = new GameHost(seed: 5);
        new GameObject(Host, "GameData").AddComponent<GameData>();
        Shop = ShopUI.Build(Host);
        var canvasGo = new GameObject(Host, "Canvas");
        Canvas = canvasGo.AddComponent<UICanvas>();
        Armory = ArmoryUI.Build(Canvas.Transform, Canvas, null);
        Armory.GameObject.SetActive(false);
        Host.RunFrames(1);
    }

    public TestProfile Profile { get; }
    public GameHost Host { get; }
    public ShopUI Shop { get; }
    public UICanvas Canvas { get; }
    public ArmoryUI Armory { get; }

    /// <summary>Opens the panel on its loadout view and waits for the list.</summary>
    public ArmoryRig Open()
    {
        Armory.GameObject.SetActive(true);
        Armory.ShowLoadOut(false);
        Settle();
        return this;
    }

    /// <summary>Runs until the listing routine has put its tiles up.</summary>
    public void Settle() => Host.RunFrames(3);

    public InventoryItem Add(ItemType type, int rank, int level = 0)
    {
        var kind = CataloguePicker.KindOf((int)type)!.Value;
        var id = EquipmentCatalogue.OfRank(kind, rank).First().Id;
        return InventorySystem.AddItem(type, id, level)!;
    }

    public ArmorySlot Tile(InventoryItem item) => Armory.ItemSlots.Single(s => s.item!.uniqueID == item.uniqueID);

    public void Dispose()
    {
        Host.Dispose();
        Profile.Dispose();
    }
}
