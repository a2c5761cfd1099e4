using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// Two people on one device, one fighter each, for 60 seconds of game time: a killed fighter is
/// replaced at once on its side and the other side scores the kill (whatever caused the death).
/// When the clock runs out the side with more kills wins, headshots break a tie, equal headshots
/// are a draw. No currency, energy, progress or daily missions, and no energy cost.
/// <para>Lifecycle: the scene builder wires the controllers, the screens and the arena's
/// backdrop; <see cref="Start"/> subscribes the screens' state table and enters Pregame. The
/// pregame screen's start button calls <see cref="StartGame"/>; the clock routine ends the match
/// with <see cref="Endgame"/>, which opens the post-game screen at once (no slow-motion end).
/// The controllers take aim only in Ingame: pausing or the end drops a draw without a throw.</para>
/// <para>Two differences from a bare reading of the rules, both so a finished or replaced fighter
/// cannot change what the players see: a death after the clock ran out scores nothing and spawns
/// nobody, and a replaced fighter's health and mana no longer reach its side's bars (a ragdoll hit
/// by a late arrow would otherwise empty the new fighter's bar).</para>
/// </summary>
public sealed class TwoPlayersMode : Game.Core.Game
{
    /// <summary>Seconds of one match.</summary>
    public const int MatchSeconds = 60;

    public PlayerController controllerLeft = null!;
    public PlayerController controllerRight = null!;
    public int playTime = MatchSeconds;
    public int leftKill, leftHeadshot;
    public int rightKill, rightHeadshot;
    public int leftOutfit, leftBow, rightOutfit, rightBow;
    public int currentWorld;

    /// <summary>0 draw, 1 the left side (player 1) won, 2 the right side (player 2) won.</summary>
    public int winSide;

    public TwoPlayersPregameUI? pregame;
    public TwoPlayersIngameUI? ingame;
    public TwoPlayersPostGameUI? postgame;
    public TwoPlayersPauseUI? pausegame;

    /// <summary>The arena's backdrop, which shows the chosen world; null in a scene without one.</summary>
    public SpriteRenderer? background;

    /// <summary>Raised after every kill with the left and right side's kills.</summary>
    public event Action<int, int>? OnScoreChange;

    private Routine? clock;

    protected override void Start()
    {
        OnGameStateChange += OnStateChange;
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
        bool aiming = state == Gameplay_State.Ingame;
        SetAiming(controllerLeft, aiming);
        SetAiming(controllerRight, aiming);
    }

    private static void SetAiming(PlayerController? c, bool on)
    {
        if (c != null && !c.IsDestroyed) c.Enabled = on;
    }

    public override void PrepareGame() => base.PrepareGame();

    /// <summary>Shows world <paramref name="world"/>'s arena behind the match.</summary>
    public void ShowBackground(int world)
    {
        if (background != null && !background.IsDestroyed) background.Sprite = ArenaBackdrops.For(world);
    }

    public override void StartGame()
    {
        ShowBackground(currentWorld);
        leftKill = leftHeadshot = rightKill = rightHeadshot = 0;
        playTime = MatchSeconds;
        SpawnPlayerLeft();
        SpawnPlayerRight();
        if (clock != null) StopRoutine(clock);
        clock = StartRoutine(clockTickTick());
        base.StartGame();
        ZandorBridge.instance?.LogEvent(AnalyticsEvents.Play2Players);
    }

    public void SpawnPlayerLeft() => SpawnSide(controllerLeft, Player_Side.Left, leftOutfit, leftBow);

    public void SpawnPlayerRight() => SpawnSide(controllerRight, Player_Side.Right, rightOutfit, rightBow);

    private void SpawnSide(PlayerController controller, Player_Side side, int outfit, int bow)
    {
        var half = GameUtils.GetScreenWorldSize();
        var pos = GetSpawnPosition(side == Player_Side.Left, new Vector2(half.X * 40f / 56.9f, half.Y * 10f * 0.03125f));
        int team = side == Player_Side.Left ? 0 : 1;
        var old = controller.archer;
        var s = SpawnStickman("Player", pos, side, team, 0, outfit, 0, bow, 0, 0, 0, false);
        controller.archer = s;
        if (ingame != null)
        {
            if (old != null) ingame.Unfollow(old);
            ingame.Follow(side, s);
        }
    }

    /// <summary>The match clock: each second of game time one second less, shown on the HUD; at 0 every routine of the mode stops and the match ends.</summary>
    private IEnumerator<object?> clockTickTick()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            playTime -= 1;
            ingame?.ShowTime(playTime);
            if (playTime <= 0)
            {
                StopAllRoutines();
                clock = null;
                Endgame();
                yield break;
            }
        }
    }

    public override void StickmanDie(Stickman s, Stickman? k, bool headshot)
    {
        bool scoring = GameState is Gameplay_State.Ingame or Gameplay_State.Pause;
        if (s == controllerRight.archer)
        {
            if (scoring)
            {
                leftKill += 1;
                if (headshot) leftHeadshot += 1;
                SpawnPlayerRight();
            }
        }
        else if (s == controllerLeft.archer)
        {
            if (scoring)
            {
                rightKill += 1;
                if (headshot) rightHeadshot += 1;
                SpawnPlayerLeft();
            }
        }
        if (scoring) OnScoreChange?.Invoke(leftKill, rightKill);
        sticks.Remove(s);
        GameObject.Destroy(s.GameObject, 5f);
    }

    public override void Endgame()
    {
        winSide = Result(leftKill, leftHeadshot, rightKill, rightHeadshot);
        base.Endgame();
        AdsBridge.instance?.ShowInterAds(null);
    }

    /// <summary>The result: more kills wins, then more headshots; 0 draw, 1 left, 2 right.</summary>
    public static int Result(int leftKills, int leftHeadshots, int rightKills, int rightHeadshots)
    {
        if (leftKills != rightKills) return leftKills > rightKills ? 1 : 2;
        if (leftHeadshots != rightHeadshots) return leftHeadshots > rightHeadshots ? 1 : 2;
        return 0;
    }
}
