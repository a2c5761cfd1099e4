using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Menus;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Armory;

/// <summary>
/// The armory panel (menu panel 4) with its two views. The loadout view shows the equipped outfit,
/// weapon and charm on a preview fighter with its total health and damage, and the scrolling list
/// of the other owned items; a tap on a tile opens its stats (upgrade, equip, unequip). The forge
/// view takes three items of one kind from the same list and crafts one of a higher rarity by
/// chance (<see cref="CraftNow"/>).
/// <para>The preview fighter is built from the equipped items at their upgrade levels, as matches
/// build the player's fighter, so the health and damage shown are the ones the player fights with.
/// It stands far outside the arena and is drawn only in the panel.</para>
/// <para>The list is rebuilt (its tiles made anew) each time the panel shows and after every equip,
/// unequip, stats close and craft; the default loadout and the three equipped items are never
/// listed, so they can never be forged away. Listing stores the inventory's size as seen, which
/// clears the menu's armory badge.</para>
/// Lifecycle: OnEnable lists the inventory; OnDisable lets go of the screen's back action.
/// </summary>
public sealed class ArmoryUI : Component, IArmoryScreen, IPanelBack
{
    public const int DefaultWeaponId = 0;
    public const int DefaultOutfitId = 1;
    public const int DefaultCharmId = 2;

    /// <summary>Unique ids below this are the default loadout: never listed, never forged.</summary>
    public const int FirstListedId = 3;

    /// <summary>Health or damage that fills its bar.</summary>
    public const float BarFull = 5000f;

    /// <summary>Width of a full bar, canvas units.</summary>
    public const float BarWidth = 405f;

    /// <summary>Canvas units per world unit of the preview fighter (the fighter stands about 310 units tall).</summary>
    public const float PreviewScale = 28f;

    public const int Columns = 4;
    public const float Cell = 226f;

    /// <summary>Where the preview fighters stand in the world: far outside any arena.</summary>
    public static readonly Vector3 PreviewPlace = new(-4000f, 0f, 0f);

    public UIWorldView dummy = null!;
    public Stickman? dummyStickman;
    public ArmorySlot stickSlot = null!, bowSlot = null!, jewelSlot = null!;
    public UIGrid gridSlot = null!;
    public UIScrollView scrViewInventory = null!;
    public ArmoryItemStatsUI statPanel = null!;
    public PanelsController? controller;
    public UISprite sprHP = null!, sprDMG = null!;
    public UISprite sprCraftButton = null!;
    public UILabel lbHP = null!, lbDMG = null!, lbCraft = null!, lbChance = null!, lbTip = null!, lbNamePanel = null!;
    public GameObject playerStat = null!, craftItem = null!;
    public GameObject btnBackArmory = null!, btnBackCraft = null!;
    public ArmorySlot[] CraftSlots = [];
    public CraftCongratsUI craftCongratsUI = null!;
    public List<ArmorySlot> ItemSlots = new();
    public GameObject btnForge = null!;
    private UISprite modeIcon = null!;
    public float chanceToCraft;
    public int bestRank;

    /// <summary>The canvas whose dialog stack takes the stats and forge result panels.</summary>
    public UICanvas canvas = null!;

    /// <summary>Runs on the way back to the main menu when no panel controller is set (a gallery scene).</summary>
    public Action? OnBackToMenu;

    private PanelAnimations? entrance;
    private UIButton craftButton = null!;
    private Routine? listing;
    private GameObject? previewRoot;
    private int previewOutfit = -1, previewBow = -1, previewJewel = -1;

    /// <summary>True while the forge view is shown.</summary>
    public bool InForge => craftItem.ActiveSelf;

    /// <summary>Raised when a listing has finished (tests and benchmarks wait for it).</summary>
    public event Action? Listed;

    /// <summary>Builds the panel under the menu's panel root and puts it in the armory slot.</summary>
    public static GameObject Build(MenuContext ctx)
    {
        var ui = Build(ctx.PanelRoot, ctx.Canvas, ctx.Panels);
        ctx.Panels.armory = ui;
        return ui.GameObject;
    }

