using System.Numerics;
using Korvath.Engine.Animation;
using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;
using Korvath.Engine.UI;
using Korvath.Game.Core;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The rules a human-against-waves mode shares (the campaign and survival modes derive from it):
/// the human's fighter from the equipped kit, arming computer enemies, the one respawn offer of a
/// match with its rewarded video, <see cref="RespawnPlayer"/>, and the slow-motion end sequence
/// with the victory and defeat banners that hands over to the post-game screen. A derived mode
/// spawns its enemies, decides when the match is won and names its screens.
/// <para>Flow of a player's death: ignored once <see cref="IsGameWin"/> is set (the player cannot
/// lose after reaching the goal); a second death in the match loses it; the first one opens the
/// offer (<see cref="MatchIngameUI.countingSurvive"/> is set at once, the panel shows 0.5 s later).
/// While the offer is open <see cref="Endgame"/> does nothing and a goal reached only sets
/// <see cref="IsGameWin"/>; the video respawns the player (and ends a match already won), the
/// no-thanks button or the end of the countdown loses it.</para>
/// <para>End sequence (<see cref="WaitThenEnd"/>): daily mission progress; time scale 0.5 and a
/// physics step of 1/120 s; after 0.5 s the HUD's mask, the victory or defeat sound and banner
/// ("appear" / "defeated"); after 0.25 s more both banners queue "loop" and the stars are set;
/// after <see cref="BannerHoldSeconds"/> more, normal time, the banners go and the state becomes
/// PostGame. All waits are game time, so a 0.5 time scale doubles them in real time.</para>
/// <para>Lifecycle: the scene builder fills the fields; <see cref="Start"/> subscribes the state
/// handler and prepares the match (Pregame). Leaving the scene in the middle of the end sequence
/// or while paused puts the engine's time scale and physics step back.</para>
/// </summary>
public abstract class WaveMode : Core.Game
{
    /// <summary>Time scale of the end sequence.</summary>
    public const float SlowMotionScale = 0.5f;

    /// <summary>Physics step of the end sequence (1/120 s) and the normal one (1/60 s).</summary>
    public const float SlowMotionStep = 0.008333334f, NormalStep = 0.016666668f;

    /// <summary>Shared sound entries: the victory and the defeat jingles.</summary>
    public const int VictorySound = 4, DefeatSound = 7;

    public PlayerController controller = null!;

    /// <summary>Enemies spawned so far in this match; also the number in each enemy's name.</summary>
    public int enemyCount;

    public bool IsGameWin;

    /// <summary>Victory banner (a skeleton drawn on the match canvas, with "appear", "loop" and star slots "sao1".."sao3").</summary>
    public GameObject? winEffect;

    /// <summary>Defeat banner ("defeated", "loop").</summary>
    public GameObject? loseEffect;

    /// <summary>Boss-fight banner; its first child carries the skeleton with "animation".</summary>
    public GameObject? bossFight;

    /// <summary>The end sequence is running.</summary>
    public bool waittoend;

    /// <summary>The one respawn offer of this match has been used.</summary>
    public bool IsCallRespawn;

    private bool slowMotion;

    public PlayerController PController => controller;

    /// <summary>The player fighter's gold multiplier (1 without a gold bonus, or without a fighter).</summary>
    public float BonusGold => Player is { } p ? p.GetBonusGoldAmount() : 1f;

    /// <summary>The player fighter's outfit model id.</summary>
    public int PlayerOutfit => Player is { } p ? p.ID : 0;

    /// <summary>The human's fighter, or null before the match starts.</summary>
    public Stickman? Player => controller != null && controller.archer is { IsDestroyed: false } p ? p : null;

    /// <summary>The in-game HUD with the respawn offer; the mode reads its <see cref="MatchIngameUI.countingSurvive"/>.</summary>
    public abstract MatchIngameUI? Hud { get; }

    /// <summary>The daily mission that one played match of this mode advances.</summary>
    protected abstract DailyMissionType PlayedMission { get; }

    /// <summary>Game seconds the banners stay after the stars are set.</summary>
    protected virtual float BannerHoldSeconds => 2.25f;

    /// <summary>Whether the boss banner is hidden with the others at the end of the sequence.</summary>
    protected virtual bool HidesBossBannerAtEnd => true;

    /// <summary>Whether the match ends right after a respawn (the goal was reached while the offer was open).</summary>
    protected virtual bool EndsAfterRespawn => IsGameWin;

    /// <summary>The loadout the player fights with: the equipped outfit, weapon and charm with their levels.</summary>
    protected virtual Loadout PlayerLoadout => EquippedLoadout();

    /// <summary>Sets the stars of the victory banner.</summary>
    public abstract void SetStart();

