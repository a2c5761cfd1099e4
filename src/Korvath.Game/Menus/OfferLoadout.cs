using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Modes;
using Korvath.Game.Profile;
using Korvath.Game.Profile.Armory;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// An outfit and a weapon on offer (today's deal, today's try): a posed fighter wearing them on a
/// dark stage at the dialog's left, and on the right under a headline the two item tiles with
/// their names side by side; the dialog's own buttons go on the right below them. The
/// fighter is a display copy in dummy mode, remade only when the outfit or weapon changes. A tap
/// on a tile names the item and its rank.
/// </summary>
public sealed class OfferLoadout
{
    /// <summary>The display fighter's scale and how far it stands below its anchor, in the stand's units.</summary>
    public const float FigureScale = 45f, FigureBelow = 25f;

    public Transform Dummy { get; private set; } = null!;
    public Stickman? Figure { get; private set; }
    public ArmorySlot OutfitSlot { get; private set; } = null!;
    public ArmorySlot BowSlot { get; private set; } = null!;
    public UILabel OutfitName { get; private set; } = null!;
    public UILabel BowName { get; private set; } = null!;

    /// <summary>The right-hand column (its origin is the column's middle) the dialog adds its buttons to.</summary>
    public Transform Offer { get; private set; } = null!;

    /// <summary>The dialog's message line.</summary>
    public Toast Toast { get; private set; } = null!;

    private int shownOutfit = -1, shownBow = -1;

    /// <summary>The stage, the headline and the tiles (at <paramref name="tilesY"/> in the column) of <paramref name="dialog"/>.</summary>
    public static OfferLoadout Build(UIDialog dialog, string headline, float tilesY)
    {
        var part = new OfferLoadout { Toast = dialog.GameObject.AddComponent<Toast>() };
        var host = dialog.Host;
        var offer = new GameObject(host, "Offer", dialog.Transform).Transform;
        offer.LocalPosition = new Vector3(260, 0, 0);
        part.Offer = offer;
        ScreenKit.Label(offer, headline, new Vector2(0, 255), new Vector2(800, 60), 42, MenuKit.Ink, bold: true, depth: 1);
        var stage = ScreenKit.Sprite(dialog.Transform, "panel-dark", new Vector2(-390, -20), new Vector2(500, 580), depth: 1);
        stage.GameObject.Name = "Stage";
        ScreenKit.Sprite(stage.Transform, "fx-light-burst", new Vector2(0, 40), new Vector2(460, 460)).Color = new Color(1, 1, 1, 0.35f);
        ScreenKit.Sprite(stage.Transform, "shadow", new Vector2(0, -222), new Vector2(300, 54));
        part.Dummy = TwoPlayersPregameUI.FigureStand(stage.Transform, "Dummy", new Vector2(0, -40), 0.72f);

        part.OutfitSlot = ArmorySlot.Build(offer, "OutfitSlot", new Vector2(-160, tilesY), false, part.ShowItemInfo);
        part.BowSlot = ArmorySlot.Build(offer, "BowSlot", new Vector2(160, tilesY), false, part.ShowItemInfo);
        ScreenKit.Label(offer, "+", new Vector2(0, tilesY), new Vector2(90, 110), 96, MenuKit.InkMuted, bold: true, depth: 1);
        part.OutfitName = ScreenKit.Label(offer, "", new Vector2(-160, tilesY - 125), new Vector2(300, 50), 36, MenuKit.Ink, bold: true, depth: 1);
        part.BowName = ScreenKit.Label(offer, "", new Vector2(160, tilesY - 125), new Vector2(300, 50), 36, MenuKit.Ink, bold: true, depth: 1);
        return part;
    }

    /// <summary>Shows outfit <paramref name="outfit"/> and weapon <paramref name="bow"/> (charm 0 on the fighter); nothing is remade when they are already shown.</summary>
    public void Show(int outfit, int bow)
    {
        if (Figure != null && !Figure.IsDestroyed && shownOutfit == outfit && shownBow == bow) return;
        if (Figure != null && !Figure.IsDestroyed) GameObject.Destroy(Figure.GameObject);
        Figure = FighterFigure.Spawn(Dummy, new Loadout(Outfit: outfit, Weapon: bow, Charm: 0), 0, Player_Side.Left, FigureScale, FigureBelow);
        shownOutfit = outfit;
        shownBow = bow;
        OutfitSlot.SetItem(new InventoryItem(-1, (int)ItemType.Outfit, outfit, 0), null);
        BowSlot.SetItem(new InventoryItem(-1, (int)ItemType.Bow, bow, 0), null);
        OutfitName.Text = NameOf(EquipmentKind.Outfit, outfit);
        BowName.Text = NameOf(EquipmentKind.Weapon, bow);
    }

    private static string NameOf(EquipmentKind kind, int id) => EquipmentCatalogue.Contains(kind, id) ? EquipmentCatalogue.Find(kind, id).Name : "?";

    private void ShowItemInfo(ArmorySlot slot)
    {
        if (slot.equimentData == null) return;
        string kind = slot.Kind == ItemType.Outfit ? "outfit" : "weapon";
        Toast.Show(slot.equimentData.EquipmentName + ": " + slot.starObject.ToString(CultureInfo.InvariantCulture) + "-star " + kind);
    }
}
