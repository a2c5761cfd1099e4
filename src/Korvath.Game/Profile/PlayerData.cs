using System.Globalization;
using System.Text;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;
using Korvath.Game.Core;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile;

/// <summary>
/// The player's profile as a class-level facade over the preference store. It keeps no state of
/// its own besides its four events: every property reads or writes its key on every access, so the
/// store is the single source of truth. Keys, kinds and defaults are those of <see cref="ProfileKeys"/>.
/// <para>
/// Large counters (gold, diamonds, potions, lifetime totals) are stored as 32-bit floats and
/// exposed as 64-bit integers: a read truncates toward zero, a write rounds to the nearest float, so
/// above 16,777,216 precision is lost by design. Events pass the requested value and the delta
/// from it, not the value read back after rounding. A change made inside an atomic profile block
/// (a reward granted with its record) raises its event once the block is committed, and never if
/// it is rolled back, so no screen shows a balance that was not saved.
/// </para>
/// <para>
/// Campaign progress ("UnlockedCampaign") is a "-"-joined list of campaignId:stars entries, in
/// unlock order; stars only rise. An entry that cannot be read (outside tampering) is logged and
/// skipped by every reader, and kept verbatim when the list is rewritten, so nothing is lost.
/// </para>
/// </summary>
public static class PlayerData
{
    private static string? lastReportedCampaign;

    /// <summary>(new balance, new − old)</summary>
    public static event Action<long, long>? OnCoinChange;

    /// <summary>(new balance, new − old)</summary>
    public static event Action<long, long>? OnDiamondChange;

    /// <summary>(new energy, new − old)</summary>
    public static event Action<int, int>? OnEnergyChange;

    /// <summary>true when music is on</summary>
    public static event Action<bool>? OnMusicChange;

    private static PreferenceStore Store => K.Store;

    private static long GetLong(string key) => (long)Store.GetFloat(key);
    private static void SetLong(string key, long value) => Store.SetFloat(key, value);
    private static int GetInt(string key) => Store.GetInt(key);
    private static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static long Coin
    {
        get => GetLong(K.Coin);
        set
        {
            long old = Coin;
            SetLong(K.Coin, value);
            if (OnCoinChange == null) return;
            if (Store.InTransaction) Store.AfterCommit(() => OnCoinChange?.Invoke(value, value - old));
            else OnCoinChange.Invoke(value, value - old);
        }
    }

    public static long Diamond
    {
        get => GetLong(K.Diamond);
        set
        {
            long old = Diamond;
            SetLong(K.Diamond, value);
            if (OnDiamondChange == null) return;
            if (Store.InTransaction) Store.AfterCommit(() => OnDiamondChange?.Invoke(value, value - old));
            else OnDiamondChange.Invoke(value, value - old);
        }
    }

    public static long ManaPotion { get => GetLong(K.ManaPotion); set => SetLong(K.ManaPotion, value); }

    /// <summary>The energy cap. Lowering it below the stored energy cuts the energy through <see cref="Energy"/>.</summary>
    public static int MaxEnergy
    {
        get => GetInt(K.MaxEnergy);
        set
        {
            if (value == MaxEnergy) return;
            SetInt(K.MaxEnergy, value);
            if (Energy > value) Energy = value;
        }
    }

    /// <summary>
    /// Play energy. A write is clamped to at most <see cref="MaxEnergy"/> (no lower clamp), stamps
    /// <see cref="LastTimeChangeEnergy"/> with the current seconds and raises <see cref="OnEnergyChange"/>.
    /// </summary>
    public static int Energy
    {
        get => GetInt(K.Energy);
        set
        {
            int max = MaxEnergy;
            if (value > max) value = max;
            int old = Energy;
            SetInt(K.Energy, value);
            LastTimeChangeEnergy = GameUtils.GetTimeInSecondsNow();
            if (OnEnergyChange == null) return;
            int delta = (int)Math.Clamp((long)value - old, int.MinValue, int.MaxValue);
            if (Store.InTransaction) Store.AfterCommit(() => OnEnergyChange?.Invoke(value, delta));
            else OnEnergyChange.Invoke(value, delta);
        }
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) to <see cref="Energy"/> without wrapping:
    /// the sum is worked out in 64 bits and held within the 32-bit range before the setter's cap,
    /// so a tampered energy or a huge grant can never turn into a large negative (or positive) one.
    /// </summary>
    public static void AddEnergy(long amount) => Energy = (int)Math.Clamp(Energy + amount, int.MinValue, int.MaxValue);

