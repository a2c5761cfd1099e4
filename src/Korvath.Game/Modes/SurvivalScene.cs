using Korvath.Engine.Core;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Builds the "gameplay-survival" scene (also today's free try): the match arena with a
/// <see cref="SurvivalMode"/>, and on its canvas the four screens and the victory, defeat and boss
/// banners, all inactive until the mode's state shows them. A scene loaded without the boot
/// scenes (the gallery, tests) gets the data hub, the platform's service objects and the shop made here.
/// </summary>
public static class SurvivalScene
{
    public static SurvivalMode Build(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        ShopUI.Ensure(host).ShowEnergy(false);
        var arena = Arena.Build<SurvivalMode>(scene);
        var mode = (SurvivalMode)arena.Game;
        mode.controller = arena.Controller;
        mode.backdrop = arena.Backdrop;
        var canvas = arena.Hud!;
        canvas.GameObject.AddComponent<HiddenBanner>();
        var t = canvas.Transform;
        mode.ingame = SurvivalIngameUI.Build(canvas, mode);
        mode.bossFight = MatchBanners.BossFight(t);
        mode.winEffect = MatchBanners.Victory(t, 3);
        mode.loseEffect = MatchBanners.Defeat(t);
        mode.pregame = SurvivalPregameUI.Build(canvas, mode);
        mode.pausegame = SurvivalPauseUI.Build(canvas, mode);
        mode.postgame = SurvivalPostGameUI.Build(canvas, mode);
        canvas.OnBack = mode.Back;
        return mode;
    }
}
