using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;

namespace Korvath.Game.Profile.Armory;

/// <summary>
/// One item tile of the armory: the rarity frame, the item's icon, its stars and "Level N". The
/// whole tile is one widget on one object (with its button and the drag that scrolls the list), so
/// a thousand-item inventory lists within a frame; the frame, icon, stars and level label are the
/// parts it paints. A tap tells the armory (<see cref="ClickItem"/>); a drag scrolls the list.
/// The forge marks a tile chosen as input by dimming its frame (<see cref="SetCheckedOnCraft"/>).
/// An empty tile (no item) paints an empty socket with a plus.
/// </summary>
public sealed class ArmorySlot : Widget
{
    public const float TileSize = 200f;

    /// <summary>The frame colour of a tile chosen for the forge.</summary>
    public static readonly Color CheckedColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    public InventoryItem? item;
    public ArmoryUI? armory;
    public Equipment? equimentData;

    /// <summary>The frame sprite by rarity (the part named sprBG).</summary>
    public string sprBG = "ui_armory_slot_gray";

    /// <summary>The icon sprite of the item's kind ("char"/"bow" + id, id + "_item").</summary>
    public string? sprIcon;

    /// <summary>Stars shown in the star row (the item's rank).</summary>
    public int starObject;

    /// <summary>The level label's text.</summary>
    public string lbLevel = "";

    /// <summary>The frame's colour: white, or <see cref="CheckedColor"/> while chosen for the forge.</summary>
    public Color FrameColor = Color.White;

    /// <summary>Shows "Level N" under the stars (the loadout and list tiles); the forge's result tiles too.</summary>
    public bool ShowLevel = true;

    public ArmorySlot() => Size = new Vector2(TileSize, TileSize);

    /// <summary>The kind shown, or null for an empty tile.</summary>
    public ItemType? Kind { get; private set; }

    /// <summary>Makes a tile object under <paramref name="parent"/>; <paramref name="inList"/> tiles drag their scroll view.</summary>
    public static ArmorySlot Build(Transform parent, string name, Vector2 at, bool inList, Action<ArmorySlot>? onTap = null)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var slot = go.AddComponent<ArmorySlot>();
        var button = go.AddComponent<UIButton>();
        button.PressScale = 0.94f;
        button.Clicked += onTap != null ? () => onTap(slot) : slot.ClickItem;
        if (inList) go.AddComponent<UIDragScrollView>();
        return slot;
    }

    /// <summary>
    /// Shows <paramref name="ii"/> for <paramref name="controller"/>: clears the forge mark, finds
    /// the item's catalogue data by kind (a kind that is not equipment, or a model the catalogue
    /// lacks, leaves the tile without data), the frame and stars by rank and "Level " + (level + 1).
    /// </summary>
    public void SetItem(InventoryItem ii, ArmoryUI? controller)
    {
        SetUncheckedOnCraft();
        item = ii;
        armory = controller;
        Kind = null;
        equimentData = null;
        sprIcon = null;
        starObject = 0;
        var kind = CataloguePicker.KindOf(ii.type);
        if (kind == null) return;
        Kind = ii.Kind;
        sprIcon = EquipmentRank.IconSprite(kind.Value, ii.itemID);
        equimentData = GameData.GetEquipmentData(ii.Kind, ii.itemID);
        int rank = equimentData?.Rank ?? 0;
        sprBG = rank > 0 ? EquipmentRank.FrameSprite(rank) : "ui_armory_slot_gray";
        starObject = rank;
        lbLevel = "Level " + (ii.level + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Empties the tile (an empty forge input).</summary>
    public void Clear()
    {
        item = null;
        equimentData = null;
        Kind = null;
        sprIcon = null;
        starObject = 0;
        lbLevel = "";
        SetUncheckedOnCraft();
    }

    public void ClickItem()
    {
        if (item != null && armory != null) armory.ShowItemData(item, equimentData);
    }

    public void SetCheckedOnCraft() => FrameColor = CheckedColor;

    public void SetUncheckedOnCraft() => FrameColor = Color.White;

    public bool IsChecked => FrameColor == CheckedColor;

    /// <summary>
    /// Where star <paramref name="i"/> (from 0) of the row is painted, in the tile's own space: a
    /// row above "Level N" (at the bottom without it), centred; a long row keeps clear of a rare
    /// frame's corner studs.
    /// </summary>
    public Rect StarArea(int i)
    {
        var r = LocalRect;
        float s = r.Width;
        var (step, star) = EquipmentRank.StarRow(starObject, s * 0.16f, s * 0.168f, EquipmentRank.StarRowWidth(starObject, s));
        float y = r.Y + s * (ShowLevel ? 0.26f : 0.12f);
        float x0 = r.Center.X - (starObject - 1) * step * 0.5f;
        return Rect.FromCenter(new Vector2(x0 + i * step, y), new Vector2(star, star));
    }

    public override void Draw(IDraw draw)
    {
        var r = LocalRect;
        var tint = Color;
        if (item == null)
        {
            Sprites.Paint(draw, "ui_armory_slot_empty", r, tint);
            return;
        }
        Sprites.Paint(draw, sprBG, r, FrameColor * tint);
        var c = r.Center;
        float s = r.Width;
        if (sprIcon != null) Sprites.Paint(draw, sprIcon, Rect.FromCenter(c + new Vector2(0, s * 0.06f), new Vector2(s * 0.7f, s * 0.7f)), tint);
        for (int i = 0; i < starObject; i++) Sprites.Paint(draw, "icon-star", StarArea(i), tint);
        if (ShowLevel && lbLevel.Length > 0)
        {
            var at = new Vector2(c.X, r.Y + s * 0.1f);
            float size = s * 0.14f;
            var shade = new Color(0f, 0f, 0f, 0.7f * tint.A);
            draw.Text(lbLevel, at + new Vector2(2f, -2f), size, shade, TextAnchor.MiddleCenter, bold: true);
            draw.Text(lbLevel, at, size, new Color(1f, 1f, 1f, tint.A), TextAnchor.MiddleCenter, bold: true);
        }
    }
}
