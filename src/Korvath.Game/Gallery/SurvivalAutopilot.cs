using Korvath.Engine.Core;
using Korvath.Game.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Gallery;

/// <summary>
/// Plays a survival match by itself, through the screens' own handlers: presses Play on the
/// pregame screen, lets a computer brain of <see cref="BrainLevel"/> fight for the player (its
/// target is always a living enemy), declines the respawn offer, and on the end screen collects
/// the victory spin's prize once its Continue is offered, so a match runs from its start to its
/// end screen without a hand on the mouse. The match is a real one: it is settled
/// and paid like any other. Used by the gallery's "survival-autoplay" scene and the survival
/// benchmarks.
/// <para>Lifecycle: one <see cref="IUpdate"/> per frame; it acts only on the state the match is in.</para>
/// </summary>
public sealed class SurvivalAutopilot : Component, IUpdate
{
    public SurvivalMode mode = null!;
    public int BrainLevel = 400;

    /// <summary>Puts the moving obstacle up in every match (a match draws it only now and then).</summary>
    public bool ObstacleAlways;

    /// <summary>The name of the scene built by <see cref="BuildUnderLoad"/>.</summary>
    public const string UnderLoadScene = "survival-autoplay-obstacle";

    private readonly HashSet<Stickman> watched = new();
    private Action<Stickman, Stickman?, bool>? onDie;

    public static void Build(Scene scene)
    {
        var mode = SurvivalScene.Build(scene);
        new GameObject(scene.Host, "Autopilot").AddComponent<SurvivalAutopilot>().mode = mode;
    }

    /// <summary>The self-playing match with the obstacle up in every match: the survival benchmarks' load.</summary>
    public static void BuildUnderLoad(Scene scene)
    {
        var mode = SurvivalScene.Build(scene);
        var pilot = new GameObject(scene.Host, "Autopilot").AddComponent<SurvivalAutopilot>();
        pilot.mode = mode;
        pilot.ObstacleAlways = true;
    }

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
            case Gameplay_State.PostGame:
                var spin = Profile.Shop.ShopUI.instance?.victorySpinUI;
                if (spin != null && !spin.IsDestroyed && spin.dialog.IsOpen && spin.ContinueOffered) spin.CloseSpin();
                return;
        }
    }

    /// <summary>Every fall goes to the log as "Survival: NAME fell to NAME" (the window's frame statistics count them).</summary>
    private void Watch()
    {
        onDie ??= (v, k, headshot) => Log.Info("Survival: " + v.GameObject.Name + " fell to " + (k != null ? k.GameObject.Name : "nobody") + (headshot ? " (headshot)" : ""));
        foreach (var s in mode.sticks)
            if (s != null && !s.IsDestroyed && watched.Add(s)) s.OnDie += onDie;
        if (watched.Count > 64) watched.RemoveWhere(s => s == null || s.IsDestroyed);
    }

    private void Fight()
    {
        Watch();
        if (ObstacleAlways && mode.ThanhLenXuong is { } obstacle && !obstacle.GameObject.ActiveSelf) mode.SetupLenXuong(true);
        var hud = mode.ingame;
        if (hud != null && hud.countingSurvive && hud.groupRespawn.ActiveSelf)
        {
            hud.NoThanks();
            return;
        }
        var p = mode.Player;
        if (p == null || !p.IsAlive || p.brain == null) return;
        AutopilotBrain.Fight(mode, p, p.brain, BrainLevel);
    }
}
