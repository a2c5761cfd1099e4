using Korvath.Engine.UI;

namespace Korvath.Game.Modes;

/// <summary>
/// The campaign's in-game HUD (see <see cref="MatchIngameUI"/>): its title is the world's name
/// and the level's number, and its progress gauge counts the player's kills towards the level's
/// kill target.
/// </summary>
public sealed class CampaignIngameUI : MatchIngameUI
{
    public CampaignMode campaign = null!;

    protected override WaveMode Mode => campaign;

    protected override string LevelTitle() => campaign.LevelTitle();

    /// <summary>Builds the HUD, inactive, under the match canvas.</summary>
    public static CampaignIngameUI Build(UICanvas canvas, CampaignMode mode)
    {
        var ui = ModeKit.Screen<CampaignIngameUI>(canvas, "CampaignIngameUI");
        ui.campaign = mode;
        ui.BuildWidgets(ui.Transform, mode.controller, "hud-skull");
        return ui;
    }
}
