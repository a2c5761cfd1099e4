using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// One reward tile of the chest panel, the victory spin and the holiday boxes: a rarity frame, one
/// of six icons (weapon, outfit, charm, gold, diamonds, mana potions), a star row for equipment and
/// the reward's name or amount. <see cref="Run"/> flies it in from a point with a fade; every
/// animation runs on unscaled time. The tile is a panel, so its alpha tween fades it whole.
/// </summary>
public sealed class ChestRewardItem : UIPanel
{
    public const float TileWidth = 230f;
    public const float TileHeight = 290f;
    public const float FrameSize = 200f;

    /// <summary>The star row's preferred step and star size (a long row on a studded frame is smaller).</summary>
    public const float StarStep = 34f, StarSize = 40f;

    /// <summary>How far above the frame's bottom edge the star row's middle sits on a frame without studs.</summary>
    private const float StarRimLift = 6f;

    public UISprite sprBG = null!;
    public UISprite sprIconBow = null!, sprIconChar = null!, sprIconJewel = null!;
    public UISprite sprGold = null!, sprDiamond = null!, sprMana = null!;
    public UIGrid gridStar = null!;
    public UISprite[] starObject = [];
    public UILabel lbName = null!;
    public TweenPosition tpos = null!;
    public TweenAlpha taph = null!;
    public TweenScale tscl = null!;

    /// <summary>The reward shown, or null before the first <see cref="SetItem"/>.</summary>
    public ChestReward? Reward { get; private set; }

    /// <summary>How many of <see cref="Reward"/> the tile stands for (an item model won more than once).</summary>
    public int Count { get; private set; } = 1;

    /// <summary>Builds a tile (hidden until <see cref="SetItem"/>) under <paramref name="parent"/>.</summary>
    public static ChestRewardItem Build(Transform parent, string name)
    {
        var go = new GameObject(parent.GameObject.Host, name, parent);
        var tile = new ChestRewardItem { Size = new Vector2(TileWidth, TileHeight) };
        var t = go.Transform;
        var framePos = new Vector2(0, 34);
        tile.sprBG = ScreenKit.Sprite(t, "ui_armory_slot_gray", framePos, new Vector2(FrameSize, FrameSize));
        var iconSize = new Vector2(FrameSize * 0.78f, FrameSize * 0.78f);
        tile.sprIconBow = ScreenKit.Sprite(t, "bow0", framePos, iconSize, 1);
        tile.sprIconChar = ScreenKit.Sprite(t, "char0", framePos, iconSize, 1);
        tile.sprIconJewel = ScreenKit.Sprite(t, "0_item", framePos, iconSize, 1);
        tile.sprGold = ScreenKit.Sprite(t, "gold3", framePos, iconSize, 1);
        tile.sprDiamond = ScreenKit.Sprite(t, "diamond2", framePos, iconSize, 1);
        tile.sprMana = ScreenKit.Sprite(t, "mana-potion", framePos, iconSize, 1);
        var stars = new GameObject(go.Host, "Stars", t);
        stars.Transform.LocalPosition = new Vector3(0, framePos.Y - FrameSize * 0.5f + StarRimLift, 0);
        tile.gridStar = stars.AddComponent<UIGrid>();
        tile.gridStar.CellWidth = StarStep;
        tile.gridStar.Pivot = new Vector2(0.5f, 0.5f);
        tile.starObject = new UISprite[EquipmentRank.MaxRank];
        for (int i = 0; i < tile.starObject.Length; i++)
            tile.starObject[i] = ScreenKit.Sprite(stars.Transform, "icon-star", Vector2.Zero, new Vector2(StarSize, StarSize), 2);
        tile.lbName = ScreenKit.Label(t, "", new Vector2(0, -(TileHeight * 0.5f) + 34), new Vector2(TileWidth + 10, 62), 34, ScreenKit.TextLight, bold: true);
        tile.lbName.Effect = LabelEffect.Outline;
        tile.lbName.EffectDistance = 2f;
        tile.lbName.EffectColor = new Color(0, 0, 0, 0.6f);
        tile.lbName.MinFontSize = 20f;

        tile.tpos = go.AddComponent<TweenPosition>();
        tile.tpos.Duration = 0.4f;
        tile.tpos.Ease = Ease.EaseOut;
        tile.tpos.IgnoreTimeScale = true;
        tile.tpos.Enabled = false;
        tile.taph = go.AddComponent<TweenAlpha>();
        tile.taph.From = 0f;
        tile.taph.To = 1f;
        tile.taph.Duration = 0.3f;
        tile.taph.IgnoreTimeScale = true;
        tile.taph.Enabled = false;
        tile.tscl = go.AddComponent<TweenScale>();
        tile.tscl.From = new Vector3(0.3f, 0.3f, 1f);
        tile.tscl.To = Vector3.One;
        tile.tscl.Duration = 0.45f;
        tile.tscl.Ease = Ease.BackOut;
        tile.tscl.IgnoreTimeScale = true;
        tile.tscl.Enabled = false;
        go.AddComponent(tile);
        return tile;
    }

