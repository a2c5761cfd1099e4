using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Game.Core;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile;

/// <summary>
/// The day's three missions, a component on the data hub's object. When it wakes (once per process,
/// as the hub survives scene loads) it draws a new list if today is later than "MissionDay", else
/// restores yesterday's slots with their targets, progress and marks. A run that spans midnight
/// keeps its list until the next start. An unreadable "MissionDay" is logged and treated like a
/// fresh install's: a new list is drawn.
/// </summary>
public sealed class DailyMissionController : Component
{
    private const string FreshMissionDay = "1:1:1970";
    private bool dayChecked;

    /// <summary>The day's slots; three, as the missions screen expects.</summary>
    public DailyMission[] todayMissions = new DailyMission[K.DailyMissionSlots];

    /// <summary>The date the list was drawn, stored as day:month:year.</summary>
    public DateTime MissionDay
    {
        get
        {
            var text = K.Store.GetString(K.MissionDay);
            if (TryParseMissionDay(text, out var date)) return date;
            Log.Warning($"Preference \"MissionDay\" holds \"{text}\", which is not a day:month:year date; a new mission list is due");
            TryParseMissionDay(FreshMissionDay, out date);
            return date;
        }
        set => K.Store.SetString(K.MissionDay, string.Create(CultureInfo.InvariantCulture, $"{value.Day}:{value.Month}:{value.Year}"));
    }

    private static bool TryParseMissionDay(string text, out DateTime date)
    {
        date = default;
        var p = text.Split(':');
        if (p.Length != 3) return false;
        if (!GameUtils.TryParseInt(p[0], out int d) || !GameUtils.TryParseInt(p[1], out int m) || !GameUtils.TryParseInt(p[2], out int y)) return false;
        return GameUtils.TryGetDate(string.Create(CultureInfo.InvariantCulture, $"{y}:{m}:{d}"), out date);
    }

    public int IsCollectAllMission
    {
        get => K.Store.GetInt(K.IsCollectAllDailyMission);
        set => K.Store.SetInt(K.IsCollectAllDailyMission, value);
    }

    /// <summary>Every slot's reward was taken (not merely done).</summary>
    public bool IsAllMissionsDone
    {
        get
        {
            for (int i = 0; i < todayMissions.Length; i++)
                if (K.Store.GetInt(K.MissionCollectKey(i)) != 1) return false;
            return true;
        }
    }

    protected override void Awake() => CheckNewDay();

    /// <summary>The start-of-day check; runs once, later calls do nothing.</summary>
    public void CheckNewDay()
    {
        if (dayChecked) return;
        dayChecked = true;
        if (GameUtils.Today > MissionDay)
        {
            GetNewMissionList();
            return;
        }
        for (int i = 0; i < todayMissions.Length; i++) todayMissions[i] = new DailyMission(i);
    }

    /// <summary>Draws three different kinds for the slots, clears the all-missions mark and dates the list today.</summary>
    public void GetNewMissionList()
    {
        IsCollectAllMission = 0;
        var pool = new List<int>(7);
        for (int k = 0; k <= (int)DailyMissionType.Headshot; k++) pool.Add(k);
        for (int i = 0; i < todayMissions.Length; i++)
        {
            int at = GameUtils.Random.Range(0, pool.Count);
            int kind = pool[at];
            pool.RemoveAt(at);
            todayMissions[i] = new DailyMission(i, kind);
        }
        MissionDay = GameUtils.Today;
    }

    /// <summary>
    /// Pays slot <paramref name="id"/>'s reward once. False, paying nothing, when it was already
    /// collected or is not done yet (an undone mission cannot be marked collected, so paying it
    /// would pay again on every call).
    /// </summary>
    public bool CollectPrize(int id)
    {
        var m = todayMissions[id];
        if (m.Collected || !m.IsDone) return false;
        PlayerData.Coin += m.Reward;
        m.Collected = true;
        return true;
    }

    /// <summary>Adds to the first slot of <paramref name="type"/> that is not done; nothing when there is none.</summary>
    public void AddMissionProgress(DailyMissionType type, float amount)
    {
        foreach (var m in todayMissions)
        {
            if (m == null || m.type != (int)type || m.IsDone) continue;
            m.CurrentProgress += amount;
            return;
        }
    }

    public void CollectAllDoneReward() => IsCollectAllMission = 1;

    /// <summary>Some slot is done and its reward not yet taken (the menu's mission alert).</summary>
    public bool HasMissionDoneButNotCollect()
    {
        foreach (var m in todayMissions)
            if (m != null && m.IsDone && !m.Collected) return true;
        return false;
    }
}
