using Korvath.Engine.Preferences;

namespace Korvath.Game.Profile;

/// <summary>
/// Every preference key the game uses, with the kind it is stored as and the default a fresh
/// install reads. This one table is what the store answers reads with; no class invents a key of
/// its own. Booleans are ints (1 yes, 0 no); large counters are floats read as 64-bit integers;
/// times are decimal 64-bit integers in strings, "-1" meaning never set.
/// </summary>
public static class ProfileKeys
{
    public const string Coin = "Coin";
    public const string Diamond = "Diamond";
    public const string ManaPotion = "ManaPotion";
    public const string Energy = "Energy";
    public const string MaxEnergy = "MaxEnergy";
    public const string LastTimeChangeEnergy = "LastTimeChangeEnergy";
    public const string CharacterLevel = "CharacterLevel";
    public const string UsingOutfitID = "UsingOutfitID";
    public const string UsingBowID = "UsingBowID";
    public const string UsingJewelID = "UsingJewelID";
    public const string UnlockedCampaign = "UnlockedCampaign";
    public const string LastPlayedCampaign = "LastPlayedCampaign";
    public const string LevelSurvival = "LevelSurvival";
    public const string DailyReward = "DailyReward";
    public const string Sound = "Sound";
    public const string Music = "Music";
    public const string Language = "Language";
    public const string Blood = "Blood";
    public const string WinCount = "WinCount";
    public const string PlayerRateGame = "PlayerRateGame";
    public const string PlayCount = "PlayCount";
    public const string ShowIAPPackage = "ShowIAPPackage";
    public const string IsBuyStarterPack = "IsBuyStarterPack";
    public const string IsBuyFirstTimePack = "IsBuyFirstTimePack";
    public const string IsBuyChristmasPack = "IsBuyChristmasPack";
    public const string IsBuyEternalWar = "IsBuyEternalWar";
    public const string IsXmasActive = "IsXmasActive";
    public const string IsHollidayActive = "IsHollidayActive";
    public const string LastSeenArmoryCount = "LastSeenArmoryCount";
    public const string PlayerTotalKills = "PlayerTotalKills";
    public const string PlayerTotalHeadshots = "PlayerTotalHeadshots";
    public const string PlayerTotalWins = "PlayerTotalWins";
    public const string NumVideoCoinLeft = "NumVideoCoinLeft";
    public const string NumVideoDiamondLeft = "NumVideoDiamondLeft";
    public const string DailyMissionType = "DailyMissionType";
    public const string DailyMissionAmount = "DailyMissionAmount";
    public const string DailyMissionProgress = "DailyMissionProgress";
    public const string DailyMissionCollect = "DailyMissionCollect";
    public const string MissionDay = "MissionDay";
    public const string IsCollectAllDailyMission = "IsCollectAllDailyMission";
    public const string LastTimeCommonChest = "LastTimeCommonChest";
    public const string LastTimeRareChest = "LastTimeRareChest";
    public const string LastTimeEpicChest = "LastTimeEpicChest";
    public const string TodayTryData = "TodayTryData";
    public const string MyItemInventory = "MyItemInventory";
    public const string LastDealDate = "LastDealDate";
    public const string CanShowAd = "CanShowAd";
    public const string TimeShowAds = "TimeShowAds";
    public const string TimeShowAOA = "TimeShowAOA";
    public const string MediationCanShowAd = "Mediation_CanShowAd";
    public const string MediationTimeShowAds = "Mediation_TimeShowAds";

    /// <summary>
    /// The shop's rating mode fetched from remote configuration (0 plain dialog, 1 five-star dialog
    /// that pays, 2 never ask). Kept in the store like every other fetched setting, so a launch
    /// without a fetch (offline, throttled) keeps the last fetched mode instead of falling back to 0.
    /// </summary>
    public const string RateGameType = "RateGameType";

    /// <summary>
    /// 1 while the legacy inventory file could not be read (locked, unreadable) and its items are
    /// still owed to the player; the inventory retries the file on every start until it is merged,
    /// instead of losing those items for good.
    /// </summary>
    public const string LegacyInventoryUnread = "LegacyInventoryUnread";

    /// <summary>
    /// 1 (the default) keeps a faint trace of the player's last throw on screen until the next one
    /// is thrown; 0 turns the trace off. A setting of the player's.
    /// </summary>
    public const string FlightTrace = "FlightTrace";

    /// <summary>
    /// 1 once the player's throw has struck a fighter: the first-match aiming hint (press, drag
    /// back, release) is not shown again. 0 on a fresh install.
    /// </summary>
    public const string AimHintDone = "AimHintDone";

    /// <summary>Daily mission slots; each has four keys suffixed with its index in decimal.</summary>
    public const int DailyMissionSlots = 3;

    private static readonly string[] missionTypeKeys = SlotKeys(DailyMissionType);
    private static readonly string[] missionAmountKeys = SlotKeys(DailyMissionAmount);
    private static readonly string[] missionProgressKeys = SlotKeys(DailyMissionProgress);
    private static readonly string[] missionCollectKeys = SlotKeys(DailyMissionCollect);