    /// <summary>Builds the panel under <paramref name="parent"/>, its dialogs opening on <paramref name="canvas"/>.</summary>
    public static ArmoryUI Build(Transform parent, UICanvas canvas, PanelsController? controller)
    {
        var host = parent.GameObject.Host;
        var go = new GameObject(host, "Armory", parent);
        var panel = go.AddComponent<UIPanel>();
        panel.Size = new Vector2(UICanvas.ReferenceWidth, UICanvas.ReferenceHeight);
        var entrance = go.AddComponent<PanelAnimations>();
        var ui = new ArmoryUI { controller = controller, canvas = canvas, entrance = entrance };
        var t = go.Transform;

        // The title sits beside the back button, clear of the currency bar on the right.
        var top = MenuKit.Anchored(t, "Top", AnchorSide.TopLeft, new Vector2(500, -78));
        var plate = ScreenKit.Sprite(top, "menu-title-plate", Vector2.Zero, new Vector2(560, 120));
        ui.lbNamePanel = ScreenKit.Label(plate.Transform, "Armory", new Vector2(0, 6), new Vector2(480, 86), 62, ScreenKit.TextLight, bold: true);
        MenuKit.Shadowed(ui.lbNamePanel);
        entrance.tweener.Add(MenuKit.SlideIn(plate.GameObject, new Vector2(0, 220)));
        var corner = MenuKit.Anchored(t, "TopLeft", AnchorSide.TopLeft, new Vector2(96, -78));
        ui.btnBackArmory = MenuKit.IconButton(corner, "menu-round-blue", "icon-back", "", Vector2.Zero, 120, ui.BackToMenu).GameObject;
        ui.btnBackArmory.Name = "BackArmory";
        entrance.tweener.Add(MenuKit.SlideIn(ui.btnBackArmory, new Vector2(-260, 0)));
        ui.btnBackCraft = MenuKit.IconButton(corner, "menu-round-blue", "icon-back", "", Vector2.Zero, 120, ui.BackToArmory).GameObject;
        ui.btnBackCraft.Name = "BackCraft";
        entrance.tweener.Add(MenuKit.SlideIn(ui.btnBackCraft, new Vector2(-260, 0)));

        ui.BuildLoadout(t, entrance);
        ui.BuildForge(t, entrance);
        ui.BuildInventory(t, entrance);
        ui.statPanel = ArmoryItemStatsUI.Build(canvas.Transform, ui);
        ui.craftCongratsUI = CraftCongratsUI.Build(canvas.Transform, ui);
        go.AddComponent(ui);
        return ui;
    }

    private void BuildLoadout(Transform t, PanelAnimations entrance)
    {
        var host = t.GameObject.Host;
        var card = ScreenKit.Sprite(t, "ui_armory_card", new Vector2(-540, -40), new Vector2(720, CardHeight));
        card.GameObject.Name = "LoadoutCard";
        playerStat = card.GameObject;
        entrance.tweener.Add(MenuKit.SlideIn(card.GameObject, new Vector2(-900, 0)));
        var c = card.Transform;
        ScreenKit.Sprite(c, "ui_armory_pedestal", new Vector2(0, -20), new Vector2(420, 90), 1);
        var viewGo = new GameObject(host, "Preview", c);
        viewGo.Transform.LocalPosition = new Vector3(0, 0, 0);
        dummy = viewGo.AddComponent<UIWorldView>();
        dummy.Size = new Vector2(520, 560);
        dummy.Depth = 2;
        dummy.WorldToCanvas = PreviewScale;
        dummy.Offset = new Vector2(0, 128);

        btnForge = MenuKit.IconButton(c, "menu-round-orange", "menu-icon-forge", "Forge", new Vector2(270, 300), 118, ClickCraftButton).GameObject;
        btnForge.Name = "Forge";
        btnForge.GetComponent<UISprite>()!.Depth = 4;

        (sprHP, lbHP) = Bar(c, "icon-heart", "bar-fill-red", -110);
        (sprDMG, lbDMG) = Bar(c, "icon-damage", "bar-fill", -168);

        // The loadout row sits inside the card's frame, under its caption.
        ScreenKit.Label(c, "Equipped", new Vector2(-230, -214), new Vector2(240, 36), 32, ScreenKit.TextMuted, bold: true, alignment: TextAnchor.MiddleLeft);
        stickSlot = ArmorySlot.Build(c, "Outfit", new Vector2(-200, LoadoutRow), false);
        bowSlot = ArmorySlot.Build(c, "Weapon", new Vector2(0, LoadoutRow), false);
        jewelSlot = ArmorySlot.Build(c, "Charm", new Vector2(200, LoadoutRow), false);
        foreach (var s in new[] { stickSlot, bowSlot, jewelSlot })
        {
            s.Size = new Vector2(LoadoutTile, LoadoutTile);
            s.Depth = 3;
        }
        // The empty sockets of the default loadout sit behind the tiles.
        for (int i = 0; i < 3; i++)
            ScreenKit.Sprite(c, "ui_armory_slot_empty", new Vector2(-200 + i * 200, LoadoutRow), new Vector2(LoadoutTile, LoadoutTile), 2).GameObject.Name = "Socket" + i;
    }

