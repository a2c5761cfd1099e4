using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// One survival match in the "gameplay-survival" scene. The player's survival level
/// (<see cref="PlayerData.LevelSurvival"/>) sets everything: how many computer fighters stand on
/// the right at the start and how strong they are, whether fighters bob and the obstacle moves,
/// and the level's point target (<see cref="GetLevelTarget"/>). Every kill earns points (a
/// headshot twice as many); a dead enemy is replaced until the target is reached; then the
/// remaining enemies must be cleared, a boss comes after its banner, and killing the boss wins.
/// Deaths, the one respawn offer and the slow-motion end follow <see cref="WaveMode"/>; the
/// post-game screen settles the match (<see cref="Settle"/>), and a win raises the level by one.
/// <para>Today's free try (<see cref="IsFreeTry"/>, set by the data hub) is a survival match with
/// the day's borrowed outfit and weapon, three starting enemies of level 0, a boss of level 0 and
/// a target of 3125 points; it never raises the level, and its end screen offers only Continue.</para>
/// <para>Each enemy death starts its own replacement routine; the dead enemy stays in the
/// fighter list during its waits, which is how the routine tells that it was the last one. A boss
/// felled while the enemy whose death called it is still in the list (within 0.4 s of arriving)
/// ends the match when that routine is done, so a quick boss kill cannot leave the match without
/// an end.</para>
/// </summary>
public sealed class SurvivalMode : WaveMode
{
    /// <summary>Points a free try must reach.</summary>
    public const float FreeTryTarget = 3125f;

    /// <summary>Damage share of a survival enemy: 85 % of its normal damage.</summary>
    public const float EnemyDamageShare = 0.85f;

    /// <summary>World whose arena is shown; drawn at random when the scene starts.</summary>
    public int currentWorld;

    /// <summary>Scale of the point target from level 13 on.</summary>
    public float startPoint = 100f;

    public float killReward = 125f;
    public float headshotReward = 250f;

    /// <summary>Base of the gold reward.</summary>
    public float levelReward = 160f;

    /// <summary>The survival level of this match (the profile's level when it started).</summary>
    public int currentLevel;

    private float currentLevelPoint;

    /// <summary>Raised on every change of the points, with the new points and the level's target.</summary>
    public event Action<float, float>? OnLevelPointChange;

    public bool bossSpawned;
    public bool bossKilled;

    public SurvivalPregameUI? pregame;
    public SurvivalIngameUI? ingame;
    public SurvivalPostGameUI? postgame;
    public SurvivalPauseUI? pausegame;

    /// <summary>The arena's backdrop, shown in the drawn world's colours.</summary>
    public SpriteRenderer? backdrop;

    public override MatchIngameUI? Hud => ingame;

    protected override DailyMissionType PlayedMission => DailyMissionType.PlaySurvival;

    protected override float BannerHoldSeconds => 2f;

    protected override bool HidesBossBannerAtEnd => false;

    protected override bool EndsAfterRespawn => IsGameWin || bossKilled;

    /// <summary>True in today's free try (the data hub's flag).</summary>
    public bool IsFreeTry => GameData.instance is { IsDestroyed: false } hub && hub.IsFreeTrial;

    /// <summary>The free try fights with the day's outfit and weapon at the survival level, and the basic charm.</summary>
    protected override Loadout PlayerLoadout
    {
        get
        {
            if (!IsFreeTry || GameData.instance is not { } hub) return EquippedLoadout();
            return new Loadout(hub.TryOutfit, hub.TryBow, 0, currentLevel, currentLevel, 0, PlayerData.PlayerLevel);
        }
    }

    public float CurrentLevelPoint
    {
        get => currentLevelPoint;
        set
        {
            currentLevelPoint = value;
            OnLevelPointChange?.Invoke(value, GetLevelTarget());
        }
    }

    /// <summary>A fresh draw on every read: whether a fighter bobs up and down.</summary>
    public bool canMovePlayer => GameUtils.CanTriggerThis(MoveChance(currentLevel));

    /// <summary>A fresh draw on every read: whether the moving obstacle stands in the middle.</summary>
    public bool canHaveThanhLenXuong => GameUtils.CanTriggerThis(ObstacleChance(currentLevel));

    public static float MoveChance(int level) => level < 10 ? 0f : level < 30 ? 15f : level < 70 ? 25f : 35f;

    public static float ObstacleChance(int level) => level < 5 ? 0f : level < 10 ? 10f : level < 40 ? 20f : 30f;

