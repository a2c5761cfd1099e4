using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// One row of the daily missions screen: the mission's icon, its description with a progress bar,
/// the gold it pays and the claim button. The button's sprite tells the state: "nenxanh" with
/// "Claim" when done and not collected (the only state it can be pressed in), "nutvang" with
/// "Completed" once collected, "nutxanhduong" with progress/target (rounded to whole numbers)
/// while not done.
/// </summary>
public sealed class DailyMissionItem : Component
{
    public const float RowWidth = 1420f;
    public const float RowHeight = 158f;

    public UILabel lbDesc = null!, lbReward = null!, lbProgress = null!;
    public UISprite sprIcon = null!, sprReward = null!, sprClaim = null!;
    public UIProgressBar bar = null!;
    public DailyMissionUI controller = null!;

    /// <summary>The mission's slot, 0 to 2.</summary>
    public int id;

    private UIButton claim = null!;

    /// <summary>The icon of each mission kind, by <see cref="DailyMissionType"/>.</summary>
    public static string IconOf(int type) => (DailyMissionType)type switch
    {
        DailyMissionType.Kill => "killlll",
        DailyMissionType.Shoot => "arrwww",
        DailyMissionType.Win => "winnnn",
        DailyMissionType.DealDamage => "damageee",
        DailyMissionType.PlaySurvival => "surr",
        DailyMissionType.PlayCampaign => "campp",
        DailyMissionType.Headshot => "headshotttt",
        _ => "killlll",
    };

    /// <summary>Whether the claim button takes presses.</summary>
    public bool CanClaim => claim.IsEnabled;

    public static DailyMissionItem Build(Transform parent, DailyMissionUI controller, int id, Vector2 at)
    {
        var host = parent.GameObject.Host;
        var go = new GameObject(host, "Mission" + id.ToString(CultureInfo.InvariantCulture), parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        var item = new DailyMissionItem { controller = controller, id = id };
        var t = go.Transform;
        var plate = ScreenKit.Sprite(t, "panel-dark", Vector2.Zero, new Vector2(RowWidth, RowHeight));
        plate.GameObject.Name = "Plate";
        float left = -RowWidth * 0.5f;
        item.sprIcon = ScreenKit.Sprite(t, "killlll", new Vector2(left + 92, 0), new Vector2(124, 124), depth: 1);
        item.lbDesc = ScreenKit.Label(t, "", new Vector2(left + 190 + 330, 26), new Vector2(660, 60), 44, ScreenKit.TextLight, bold: true, TextAnchor.MiddleLeft, depth: 1);
        item.lbDesc.GameObject.Name = "Description";
        var barGo = new GameObject(host, "Progress", t);
        barGo.Transform.LocalPosition = new Vector3(left + 190 + 330, -34, 0);
        item.bar = barGo.AddComponent<UIProgressBar>();
        item.bar.Size = new Vector2(660, 34);
        item.bar.Depth = 1;

        item.sprReward = ScreenKit.Sprite(t, "icon-coin", new Vector2(290, 0), new Vector2(74, 74), depth: 1);
        item.lbReward = ScreenKit.Label(t, "", new Vector2(410, 0), new Vector2(160, 64), 48, MenuKit.Gold, bold: true, TextAnchor.MiddleLeft, depth: 1);
        item.lbReward.GameObject.Name = "Reward";
        item.lbReward.Effect = LabelEffect.Shadow;
        item.lbReward.EffectDistance = 2f;

        item.claim = ScreenKit.Button(t, "nutxanhduong", "", new Vector2(RowWidth * 0.5f - 135, 0), new Vector2(230, 104), item.CollectPrize);
        item.claim.GameObject.Name = "Claim" + id.ToString(CultureInfo.InvariantCulture);
        // The sprite tells the state; a disabled button keeps its colours.
        item.claim.DisabledColor = Color.White;
        item.sprClaim = item.claim.GetComponent<UISprite>()!;
        item.sprClaim.Depth = 1;
        item.lbProgress = ScreenKit.Label(item.claim.Transform, "", new Vector2(0, 4), new Vector2(200, 70), 42, ScreenKit.TextLight, bold: true, depth: 1);
        item.lbProgress.Effect = LabelEffect.Shadow;
        item.lbProgress.EffectDistance = 3f;
        item.lbProgress.EffectColor = new Color(0, 0, 0, 0.35f);
        go.AddComponent(item);
        return item;
    }

    /// <summary>Fills the row from mission <paramref name="dm"/>.</summary>
    public void SetItem(DailyMission dm, DailyMissionUI controller)
    {
        this.controller = controller;
        id = dm.missionOrder;
        sprIcon.SpriteName = IconOf(dm.type);
        lbDesc.Text = dm.Description;
        lbReward.Text = dm.Reward.ToString(CultureInfo.InvariantCulture);
        float progress = dm.CurrentProgress, amount = dm.Amount;
        bar.Value = amount > 0 ? progress / amount : 1f;
        if (dm.IsDone && dm.Collected) Show("nutvang", "Completed", false);
        else if (dm.IsDone) Show("nenxanh", "Claim", true);
        else
        {
            string text = Mathx.RoundToInt(progress).ToString(CultureInfo.InvariantCulture) + "/" + Mathx.RoundToInt(amount).ToString(CultureInfo.InvariantCulture);
            Show("nutxanhduong", text, false);
        }
    }

    private void Show(string sprite, string text, bool enabled)
    {
        DailyMissionUI.SetSprite(claim, sprite);
        lbProgress.Text = text;
        claim.IsEnabled = enabled;
    }

    /// <summary>The row's claim button.</summary>
    public void CollectPrize() => controller.ClaimOneReward(id);
}