    /// <summary>Height of the loadout card and its equipped row's place and tile size, card units.</summary>
    public const float CardHeight = 800f, LoadoutRow = -312f, LoadoutTile = 150f;

    private static (UISprite Fill, UILabel Value) Bar(Transform c, string icon, string fill, float y)
    {
        ScreenKit.Sprite(c, icon, new Vector2(-290, y), new Vector2(60, 60), 2);
        var back = ScreenKit.Sprite(c, "bar-bg", new Vector2(-40, y), new Vector2(BarWidth + 12, 44), 1);
        back.GameObject.Name = "BarBack";
        var f = ScreenKit.Sprite(c, fill, new Vector2(-40 - BarWidth / 2, y), new Vector2(BarWidth, 32), 2);
        f.Pivot = new Vector2(0, 0.5f);
        f.GameObject.Name = "BarFill";
        var value = ScreenKit.Label(c, "0", new Vector2(250, y), new Vector2(150, 50), 44, ScreenKit.TextLight, bold: true, alignment: TextAnchor.MiddleLeft, depth: 2);
        MenuKit.Shadowed(value);
        return (f, value);
    }

    private void BuildForge(Transform t, PanelAnimations entrance)
    {
        var card = ScreenKit.Sprite(t, "ui_armory_card", new Vector2(-540, -40), new Vector2(720, 800));
        card.GameObject.Name = "ForgeCard";
        craftItem = card.GameObject;
        var c = card.Transform;
        ScreenKit.Sprite(c, "ui_anvil", new Vector2(0, -10), new Vector2(420, 300), 1);
        CraftSlots = new ArmorySlot[3];
        Vector2[] at = [new(-220, 200), new(0, 250), new(220, 200)];
        for (int i = 0; i < 3; i++)
        {
            ScreenKit.Sprite(c, "ui_armory_slot_empty", at[i], new Vector2(180, 180), 2).GameObject.Name = "ForgeSocket" + i;
            CraftSlots[i] = ArmorySlot.Build(c, "Input" + i, at[i], false, s => { if (s.item != null) ShowItemData(s.item, s.equimentData); });
            CraftSlots[i].Size = new Vector2(180, 180);
            CraftSlots[i].Depth = 3;
        }
        lbChance = ScreenKit.Label(c, "", new Vector2(0, -200), new Vector2(640, 110), 40, ScreenKit.TextLight, bold: true, depth: 2);
        lbChance.Overflow = LabelOverflow.Shrink;
        MenuKit.Shadowed(lbChance);
        var b = ScreenKit.Button(c, "ui_btn_normal", "Craft", new Vector2(0, -320), new Vector2(360, 112), CraftNow, 56);
        b.GameObject.Name = "CraftButton";
        craftButton = b;
        sprCraftButton = b.GetComponent<UISprite>()!;
        sprCraftButton.Depth = 3;
        card.GameObject.SetActive(false);
    }