    /// <summary>Enemies at the start: read anew (with a new draw) before each one is spawned.</summary>
    public int NumEnemiesStart => IsFreeTry ? 3 : StartingEnemies(currentLevel, GameUtils.Random.Range(0f, 100f));

    /// <summary>Starting enemies at <paramref name="level"/> for a percent draw in [0, 100).</summary>
    public static int StartingEnemies(int level, float draw) =>
        level < 10 ? 1 : level < 25 ? (draw < 15f ? 2 : 1) : level < 80 ? (draw < 20f ? 3 : 2) : (draw < 25f ? 4 : 3);

    public int bossRank => BossRank(currentLevel);
    public int botRank => BotRank(currentLevel);

    public static int BossRank(int level) => level < 60 ? 3 : level < 80 ? 4 : 5;
    public static int BotRank(int level) => level < 40 ? 3 : level < 60 ? 4 : 5;

    /// <summary>The points that complete this match.</summary>
    public float GetLevelTarget() => IsFreeTry ? FreeTryTarget : LevelTarget(currentLevel, startPoint);

    /// <summary>The point target of survival level <paramref name="level"/> (not the free try).</summary>
    public static float LevelTarget(int level, float startPoint = 100f) => level switch
    {
        < 2 => 125f,
        < 4 => 250f,
        < 7 => 375f,
        < 10 => 500f,
        < 13 => 625f,
        _ => Math.Clamp(startPoint * MathF.Pow(1.08f, level - 10) + 1000f, 0f, 1500f),
    };

    public bool IsCompleted() => currentLevelPoint >= GetLevelTarget();

