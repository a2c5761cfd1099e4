using Korvath.Engine.UI;

namespace Korvath.Game.Modes;

/// <summary>The campaign's pause screen (see <see cref="MatchPauseUI"/>), titled with the level being played.</summary>
public sealed class CampaignPauseUI : MatchPauseUI
{
    public CampaignMode campaign = null!;

    protected override Core.Game Match => campaign;

    protected override string Title() => campaign.LevelTitle();

    /// <summary>Builds the screen, inactive, under the match canvas.</summary>
    public static CampaignPauseUI Build(UICanvas canvas, CampaignMode mode)
    {
        var ui = ModeKit.Screen<CampaignPauseUI>(canvas, "CampaignPauseUI");
        ui.campaign = mode;
        ui.BuildWidgets(ui.Transform);
        return ui;
    }
}