    private void BuildInventory(Transform t, PanelAnimations entrance)
    {
        var host = t.GameObject.Host;
        var card = ScreenKit.Sprite(t, "ui_armory_card", new Vector2(420, -40), new Vector2(1000, 800));
        card.GameObject.Name = "InventoryCard";
        entrance.tweener.Add(MenuKit.SlideIn(card.GameObject, new Vector2(1100, 0)));
        var c = card.Transform;
        var mode = ShopKit.PriceButton(c, "button-yellow", "menu-icon-forge", "Craft", new Vector2(320, 330), new Vector2(300, 92), ClickCraftButton, 44);
        mode.GameObject.Name = "Mode";
        lbCraft = mode.Transform.Find("Caption")!.GameObject.GetComponent<UILabel>()!;
        modeIcon = mode.Transform.Find("Icon")!.GameObject.GetComponent<UISprite>()!;
        mode.GetComponent<UISprite>()!.Depth = 3;
        ScreenKit.Label(c, "Items", new Vector2(-300, 330), new Vector2(300, 60), 48, ScreenKit.TextLight, bold: true, alignment: TextAnchor.MiddleLeft);
        var viewGo = new GameObject(host, "Inventory", c);
        viewGo.Transform.LocalPosition = new Vector3(0, -40, 0);
        scrViewInventory = viewGo.AddComponent<UIScrollView>();
        scrViewInventory.Axis = ScrollAxis.Vertical;
        scrViewInventory.Size = new Vector2(Columns * Cell + 40, 620);
        scrViewInventory.ShowScrollBar = true;
        scrViewInventory.Depth = 1;
        var gridGo = new GameObject(host, "Grid", scrViewInventory.Content);
        gridGo.Transform.LocalPosition = new Vector3(-(Columns - 1) * Cell / 2 - 8, 310 - Cell / 2, 0);
        gridSlot = gridGo.AddComponent<UIGrid>();
        gridSlot.CellWidth = Cell;
        gridSlot.CellHeight = Cell;
        gridSlot.MaxPerLine = Columns;
        lbTip = ScreenKit.Label(c, "", new Vector2(0, -370), new Vector2(900, 46), 34, ScreenKit.TextMuted, depth: 2);
        var empty = ScreenKit.Label(c, "Win chests, spins and deals to fill your armory.", new Vector2(0, 20), new Vector2(860, 120), 40, ScreenKit.TextMuted, depth: 2);
        empty.GameObject.Name = "EmptyHint";
        empty.GameObject.SetActive(false);
    }

    protected override void OnEnable() => ShowInventory();

    // ------------------------------------------------------------------ loadout

    /// <summary>The loadout view: equipped tiles (the default items hide theirs) and the preview, rebuilt when <paramref name="changeFlag"/> is set or missing.</summary>
    public void ShowLoadOut(bool changeFlag)
    {
        btnForge.SetActive(true);
        playerStat.SetActive(true);
        craftItem.SetActive(false);
        btnBackArmory.SetActive(true);
        btnBackCraft.SetActive(false);
        lbNamePanel.Text = "Armory";
        lbTip.Text = "Tap item to check its stats";
        lbCraft.Text = "Craft";
        modeIcon.SpriteName = "menu-icon-forge";
        ShowEquipped(stickSlot, PlayerData.UsingOutfitUniqueID);
        ShowEquipped(bowSlot, PlayerData.UsingBowUniqueID);
        ShowEquipped(jewelSlot, PlayerData.UsingJewelUniqueID);
        ShowCharacter(changeFlag);
    }

    private void ShowEquipped(ArmorySlot slot, int uniqueID)
    {
        var item = uniqueID < FirstListedId ? null : InventorySystem.GetInventoryItemByID(uniqueID);
        slot.GameObject.SetActive(item != null);
        if (item != null) slot.SetItem(item, this);
    }

    void IArmoryScreen.ShowLoadOut(bool fromGameplay) => ShowLoadOut(fromGameplay);

