using Korvath.Engine.UI;

namespace Korvath.Game.Modes;

/// <summary>
/// Survival's in-game HUD (see <see cref="MatchIngameUI"/>): its title is the drawn world's name
/// and the survival level within its hundred, and its progress gauge fills with the match's
/// points towards the level's target.
/// </summary>
public sealed class SurvivalIngameUI : MatchIngameUI
{
    public SurvivalMode survival = null!;

    protected override WaveMode Mode => survival;

    protected override string LevelTitle() => survival.LevelTitle();

    /// <summary>The points and the target on the progress gauge.</summary>
    public void ShowPoints(float points, float target) => ShowProgressCount((int)points, (int)target);

    /// <summary>Builds the HUD, inactive, under the match canvas.</summary>
    public static SurvivalIngameUI Build(UICanvas canvas, SurvivalMode mode)
    {
        var ui = ModeKit.Screen<SurvivalIngameUI>(canvas, "SurvivalIngameUI");
        ui.survival = mode;
        ui.BuildWidgets(ui.Transform, mode.controller, "hud-points");
        return ui;
    }
}
