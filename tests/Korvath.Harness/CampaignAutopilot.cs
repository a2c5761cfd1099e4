using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Gallery;
using Korvath.Game.Modes;

namespace Korvath.Harness;

/// <summary>
/// Plays a campaign level by itself, through the match's own screens: presses Play on the pregame
/// screen and lets a computer brain of <see cref="BrainLevel"/> fight for the player (its target
/// always a living enemy) until <see cref="FightSeconds"/> of the player's match time have passed;
/// after that the player's fighter stands still and the enemies, their aim raised to the same
/// level, win: that is how a lost level is played. The respawn offer and the end screen are left to the script that runs the match (it
/// decides when to decline the offer and collects the spin). The match is a real one: it is
/// settled and paid like any other.
/// <para>Lifecycle: one <see cref="IUpdate"/> per frame; it acts only on the state the match is in.</para>
/// </summary>
public sealed class CampaignAutopilot : Component, IUpdate
{
    /// <summary>The scene <see cref="Register"/> builds: the campaign's own scene with the autopilot on it.</summary>
    public const string Scene = "harness-campaign";

    public CampaignMode mode = null!;
    public int BrainLevel = 400;

    /// <summary>Match seconds the player's brain fights; after them it rests. Infinity for a match played to be won.</summary>
    public float FightSeconds = float.PositiveInfinity;

    /// <summary>
    /// Registers <see cref="Scene"/> on <paramref name="host"/>: the level stored as the last played
    /// one, fought for <paramref name="fightSeconds"/> (the registration is replaced on each call).
    /// </summary>
    public static void Register(GameHost host, float fightSeconds) => host.Scenes.Register(Scene, scene =>
    {
        var mode = CampaignScene.Build(scene);
        var pilot = new GameObject(scene.Host, "Autopilot").AddComponent<CampaignAutopilot>();
        pilot.mode = mode;
        pilot.FightSeconds = fightSeconds;
    });

    /// <summary>The player's fighter fell and the respawn offer is on screen.</summary>
    public static bool OffersRespawn(CampaignMode mode) => mode.ingame is { countingSurvive: true } hud && hud.groupRespawn.ActiveSelf;

    public void Update()
    {
        if (mode == null || mode.IsDestroyed) return;
        switch (mode.GameState)
        {
            case Gameplay_State.Pregame:
                mode.pregame?.StartPlayGame();
                return;
            case Gameplay_State.Ingame:
                Fight();
                return;
        }
    }

    private void Fight()
    {
        var p = mode.Player;
        if (p == null || !p.IsAlive || p.brain == null || mode.waittoend) return;
        var brain = p.brain;
        if (p.time >= FightSeconds)
        {
            brain.Enabled = false;
            // The first world's enemies aim poorly on purpose; sharpened, they end a lost match in seconds, not minutes.
            foreach (var s in mode.sticks)
                if (s != null && !s.IsDestroyed && s.teamID != p.teamID && s.brain != null) s.brain.Level = BrainLevel;
            return;
        }
        AutopilotBrain.Fight(mode, p, brain, BrainLevel);
    }
}