    /// <summary>
    /// The preview fighter, rebuilt from the equipped items (at their levels) when asked, when there
    /// is none or when it wears other models than the equipped ones, and its total health and
    /// damage with their bars (full at 5000).
    /// </summary>
    public void ShowCharacter(bool changeFlag)
    {
        var outfit = Equipped(PlayerData.UsingOutfitUniqueID, ItemType.Outfit);
        var bow = Equipped(PlayerData.UsingBowUniqueID, ItemType.Bow);
        var jewel = Equipped(PlayerData.UsingJewelUniqueID, ItemType.Jewel);
        // A fighter wearing other models than the equipped ones is rebuilt too: levels alone would not make it right.
        bool stale = PreviewModels != (outfit.itemID, bow.itemID, jewel.itemID);
        if (changeFlag || stale || dummyStickman == null || dummyStickman.IsDestroyed) BuildPreview(outfit, bow, jewel);
        else ApplyLevels(outfit, bow, jewel);
        if (dummyStickman == null) return;
        float hp = dummyStickman.PlayerMaxHealth, dmg = dummyStickman.PlayerDamage;
        lbHP.Text = Mathx.RoundToInt(hp).ToString(CultureInfo.InvariantCulture);
        sprHP.Width = BarFor(hp);
        lbDMG.Text = Mathx.RoundToInt(dmg).ToString(CultureInfo.InvariantCulture);
        sprDMG.Width = BarFor(dmg);
    }

    /// <summary>round(405 × clamp01(value ÷ 5000)): a health or damage bar's width.</summary>
    public static float BarFor(float value) => Mathx.RoundToInt(BarWidth * Mathx.Clamp01(value / BarFull));

    /// <summary>Shows the stats of the equipped items again after an upgrade (the same fighter, new levels).</summary>
    public void RefreshPreview() => ShowCharacter(false);

    private static InventoryItem Equipped(int uniqueID, ItemType kind)
    {
        var item = InventorySystem.GetInventoryItemByID(uniqueID);
        return item != null && item.Kind == kind ? item : new InventoryItem(-1, (int)kind, 0, 0);
    }

    private void BuildPreview(InventoryItem outfit, InventoryItem bow, InventoryItem jewel)
    {
        if (previewRoot != null) GameObject.Destroy(previewRoot);
        var templates = GameData.Templates;
        var root = new GameObject(Host, "ArmoryPreview");
        root.Transform.Position = PreviewPlace;
        var s = templates.OutfitOrDefault(outfit.itemID).Instantiate<Stickman>(PreviewPlace, 0f, root.Transform);
        var b = templates.WeaponOrDefault(bow.itemID).Instantiate<Bow>(s.Transform);
        var j = templates.CharmOrDefault(jewel.itemID).Instantiate<Jewel>(s.Transform);
        s.PlayerLevel = PlayerData.PlayerLevel;
        s.SetSide(Player_Side.Left);
        dummyStickman = s;
        previewRoot = root;
        (previewOutfit, previewBow, previewJewel) = (outfit.itemID, bow.itemID, jewel.itemID);
        ApplyLevels(outfit, bow, jewel);
        s.SetDummyMode();
        dummy.Show(s.Transform);
        dummy.WorldOrigin = new Vector2(PreviewPlace.X, PreviewPlace.Y);
    }

    private void ApplyLevels(InventoryItem outfit, InventoryItem bow, InventoryItem jewel)
    {
        var s = dummyStickman;
        if (s == null || s.IsDestroyed) return;
        s.Level = outfit.level;
        var b = s.holdingWeapon ?? s.GetComponentInChildren<Bow>();
        var j = s.usingJewel ?? s.GetComponentInChildren<Jewel>();
        if (b != null) b.Level = bow.level;
        if (j != null) j.Level = jewel.level;
        if (b != null) s.EquipPlayer(b, j);
    }

    /// <summary>The model ids the preview fighter wears (outfit, weapon, charm); −1 before the first preview.</summary>
    public (int Outfit, int Bow, int Jewel) PreviewModels => (previewOutfit, previewBow, previewJewel);

    // ------------------------------------------------------------------ listing

    /// <summary>Lists the inventory anew (a timed routine: the old tiles go, a physics step passes, the new ones come).</summary>
    public void ShowInventory()
    {
        if (!IsLive) return;
        StopRoutine(listing);
        listing = StartRoutine(ListInventory());
    }

