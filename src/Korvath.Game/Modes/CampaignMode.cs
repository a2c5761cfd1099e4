using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// One campaign level in the "gameplay-campaign" scene. The level comes from the profile's last
/// played campaign id (world × 100 + level). The player's fighter stands on the left in the
/// equipped kit; the level's opening wave stands on the right, and every enemy killed is replaced
/// after a short wait until as many have come as the level's kill target (the first mission's
/// amount), the last one a boss on boss levels. Killing that many wins. Enemies of the first
/// world wear the basic kit at level 0 (only their aim follows the level's difficulty); later
/// worlds draw each enemy's level from the difficulty range, and a boss always stands at the top
/// of it in the level's boss kit. Deaths, the respawn offer and the end sequence follow
/// <see cref="WaveMode"/>; the stars and rewards are settled by the post-game screen.
/// <para>Each enemy death starts its own replacement routine: whether more enemies are due is
/// decided at the death, while <see cref="WaveMode.enemyCount"/> rises only when the replacement
/// arrives.</para>
/// </summary>
public sealed class CampaignMode : WaveMode
{
    public Level playingLevel = new();
    public CampaignPregameUI? pregame;
    public CampaignIngameUI? ingame;

    public CampaignPostGameUI? postgame;
    public CampaignPauseUI? pausegame;

    /// <summary>Lowers the number of enemies that come in a match (a scene setting; 0 for every level of the game).</summary>
    public int cSpawnCount;

    /// <summary>The arena's backdrop, shown in the played world's colours.</summary>
    public Engine.Visuals.SpriteRenderer? backdrop;

    public override MatchIngameUI? Hud => ingame;

    protected override DailyMissionType PlayedMission => DailyMissionType.PlayCampaign;

    private static int Campaign => PlayerData.LastPlayedCampaign;

    public int World => GameUtils.GetWordID(Campaign);
    public int LevelIndex => GameUtils.GetLevelID(Campaign);

    /// <summary>A fresh draw on every read: whether a fighter bobs up and down (never in the first ten levels, more often later).</summary>
    public bool canMovePlayer => GameUtils.CanTriggerThis(MoveChance(Campaign));

    /// <summary>A fresh draw on every read: whether the moving obstacle stands in the middle.</summary>
    public bool canHaveThanhLenXuong => GameUtils.CanTriggerThis(ObstacleChance(Campaign));

    public static float MoveChance(int c) => c < 10 ? 0f : c < 110 ? 5f : c < 210 ? 10f : 15f;

    public static float ObstacleChance(int c) => c < 5 ? 0f : c < 15 ? 5f : c < 110 ? 10f : 15f;

    /// <summary>
    /// Kills that win the level: the first mission's amount. A level without missions (a damaged
    /// map) is won by clearing its opening wave.
    /// </summary>
    public int KillTarget => playingLevel.missionList.Length > 0 ? playingLevel.missionList[0].mAmount : Math.Max(1, playingLevel.startEnemies);

