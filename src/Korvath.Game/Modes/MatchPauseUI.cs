using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Modes;

/// <summary>
/// The pause screen of a match (the campaign's and survival's derive from it): over a dimmed,
/// frozen arena, a card with the level title, Resume, Menu, and the sound and music switches.
/// <see cref="Resume"/> lets time run again; <see cref="ToMenu"/> leaves for the menu without
/// refunding energy, with the clock set back to normal first so the menu never starts frozen.
/// The screen animates on unscaled time while the match is frozen.
/// </summary>
public abstract class MatchPauseUI : Component
{
    public UILabel lbTitle = null!;
    public UIButton resumeButton = null!, menuButton = null!, soundButton = null!, musicButton = null!;
    public UISprite soundOff = null!, musicOff = null!;

    /// <summary>The match this screen pauses.</summary>
    protected abstract Core.Game Match { get; }

    /// <summary>The title on the card (the level being played).</summary>
    protected abstract string Title();

    protected override void OnEnable()
    {
        lbTitle.Text = Title();
        ShowSwitches();
        ModeKit.PlayEntrance(GameObject);
    }

    public void Resume()
    {
        if (Match.GameState != Core.Gameplay_State.Pause) return;
        Match.ResumeGame();
    }

    public void ToMenu()
    {
        Time.TimeScale = 1f;
        Time.FixedDeltaTime = WaveMode.NormalStep;
        if (GameData.instance is { IsDestroyed: false } hub) hub.LoadMenu();
        else SceneLoading.GoTo(Host, GameScene.Menu);
    }

    public void ToggleSound()
    {
        PlayerData.Sound = PlayerData.Sound == 1 ? 0 : 1;
        ShowSwitches();
    }

    public void ToggleMusic()
    {
        PlayerData.Music = PlayerData.Music == 1 ? 0 : 1;
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        soundOff.GameObject.SetActive(PlayerData.Sound != 1);
        musicOff.GameObject.SetActive(PlayerData.Music != 1);
    }

    /// <summary>Builds the screen's widgets under <paramref name="root"/> (an inactive object); called once by the scene builder.</summary>
    public void BuildWidgets(Transform root)
    {
        if (root.GameObject.GetComponent<UIPanel>() is { } panel) panel.Depth = 90;
        ModeKit.Veil(root, 0.6f, true);
        var card = ScreenKit.Sprite(root, "panel", new Vector2(0, 0), new Vector2(880, 700), depth: 1);
        card.RaycastTarget = true;
        card.GameObject.Name = "Card";
        var t = card.Transform;
        ScreenKit.Sprite(t, "hud-ribbon", new Vector2(0, 330), new Vector2(640, 150), depth: 1);
        ModeKit.Outlined(t, "Paused", new Vector2(0, 338), new Vector2(520, 100), 70, ScreenKit.TextLight).Depth = 2;
        lbTitle = ScreenKit.Label(t, "", new Vector2(0, 205), new Vector2(760, 70), 44, MenuKit.Ink, bold: true);
        resumeButton = ModeKit.CaptionButton(t, "button-green", "icon-play", "Resume", new Vector2(0, 70), new Vector2(520, 140), Resume, 60);
        menuButton = ModeKit.CaptionButton(t, "button-red", "icon-back", "Menu", new Vector2(0, -100), new Vector2(520, 140), ToMenu, 60);
        soundButton = ScreenKit.Button(t, "hud-round", "", new Vector2(-110, -255), new Vector2(130, 130), ToggleSound);
        ScreenKit.Sprite(soundButton.Transform, "icon-sound", Vector2.Zero, new Vector2(78, 78), depth: 1);
        soundOff = ScreenKit.Sprite(soundButton.Transform, "hud-off", Vector2.Zero, new Vector2(96, 96), depth: 2);
        musicButton = ScreenKit.Button(t, "hud-round", "", new Vector2(110, -255), new Vector2(130, 130), ToggleMusic);
        ScreenKit.Sprite(musicButton.Transform, "icon-music", Vector2.Zero, new Vector2(78, 78), depth: 1);
        musicOff = ScreenKit.Sprite(musicButton.Transform, "hud-off", Vector2.Zero, new Vector2(96, 96), depth: 2);
        MenuKit.PopIn(card.GameObject, 0.6f, 0.3f);
    }
}