    private IEnumerator<object?> ListInventory()
    {
        PlayerData.LastSeenArmoryCount = InventorySystem.GetInventorySize();
        if (ItemSlots.Count > 0)
        {
            foreach (var slot in ItemSlots) GameObject.Destroy(slot.GameObject);
            ItemSlots.Clear();
            yield return Wait.FixedStep;
        }
        FillList();
        Listed?.Invoke();
    }

    /// <summary>Makes one tile per listed item: its model is in the catalogue, it is not the default loadout and not equipped.</summary>
    private void FillList()
    {
        int outfit = PlayerData.UsingOutfitUniqueID, bow = PlayerData.UsingBowUniqueID, jewel = PlayerData.UsingJewelUniqueID;
        var grid = gridSlot.Transform;
        int n = InventorySystem.GetInventorySize();
        for (int i = 0; i < n; i++)
        {
            var item = InventorySystem.GetInventoryItemByOrder(i);
            if (item.uniqueID < FirstListedId || item.uniqueID == outfit || item.uniqueID == bow || item.uniqueID == jewel) continue;
            var kind = CataloguePicker.KindOf(item.type);
            if (kind == null || !EquipmentCatalogue.Contains(kind.Value, item.itemID)) continue;
            var slot = ArmorySlot.Build(grid, "Item", Vector2.Zero, inList: true);
            slot.SetItem(item, this);
            slot.Size = new Vector2(ArmorySlot.TileSize, ArmorySlot.TileSize);
            slot.TouchPadding = (Cell - ArmorySlot.TileSize) / 2f;
            ItemSlots.Add(slot);
        }
        gridSlot.Reposition();
        scrViewInventory.ResetPosition();
        var empty = scrViewInventory.Transform.Parent?.Find("EmptyHint");
        empty?.GameObject.SetActive(ItemSlots.Count == 0);
        if (InForge) CheckShowInventory();
    }

    /// <summary>A tile was tapped: its stats in the loadout view, its choice as forge input in the forge view.</summary>
    public void ShowItemData(InventoryItem item, Equipment? equimentData)
    {
        if (InForge)
        {
            ChooseForCraft(item, equimentData);
            return;
        }
        statPanel.SetShow(item, equimentData, this);
        canvas.Dialogs.Push(statPanel.dialog);
    }

    // ------------------------------------------------------------------ forge

    /// <summary>Switches between the loadout view and the forge, and lists again.</summary>
    public void ClickCraftButton()
    {
        if (InForge) ShowLoadOut(false);
        else ShowCraft();
        ShowInventory();
    }

    /// <summary>The forge view, emptied: three empty inputs, no chance, the craft button resting.</summary>
    public void ShowCraft()
    {
        btnForge.SetActive(false);
        lbNamePanel.Text = "Forge";
        lbTip.Text = "Tap item to choose for crafting";
        lbCraft.Text = "Inventory";
        modeIcon.SpriteName = "menu-icon-armory";
        playerStat.SetActive(false);
        craftItem.SetActive(true);
        btnBackArmory.SetActive(false);
        btnBackCraft.SetActive(true);
        foreach (var s in CraftSlots)
        {
            s.Clear();
            s.GameObject.SetActive(false);
        }
        lbChance.Text = "";
        SetCraftButton(false, "ui_btn_normal");
        CheckMarks();
    }

    private void SetCraftButton(bool enabled, string sprite)
    {
        sprCraftButton.SpriteName = sprite;
        craftButton.NormalSprite = sprite;
        craftButton.DisabledSprite = sprite;
        craftButton.IsEnabled = enabled;
    }

    private void ChooseForCraft(InventoryItem item, Equipment? data)
    {
        foreach (var s in CraftSlots)
        {
            if (!s.GameObject.ActiveSelf || s.item == null) continue;
            if (s.item.uniqueID == item.uniqueID)
            {
                s.Clear();
                s.GameObject.SetActive(false);
                CheckShowInventory();
                return;
            }
            if (s.item.type != item.type) return;
        }
        foreach (var s in CraftSlots)
        {
            if (s.GameObject.ActiveSelf) continue;
            s.GameObject.SetActive(true);
            s.SetItem(item, this);
            CheckShowInventory();
            return;
        }
    }

