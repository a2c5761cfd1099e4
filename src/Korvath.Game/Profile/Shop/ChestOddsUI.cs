using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Services;

namespace Korvath.Game.Profile.Shop;

/// <summary>
/// The chest odds: for each grade, what one draw of its table can give and how likely it is, in
/// percent, read from the shop's own tables (so the page always tells the odds the chests use),
/// with the reward count and the guaranteed items above.
/// </summary>
public sealed class ChestOddsUI : Component
{
    public UIDialog dialog = null!;
    public ShopUI controller = null!;
    private readonly UILabel[] columns = new UILabel[3];

    public static ChestOddsUI Build(Transform parent, ShopUI controller)
    {
        // As large as the shop beneath it, so its frame and close button cover the shop's.
        var dialog = ShopKit.Dialog(parent, "ChestOdds", new Vector2(1720, 860), "Chest Odds");
        dialog.Transform.LocalPosition = new Vector3(0, -60, 0);
        var ui = new ChestOddsUI { dialog = dialog, controller = controller };
        var t = dialog.Transform;
        for (int id = 0; id < 3; id++)
        {
            float x = -530 + id * 530;
            var card = ScreenKit.Sprite(t, "ui_offer_card", new Vector2(x, -20), new Vector2(500, 700));
            card.GameObject.Name = ChestTables.Name(id) + " odds";
            var title = ScreenKit.Label(card.Transform, ChestTables.Name(id) + " Chest", new Vector2(0, 300), new Vector2(460, 64), 48, PurchasePanelUI.ChestColour(id), bold: true, depth: 1);
            title.Effect = LabelEffect.Outline;
            title.EffectDistance = 2f;
            title.EffectColor = new Color(0.1f, 0.08f, 0.06f, 0.6f);
            var body = ScreenKit.Label(card.Transform, "", new Vector2(0, -30), new Vector2(440, 580), 30, ShopKit.Ink, alignment: TextAnchor.UpperLeft, overflow: LabelOverflow.Shrink, depth: 1);
            body.LineSpacing = 1.18f;
            body.MinFontSize = 18f;
            ui.columns[id] = body;
        }
        ScreenKit.Label(t, "Each reward after the guaranteed ones is one draw with these odds.", new Vector2(0, -396), new Vector2(1400, 40), 30, ShopKit.InkMuted);
        dialog.GameObject.AddComponent(ui);
        return ui;
    }

    protected override void OnEnable()
    {
        columns[0].Text = Describe(ChestTables.Common, controller.commonRate);
        columns[1].Text = Describe(ChestTables.Rare, controller.rareRate);
        columns[2].Text = Describe(ChestTables.Epic, controller.epicRate);
    }

    /// <summary>The odds text of one grade: its reward count, its guaranteed items and one line per row of its table.</summary>
    public static string Describe(int id, IReadOnlyList<ChestOpenItem> table)
    {
        var sb = new System.Text.StringBuilder();
        var (min, max) = ChestTables.RewardCount(id);
        sb.Append(CultureInfo.InvariantCulture, $"[2A6FD0FF]{min} to {max} rewards[-]\n");
        if (id > 0) sb.Append(CultureInfo.InvariantCulture, $"[2A6FD0FF]{id} guaranteed 3-star item{(id > 1 ? "s" : "")}[-]\n");
        sb.Append('\n');
        int total = 0;
        foreach (var row in table) total += row.chance;
        foreach (var row in table)
        {
            float percent = row.chance / 10f;
            sb.Append(RowText(row)).Append(CultureInfo.InvariantCulture, $":  [8A4A10FF]{percent:0.#}%[-]\n");
        }
        if (total < 1000) sb.Append(CultureInfo.InvariantCulture, $"Nothing:  {(1000 - total) / 10f:0.#}%\n");
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>"400 gold", "2 mana potions", "Weapon 3★" style text of a table row.</summary>
    public static string RowText(ChestOpenItem row) => row.Kind switch
    {
        ItemType.Gold => row.amount.ToString(CultureInfo.InvariantCulture) + " gold",
        ItemType.Diamond => row.amount.ToString(CultureInfo.InvariantCulture) + " diamonds",
        ItemType.ManaPotion => row.amount.ToString(CultureInfo.InvariantCulture) + (row.amount == 1 ? " mana potion" : " mana potions"),
        ItemType.Bow => "Weapon, " + Stars(row.amount),
        ItemType.Outfit => "Outfit, " + Stars(row.amount),
        ItemType.Jewel => "Charm, " + Stars(row.amount),
        _ => "?",
    };

    private static string Stars(int rank) => rank.ToString(CultureInfo.InvariantCulture) + (rank == 1 ? " star" : " stars");
}
