using System.Globalization;
using Korvath.Game.Core;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile;

/// <summary>
/// The shop's free chest timers: each chest may be opened for free once per period (common 1 day,
/// rare 3 days, epic 7 days) measured from when its period started, in ticks of the local clock.
/// A stored value that is not a number is logged and treated as never set, so the next
/// <see cref="SetTimeForFirstTime"/> starts that timer afresh.
/// </summary>
public static class FreeOpenChestCounter
{
    public const string ReadyText = "Free Chest Ready!";
    public const string CountdownPrefix = "Free chest in: ";

    public static string LastTimeCommonChest { get => K.Store.GetString(K.LastTimeCommonChest); set => K.Store.SetString(K.LastTimeCommonChest, value); }
    public static string LastTimeRareChest { get => K.Store.GetString(K.LastTimeRareChest); set => K.Store.SetString(K.LastTimeRareChest, value); }
    public static string LastTimeEpicChest { get => K.Store.GetString(K.LastTimeEpicChest); set => K.Store.SetString(K.LastTimeEpicChest, value); }

    private static string KeyOf(int id) => id switch
    {
        0 => K.LastTimeCommonChest,
        1 => K.LastTimeRareChest,
        _ => K.LastTimeEpicChest,
    };

    public static int PeriodDays(int id) => id switch
    {
        0 => 1,
        1 => 3,
        _ => 7,
    };

    /// <summary>Ticks until chest <paramref name="id"/> is free again (≤ 0: free now); ids other than 0 and 1 are the epic chest.</summary>
    public static long GetTimeLeftChest(int id) => GameUtils.GetTimeLeftInTicks(PlayerData.ReadTime(KeyOf(id)), PeriodDays(id));

    /// <summary>Restarts chest <paramref name="id"/>'s period now; ids other than 0, 1 and 2 do nothing.</summary>
    public static void SetNewTimeChest(int id)
    {
        if (id is < 0 or > 2) return;
        K.Store.SetString(KeyOf(id), GameUtils.GetTicksNow().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Starts, in order common, rare, epic, every timer that has never run (or could not be read).</summary>
    public static void SetTimeForFirstTime()
    {
        for (int id = 0; id < 3; id++)
            if (PlayerData.ReadTime(KeyOf(id)) < 0) SetNewTimeChest(id);
    }

    /// <summary>The purchase panel's label for a time left: "Free Chest Ready!" at or below 0, else "Free chest in: " and hh:mm:ss.</summary>
    public static string LabelFor(long timeLeft) => timeLeft <= 0 ? ReadyText : CountdownPrefix + GameUtils.FormatCountdown(timeLeft);
}