    /// <summary>The world's name and the level's number, as the screens title the level.</summary>
    public string LevelTitle()
    {
        var hub = GameData.instance;
        string world = hub != null ? hub.GetWorld(World).name : "";
        return world + " - Level " + (LevelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        OnGameStateChange += CampaignMode_OnGameStateChange;
        PrepareGame();
    }

    public void CampaignMode_OnGameStateChange(Gameplay_State state) => MatchScreens.Apply(state, pregame, ingame, postgame, pausegame);

    public override void PrepareGame()
    {
        var hub = GameData.instance;
        playingLevel = hub != null ? hub.GetLevel(Campaign) : new Level();
        MatchBanners.SetStarCount(winEffect, playingLevel.missionList.Length);
        ShowWorldBackground(World);
        base.PrepareGame();
    }

    /// <summary>The world's arena behind the match, and its scenery (with its ambient bed) in the background controller.</summary>
    private void ShowWorldBackground(int world)
    {
        if (backdrop != null) backdrop.Sprite = ArenaBackdrops.For(world);
        Menus.AnimatedBackgroundController.instance?.ShowBackground(world);
    }

    public override void StartGame()
    {
        waittoend = false;
        enemyCount = 0;
        SpawnPlayer();
        for (int i = 0; i < playingLevel.startEnemies; i++)
        {
            int level = RegularEnemyLevel();
            SpawnEnemy(false, level, 0, level, 0, level, 0, level);
        }
        IsGameWin = false;
        SetupLenXuong(canHaveThanhLenXuong);
        base.StartGame();
        ingame?.ShowGameProgress(0f);
        ingame?.ShowProgressCount(0, KillTarget);
        ZandorBridge.instance?.LogEvent("play_campaign");
    }

    /// <summary>A regular enemy's fighter and equipment level: 0 in the first world, else a draw from the level's range.</summary>
    private int RegularEnemyLevel() => Campaign < 100 ? 0 : playingLevel.botDifficulty;

    public void SpawnPlayer() => SpawnPlayerFighter(PlayerSpawnPoint(), PlayerLoadout, canMovePlayer);

    public Stickman SpawnEnemy(bool boss, int sticklevel, int outfitid, int outfitlevel, int bowid, int bowlevel, int jewelid, int jewellevel)
    {
        var pos = GetSpawnPosition(false, Vector2.Zero);
        var name = "Enemy" + enemyCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var s = SpawnStickman(name, pos, Player_Side.Right, 1, sticklevel, outfitid, outfitlevel, bowid, bowlevel, jewelid, jewellevel, canMovePlayer);
        enemyCount += 1;
        ArmEnemy(s, boss, Random.Range(playingLevel.minDifficulty, playingLevel.maxDifficulty + 1));
        return s;
    }

    public override void StickmanDie(Stickman s, Stickman? k, bool headshot)
    {
        if (s != controller.archer)
        {
            if (headshot && s.spine != null) IncreaseHollidayCount(s.spine.Position);
            StartRoutine(CSpawnEnemy(s));
            int kills = Player?.kills ?? 0;
            ingame?.ShowGameProgress(KillTarget > 0 ? (float)kills / KillTarget : 1f);
            ingame?.ShowProgressCount(kills, KillTarget);
            return;
        }
        PlayerDied();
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

    /// <summary>Replaces a dead enemy while more are due (the last one a boss on boss levels), else tests the win.</summary>
    private IEnumerator<object?> CSpawnEnemy(Stickman s)
    {
        int target = KillTarget;
        if (enemyCount < target - cSpawnCount)
        {
            if (playingLevel.hasBoss && enemyCount == target - 1)
            {
                ShowBossBanner();
                yield return Wait.Seconds(1f);
                int top = playingLevel.maxDifficulty;
                SpawnEnemy(true, top, playingLevel.bossOutfit, top, playingLevel.bossBow, top, playingLevel.bossJewel, top);
                yield return Wait.Seconds(0.5f);
                bossFight?.SetActive(false);
            }
            else
            {
                yield return Wait.Seconds(0.25f);
                int level = RegularEnemyLevel();
                SpawnEnemy(false, level, 0, level, 0, level, 0, level);
            }
        }
        else if ((Player?.kills ?? 0) >= target)
        {
            IsGameWin = true;
            if (ingame is not { countingSurvive: true }) Endgame();
        }
        RemoveDeadLater(s);
    }

    /// <summary>Marks the victory banner's stars: one per mission, earned when the mission was met in a won match.</summary>
    public override void SetStart()
    {
        var skeleton = SkeletonOf(winEffect);
        if (skeleton == null) return;
        var missions = playingLevel.missionList;
        var p = Player;
        for (int i = 0; i < missions.Length && i < 3; i++)
            skeleton.SetAttachment(MatchBanners.StarSlot(i), missions[i].IsAchieved(p, IsGameWin) ? StarBanner.WonStar : StarBanner.EmptyStar);
    }
}