    /// <summary>
    /// Seconds of the last energy change; -1 when never set. Text that is not a number (a damaged
    /// store) is logged and read as -1, so the next offline check simply stamps a fresh time.
    /// </summary>
    public static long LastTimeChangeEnergy
    {
        get => ReadTime(K.LastTimeChangeEnergy);
        set => Store.SetString(K.LastTimeChangeEnergy, value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Reads a stored decimal 64-bit time; logs and answers -1 (never set) for unreadable text.</summary>
    internal static long ReadTime(string key)
    {
        var text = Store.GetString(key);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)) return v;
        Log.Warning($"Preference \"{key}\" holds \"{text}\", which is not a time; it is treated as never set");
        return -1;
    }

    public static int PlayerLevel { get => GetInt(K.CharacterLevel); set => SetInt(K.CharacterLevel, value); }
    public static int UsingOutfitUniqueID { get => GetInt(K.UsingOutfitID); set => SetInt(K.UsingOutfitID, value); }
    public static int UsingBowUniqueID { get => GetInt(K.UsingBowID); set => SetInt(K.UsingBowID, value); }
    public static int UsingJewelUniqueID { get => GetInt(K.UsingJewelID); set => SetInt(K.UsingJewelID, value); }
    public static int LevelSurvival { get => GetInt(K.LevelSurvival); set => SetInt(K.LevelSurvival, value); }
    public static int LastPlayedCampaign { get => GetInt(K.LastPlayedCampaign); set => SetInt(K.LastPlayedCampaign, value); }
    public static int Sound { get => GetInt(K.Sound); set => SetInt(K.Sound, value); }
    public static int Language { get => GetInt(K.Language); set => SetInt(K.Language, value); }
    public static int Blood { get => GetInt(K.Blood); set => SetInt(K.Blood, value); }
    public static int FlightTrace { get => GetInt(K.FlightTrace); set => SetInt(K.FlightTrace, value); }
    public static int AimHintDone { get => GetInt(K.AimHintDone); set => SetInt(K.AimHintDone, value); }
    public static int WinCount { get => GetInt(K.WinCount); set => SetInt(K.WinCount, value); }
    public static int IsBuyStarterPack { get => GetInt(K.IsBuyStarterPack); set => SetInt(K.IsBuyStarterPack, value); }
    public static int IsBuyFirstTimePack { get => GetInt(K.IsBuyFirstTimePack); set => SetInt(K.IsBuyFirstTimePack, value); }
    public static int IsBuyChristmasPack { get => GetInt(K.IsBuyChristmasPack); set => SetInt(K.IsBuyChristmasPack, value); }
    public static int IsBuyEternalWar { get => GetInt(K.IsBuyEternalWar); set => SetInt(K.IsBuyEternalWar, value); }
    public static int IsXmasActive { get => GetInt(K.IsXmasActive); set => SetInt(K.IsXmasActive, value); }
    public static int IsHollidayActive { get => GetInt(K.IsHollidayActive); set => SetInt(K.IsHollidayActive, value); }
    public static int PlayerRateGame { get => GetInt(K.PlayerRateGame); set => SetInt(K.PlayerRateGame, value); }
    public static int PlayCount { get => GetInt(K.PlayCount); set => SetInt(K.PlayCount, value); }
    public static int ShowIAPPackage { get => GetInt(K.ShowIAPPackage); set => SetInt(K.ShowIAPPackage, value); }
    public static int LastSeenArmoryCount { get => GetInt(K.LastSeenArmoryCount); set => SetInt(K.LastSeenArmoryCount, value); }
    public static int NumVideoCoinLeft { get => GetInt(K.NumVideoCoinLeft); set => SetInt(K.NumVideoCoinLeft, value); }
    public static int NumVideoDiamondLeft { get => GetInt(K.NumVideoDiamondLeft); set => SetInt(K.NumVideoDiamondLeft, value); }

