using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Engine.Visuals;
using Korvath.Game.Core;
using Korvath.Game.Modes.Hud;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The two-player HUD, symmetrical about the clock: on the left player 1 (blue badge, name,
/// health and mana bars filling from the left edge, kills), on the right player 2 (red, mirrored,
/// bars filling from the right edge), the match clock and the pause button in the middle. Bars are
/// sized directly from a fraction of the maximum: health (fraction × 286, 30) and mana
/// (fraction × 237, 30) in the HUD's units, <see cref="Unit"/> canvas units each; each bar flashes
/// what a drop took.
/// </summary>
public sealed class TwoPlayersIngameUI : Component
{
    /// <summary>Canvas units per HUD unit: the bars' sizes are given in HUD units.</summary>
    public const float Unit = 1.55f;
    public const float HealthWidth = 286f, ManaWidth = 237f, BarHeight = 30f;

    public TwoPlayersMode twoplayers = null!;
    public UISprite playerHealthLeft = null!, playerManaLeft = null!, playerHealthRight = null!, playerManaRight = null!;
    public UILabel timeText = null!;
    public UILabel killsLeft = null!, killsRight = null!;

    /// <summary>The flashes of the four bars when they drop (health, mana; left, right).</summary>
    public DropFlash healthFlashLeft = null!, manaFlashLeft = null!, healthFlashRight = null!, manaFlashRight = null!;

    private readonly Action<float> healthLeft, manaLeft, healthRight, manaRight;
    private Action<int, int>? onScore;
    private Stickman? followedLeft, followedRight;
    private static readonly string[] Numbers = MakeNumbers(200);

    public TwoPlayersIngameUI()
    {
        healthLeft = ShowPlayerHealthLeft;
        manaLeft = ShowPlayerManaLeft;
        healthRight = ShowPlayerHealthRight;
        manaRight = ShowPlayerManaRight;
    }

    public static TwoPlayersIngameUI Build(UICanvas canvas, TwoPlayersMode mode)
    {
        var ui = ModeKit.Screen<TwoPlayersIngameUI>(canvas, "TwoPlayersIngame");
        ui.twoplayers = mode;
        var root = ui.Transform;
        var top = ModeKit.Anchored(root, "Top", AnchorSide.Top, new Vector2(0, -72));
        var clock = ScreenKit.Sprite(top, "panel-dark", Vector2.Zero, new Vector2(250, 104));
        clock.GameObject.Name = "Clock";
        ui.timeText = ModeKit.Outlined(clock.Transform, "01:00", new Vector2(0, 2), new Vector2(220, 84), 66, ScreenKit.TextLight);
        ui.timeText.GameObject.Name = "Time";
        ModeKit.RoundButton(top, "button-grey", "icon-pause", new Vector2(0, -118), 92, ui.PauseGame).GameObject.Name = "Pause";

        ui.killsLeft = SideBlock(root, 0, out ui.playerHealthLeft, out ui.playerManaLeft);
        ui.killsRight = SideBlock(root, 1, out ui.playerHealthRight, out ui.playerManaRight);
        ui.healthFlashLeft = DropFlash.Beside(ui.playerHealthLeft, new Vector2(HealthWidth, BarHeight) * Unit, false);
        ui.manaFlashLeft = DropFlash.Beside(ui.playerManaLeft, ui.playerManaLeft.Size, false);
        ui.healthFlashRight = DropFlash.Beside(ui.playerHealthRight, new Vector2(HealthWidth, BarHeight) * Unit, true);
        ui.manaFlashRight = DropFlash.Beside(ui.playerManaRight, ui.playerManaRight.Size, true);
        return ui;
    }

    /// <summary>One side's block, built for the left (team 0) and mirrored for the right: returns its kill counter.</summary>
    private static UILabel SideBlock(Transform root, int team, out UISprite health, out UISprite mana)
    {
        bool right = team == 1;
        float s = right ? -1f : 1f;
        var block = ModeKit.Anchored(root, right ? "Player2" : "Player1", right ? AnchorSide.TopRight : AnchorSide.TopLeft, new Vector2(s * 36, -34));
        var badge = ScreenKit.Sprite(block, right ? "hud-badge-red" : "hud-badge-blue", new Vector2(s * 66, -58), new Vector2(120, 120));
        badge.GameObject.Name = "Badge";
        ModeKit.Outlined(badge.Transform, right ? "P2" : "P1", new Vector2(0, 6), new Vector2(100, 70), 50, ScreenKit.TextLight);
        var name = ModeKit.Outlined(block, right ? "PLAYER 2" : "PLAYER 1", new Vector2(s * 144, -14), new Vector2(420, 52), 42,
            ModeKit.TeamText(team), alignment: right ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft);
        name.Pivot = new Vector2(right ? 1f : 0f, 0.5f);
        health = ModeKit.Bar(block, "Health", "bar-fill", new Vector2(s * 140, -66), new Vector2(HealthWidth, BarHeight) * Unit, right);
        mana = ModeKit.Bar(block, "Mana", "bar-fill-blue", new Vector2(s * 140, -122), new Vector2(ManaWidth * Unit, BarHeight * Unit * 0.8f), right);
        var killIcon = ScreenKit.Sprite(block, "icon-skull", new Vector2(s * (160 + HealthWidth * Unit + 44), -66), new Vector2(64, 64));
        killIcon.GameObject.Name = "KillIcon";
        var kills = ModeKit.Outlined(block, "0", new Vector2(s * (160 + HealthWidth * Unit + 124), -66), new Vector2(110, 80), 64, ModeKit.TeamText(team));
        kills.GameObject.Name = "Kills";
        return kills;
    }

    protected override void OnEnable()
    {
        if (twoplayers == null) return;
        onScore ??= ShowScore;
        twoplayers.OnScoreChange += onScore;
        ShowScore(twoplayers.leftKill, twoplayers.rightKill);
    }

    protected override void OnDisable()
    {
        if (twoplayers != null && onScore != null) twoplayers.OnScoreChange -= onScore;
    }

    /// <summary>Shows <paramref name="s"/>'s health and mana on <paramref name="side"/>'s bars from now on, both full to begin with.</summary>
    public void Follow(Player_Side side, Stickman s)
    {
        if (side == Player_Side.Left)
        {
            s.OnHealthChange += healthLeft;
            s.OnManaChange += manaLeft;
            followedLeft = s;
            healthFlashLeft.Reset(1f);
            manaFlashLeft.Reset(1f);
            ShowPlayerHealthLeft(1f);
            ShowPlayerManaLeft(1f);
        }
        else
        {
            s.OnHealthChange += healthRight;
            s.OnManaChange += manaRight;
            followedRight = s;
            healthFlashRight.Reset(1f);
            manaFlashRight.Reset(1f);
            ShowPlayerHealthRight(1f);
            ShowPlayerManaRight(1f);
        }
    }

    /// <summary>Stops showing a replaced fighter.</summary>
    public void Unfollow(Stickman s)
    {
        s.OnHealthChange -= healthLeft;
        s.OnManaChange -= manaLeft;
        s.OnHealthChange -= healthRight;
        s.OnManaChange -= manaRight;
        if (followedLeft == s) followedLeft = null;
        if (followedRight == s) followedRight = null;
    }

    public void ShowPlayerHealthLeft(float amount) => Show(playerHealthLeft, healthFlashLeft, amount, HealthWidth);
    public void ShowPlayerHealthRight(float amount) => Show(playerHealthRight, healthFlashRight, amount, HealthWidth);
    public void ShowPlayerManaLeft(float amount) => Show(playerManaLeft, manaFlashLeft, amount, ManaWidth);
    public void ShowPlayerManaRight(float amount) => Show(playerManaRight, manaFlashRight, amount, ManaWidth);

    private static void Show(UISprite bar, DropFlash? flash, float amount, float width)
    {
        float share = Share(amount);
        bar.Width = share * width * Unit;
        flash?.Show(share);
    }

    private static float Share(float amount) => float.IsNaN(amount) ? 0f : Math.Clamp(amount, 0f, 1f);

    /// <summary>The clock: "00:" followed by the seconds left in decimal, without a leading zero.</summary>
    public void ShowTime(int timeLeft) => timeText.Text = ClockText(timeLeft);

    public static string ClockText(int timeLeft) => "00:" + (timeLeft >= 0 && timeLeft < Numbers.Length ? Numbers[timeLeft] : timeLeft.ToString(CultureInfo.InvariantCulture));

    private void ShowScore(int left, int right)
    {
        killsLeft.Text = Number(left);
        killsRight.Text = Number(right);
    }

    private static string Number(int n) => n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeNumbers(int count)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The pause button: the mode pauses, then the click sound plays.</summary>
    public void PauseGame()
    {
        if (twoplayers == null || twoplayers.GameState != Gameplay_State.Ingame) return;
        twoplayers.PauseGame();
        GameData.instance?.PlayClickButtonSound();
    }
}
