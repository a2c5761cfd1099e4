using System.Globalization;
using Korvath.Engine.Audio;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Game.Core;
using Korvath.Game.Services;
using K = Korvath.Game.Profile.ProfileKeys;

namespace Korvath.Game.Profile;

/// <summary>The shop's energy entry point; the shop registers itself in <see cref="GameData.EnergyShop"/>.</summary>
public interface IEnergyShop
{
    /// <summary>Shows the energy shop; <paramref name="onPurchaseSuccess"/> runs after a purchase there, never on a plain close.</summary>
    void OpenShopEnergy(Action onPurchaseSuccess);
}

/// <summary>
/// The data hub: the one object that lives from the first scene to the end of the process and
/// carries what every scene needs (the level map, the equipment storages, base health and mana, the
/// shared sounds, the daily missions, today's free try and the flags that tell the menu what to
/// open). Lifecycle: on Awake the first copy claims <see cref="instance"/> and survives scene loads,
/// then parses the level map, loads the inventory, asks the engine for 60 frames per second,
/// applies offline energy regeneration and sets up today's free try; a copy arriving with a
/// reloaded scene removes its own object. The game carries no developer key that wipes the
/// profile: erasing a profile is not a player action.
/// </summary>
public sealed partial class GameData : Component
{
    /// <summary>Energy a campaign or survival start costs; a start needs more than <see cref="StartEnergyCost"/> − 1.</summary>
    public const int StartEnergyCost = 3;

    public static GameData? instance;

    /// <summary>The shop's energy entry point; without one a start short of energy does nothing (logged).</summary>
    public static IEnergyShop? EnergyShop;

    /// <summary>The level map text; null (the default) reads the packaged map. A scene or test may set another before Awake.</summary>
    public string? LevelMap;

    public List<World> worldList = new();

    /// <summary>Base health at player level 0.</summary>
    public int PlayerBaseHealth = 100;

    /// <summary>Base mana at player level 0.</summary>
    public int PlayerBaseMana = 50;

    /// <summary>Set when a match returns to the menu; cleared by the menu's start.</summary>
    public bool fromGameplay;

    /// <summary>The menu should open the campaign map.</summary>
    public bool toCampaign;

    /// <summary>The menu should open the armory.</summary>
    public bool toArmory;

    /// <summary>
    /// Shared effects by index: 0 button click, 1 throw, 2–3 phase shift, 4 win, 5 fighter show,
    /// 6 shield, 7 loss, 8 restore, 9 start aiming, 10–12 impacts, 13–14 death cries. A clip set
    /// here replaces that effect; an empty slot plays the synthesised one (<see cref="SharedClips"/>).
    /// </summary>
    public AudioClip?[] audioFxClips = new AudioClip?[15];

    public AudioSource? SourceButtonClick;
    public AudioSource? SourceAudioFX;

    public DailyMissionController dmController = null!;

    public bool PlayerSuccessfullyAuthServices;

    /// <summary>The menu already showed its pack promotion in this run.</summary>
    public bool promotionShow;

    /// <summary>The current or last survival match is today's free try.</summary>
    public bool IsFreeTrial;