    /// <summary>
    /// Marks the chosen tiles; with three inputs works out the target rank and the chance (shown
    /// in green, yellow or red) and readies the craft button.
    /// </summary>
    public void CheckShowInventory()
    {
        CheckMarks();
        bool full = CraftSlots.All(s => s.GameObject.ActiveSelf && s.item != null);
        if (!full)
        {
            lbChance.Text = "";
            SetCraftButton(false, "nutxanhduong");
            return;
        }
        bestRank = 0;
        var ranks = CraftSlots.Select(s => s.equimentData?.Rank ?? 0).ToArray();
        chanceToCraft = InventorySystem.GetChanceToGetHigherItem(ranks, ref bestRank) * 100f;
        if (bestRank < EquipmentRank.MaxRank) bestRank++;
        else chanceToCraft = 100f;
        lbChance.Text = ChanceText(bestRank, CraftSlots[0].item!.Kind, chanceToCraft);
        SetCraftButton(true, "nenxanh");
    }

    private void CheckMarks()
    {
        foreach (var tile in ItemSlots)
        {
            bool chosen = tile.item != null && CraftSlots.Any(s => s.GameObject.ActiveSelf && s.item != null && s.item.uniqueID == tile.item.uniqueID);
            if (chosen) tile.SetCheckedOnCraft();
            else tile.SetUncheckedOnCraft();
        }
    }

    /// <summary>"Chance to get N-stars kind: [colour]chance[-]%": red below 30, yellow below 65, green above.</summary>
    public static string ChanceText(int rank, ItemType kind, float chance)
    {
        string tag = chance < 30f ? "[FF3838FF]" : chance < 65f ? "[FCFF38FF]" : "[38FF4AFF]";
        string word = kind switch
        {
            ItemType.Outfit => "outfit",
            ItemType.Bow => "bow",
            ItemType.Jewel => "jewel",
            _ => "null",
        };
        return "Chance to get " + rank.ToString(CultureInfo.InvariantCulture) + "-stars " + word + ": " + tag
            + chance.ToString("0.00", CultureInfo.InvariantCulture) + "[-]%";
    }

    /// <summary>Crafts from the three inputs: they are consumed, the result joins the inventory, and the result panel shows it.</summary>
    public void CraftNow()
    {
        if (!CraftSlots.All(s => s.GameObject.ActiveSelf && s.item != null)) return;
        Log.Info("Will get: " + bestRank.ToString(CultureInfo.InvariantCulture));
        var inputs = CraftSlots.Select(s => s.item!).ToArray();
        var ids = inputs.Select(i => i.uniqueID).ToArray();
        var made = InventorySystem.GetNewItemWithCraft(ids, chanceToCraft, bestRank, inputs[0].type, out bool success);
        if (made == null)
        {
            Log.Warning("Forge: nothing could be made; the inputs are kept");
            return;
        }
        craftCongratsUI.ShowPanel(inputs, made, this, success);
        canvas.Dialogs.Push(craftCongratsUI.dialog);
        ShopServices.LogEvent(success ? AnalyticsEvents.ForgeSuccess : AnalyticsEvents.ForgeFail);
    }

    // ------------------------------------------------------------------ leaving

    /// <summary>Back to the main menu: the energy counter and the arena come back.</summary>
    public void BackToMenu()
    {
        PanelsController.ShowEnergy(true);
        if (controller != null) controller.ShowOutMenu();
        else OnBackToMenu?.Invoke();
    }

    /// <summary>Leaves the forge for the loadout view and plays the panel's entrance again.</summary>
    public void BackToArmory()
    {
        ShowInventory();
        ShowLoadOut(false);
        entrance?.Set();
    }

    /// <summary>The back action: out of the forge first, then back to the main menu.</summary>
    public void Back()
    {
        if (InForge) BackToArmory();
        else BackToMenu();
    }

    protected override void OnDestroy()
    {
        if (previewRoot != null) GameObject.Destroy(previewRoot);
    }
}
