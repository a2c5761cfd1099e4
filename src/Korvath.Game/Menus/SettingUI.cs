using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Profile;
using Korvath.Game.Services;

namespace Korvath.Game.Menus;

/// <summary>
/// The settings panel (panel 2): sound, music, language, blood and the trace of the last throw as
/// buttons whose labels show the current value, restore purchases, and the privacy options button
/// (shown only when the consent service asks for privacy options for this player). Each press
/// stores the new value at once and rewrites the labels. Sound, music and the trace switch
/// between on (1) and off (0): any value but 0 turns off, so a damaged value recovers on the first
/// press; blood steps LOW, MEDIUM, HIGH and round again; English is the only language.
/// <para>Lifecycle: OnEnable refreshes the labels and the privacy button.</para>
/// </summary>
public sealed class SettingUI : Component, IPanelBack
{
    public const string On = "[00DCF0FF]ON";
    public const string Off = "[BF0000FF]OFF";

    public PanelsController controller = null!;
    public UILabel? lbSound, lbMusic, lbLanguage, lbBlood, lbTrace;
    public GameObject? gdprButton;

    /// <summary>Says "Restoring purchases…" when the restore starts (the screen's toast).</summary>
    public Toast? notice;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (lbSound != null) lbSound.Text = SoundLabel(PlayerData.Sound);
        if (lbMusic != null) lbMusic.Text = MusicLabel(PlayerData.Music);
        if (lbLanguage != null) lbLanguage.Text = LanguageLabel;
        if (lbBlood != null) lbBlood.Text = BloodLabel(PlayerData.Blood);
        if (lbTrace != null) lbTrace.Text = TraceLabel(PlayerData.FlightTrace);
        if (gdprButton != null) gdprButton.SetActive(ZandorBridge.instance is { IsDestroyed: false, isHaveGDPR: true });
    }

    public static string SoundLabel(int value) => "Sound: " + (value == 1 ? On : Off);
    public static string MusicLabel(int value) => "Music: " + (value == 1 ? On : Off);
    public static string TraceLabel(int value) => "Throw trace: " + (value == 1 ? On : Off);
    public const string LanguageLabel = "Language: [00DCF0FF]EN";

    /// <summary>"Blood: LOW", "Blood: MEDIUM" or "Blood: HIGH"; a stored value outside 0–2 reads as HIGH, the default.</summary>
    public static string BloodLabel(int value) => value switch
    {
        0 => "Blood: LOW",
        1 => "Blood: MEDIUM",
        _ => "Blood: HIGH",
    };

    public void Sound()
    {
        PlayerData.Sound = PlayerData.Sound == 0 ? 1 : 0;
        Refresh();
    }

    public void Music()
    {
        PlayerData.Music = PlayerData.Music == 0 ? 1 : 0;
        Refresh();
    }

    /// <summary>The faint trace of the last throw in a match.</summary>
    public void Trace()
    {
        PlayerData.FlightTrace = PlayerData.FlightTrace == 0 ? 1 : 0;
        Refresh();
    }

    public void Language()
    {
        PlayerData.Language = 0;
        Refresh();
    }

    public void Blood()
    {
        int next = PlayerData.Blood + 1;
        PlayerData.Blood = next > 2 || next < 0 ? 0 : next;
        Refresh();
    }

    public void RestorePurchase()
    {
        var bridge = ZandorBridge.instance;
        if (bridge == null || bridge.IsDestroyed)
        {
            notice?.Show("The store is not available");
            return;
        }
        notice?.Show("Restoring purchases…");
        bridge.RestorePurchase();
    }

    /// <summary>The privacy options: the ad SDK's consent flow for an existing player.</summary>
    public void OnCornfirmAds() => AdsBridge.instance?.ShowPrivacyOptions();

    public void Close() => controller.ShowOutMenu();

    public void Back() => Close();

    /// <summary>The panel: a plate in the middle with the seven buttons in two columns (privacy centred under them), under the header.</summary>
    public static GameObject Build(MenuContext ctx)
    {
        var (root, entrance) = MenuKit.Panel(ctx, "Settings");
        var ui = root.AddComponent<SettingUI>();
        ui.controller = ctx.Panels;
        MenuKit.Header(root, entrance, "SETTINGS", ui.Close);

        var plate = ScreenKit.Sprite(root.Transform, "panel-dark", new Vector2(0, -40), new Vector2(1280, 700));
        plate.GameObject.Name = "Plate";
        entrance.tweener.Add(MenuKit.PopIn(plate.GameObject, 0.85f, 0.3f));
        var t = plate.Transform;
        ui.lbSound = Option(t, "Sound", "icon-sound", new Vector2(-310, 215), ui.Sound);
        ui.lbMusic = Option(t, "Music", "icon-music", new Vector2(310, 215), ui.Music);
        ui.lbLanguage = Option(t, "Language", "menu-icon-language", new Vector2(-310, 75), ui.Language);
        ui.lbBlood = Option(t, "Blood", "menu-icon-blood", new Vector2(310, 75), ui.Blood);
        ui.lbTrace = Option(t, "Trace", "icon-trace", new Vector2(-310, -65), ui.Trace);
        var restore = ScreenKit.Button(t, "button-blue", "Restore purchases", new Vector2(310, -65), new Vector2(540, 124), ui.RestorePurchase, 44);
        restore.GameObject.Name = "Restore";
        var privacy = ScreenKit.Button(t, "button-grey", "Privacy options", new Vector2(0, -200), new Vector2(540, 110), ui.OnCornfirmAds, 44);
        privacy.GameObject.Name = "Privacy";
        ui.gdprButton = privacy.GameObject;
        ScreenKit.Label(t, "Korvath  ·  your progress is saved on this computer", new Vector2(0, -305), new Vector2(1100, 48), 30, ScreenKit.TextMuted);
        ui.notice = root.AddComponent<Toast>();
        return root;
    }

    /// <summary>A wide button with an icon on its left and a label with the setting's value.</summary>
    private static UILabel Option(Transform parent, string name, string icon, Vector2 at, Action onClick)
    {
        var b = ScreenKit.Button(parent, "button-green", "", at, new Vector2(540, 124), onClick);
        b.GameObject.Name = name;
        ScreenKit.Sprite(b.Transform, "menu-round-blue", new Vector2(-196, 6), new Vector2(104, 104));
        ScreenKit.Sprite(b.Transform, icon, new Vector2(-196, 8), new Vector2(62, 62));
        var l = ScreenKit.Label(b.Transform, "", new Vector2(56, 8), new Vector2(380, 84), 46, ScreenKit.TextLight, bold: true);
        MenuKit.Shadowed(l);
        return l;
    }
}
