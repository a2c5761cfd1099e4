using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Game.Core;
using Korvath.Game.Modes;

namespace Korvath.Game.Gallery;

/// <summary>
/// Gallery scene "campaign-victory": the last played campaign level won at once, to watch (and
/// time) its ending: the match starts by itself, every enemy that comes falls to a burn of the
/// player's a moment after it arrives until the kill target is reached, then the slow-motion end
/// sequence, the victory banner with its stars, and the post-game screen with the victory spin.
/// </summary>
public sealed class CampaignVictoryScene : Component
{
    public const string SceneName = "campaign-victory";

    public CampaignMode mode = null!;

    public static void Build(Scene scene)
    {
        var mode = CampaignScene.Build(scene);
        mode.GameObject.AddComponent<CampaignVictoryScene>().mode = mode;
    }

    protected override void Start() => StartRoutine(Play());

    private IEnumerator<object?> Play()
    {
        yield return Wait.Seconds(0.5f);
        mode.StartGame();
        while (!mode.IsGameWin && mode.GameState == Gameplay_State.Ingame)
        {
            yield return Wait.Seconds(0.6f);
            var player = mode.Player;
            foreach (var s in mode.sticks.ToArray())
                if (player != null && s != null && !s.IsDestroyed && s.IsAlive && s.teamID != 0)
                    s.TakeDamageFromOtherResources(s.PlayerMaxHealth * 10f, player, 1);
        }
    }
}
