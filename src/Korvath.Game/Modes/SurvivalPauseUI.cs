using Korvath.Engine.UI;

namespace Korvath.Game.Modes;

/// <summary>Survival's pause screen (see <see cref="MatchPauseUI"/>), titled with the match's world and level.</summary>
public sealed class SurvivalPauseUI : MatchPauseUI
{
    public SurvivalMode survival = null!;

    protected override Core.Game Match => survival;

    protected override string Title() => survival.LevelTitle();

    /// <summary>Builds the screen, inactive, under the match canvas.</summary>
    public static SurvivalPauseUI Build(UICanvas canvas, SurvivalMode mode)
    {
        var ui = ModeKit.Screen<SurvivalPauseUI>(canvas, "SurvivalPauseUI");
        ui.survival = mode;
        ui.BuildWidgets(ui.Transform);
        return ui;
    }
}