    /// <summary>
    /// Shows <paramref name="reward"/>: a currency's icon with "+" and its amount, or an item's icon
    /// and name. Equipment found in the catalogue gets its rarity frame and stars; anything else the
    /// grey frame and no stars. An item shown <paramref name="count"/> times over reads "N × name".
    /// The tile's fade is rewound (it waits invisible for its entrance).
    /// </summary>
    public void SetItem(ChestReward reward, int count = 1)
    {
        Reward = reward;
        Count = count;
        foreach (var s in new[] { sprIconBow, sprIconChar, sprIconJewel, sprGold, sprDiamond, sprMana }) s.GameObject.SetActive(false);
        sprBG.Color = Color.White;
        EquipmentModel? model = null;
        switch (reward.Kind)
        {
            case ItemType.Gold: Show(sprGold, null); lbName.Text = Amount(reward); break;
            case ItemType.Diamond: Show(sprDiamond, null); lbName.Text = Amount(reward); break;
            case ItemType.ManaPotion: Show(sprMana, null); lbName.Text = Amount(reward); break;
            case ItemType.Outfit: model = ShowItem(sprIconChar, EquipmentKind.Outfit, reward.id); break;
            case ItemType.Bow: model = ShowItem(sprIconBow, EquipmentKind.Weapon, reward.id); break;
            case ItemType.Jewel: model = ShowItem(sprIconJewel, EquipmentKind.Charm, reward.id); break;
        }
        if (count > 1 && reward.IsEquipment) lbName.Text = count.ToString(CultureInfo.InvariantCulture) + " × " + lbName.Text;
        if (model != null)
        {
            gridStar.GameObject.SetActive(true);
            sprBG.SpriteName = EquipmentRank.FrameSprite(model.Rank);
            for (int i = 0; i < starObject.Length; i++) starObject[i].GameObject.SetActive(EquipmentRank.StarShown(i, model.Rank));
            // The row sits on the frame's bottom rim; on a rare frame it lies between the corner
            // studs, on the dark inside where the stars stand out, and a long row shrinks to fit.
            int shown = Math.Min(model.Rank, starObject.Length);
            var (step, star) = EquipmentRank.StarRow(shown, StarStep, StarSize, EquipmentRank.StarRowWidth(model.Rank, FrameSize));
            float lift = model.Rank >= EquipmentRank.StuddedRank ? FrameSize * EquipmentRank.StudInset : StarRimLift;
            gridStar.Transform.LocalPosition = new Vector3(0, sprBG.Transform.LocalPosition.Y - FrameSize * 0.5f + lift, 0);
            gridStar.CellWidth = step;
            foreach (var s in starObject) s.Size = new Vector2(star, star);
            gridStar.Reposition();
            lbName.Color = Color.Lerp(EquipmentRank.RankColor(model.Rank), Color.White, 0.35f);
        }
        else
        {
            gridStar.GameObject.SetActive(false);
            sprBG.SpriteName = "ui_armory_slot_gray";
            lbName.Color = ScreenKit.TextLight;
        }
        taph.Enabled = false;
        taph.ResetToBeginning();
    }

    private static string Amount(ChestReward r) => "+" + r.amount.ToString(CultureInfo.InvariantCulture);

    private static void Show(UISprite icon, string? sprite)
    {
        if (sprite != null) icon.SpriteName = sprite;
        icon.GameObject.SetActive(true);
    }

    private EquipmentModel? ShowItem(UISprite icon, EquipmentKind kind, int id)
    {
        Show(icon, EquipmentRank.IconSprite(kind, id));
        if (!EquipmentCatalogue.Contains(kind, id))
        {
            lbName.Text = "?";
            return null;
        }
        var model = EquipmentCatalogue.Find(kind, id);
        lbName.Text = model.Name;
        return model;
    }

    /// <summary>Flies the tile from <paramref name="start"/> (its parent's space) to where it stands, fading and growing in.</summary>
    public void Run(Vector3 start)
    {
        var home = Transform.LocalPosition;
        tpos.From = start;
        tpos.To = home;
        tpos.Restart();
        taph.Restart();
        tscl.Restart();
    }

    /// <summary>Shows the tile at once where it stands, without its entrance.</summary>
    public void ShowAtRest()
    {
        tpos.Enabled = false;
        taph.Enabled = false;
        tscl.Enabled = false;
        Alpha = 1f;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Dims the tile's frame (white at half opacity): the mark of a won prize.</summary>
    public void TickIt() => sprBG.Color = new Color(1f, 1f, 1f, 0.5f);
}