    protected override void Awake()
    {
        if (!ClaimInstance(ref instance, this, surviveSceneLoads: true)) return;
        dmController = GetComponent<DailyMissionController>() ?? AddComponent<DailyMissionController>();
        // The shared sounds are made on a worker; nothing here waits for them.
        PrepareSharedClips();
        SourceButtonClick ??= AddComponent<AudioSource>();
        SourceAudioFX ??= AddComponent<AudioSource>();
        SourceButtonClick.Volume = UnmutedVolume;
        SourceAudioFX.Volume = UnmutedVolume;
        LoadGameData();
        InventorySystem.Load();
        Host.TargetFrameRate = FrameRate;
        CheckRestoreEnergyOffline();
        CheckAndSetupNewTodayTry();
        dmController.CheckNewDay();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Frames per second the hub asks the engine for when it is created.</summary>
    public const int FrameRate = 60;

    /// <summary>Volume of both interface sources while no ad plays.</summary>
    public const float UnmutedVolume = 0.5f;

    /// <summary>
    /// Parses the level map into <see cref="worldList"/> and logs every boss whose outfit, weapon or
    /// charm is not in the catalogue (the match then falls back to model 0 for that piece).
    /// </summary>
    public void LoadGameData()
    {
        worldList = LevelMap != null ? LevelMapReader.Parse(LevelMap) : LevelMapReader.Parse(LevelMapReader.LoadPackagedBytes());
        for (int w = 0; w < worldList.Count; w++)
        {
            var levels = worldList[w].levelList;
            for (int l = 0; l < levels.Count; l++)
            {
                var level = levels[l];
                if (!level.hasBoss) continue;
                if (!EquipmentCatalogue.TryGetOutfit(level.bossOutfit, out _) || !EquipmentCatalogue.TryGetWeapon(level.bossBow, out _) || !EquipmentCatalogue.TryGetCharm(level.bossJewel, out _))
                    Log.Warning($"Level map: the boss of world {w} level {l} (weapon {level.bossBow}, outfit {level.bossOutfit}, charm {level.bossJewel}) names equipment the catalogue does not have");
            }
        }
    }

    public int GetWorldCount() => worldList.Count;

    /// <summary>
    /// The world at position <paramref name="id"/>. Ids come from the profile, so one that is not on
    /// the map (a damaged store) is logged and world 0 is used; an empty map gives an empty world.
    /// </summary>
    public World GetWorld(int id)
    {
        if ((uint)id < (uint)worldList.Count) return worldList[id];
        Log.Warning($"World {id} is not on the level map; world 0 is used");
        return worldList.Count > 0 ? worldList[0] : new World();
    }

    /// <summary>
    /// Level campaign mod 100 of world campaign / 100. A campaign id that is not on the map (a
    /// damaged "LastPlayedCampaign" or unlocked list) is logged and level 0 of world 0 is used.
    /// </summary>
    public Level GetLevel(int campaign)
    {
        int w = GameUtils.GetWordID(campaign), l = GameUtils.GetLevelID(campaign);
        if ((uint)w < (uint)worldList.Count && (uint)l < (uint)worldList[w].LevelCount) return worldList[w].levelList[l];
        Log.Warning($"Campaign id {campaign} is not on the level map; level 0 of world 0 is used");
        return worldList.Count > 0 && worldList[0].LevelCount > 0 ? worldList[0].levelList[0] : new Level();
    }

    /// <summary>1.08 to the power <paramref name="pLevel"/>, times the base health.</summary>
    public float GetPlayerHealth(int pLevel) => MathF.Pow(1.08f, pLevel) * PlayerBaseHealth;

    /// <summary>1.08 to the power <paramref name="pLevel"/>, times the base mana.</summary>
    public float GetPlayerMana(int pLevel) => MathF.Pow(1.08f, pLevel) * PlayerBaseMana;

    /// <summary>
    /// Starts a match. Two-player and free-try starts are free; campaign and survival cost 3 energy
    /// and need more than 2, otherwise the energy shop opens and only a purchase there starts the
    /// match (the step re-checks the energy, so a purchase that still leaves too little starts nothing).
    /// </summary>
    public void LoadGame(GameMode mode, int world, int level)
    {
        switch (mode)
        {
            case GameMode.FreeTry:
                IsFreeTrial = true;
                LoadScene(GameScene.Survival);
                return;
            case GameMode.TwoPlayers:
                LoadScene(GameScene.TwoPlayers);
                return;
            case GameMode.Campaign:
            case GameMode.Survival:
                break;
            default:
                Log.Warning($"LoadGame: unknown mode {mode}; nothing starts");
                return;
        }

        void StartStep()
        {
            PlayerData.AddEnergy(-StartEnergyCost);
            if (mode == GameMode.Survival)
            {
                IsFreeTrial = false;
                LoadScene(GameScene.Survival);
            }
            else
            {
                PlayerData.LastPlayedCampaign = GameUtils.GetCampaignID(world, level);
                LoadScene(GameScene.Campaign);
            }
        }

        if (HasEnergyToStart()) StartStep();
        else if (EnergyShop != null) EnergyShop.OpenShopEnergy(() => { if (HasEnergyToStart()) StartStep(); });
        else Log.Warning("LoadGame: not enough energy and no energy shop to open; nothing starts");
    }

    private static bool HasEnergyToStart() => PlayerData.Energy > StartEnergyCost - 1;

    /// <summary>Marks the return from a match and loads the menu through the loader.</summary>
    public void LoadMenu()
    {
        fromGameplay = true;
        LoadScene(GameScene.Menu);
    }

    private void LoadScene(GameScene scene) => SceneLoading.GoTo(Host, scene);

    public void PlayClickButtonSound()
    {
        if (PlayerData.Sound == 1 && SourceButtonClick != null && GetSharedClip(0) is { } clip)
            SourceButtonClick.PlayOneShot(clip);
    }

    public void PlayUISoundFx(AudioClip? clip)
    {
        if (PlayerData.Sound == 1 && SourceAudioFX != null && clip != null) SourceAudioFX.PlayOneShot(clip);
    }

    public void MuteAudioWhenPlayAds(bool flag)
    {
        float v = flag ? 0f : UnmutedVolume;
        if (SourceButtonClick != null) SourceButtonClick.Volume = v;
        if (SourceAudioFX != null) SourceAudioFX.Volume = v;
    }

    /// <summary>
    /// Offline energy regeneration, once per process start: one energy per full minute since the
    /// last energy change (rounded half to even), capped by the energy setter. A never-set (or
    /// unreadable) time is stamped and nothing is granted. A clock set back never takes energy away:
    /// the time is stamped afresh instead.
    /// </summary>
    public void CheckRestoreEnergyOffline()
    {
        long stored = PlayerData.LastTimeChangeEnergy;
        long now = GameUtils.GetTimeInSecondsNow();
        if (stored < 0)
        {
            PlayerData.LastTimeChangeEnergy = now;
            return;
        }
        if (now < stored)
        {
            Log.Info($"The clock is {stored - now} s behind the last energy change; no energy is regenerated");
            PlayerData.LastTimeChangeEnergy = now;
            return;
        }
        // In whole 64-bit arithmetic: a stored time far in the past (or tampered) gives a huge
        // count, which the energy setter then caps, instead of wrapping to a negative one.
        long gained = (long)Math.Round((now - stored) / 60.0, MidpointRounding.ToEven);
        PlayerData.AddEnergy(gained);
    }

    /// <summary>Today's free-try record: year:month:day:try count:outfit:weapon:claimed.</summary>
    public string LastTryData
    {
        get => K.Store.GetString(K.TodayTryData);
        set => K.Store.SetString(K.TodayTryData, value);
    }

    public int TryCount => TryField(3);
    public int TryOutfit => TryField(4);
    public int TryBow => TryField(5);
    public int TryClaim => TryField(6);

    /// <summary>
    /// The date of the free-try record. A record that cannot be offered as it stands (no date,
    /// missing fields, an outfit or weapon that is no model of the catalogue) is logged and reads
    /// as its fresh-install date, so a new try is drawn: the dialog never offers a fighter it
    /// cannot dress.
    /// </summary>
    public DateTime TryDate
    {
        get
        {
            var record = LastTryData;
            if (IsTryable(record, out var date)) return date;
            Log.Warning($"Preference \"TodayTryData\" holds \"{record}\", which is not a free-try record; a new try is due");
            return GameUtils.GetDate(FreshTryData);
        }
    }

    private static bool IsTryable(string record, out DateTime date)
    {
        var parts = record.Split(':');
        return GameUtils.TryGetDate(record, out date) && parts.Length >= 7
            && GameUtils.TryParseInt(parts[4], out int outfit) && EquipmentCatalogue.Contains(EquipmentKind.Outfit, outfit)
            && GameUtils.TryParseInt(parts[5], out int bow) && EquipmentCatalogue.Contains(EquipmentKind.Weapon, bow);
    }

    private const string FreshTryData = "2019:10:8:0:0:0:0";

    private int TryField(int index)
    {
        var parts = LastTryData.Split(':');
        if (parts.Length > index && GameUtils.TryParseInt(parts[index], out int v)) return v;
        return 0;
    }

    /// <summary>Rewrites the record with the same date, outfit and weapon and the given try count and claimed mark.</summary>
    public void ModifyTryDate(int numTry, int claim)
    {
        var d = TryDate;
        ModifyTryDate(new[] { d.Year, d.Month, d.Day, numTry, TryOutfit, TryBow, claim });
    }

    /// <summary>Stores the given fields joined by ":".</summary>
    public void ModifyTryDate(IReadOnlyList<int> input)
    {
        var parts = new string[input.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = input[i].ToString(CultureInfo.InvariantCulture);
        LastTryData = string.Join(':', parts);
    }
}
