using Korvath.Game.Core;

namespace Korvath.Game.Gallery;

/// <summary>
/// The computer brain that fights for the player in a self-playing match: switched on at a
/// given level, and aimed at a living enemy of the match (kept while it lives, else the first
/// living fighter of another team). Shared by the autopilots that play a mode by themselves.
/// </summary>
public static class AutopilotBrain
{
    /// <summary>Drives <paramref name="brain"/>, <paramref name="player"/>'s own, this frame: on at <paramref name="level"/>, its target a living enemy in <paramref name="match"/>.</summary>
    public static void Fight(Core.Game match, Stickman player, StickmanAI brain, int level)
    {
        if (!brain.Enabled)
        {
            brain.Level = level;
            brain.Enabled = true;
        }
        if (brain.enemy is { IsDestroyed: false, IsAlive: true }) return;
        brain.enemy = null;
        foreach (var s in match.sticks)
        {
            if (s == null || s.IsDestroyed || !s.IsAlive || s.teamID == player.teamID) continue;
            brain.enemy = s;
            break;
        }
    }
}
