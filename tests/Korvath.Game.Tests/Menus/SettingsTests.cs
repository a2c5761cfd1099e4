/*
 * Exercises the settings panel on a real menu scene, comparing what its labels say with what the
 * profile stores before and after presses. OpenSettings starts the menu and clicks through to the
 * panel, and the tests then press buttons by name through the rig. PlayerData is shared static
 * state, so a test that needs particular values writes them before it opens the panel. The last
 * test also covers the two ways back to the main menu.
 */
using Korvath.Engine.Core;
using Korvath.Engine.UI;
using Korvath.Game.Menus;
using Korvath.Game.Profile;

namespace Korvath.Game.Tests.Menus;

/// <summary>The settings panel's labels and cycles, its privacy button and its way back.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly MenuRig rig = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so each row of a theory gets its own rig, and
    /// both values are in place before OpenSettings opens the menu.
    /// </summary>
    public SettingsTests()
    {
        PlayerData.DailyReward = rig.TodayReward();
        rig.Hub.promotionShow = true;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Returns the panel found by type in the active scene, so it must run after the click that
    /// brings the panel up.
    /// </summary>
    private SettingUI OpenSettings()
    {
        rig.Open().Start();
        rig.Click("Settings");
        return rig.Host.Scenes.Active.FindObjectOfType<SettingUI>()!;
    }

    /// <summary>Stored values, the button pressed (or none), then the four labels and what is stored after.</summary>
    public static TheoryData<int, int, int, string?, string, int, int, int> Cycles => new()
    {
        { 1, 1, 2, null, "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: HIGH", 1, 1, 2 },
        { 0, 0, 0, null, "Sound: [BF0000FF]OFF|Music: [BF0000FF]OFF|Blood: LOW", 0, 0, 0 },
        { 1, 1, 2, "Blood", "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: LOW", 1, 1, 0 },
        { 1, 1, 0, "Blood", "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: MEDIUM", 1, 1, 1 },
        { 1, 1, 1, "Blood", "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: HIGH", 1, 1, 2 },
        { 2, 1, 2, null, "Sound: [BF0000FF]OFF|Music: [00DCF0FF]ON|Blood: HIGH", 2, 1, 2 },
        { 2, 1, 2, "Sound", "Sound: [BF0000FF]OFF|Music: [00DCF0FF]ON|Blood: HIGH", 0, 1, 2 },
        { 0, 1, 2, "Sound", "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: HIGH", 1, 1, 2 },
        { 1, 1, 2, "Music", "Sound: [00DCF0FF]ON|Music: [BF0000FF]OFF|Blood: HIGH", 1, 0, 2 },
        { 1, 0, 2, "Music", "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: HIGH", 1, 1, 2 },
        { 1, 1, 7, "Blood", "Sound: [00DCF0FF]ON|Music: [00DCF0FF]ON|Blood: LOW", 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void Settings_show_their_values_and_each_press_stores_the_next(int sound, int music, int blood, string? press,
        string labels, int soundAfter, int musicAfter, int bloodAfter)
    {
        // The values go in before the panel opens, so in the rows without a press the labels can
        // come only from storage.
        PlayerData.Sound = sound;
        PlayerData.Music = music;
        PlayerData.Blood = blood;
        var ui = OpenSettings();
        // Showing a value must not rewrite it: a stored sound of 2 reads OFF and stays 2, and only
        // a press on Sound turns it into 0.
        if (press != null) rig.Click(press);
        Assert.Equal(labels, $"{ui.lbSound!.Text}|{ui.lbMusic!.Text}|{ui.lbBlood!.Text}");
        Assert.Equal("Language: [00DCF0FF]EN", ui.lbLanguage!.Text);
        Assert.Equal((soundAfter, musicAfter, bloodAfter), (PlayerData.Sound, PlayerData.Music, PlayerData.Blood));
    }

    [Theory]
    // stored value, label shown, value after one press
    [InlineData(1, "Throw trace: [00DCF0FF]ON", 0)]
    [InlineData(0, "Throw trace: [BF0000FF]OFF", 1)]
    [InlineData(5, "Throw trace: [BF0000FF]OFF", 0)]
    public void The_throw_trace_setting_shows_its_value_and_a_press_switches_it(int stored, string label, int after)
    {
        // Only 1 counts as on. A stored 5 reads OFF, yet a press takes it to 0 and not to 1.
        PlayerData.FlightTrace = stored;
        var ui = OpenSettings();
        Assert.Equal(label, ui.lbTrace!.Text);
        rig.Click("Trace");
        Assert.Equal(after, PlayerData.FlightTrace);
        Assert.Equal(SettingUI.TraceLabel(after), ui.lbTrace.Text);
    }

    [Fact]
    public void Music_presses_raise_the_music_event_and_language_stays_english()
    {
        var ui = OpenSettings();
        // Filled in the order the event is raised, so the final comparison checks both the number
        // of events and their values.
        var heard = new List<bool>();
        Action<bool> listen = heard.Add;
        PlayerData.OnMusicChange += listen;
        try
        {
            rig.Click("Music");
            rig.Click("Music");
            // Starting from 3 proves that the press itself writes 0, the value expected below.
            PlayerData.Language = 3;
            rig.Click("Language");
        }
        finally
        {
            // The event is static and would keep calling this listener after the test, so it is
            // removed even when a click throws.
            PlayerData.OnMusicChange -= listen;
        }
        Assert.Equal(new[] { false, true }, heard);
        Assert.Equal(0, PlayerData.Language);
        Assert.Equal("Language: [00DCF0FF]EN", ui.lbLanguage!.Text);
    }

    [Fact]
    public void The_privacy_button_shows_only_when_privacy_options_are_required_and_back_returns_to_the_menu()
    {
        // The bridge exists before the panel first opens, with its flag still unset, so the hidden
        // button is a result of the flag and not of a missing bridge.
        var bridgeObject = new GameObject(rig.Host, "ZandorBridge");
        var bridge = bridgeObject.AddComponent<Game.Services.ZandorBridge>();
        var ui = OpenSettings();
        Assert.False(ui.gdprButton!.ActiveSelf);
        rig.Back();
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
        // The flag changes while the panel is closed. The same panel object is checked again, so
        // the second opening has to read the flag anew.
        bridge.isHaveGDPR = true;
        rig.Click("Settings");
        Assert.True(ui.gdprButton.ActiveSelf);
        rig.Click("Back");
        Assert.Equal(PanelsController.MainMenu, rig.Panels.Current);
    }
}
