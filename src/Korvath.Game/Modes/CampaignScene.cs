using Korvath.Engine.Core;
using Korvath.Game.Profile.Shop;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Builds the "gameplay-campaign" scene: the match arena with a <see cref="CampaignMode"/>, and on
/// its canvas the four screens (pregame, in-game HUD, pause and post-game) and the victory, defeat
/// and boss banners, all inactive until the mode's state shows them. A scene loaded without the boot scenes (the
/// gallery, tests) gets the data hub, the platform's service objects and the shop made here.
/// </summary>
public static class CampaignScene
{
    public static CampaignMode Build(Scene scene)
    {
        var host = scene.Host;
        Boot.CreateServiceObjects(host);
        // A match shows the currency bar when the state says so, never the menu's energy counter and arena.
        ShopUI.Ensure(host).ShowEnergy(false);
        var arena = Arena.Build<CampaignMode>(scene);
        var mode = (CampaignMode)arena.Game;
        mode.controller = arena.Controller;
        mode.backdrop = arena.Backdrop;
        var canvas = arena.Hud!;
        canvas.GameObject.AddComponent<HiddenBanner>();
        var t = canvas.Transform;

        mode.ingame = CampaignIngameUI.Build(canvas, mode);
        mode.bossFight = MatchBanners.BossFight(t);
        mode.winEffect = MatchBanners.Victory(t);
        mode.loseEffect = MatchBanners.Defeat(t);
        mode.pregame = CampaignPregameUI.Build(canvas, mode);
        mode.postgame = CampaignPostGameUI.Build(canvas, mode);
        mode.pausegame = CampaignPauseUI.Build(canvas, mode);
        canvas.OnBack = mode.Back;
        return mode;
    }
}
