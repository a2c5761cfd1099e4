/*
 * Builds the records dialog and fills it from the local profile. Build lays out six rows and keeps
 * each row's value label in the component it adds to the dialog, so that enabling the dialog later
 * can rewrite the numbers through Refresh. Nothing is cached between openings; the labels hold
 * only the text of the last refresh.
 */
using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The leaderboard of the desktop game: there is no online board, so the button opens the
/// player's own records from the profile: the best survival level, lifetime wins, kills and
/// headshots, and the campaign's stars and levels reached. Read afresh each time it opens.
/// </summary>
public sealed class LeaderboardUI : Component
{
    /// <summary>
    /// Assigned by Build only after the component has been added, so a refresh that comes earlier
    /// finds them null and Set skips them.
    /// </summary>
    public UILabel? lbSurvival, lbWins, lbKills, lbHeadshots, lbStars, lbLevels;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        Set(lbSurvival, PlayerData.LevelSurvival);
        Set(lbWins, PlayerData.PlayerTotalWins);
        Set(lbKills, PlayerData.PlayerTotalKills);
        Set(lbHeadshots, PlayerData.PlayerTotalHeadshots);
        var (stars, levels) = CampaignTotals();
        Set(lbStars, stars);
        Set(lbLevels, levels);
    }

    /// <summary>Stars earned over every unlocked level, and how many levels are unlocked.</summary>
    public static (int Stars, int Levels) CampaignTotals()
    {
        var ids = PlayerData.GetCampaignUnlocked();
        int stars = 0;
        // An unlocked level with no star earned can report −1, so it is raised to 0 before adding:
        // levels with 3, 2 and −1 give 5 stars over 3 levels.
        foreach (var id in ids) stars += Math.Max(0, PlayerData.GetCampaignStar(GameUtils.GetWordID(id), GameUtils.GetLevelID(id)));
        return (stars, ids.Count);
    }

    private static void Set(UILabel? label, long value)
    {
        // Groups thousands with commas whatever the system's language, so 12345 shows as 12,345.
        if (label != null) label.Text = value.ToString("N0", CultureInfo.InvariantCulture);
    }

    public static UIDialog Build(MenuContext ctx)
    {
        var dialog = MenuKit.Dialog(ctx.Canvas, "Leaderboard", new Vector2(1100, 720), "LEADERBOARD");
        dialog.Transform.LocalPosition = new Vector3(0, -40, 0);
        var ui = dialog.GameObject.AddComponent<LeaderboardUI>();
        var t = dialog.Transform;
        ScreenKit.Label(t, "Your records on this computer", new Vector2(0, 226), new Vector2(900, 56), 38, MenuKit.InkMuted);
        ui.lbSurvival = Row(t, 0, "menu-icon-trophy", "Best survival level");
        ui.lbWins = Row(t, 1, "winnnn", "Matches won");
        ui.lbKills = Row(t, 2, "killlll", "Enemies defeated");
        ui.lbHeadshots = Row(t, 3, "headshotttt", "Headshots");
        ui.lbStars = Row(t, 4, "icon-star", "Campaign stars");
        ui.lbLevels = Row(t, 5, "campp", "Campaign levels reached");
        return dialog;
    }

    private static UILabel Row(Transform parent, int i, string icon, string caption)
    {
        // Rows step down 82 units and are 76 high, leaving a gap of 6; row 0 sits at 146 and row 5
        // at −264.
        float y = 146 - i * 82;
        var band = ScreenKit.Sprite(parent, i % 2 == 0 ? "menu-row-light" : "menu-row-dark", new Vector2(0, y), new Vector2(900, 76));
        band.GameObject.Name = caption;
        ScreenKit.Sprite(band.Transform, icon, new Vector2(-398, 0), new Vector2(60, 60));
        ScreenKit.Label(band.Transform, caption, new Vector2(-90, 0), new Vector2(540, 60), 40, MenuKit.Ink, alignment: Engine.Visuals.TextAnchor.MiddleLeft);
        // The value label is returned, not the caption, for Refresh to overwrite its initial 0.
        return ScreenKit.Label(band.Transform, "0", new Vector2(330, 0), new Vector2(200, 60), 46, MenuKit.Ink, bold: true, alignment: Engine.Visuals.TextAnchor.MiddleRight);
    }
}