    /// <summary>The equipped outfit, weapon and charm (model ids and levels) and the player level.</summary>
    public static Loadout EquippedLoadout()
    {
        var outfit = InventorySystem.GetInventoryItemByID(PlayerData.UsingOutfitUniqueID);
        var bow = InventorySystem.GetInventoryItemByID(PlayerData.UsingBowUniqueID);
        var charm = InventorySystem.GetInventoryItemByID(PlayerData.UsingJewelUniqueID);
        return new Loadout(outfit?.itemID ?? 0, bow?.itemID ?? 0, charm?.itemID ?? 0, outfit?.level ?? 0, bow?.level ?? 0, charm?.level ?? 0, PlayerData.PlayerLevel);
    }

    /// <summary>Spawns the human's fighter on the left, makes it the controller's archer and binds the HUD to it.</summary>
    protected Stickman SpawnPlayerFighter(Vector3 position, Loadout kit, bool move)
    {
        var s = SpawnStickman("Player", position, Player_Side.Left, 0, kit.PlayerLevel, kit.Outfit, kit.OutfitLevel, kit.Weapon, kit.WeaponLevel,
            kit.Charm, kit.CharmLevel, move);
        controller.archer = s;
        Hud?.Follow(s, controller);
        return s;
    }

    /// <summary>The left-half spawn point of the player: a free point in the middle part of the half, away from the top.</summary>
    protected Vector3 PlayerSpawnPoint()
    {
        var half = GameUtils.GetScreenWorldSize();
        return GetSpawnPosition(true, new Vector2(half.X * 40f / 56.9f, half.Y * 10f * 0.03125f));
    }

    /// <summary>
    /// Readies a computer enemy that has just been spawned: its appearance sound, its brain
    /// (boss flag, level, the player as its target, switched on) and the arrival effect at its feet.
    /// </summary>
    protected void ArmEnemy(Stickman s, bool boss, int aiLevel)
    {
        s.PlayShowAudio();
        if (s.brain != null)
        {
            s.brain.boss = boss;
            s.brain.Enabled = true;
            s.brain.Level = aiLevel;
            s.brain.enemy = Player;
        }
        ParticlesController.instance?.PlayParticle(boss ? ParticleKind.Boss_Appear : ParticleKind.Creep_Appear, s.groundPos, 5f);
    }

    /// <summary>Takes a dead enemy out of the match and removes its ragdoll 5 s later.</summary>
    protected void RemoveDeadLater(Stickman s)
    {
        sticks.Remove(s);
        if (!s.IsDestroyed) GameObject.Destroy(s.GameObject, 5f);
    }

    /// <summary>The player's fighter fell: nothing after a win, a loss the second time, else the respawn offer.</summary>
    protected void PlayerDied()
    {
        if (IsGameWin) return;
        if (IsCallRespawn)
        {
            IsGameWin = false;
            Endgame();
            return;
        }
        IsCallRespawn = true;
        StartRoutine(cRespawn());
    }

    private IEnumerator<object?> cRespawn()
    {
        var hud = Hud;
        if (hud != null) hud.countingSurvive = true;
        yield return Wait.Seconds(0.5f);
        hud?.ShowRespawn();
    }

    /// <summary>
    /// After the respawn video: a fresh fighter (full health and mana) where the fallen one lies,
    /// with the fallen one's match counters; the computer fighters turn on it. Ends the match when
    /// the goal was reached while the offer was open.
    /// </summary>
    public virtual void RespawnPlayer()
    {
        var old = controller.archer;
        var kit = EquippedLoadout();
        Vector3 p = old != null && !old.IsDestroyed ? old.Transform.Position : PlayerSpawnPoint();
        bool bobbing = old != null && !old.IsDestroyed && old.GetComponent<TweenPosition>() != null;
        var s = SpawnStickman("Player", p, Player_Side.Left, 0, kit.PlayerLevel, kit.Outfit, kit.OutfitLevel, kit.Weapon, kit.WeaponLevel,
            kit.Charm, kit.CharmLevel, bobbing);
        controller.archer = s;
        if (old != null)
        {
            s.kills = old.kills;
            s.headshots = old.headshots;
            s.arrows = old.arrows;
            s.time = old.time;
            s.streaks = old.streaks;
            s.skill_use = old.skill_use;
            s.skill_kill = old.skill_kill;
            s.damage_dealt = old.damage_dealt;
            sticks.Remove(old);
            if (!old.IsDestroyed) GameObject.Destroy(old.GameObject);
        }
        Hud?.Follow(s, controller);
        foreach (var f in sticks)
            if (f != null && !f.IsDestroyed && f.brain is { Enabled: true } brain) brain.enemy = s;
        if (EndsAfterRespawn) Endgame();
        ZandorBridge.instance?.LogEvent("reward_revive");
    }

    public void CallEndgame() => Endgame();