    /// <summary>The world's name and the level within its hundred (1 to 100), as the HUD titles the match.</summary>
    public string LevelTitle()
    {
        var hub = GameData.instance;
        string world = hub != null ? hub.GetWorld(currentWorld).name : "";
        return world + " - Level " + (PlayerData.LevelSurvival % 100 + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        OnGameStateChange += OnStateChange;
        var hub = GameData.instance;
        int worlds = hub != null ? Math.Max(1, hub.GetWorldCount()) : ArenaBackdrops.Painted;
        currentWorld = Random.Range(0, worlds);
        if (backdrop != null) backdrop.Sprite = ArenaBackdrops.For(currentWorld);
        currentLevel = PlayerData.LevelSurvival;
        PrepareGame();
    }

    protected override void OnDestroy()
    {
        OnGameStateChange -= OnStateChange;
        base.OnDestroy();
    }

    private void OnStateChange(Gameplay_State state)
    {
        MatchScreens.Apply(state, pregame, ingame, postgame, pausegame);
        if (controller != null && !controller.IsDestroyed) controller.Enabled = state == Gameplay_State.Ingame;
    }

    public override void StartGame()
    {
        bossSpawned = false;
        bossKilled = false;
        waittoend = false;
        enemyCount = 0;
        currentLevel = PlayerData.LevelSurvival;
        currentLevelPoint = 0f;
        SpawnPlayer();
        for (int spawned = 0; spawned < NumEnemiesStart; spawned++) SpawnEnemy(false);
        IsGameWin = false;
        SetupLenXuong(canHaveThanhLenXuong);
        base.StartGame();
        ingame?.ShowGameProgress(0f);
        ingame?.ShowPoints(0f, GetLevelTarget());
        ZandorBridge.instance?.LogEvent(AnalyticsEvents.PlaySurvival);
    }

    public void SpawnPlayer() => SpawnPlayerFighter(PlayerSpawnPoint(), PlayerLoadout, canMovePlayer);

    /// <summary>The fighter levels a regular enemy (a) and a boss (b) are drawn from at level <paramref name="level"/>.</summary>
    public static (int regularLow, int regularHigh, int bossLow, int bossHigh) EnemyLevelRanges(int level) =>
        (Math.Clamp(level - 6, 0, level), Math.Clamp(level - 4, 0, level), Math.Clamp(level - 4, 0, level), Math.Clamp(level - 2, 0, level));

    /// <summary>
    /// Spawns an enemy on the right: a regular one in the basic outfit and charm with a weapon of
    /// the level's rank, or a boss with a drawn outfit, weapon and charm of the boss rank; both at
    /// the fighter level drawn for them, their brains at that level (a boss's at the survival
    /// level), dealing 85 % of their damage.
    /// </summary>
    public Stickman SpawnEnemy(bool boss)
    {
        int L = currentLevel;
        var pos = GetSpawnPosition(false, Vector2.Zero);
        var (aLow, aHigh, bLow, bHigh) = EnemyLevelRanges(L);
        int a = Random.Range(aLow, aHigh);
        int b = Random.Range(bLow, bHigh);
        var hub = GameData.instance;
        bool free = IsFreeTry;
        int level, outfit, weapon, charm, aiLevel;
        string name;
        if (boss)
        {
            level = free ? 0 : b;
            outfit = hub?.GetRandomStickmanIDByRankEqualOrLower(bossRank, false, L < 20) ?? 0;
            weapon = hub?.GetRandomBowIDByRankEqualOrLower(bossRank, L < 20) ?? 0;
            charm = hub?.GetRandomJewelIDByRankEqualOrLower(bossRank, L < 20) ?? 0;
            name = "Boss" + enemyCount.ToString(CultureInfo.InvariantCulture);
            aiLevel = L;
        }
        else
        {
            level = free || L < 10 ? 0 : a;
            outfit = 0;
            charm = 0;
            weapon = hub?.GetRandomBowIDByRankEqualOrLower(botRank, L < 30) ?? 0;
            name = "Enemy" + enemyCount.ToString(CultureInfo.InvariantCulture);
            aiLevel = level;
        }
        var s = SpawnStickman(name, pos, Player_Side.Right, 1, level, outfit, level, weapon, level, charm, level, canMovePlayer);
        enemyCount += 1;
        ArmEnemy(s, boss, aiLevel);
        s.PlayerDamage *= EnemyDamageShare;
        return s;
    }

    /// <summary>Points for an enemy's death: a headshot earns <see cref="headshotReward"/>, any other kill <see cref="killReward"/>.</summary>
    public void EnemyDie(bool headshot) => CurrentLevelPoint += headshot ? headshotReward : killReward;

    public override void StickmanDie(Stickman s, Stickman? k, bool headshot)
    {
        if (s == controller.archer)
        {
            PlayerDied();
            return;
        }
        if (headshot && s.spine != null) IncreaseHollidayCount(s.spine.Position);
        if (s.brain != null && s.brain.boss) bossKilled = true;
        EnemyDie(headshot);
        StartRoutine(CSpawnEnemy(s));
        float target = GetLevelTarget();
        ingame?.ShowGameProgress(target > 0f ? currentLevelPoint / target : 1f);
        ingame?.ShowPoints(currentLevelPoint, target);
    }

    /// <summary>
    /// After an enemy's death: a replacement while the target is not reached; once it is, nothing
    /// until the arena is clear, then the boss after its banner, and after the boss the win.
    /// </summary>
    private IEnumerator<object?> CSpawnEnemy(Stickman s)
    {
        if (!IsCompleted())
        {
            yield return Wait.Seconds(0.25f);
            SpawnEnemy(false);
        }
        else if (sticks.Count == 2)
        {
            if (!bossSpawned)
            {
                ShowBossBanner();
                yield return Wait.Seconds(1f);
                bossSpawned = true;
                SpawnEnemy(true);
                yield return Wait.Seconds(0.4f);
                bossFight?.SetActive(false);
                // A boss felled within these 0.4 s found this enemy still in the list and so could
                // not end the match; it ends here.
                if (bossKilled) Win();
            }
            else if (bossKilled) Win();
        }
        RemoveDeadLater(s);
    }

    private void Win()
    {
        IsGameWin = true;
        if (ingame is not { countingSurvive: true }) Endgame();
    }

    /// <summary>All three stars of the victory banner are earned in survival.</summary>
    public override void SetStart()
    {
        var skeleton = SkeletonOf(winEffect);
        if (skeleton == null) return;
        for (int i = 0; i < 3; i++) skeleton.SetAttachment(MatchBanners.StarSlot(i), StarBanner.WonStar);
    }

    /// <summary>
    /// The match's gold, in float arithmetic truncated towards zero: the level part
    /// (levelReward × 1.05^level × the gold bonus) always, and on a win levelReward × 1.1^kills
    /// plus levelReward × 1.05^headshots.
    /// </summary>
    public long GetGoldReward()
    {
        var p = Player;
        return GoldReward(levelReward, currentLevel, BonusGold, IsGameWin, p?.kills ?? 0, p?.headshots ?? 0);
    }

    public static long GoldReward(float levelReward, int level, float bonusGold, bool won, int kills, int headshots)
    {
        float gold = levelReward * MathF.Pow(1.05f, level) * bonusGold;
        if (won) gold += levelReward * MathF.Pow(1.1f, kills) + levelReward * MathF.Pow(1.05f, headshots);
        // The level part grows by 5 % a level and passes any balance near level 800; a damaged
        // level (int.MaxValue) makes it infinite. A match pays at most MaxGoldReward, and a sum
        // that is no number (a damaged bonus) or below zero pays nothing.
        if (!(gold > 0f)) return 0;
        return gold >= MaxGoldReward ? MaxGoldReward : (long)gold;
    }

    /// <summary>
    /// The most one match pays: 10^15 gold, first reached near level 600, so the more-gold video's
    /// multiple (at most 10) times it stays far inside a balance.
    /// </summary>
    public const long MaxGoldReward = 1_000_000_000_000_000;

    /// <summary>The balance survival's payments fill up to (10^18 gold); what would pass it is not added.</summary>
    public const long MaxBalance = 1_000_000_000_000_000_000;

    /// <summary>
    /// <paramref name="balance"/> with <paramref name="gold"/> (at least 0) paid into it, stopping at
    /// <see cref="MaxBalance"/> so the balance can never wrap negative; a balance already above the
    /// ceiling (a damaged profile) is left as it is.
    /// </summary>
    public static long PayInto(long balance, long gold)
    {
        if (gold <= 0) return balance;
        if (gold >= MaxBalance || balance >= MaxBalance - gold) return Math.Max(balance, MaxBalance);
        return balance + gold;
    }

    private SurvivalSettlement? settlement;

    /// <summary>
    /// Settles the finished match, once (a second call answers the first result): the gold of
    /// <see cref="GetGoldReward"/>; on a win +2 energy, one diamond per headshot, the survival level
    /// up by one (not after the free try), a win counted; the kills and headshots counted for life;
    /// gold and diamonds paid. Every profile change lands in one transaction, so a crash leaves
    /// either all of them or none; a failed write is told to the player. Then, on a win, the holiday
    /// boxes during the event, else the victory spin, open over the end screen with the level the
    /// match was played at. <see cref="SurvivalSettlement.Multiple"/> (3 to 10) is the more-gold
    /// video's factor.
    /// </summary>
    public SurvivalSettlement Settle()
    {
        if (settlement != null) return settlement;
        var p = Player;
        int kills = p?.kills ?? 0, heads = p?.headshots ?? 0;
        bool won = IsGameWin, free = IsFreeTry;
        long gold = GetGoldReward();
        int diamonds = won ? heads : 0;
        int levelBefore = PlayerData.LevelSurvival;
        int multiple = Random.Range(3, 11);
        bool saved = ProfileKeys.Store.Atomic(() =>
        {
            if (won)
            {
                PlayerData.Energy += 2;
                if (!free && levelBefore < int.MaxValue) PlayerData.LevelSurvival = levelBefore + 1;
                PlayerData.PlayerTotalWins += 1;
            }
            PlayerData.PlayerTotalKills += kills;
            PlayerData.PlayerTotalHeadshots += heads;
            PlayerData.Coin = PayInto(PlayerData.Coin, gold);
            PlayerData.Diamond += diamonds;
        });
        if (!saved)
            PlayerNotices.Post("Rewards not saved", "This match's gold, diamonds and level could not be written to your profile. Free some disk space and play again.");
        settlement = new SurvivalSettlement(won, free, saved ? gold : 0, saved ? diamonds : 0, multiple, levelBefore, saved);
        if (won && saved && Korvath.Game.Profile.Shop.ShopUI.instance is { IsDestroyed: false } shop)
        {
            if (IsHolidayActive()) shop.ShowHollidayBox(HollidayBoxCount, levelBefore);
            else shop.ShowVictorySpin(levelBefore);
        }
        return settlement;
    }

    /// <summary>
    /// The back action (Esc, the back button) when no dialog is open: from the pregame screen to
    /// the menu, in a running match to the pause screen, from the pause screen back to the match,
    /// and from the post-game screen to the menu.
    /// </summary>
    public void Back()
    {
        switch (GameState)
        {
            case Gameplay_State.Pregame: pregame?.BackToMenu(); break;
            case Gameplay_State.Ingame: ingame?.PauseGame(); break;
            case Gameplay_State.Pause: pausegame?.Resume(); break;
            case Gameplay_State.PostGame: postgame?.BackToMenu(); break;
        }
    }
}

