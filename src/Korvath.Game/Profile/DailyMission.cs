using System.Globalization;
using Korvath.Engine.Mathematics;
using Korvath.Game.Core;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile;

public enum DailyMissionType { Kill = 0, Shoot = 1, Win = 2, DealDamage = 3, PlaySurvival = 4, PlayCampaign = 5, Headshot = 6 }

/// <summary>
/// One daily mission slot. Its kind, target, progress and collected mark live in the store under
/// the slot's four keys and are read on every access; only <see cref="missionOrder"/> and
/// <see cref="type"/> are kept in memory. Targets are drawn per kind; the gold reward is the target
/// times the kind's factor, rounded half to even.
/// </summary>
public sealed class DailyMission
{
    /// <summary>Slot index 0, 1 or 2: the suffix of the slot's keys.</summary>
    public int missionOrder;

    /// <summary>The slot's <see cref="DailyMissionType"/>.</summary>
    public int type;

    /// <summary>A new mission of <paramref name="type"/>: progress 0, a fresh target (none for an unknown kind), not collected.</summary>
    public DailyMission(int missionOrder, int type)
    {
        this.missionOrder = missionOrder;
        this.type = type;
        CurrentProgress = 0;
        IntType = type;
        if (TryDrawTarget(type, out int target)) Amount = target;
        Collected = false;
    }

    /// <summary>Restores slot <paramref name="missionOrder"/> from the store.</summary>
    public DailyMission(int missionOrder)
    {
        this.missionOrder = missionOrder;
        type = IntType;
    }

    public float CurrentProgress
    {
        get => K.Store.GetFloat(K.MissionProgressKey(missionOrder));
        set => K.Store.SetFloat(K.MissionProgressKey(missionOrder), value);
    }

    /// <summary>The target.</summary>
    public float Amount
    {
        get => K.Store.GetFloat(K.MissionAmountKey(missionOrder));
        set => K.Store.SetFloat(K.MissionAmountKey(missionOrder), value);
    }

    public int IntType
    {
        get => K.Store.GetInt(K.MissionTypeKey(missionOrder));
        set => K.Store.SetInt(K.MissionTypeKey(missionOrder), value);
    }

    /// <summary>True once the reward was taken. Writing true is ignored while the mission is not done.</summary>
    public bool Collected
    {
        get => K.Store.GetInt(K.MissionCollectKey(missionOrder)) == 1;
        set
        {
            if (value && !IsDone) return;
            K.Store.SetInt(K.MissionCollectKey(missionOrder), value ? 1 : 0);
        }
    }

    public bool IsDone => CurrentProgress >= Amount;

    public string Description
    {
        get
        {
            var format = DescriptionFormat(type);
            return format.Length == 0 ? "" : string.Format(CultureInfo.InvariantCulture, format, (long)MathF.Round(Amount));
        }
    }

    /// <summary>Gold paid on collection; 0 for an unknown kind.</summary>
    public int Reward => RewardFor(type, Amount);

    public static int RewardFor(int type, float target) => Mathx.RoundToInt(target * Factor(type));

    private static float Factor(int type) => (DailyMissionType)type switch
    {
        DailyMissionType.Kill => 50f,
        DailyMissionType.Shoot => 1.5f,
        DailyMissionType.Win => 150f,
        DailyMissionType.DealDamage => 0.12f,
        DailyMissionType.PlaySurvival => 50f,
        DailyMissionType.PlayCampaign => 50f,
        DailyMissionType.Headshot => 25f,
        _ => 0f,
    };

    private static string DescriptionFormat(int type) => (DailyMissionType)type switch
    {
        DailyMissionType.Kill => "Kill {0} enemies",
        DailyMissionType.Shoot => "Shoot {0} arrows",
        DailyMissionType.Win => "Win {0} matchs",
        DailyMissionType.DealDamage => "Deal {0} damage",
        DailyMissionType.PlaySurvival => "Play Survival Mode {0} times",
        DailyMissionType.PlayCampaign => "Play Campaign Mode {0} times",
        DailyMissionType.Headshot => "Perform {0} headshots",
        _ => "",
    };

    private static bool TryDrawTarget(int type, out int target)
    {
        var r = GameUtils.Random;
        target = (DailyMissionType)type switch
        {
            DailyMissionType.Kill => r.Range(18, 30),
            DailyMissionType.Shoot => 30 * r.Range(4, 7),
            DailyMissionType.Win => r.Range(5, 12),
            DailyMissionType.DealDamage => 1000 * r.Range(2, 9),
            DailyMissionType.PlaySurvival => r.Range(4, 9),
            DailyMissionType.PlayCampaign => r.Range(3, 6),
            DailyMissionType.Headshot => r.Range(30, 60),
            _ => -1,
        };
        return target >= 0;
    }
}