    /// <summary>1 = music on. A write raises <see cref="OnMusicChange"/>.</summary>
    public static int Music
    {
        get => GetInt(K.Music);
        set
        {
            SetInt(K.Music, value);
            OnMusicChange?.Invoke(value == 1);
        }
    }

    public static string UnlockedCampaign { get => Store.GetString(K.UnlockedCampaign); set => Store.SetString(K.UnlockedCampaign, value); }
    public static string DailyReward { get => Store.GetString(K.DailyReward); set => Store.SetString(K.DailyReward, value); }

    public static long PlayerTotalKills { get => GetLong(K.PlayerTotalKills); set => SetLong(K.PlayerTotalKills, value); }
    public static long PlayerTotalHeadshots { get => GetLong(K.PlayerTotalHeadshots); set => SetLong(K.PlayerTotalHeadshots, value); }
    public static long PlayerTotalWins { get => GetLong(K.PlayerTotalWins); set => SetLong(K.PlayerTotalWins, value); }

    /// <summary>Campaign ids of every readable progress entry, in unlock order.</summary>
    public static List<int> GetCampaignUnlocked()
    {
        var ids = new List<int>();
        foreach (var (id, _) in ReadCampaign()) ids.Add(id);
        return ids;
    }

    /// <summary>Stars of the first entry of this level; -1 when the level is not unlocked.</summary>
    public static int GetCampaignStar(int world, int level)
    {
        int id = GameUtils.GetCampaignID(world, level);
        foreach (var (entry, stars) in ReadCampaign())
            if (entry == id) return stars;
        return -1;
    }

    /// <summary>True when an entry's id decodes to exactly this world and level.</summary>
    public static bool IsCampaignUnlocked(int world, int level)
    {
        foreach (var (id, _) in ReadCampaign())
            if (GameUtils.GetWordID(id) == world && GameUtils.GetLevelID(id) == level) return true;
        return false;
    }

    /// <summary>
    /// Unlocks the level with 0 stars when it is locked (the star argument is not applied then);
    /// otherwise raises its stars to <paramref name="star"/> when that is more. Stars never fall.
    /// </summary>
    public static void UpdateCampaignProgress(int world, int level, int star)
    {
        int id = GameUtils.GetCampaignID(world, level);
        var stored = UnlockedCampaign;
        if (!IsCampaignUnlocked(world, level))
        {
            UnlockedCampaign = stored + "-" + id.ToString(CultureInfo.InvariantCulture) + ":0";
            return;
        }
        var parts = stored.Split('-');
        var sb = new StringBuilder(stored.Length + 4);
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) sb.Append('-');
            if (TryParseEntry(parts[i], out int entry, out int stars) && entry == id && stars < star)
                sb.Append(id.ToString(CultureInfo.InvariantCulture)).Append(':').Append(star.ToString(CultureInfo.InvariantCulture));
            else
                sb.Append(parts[i]);
        }
        UnlockedCampaign = sb.ToString();
    }

    /// <summary>Adds one free post-game gift, stopping at 2.</summary>
    public static void AddWinCount()
    {
        if (WinCount <= 1) WinCount += 1;
    }

    /// <summary>True when the next post-game gift must be paid with a rewarded ad.</summary>
    public static bool IsRewardedHere() => WinCount > 1;

    public static void ResetWinCount() => WinCount = 0;

    private static List<(int Id, int Stars)> ReadCampaign()
    {
        var text = UnlockedCampaign;
        var list = new List<(int, int)>();
        bool damaged = false;
        foreach (var part in text.Split('-'))
        {
            if (TryParseEntry(part, out int id, out int stars)) list.Add((id, stars));
            else damaged = true;
        }
        if (damaged && lastReportedCampaign != text)
        {
            lastReportedCampaign = text;
            Log.Warning($"Campaign progress \"{text}\" has entries that cannot be read; they are skipped");
        }
        return list;
    }

    private static bool TryParseEntry(string entry, out int id, out int stars)
    {
        id = stars = 0;
        int colon = entry.IndexOf(':');
        if (colon <= 0 || entry.IndexOf(':', colon + 1) >= 0) return false;
        return int.TryParse(entry.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out id)
            && int.TryParse(entry.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out stars);
    }
}
