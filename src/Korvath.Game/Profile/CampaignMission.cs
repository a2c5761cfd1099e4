using System.Globalization;
using Korvath.Game.Core;

namespace Korvath.Game.Profile;

/// <summary>What a campaign star mission asks of the player.</summary>
public enum Campaign_Mission_Type { Kill = 0, Headshot = 1, Arrow = 2, Time = 3, KillStreak = 4, Skill_Use = 5, Skill_Kill = 6 }

/// <summary>
/// The rules of a star mission: its text, the player's counter it reads and the completion test.
/// Kills, headshots, kill streaks, skill uses and skill kills must reach the amount; throws
/// (Arrow) and seconds (Time, rounded to the nearest second with halves to even) must stay at or
/// under it. A kind outside the table has no text, reads a counter of 0 and is met for any
/// amount of 0 or more.
/// </summary>
public sealed partial class CampaignMission
{
    public Campaign_Mission_Type Kind => (Campaign_Mission_Type)cType;

    /// <summary>The mission's line on the screens, with the amount in place of {0}; empty for an unknown kind.</summary>
    public string Description
    {
        get
        {
            string format = Kind switch
            {
                Campaign_Mission_Type.Kill => "Kill {0} enemies",
                Campaign_Mission_Type.Headshot => "Headshot {0} enemies",
                Campaign_Mission_Type.Arrow => "Shoot less than {0} arrows",
                Campaign_Mission_Type.Time => "Completed level in {0} seconds",
                Campaign_Mission_Type.KillStreak => "Make {0}-emeies killstreak",
                Campaign_Mission_Type.Skill_Use => "Use skills {0} times",
                Campaign_Mission_Type.Skill_Kill => "Use skills to kill {0} enemies",
                _ => "",
            };
            return format.Replace("{0}", mAmount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    /// <summary>Whether <paramref name="played"/> (the player's counter for this kind) meets the mission.</summary>
    public bool IsMissionCompleted(int played) => Kind switch
    {
        Campaign_Mission_Type.Kill or Campaign_Mission_Type.Headshot or Campaign_Mission_Type.KillStreak
            or Campaign_Mission_Type.Skill_Use or Campaign_Mission_Type.Skill_Kill => played >= mAmount,
        _ => mAmount >= played,
    };

    /// <summary>The counter of <paramref name="player"/> this mission reads (final once the match is over).</summary>
    public int Played(Stickman player) => Kind switch
    {
        Campaign_Mission_Type.Kill => player.kills,
        Campaign_Mission_Type.Headshot => player.headshots,
        Campaign_Mission_Type.Arrow => player.arrows,
        Campaign_Mission_Type.Time => (int)Math.Round(player.time, MidpointRounding.ToEven),
        Campaign_Mission_Type.KillStreak => player.streaks,
        Campaign_Mission_Type.Skill_Use => player.skill_use,
        Campaign_Mission_Type.Skill_Kill => player.skill_kill,
        _ => 0,
    };

    /// <summary>Met by <paramref name="player"/> in a won match (a lost match achieves no mission).</summary>
    public bool IsAchieved(Stickman? player, bool won) => won && player != null && IsMissionCompleted(Played(player));
}
