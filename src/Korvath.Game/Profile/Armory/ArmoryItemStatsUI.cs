using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Armory;

/// <summary>
/// The stats of one owned item over the armory: its tile, name, level, health, mana and damage at
/// its level, its effect lines, the upgrade price, and the equip or unequip button. Upgrading
/// takes the price in gold and raises the level in one step (short of gold, the gold counter
/// flashes and nothing else happens), then shows the new level and price with a burst of stars.
/// Equip, unequip and close all close the panel and rebuild the armory.
/// </summary>
public sealed class ArmoryItemStatsUI : Component
{
    public const int EffectLines = 6;

    public UILabel lbName = null!, lbLevel = null!, lbHP = null!, lbMana = null!, lbDamage = null!, lbEquip = null!, lbPriceUpgrade = null!;
    public UILabel[] lbEffects = [];
    public ArmorySlot sprBG = null!;
    public UISprite sprEquip = null!;
    public UIGrid gridlbEffects = null!;
    public CurrencyBurst upgradeEffect = null!;
    public InventoryItem? item;
    public Equipment? equimentData;
    public ArmoryUI controller = null!;
    public bool equip;
    public UIDialog dialog = null!;

    private UIButton equipButton = null!;

    public static ArmoryItemStatsUI Build(Transform parent, ArmoryUI controller)
    {
        var dialog = ShopKit.Dialog(parent, "ItemStats", new Vector2(1220, 780), "");
        dialog.Transform.LocalPosition = new Vector3(0, -40, 0);
        var ui = new ArmoryItemStatsUI { dialog = dialog, controller = controller };
        var t = dialog.Transform;
        ui.sprBG = ArmorySlot.Build(t, "Item", new Vector2(-370, 110), inList: false, onTap: _ => { });
        ui.sprBG.Size = new Vector2(340, 340);
        ui.sprBG.ShowLevel = false;
        ui.sprBG.GetComponent<UIButton>()!.PressScale = 1f;
        var burstGo = new GameObject(dialog.Host, "UpgradeBurst", t);
        burstGo.Transform.LocalPosition = new Vector3(-370, 110, 0);
        ui.upgradeEffect = burstGo.AddComponent<CurrencyBurst>();
        ui.upgradeEffect.Sprite = "icon-star";
        ui.upgradeEffect.Count = 12;
        ui.upgradeEffect.Reach = 230f;
        ui.upgradeEffect.IconSize = 46f;
        ui.upgradeEffect.Seconds = 0.8f;
        ui.upgradeEffect.Depth = 8;

        ui.lbName = ScreenKit.Label(t, "", new Vector2(160, 290), new Vector2(720, 80), 60, ShopKit.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        ui.lbName.Effect = LabelEffect.Outline;
        ui.lbName.EffectDistance = 2.5f;
        ui.lbName.EffectColor = new Color(0.1f, 0.08f, 0.06f, 0.55f);
        ui.lbLevel = ScreenKit.Label(t, "", new Vector2(160, 226), new Vector2(720, 54), 42, ShopKit.InkMuted, bold: true, alignment: TextAnchor.MiddleLeft);
        ui.lbHP = StatRow(t, "icon-heart", "Health", 150);
        ui.lbMana = StatRow(t, "icon-mana", "Mana", 90);
        ui.lbDamage = StatRow(t, "icon-damage", "Damage", 30);

        var effects = new GameObject(dialog.Host, "Effects", t);
        effects.Transform.LocalPosition = new Vector3(160, -50, 0);
        ui.gridlbEffects = effects.AddComponent<UIGrid>();
        ui.gridlbEffects.Arrangement = GridArrangement.Vertical;
        ui.gridlbEffects.CellHeight = 44;
        ui.gridlbEffects.Pivot = new Vector2(0.5f, 1f);
        ui.lbEffects = new UILabel[EffectLines];
        for (int i = 0; i < EffectLines; i++)
        {
            ui.lbEffects[i] = ScreenKit.Label(effects.Transform, "", Vector2.Zero, new Vector2(720, 42), 34, ShopKit.Ink, alignment: TextAnchor.MiddleLeft);
            ui.lbEffects[i].GameObject.Name = "Effect" + i;
        }

        var upgrade = ShopKit.PriceButton(t, "button-green", "icon-coin", "0", new Vector2(-370, -210), new Vector2(340, 108), ui.Upgrade, 46);
        upgrade.GameObject.Name = "Upgrade";
        ui.lbPriceUpgrade = upgrade.Transform.Find("Caption")!.GameObject.GetComponent<UILabel>()!;
        ScreenKit.Label(t, "Upgrade", new Vector2(-370, -138), new Vector2(340, 44), 36, ShopKit.InkMuted, bold: true);

        var equipBtn = ScreenKit.Button(t, "nenxanh", "Equip", new Vector2(-370, -320), new Vector2(340, 100), ui.Equip, 50);
        equipBtn.GameObject.Name = "Equip";
        ui.equipButton = equipBtn;
        ui.sprEquip = equipBtn.GetComponent<UISprite>()!;
        ui.lbEquip = equipBtn.Transform.GetChild(0).GameObject.GetComponent<UILabel>()!;
        dialog.Closed += ui.OnClosed;
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    private static UILabel StatRow(Transform t, string icon, string name, float y)
    {
        ScreenKit.Sprite(t, icon, new Vector2(-170, y), new Vector2(52, 52), 1).GameObject.Name = name + " icon";
        ScreenKit.Label(t, name, new Vector2(-30, y), new Vector2(200, 50), 38, ShopKit.InkMuted, alignment: TextAnchor.MiddleLeft);
        var value = ScreenKit.Label(t, "", new Vector2(430, y), new Vector2(220, 50), 44, ShopKit.Ink, bold: true, alignment: TextAnchor.MiddleRight);
        value.GameObject.Name = name;
        return value;
    }

    /// <summary>Shows <paramref name="item"/> with its catalogue data; a kind that is not equipment shows nothing.</summary>
    public void SetShow(InventoryItem item, Equipment? equimentData, ArmoryUI controller)
    {
        this.item = item;
        this.equimentData = equimentData;
        this.controller = controller;
        int equipped = item.Kind switch
        {
            ItemType.Outfit => PlayerData.UsingOutfitUniqueID,
            ItemType.Bow => PlayerData.UsingBowUniqueID,
            ItemType.Jewel => PlayerData.UsingJewelUniqueID,
            _ => int.MinValue,
        };
        if (equipped == int.MinValue || equimentData == null) return;
        sprBG.SetItem(item, null);
        equip = item.uniqueID == equipped;
        sprEquip.SpriteName = equip ? "nutxanhduong" : "nenxanh";
        equipButton.NormalSprite = sprEquip.SpriteName;
        lbEquip.Text = equip ? "Unequip" : "Equip";
        // An item of the default loadout is never listed; its button would have nothing to fall back to.
        equipButton.GameObject.SetActive(item.uniqueID >= ArmoryUI.FirstListedId);
        lbName.Color = Color.Lerp(EquipmentRank.RankColor(equimentData.Rank), ShopKit.Ink, 0.25f);
        Refresh();
        for (int i = 0; i < lbEffects.Length; i++)
        {
            bool shown = i < equimentData.eEffects.Count;
            lbEffects[i].GameObject.SetActive(shown);
            if (shown) lbEffects[i].Text = equimentData.eEffects[i].ToString();
        }
        gridlbEffects.Reposition();
    }

    /// <summary>Writes the item's level into its data and shows the level, stats and the next upgrade's price.</summary>
    private void Refresh()
    {
        if (item == null || equimentData == null) return;
        equimentData.Level = item.level;
        lbName.Text = equimentData.EquipmentName;
        lbLevel.Text = "Level: " + (item.level + 1).ToString(CultureInfo.InvariantCulture);
        lbHP.Text = "+" + Mathx.RoundToInt(equimentData.Health).ToString(CultureInfo.InvariantCulture);
        lbMana.Text = "+" + Mathx.RoundToInt(equimentData.Mana).ToString(CultureInfo.InvariantCulture);
        lbDamage.Text = "+" + Mathx.RoundToInt(equimentData.Damage).ToString(CultureInfo.InvariantCulture);
        lbPriceUpgrade.Text = equimentData.Price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Upgrades the item one level for its price in gold; short of gold the gold counter flashes.</summary>
    public void Upgrade()
    {
        if (item == null || equimentData == null) return;
        equimentData.Level = item.level;
        long price = equimentData.Price;
        var shop = ShopUI.instance;
        bool enough = shop != null && !shop.IsDestroyed ? shop.CheckEnoughCoin(price) : PlayerData.Coin >= price;
        if (!enough) return;
        int next = item.level + 1;
        var upgraded = item;
        bool saved = ProfileKeys.Store.Atomic(() =>
        {
            PlayerData.Coin -= price;
            InventorySystem.ModifyItem(upgraded.uniqueID, next);
        });
        if (!saved) return;
        Log.Info("Upgrade: " + upgraded.uniqueID.ToString(CultureInfo.InvariantCulture) + " to level: " + next.ToString(CultureInfo.InvariantCulture));
        sprBG.SetItem(upgraded, null);
        Refresh();
        upgradeEffect.Play();
        controller.RefreshPreview();
    }

    /// <summary>Equips the item, or restores its kind's default when it is the equipped one; then closes and rebuilds the armory.</summary>
    public void Equip()
    {
        if (item == null) return;
        switch (item.Kind)
        {
            case ItemType.Bow: PlayerData.UsingBowUniqueID = equip ? ArmoryUI.DefaultWeaponId : item.uniqueID; break;
            case ItemType.Outfit: PlayerData.UsingOutfitUniqueID = equip ? ArmoryUI.DefaultOutfitId : item.uniqueID; break;
            case ItemType.Jewel: PlayerData.UsingJewelUniqueID = equip ? ArmoryUI.DefaultCharmId : item.uniqueID; break;
            default: return;
        }
        CloseAndChangeLoadout();
    }

    public void Close()
    {
        closing = true;
        dialog.Close();
        closing = false;
        controller.ShowLoadOut(false);
        controller.ShowInventory();
    }

    public void CloseAndChangeLoadout()
    {
        closing = true;
        dialog.Close();
        closing = false;
        controller.ShowLoadOut(true);
        controller.ShowInventory();
    }

    private bool closing;

    // Esc or the close button closes through the dialog stack: the armory is rebuilt as Close does.
    private void OnClosed()
    {
        if (closing) return;
        controller.ShowLoadOut(false);
        controller.ShowInventory();
    }
}