    /// <summary>
    /// Ends the match unless the respawn offer is open (the offer decides then): the background's
    /// ambient bed falls silent until the sequence is over and the end sequence starts once.
    /// </summary>
    public override void Endgame()
    {
        if (Hud is { countingSurvive: true }) return;
        Menus.AnimatedBackgroundController.instance?.SetVolumeBg(true);
        if (!waittoend) StartRoutine(WaitThenEnd());
    }

    /// <summary>The base's end of match: the currency bar, the rating count and the PostGame state.</summary>
    private void FinishMatch() => base.Endgame();

    private IEnumerator<object?> WaitThenEnd()
    {
        waittoend = true;
        ReportDailyProgress();
        SetSlowMotion(true);
        yield return Wait.Seconds(0.5f);

        Hud?.ShowMask();
        var hub = GameData.instance;
        hub?.PlayUISoundFx(GameData.GetSharedClip(IsGameWin ? VictorySound : DefeatSound));
        var win = Banner(winEffect, IsGameWin, "appear");
        var lose = Banner(loseEffect, !IsGameWin, "defeated");
        yield return Wait.Seconds(0.25f);

        win?.QueueAnimation(0, "loop", true, 0f).MixDuration = 0.25f;
        lose?.QueueAnimation(0, "loop", true, 0f).MixDuration = 0.25f;
        SetStart();
        yield return Wait.Seconds(BannerHoldSeconds);

        SetSlowMotion(false);
        winEffect?.SetActive(false);
        loseEffect?.SetActive(false);
        if (HidesBossBannerAtEnd) bossFight?.SetActive(false);
        // The paced interstitial comes after the banners, never over them: the player always sees
        // how the match ended, and the results follow when the ad closes. The sequence counts as
        // running until then, so nothing starts it again behind the ad.
        MatchNavigation.AfterInterstitial(() =>
        {
            if (IsDestroyed) return;
            waittoend = false;
            FinishMatch();
            Menus.AnimatedBackgroundController.instance?.SetVolumeBg(false);
        });
    }

    private void ReportDailyProgress()
    {
        var missions = GameData.instance?.dmController;
        var p = controller.archer;
        if (missions == null || p == null) return;
        // One profile step for the match's progress: one commit in the frame the sequence starts
        // instead of one per mission, and a refused write keeps none of it rather than a part.
        bool saved = ProfileKeys.Store.Atomic(() =>
        {
            missions.AddMissionProgress(DailyMissionType.Kill, p.kills);
            missions.AddMissionProgress(DailyMissionType.Headshot, p.headshots);
            missions.AddMissionProgress(DailyMissionType.Shoot, p.arrows);
            missions.AddMissionProgress(DailyMissionType.DealDamage, p.damage_dealt);
            missions.AddMissionProgress(PlayedMission, 1f);
            if (IsGameWin) missions.AddMissionProgress(DailyMissionType.Win, 1f);
        });
        if (!saved) Log.Error("The daily missions' progress of this match could not be saved; none of it was kept");
    }

    /// <summary>Shows or hides a banner and, shown, plays <paramref name="animation"/> once on track 0.</summary>
    private static SkeletonAnimation? Banner(GameObject? banner, bool show, string animation)
    {
        if (banner == null) return null;
        banner.SetActive(show);
        var skeleton = SkeletonOf(banner);
        skeleton?.SetAnimation(0, animation, false);
        return skeleton;
    }

    /// <summary>The skeleton of a banner object: on the object itself or on the first child that carries one.</summary>
    public static SkeletonAnimation? SkeletonOf(GameObject? banner) => banner?.GetComponentInChildren<SkeletonAnimation>(true);

    /// <summary>The boss banner's skeleton: the one on its first child.</summary>
    protected SkeletonAnimation? BossBannerSkeleton() =>
        bossFight != null && bossFight.Transform.ChildCount > 0 ? SkeletonOf(bossFight.Transform.GetChild(0).GameObject) : null;

    /// <summary>Shows the boss banner and plays its "animation" once.</summary>
    protected void ShowBossBanner()
    {
        if (bossFight == null) return;
        bossFight.SetActive(true);
        BossBannerSkeleton()?.SetAnimation(0, "animation", false);
    }

    private void SetSlowMotion(bool on)
    {
        slowMotion = on;
        Time.TimeScale = on ? SlowMotionScale : 1f;
        Time.FixedDeltaTime = on ? SlowMotionStep : NormalStep;
    }

    /// <summary>A match that loses the focus pauses itself (unless it is already ending).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && GameState == Gameplay_State.Ingame && !waittoend) PauseGame();
    }

    protected override void OnDestroy()
    {
        // The clock belongs to the host: a scene left in slow motion or paused must not slow the next one.
        if (slowMotion || GameState == Gameplay_State.Pause)
        {
            Time.TimeScale = 1f;
            Time.FixedDeltaTime = NormalStep;
        }
        base.OnDestroy();
    }
}