    private static string[] SlotKeys(string prefix)
    {
        var keys = new string[DailyMissionSlots];
        for (int i = 0; i < keys.Length; i++) keys[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return keys;
    }

    public static string MissionTypeKey(int slot) => SlotKey(missionTypeKeys, DailyMissionType, slot);
    public static string MissionAmountKey(int slot) => SlotKey(missionAmountKeys, DailyMissionAmount, slot);
    public static string MissionProgressKey(int slot) => SlotKey(missionProgressKeys, DailyMissionProgress, slot);
    public static string MissionCollectKey(int slot) => SlotKey(missionCollectKeys, DailyMissionCollect, slot);

    private static string SlotKey(string[] cache, string prefix, int slot)
        => (uint)slot < (uint)cache.Length ? cache[slot] : prefix + slot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static readonly PreferenceTable Table = Build();

    /// <summary>
    /// The declaration of <paramref name="key"/>, which must be declared as <paramref name="kind"/>:
    /// a key missing from the table, or read as another kind, is a programming error and throws.
    /// </summary>
    public static PreferenceDefinition Declared(string key, PreferenceKind kind)
    {
        if (!Table.TryGet(key, out var d))
            throw new InvalidOperationException($"The preference \"{key}\" is not declared in the key table.");
        if (d.Kind != kind)
            throw new InvalidOperationException($"The preference \"{key}\" is declared as {d.Kind}, not {kind}.");
        return d;
    }

    private static PreferenceTable Build()
    {
        static PreferenceDefinition I(string k, int d) => PreferenceDefinition.Int(k, d);
        static PreferenceDefinition F(string k, float d) => PreferenceDefinition.Float(k, d);
        static PreferenceDefinition S(string k, string d) => PreferenceDefinition.String(k, d);

        var list = new List<PreferenceDefinition>
        {
            F(Coin, 0), F(Diamond, 0), F(ManaPotion, 0),
            I(Energy, 60), I(MaxEnergy, 60), S(LastTimeChangeEnergy, "-1"),
            I(CharacterLevel, 0),
            I(UsingOutfitID, 0), I(UsingBowID, 0), I(UsingJewelID, 0),
            S(UnlockedCampaign, "0:0"), I(LastPlayedCampaign, 0), I(LevelSurvival, 0),
            S(DailyReward, "2017:12:20:0"),
            I(Sound, 1), I(Music, 1), I(Language, 0), I(Blood, 2),
            I(WinCount, 0), I(PlayerRateGame, 0), I(PlayCount, 0), I(ShowIAPPackage, 0),
            I(IsBuyStarterPack, 0), I(IsBuyFirstTimePack, 0), I(IsBuyChristmasPack, 0), I(IsBuyEternalWar, 0),
            I(IsXmasActive, 0), I(IsHollidayActive, 0), I(LastSeenArmoryCount, 0),
            F(PlayerTotalKills, 0), F(PlayerTotalHeadshots, 0), F(PlayerTotalWins, 0),
            I(NumVideoCoinLeft, 0), I(NumVideoDiamondLeft, 0),
            S(MissionDay, "1:1:1970"), I(IsCollectAllDailyMission, 0),
            S(LastTimeCommonChest, "-1"), S(LastTimeRareChest, "-1"), S(LastTimeEpicChest, "-1"),
            S(TodayTryData, "2019:10:8:0:0:0:0"),
            S(MyItemInventory, ""),
            S(LastDealDate, "2017:12:20:1:1:0"),
            I(CanShowAd, 1), F(TimeShowAds, 45), F(TimeShowAOA, 10),
            I(MediationCanShowAd, 1), F(MediationTimeShowAds, 45),
            I(RateGameType, 0),
            I(LegacyInventoryUnread, 0),
            I(FlightTrace, 1), I(AimHintDone, 0),
        };
        for (int i = 0; i < DailyMissionSlots; i++)
        {
            list.Add(I(MissionTypeKey(i), 0));
            list.Add(F(MissionAmountKey(i), 0));
            list.Add(F(MissionProgressKey(i), 0));
            list.Add(I(MissionCollectKey(i), 0));
        }
        return new PreferenceTable(list);
    }

    /// <summary>
    /// The current store, with this table declared on it. The first failed write of each store is
    /// shown to the player (<see cref="Services.PlayerNotices"/>); later ones are only logged.
    /// </summary>
    internal static PreferenceStore Store
    {
        get
        {
            var s = Prefs.Store;
            if (s.Table != Table) s.Table = Table;
            if (watched != s)
            {
                watched = s;
                s.WriteFailed += OnWriteFailed;
            }
            return s;
        }
    }

    private static PreferenceStore? watched;
    private static PreferenceStore? reported;

    private static void OnWriteFailed(string what)
    {
        if (reported == watched) return;
        reported = watched;
        Services.PlayerNotices.Post(Services.PlayerNotices.ProgressNotSavedTitle, Services.PlayerNotices.ProgressNotSavedText);
    }
}
