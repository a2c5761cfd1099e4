using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

/// <summary>
/// The back rule over a screen canvas (order 0) and an overlay canvas above it (order 900, where
/// the on-screen back button sits): a full-screen cover first, then the top dialog of the topmost
/// canvas, then the topmost screen. Faults it guards against: a back that reaches two layers at
/// once (a dialog closes and the screen leaves too), a dialog under an ad closing behind it, a
/// lower canvas's dialog answering before the upper's, the back button skipping the dialog.
/// </summary>
public sealed class BackRuleTests : UiFixture
{
    private readonly List<string> log = new();
    private readonly UICanvas overlay;
    private readonly Dictionary<string, UIDialog> dialogs = new();
    private readonly FakeCover cover = new();

    private sealed class FakeCover : IBackCover
    {
        public bool Covering { get; set; }
        public Action? OnBack;
        public void Back() => OnBack?.Invoke();
    }

    public BackRuleTests()
    {
        canvas.OnBack = () => log.Add("screen");
        overlay = new GameObject("Overlay").AddComponent<UICanvas>();
        overlay.SortOrder = 900;
        var button = Add<UISprite>("back-button", new Vector2(-880, -460), new Vector2(96, 96), overlay.Transform).AddComponent<UIButton>();
        button.Clicked += () => UIBack.Press(host);
        cover.OnBack = () => log.Add("cover");
        UIBack.AddCover(host, cover);
        host.RunFrames(1);
    }

    private UIDialog Dialog(string name, UICanvas on)
    {
        var d = Add<UIDialog>(name, Vector2.Zero, new Vector2(600, 400), on.Transform);
        d.GameObject.SetActive(false);
        dialogs[name] = d;
        return d;
    }

    /// <summary>
    /// Opens what a row names, in order: "a", "b" plain dialogs on the screen; "must" a dialog that
    /// must be answered; "cancel" a dialog whose back is its Cancel button; "upper" a dialog on the
    /// overlay; "cover" a full-screen cover showing, "cover-off" registered but not showing;
    /// "no-screen" the screen without a back; "upper-screen" the overlay with a back of its own;
    /// "upper-hidden" the overlay (back and all) switched off.
    /// </summary>
    private void Arrange(string setup)
    {
        foreach (var item in setup.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (item)
            {
                case "a" or "b": canvas.Dialogs.Push(Dialog(item, canvas)); break;
                case "must": { var d = Dialog(item, canvas); d.CloseOnBack = false; canvas.Dialogs.Push(d); break; }
                case "cancel": { var d = Dialog(item, canvas); d.OnBack = () => log.Add("cancel"); canvas.Dialogs.Push(d); break; }
                case "upper": overlay.Dialogs.Push(Dialog(item, overlay)); break;
                case "cover": cover.Covering = true; break;
                case "cover-off": cover.Covering = false; break;
                case "no-screen": canvas.OnBack = null; break;
                case "upper-screen": overlay.OnBack = () => log.Add("upper screen"); break;
                case "upper-hidden": overlay.OnBack = () => log.Add("upper screen"); overlay.GameObject.SetActive(false); break;
                default: throw new ArgumentException(item);
            }
        }
        host.RunFrames(1);
    }

    private void Back(string key)
    {
        if (key == "Esc")
        {
            host.Input.PushKey(Key.Escape);
            host.Tick(1f / 60f);
        }
        else Tap(new Vector2(-880, -460));
    }

    [Theory]
    // what is open            key       what happens       still open
    [InlineData("",             "Esc",    "screen",          "")]
    [InlineData("",             "button", "screen",          "")]
    [InlineData("a",            "Esc",    "",                "")]
    [InlineData("a",            "button", "",                "")]
    [InlineData("a b",          "Esc",    "",                "a")]
    [InlineData("must",         "Esc",    "",                "must")]
    [InlineData("a must",       "button", "",                "a must")]
    [InlineData("cancel",       "Esc",    "cancel",          "cancel")]
    [InlineData("cover a",      "Esc",    "cover",           "a")]
    [InlineData("cover",        "Esc",    "cover",           "")]
    [InlineData("cover-off a",  "Esc",    "",                "")]
    [InlineData("upper a",      "Esc",    "",                "a")]
    [InlineData("a upper",      "Esc",    "",                "a")]
    [InlineData("no-screen",    "Esc",    "",                "")]
    [InlineData("upper-screen", "Esc",    "upper screen",    "")]
    [InlineData("upper-screen a", "Esc",  "",                "")]
    [InlineData("upper-hidden", "Esc",    "screen",          "")]
    public void Back_goes_to_what_is_on_top_and_only_there(string open, string key, string happens, string stillOpen)
    {
        Arrange(open);
        Back(key);
        Assert.Equal(happens, string.Join(", ", log));
        var left = dialogs.Where(d => d.Value.IsOpen).Select(d => d.Key).OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(stillOpen, string.Join(" ", left));
    }

    [Fact]
    public void Each_back_takes_one_layer_off_until_the_screen_answers()
    {
        Arrange("a b");
        var seen = new List<BackTarget>();
        for (int i = 0; i < 3; i++) seen.Add(UIBack.Press(host));
        Assert.Equal(new[] { BackTarget.Dialog, BackTarget.Dialog, BackTarget.Screen }, seen);
        Assert.Equal(new[] { "screen" }, log);
    }

    [Fact]
    public void A_failing_back_handler_is_logged_and_the_next_back_still_works()
    {
        canvas.OnBack = () => throw new InvalidOperationException("boom");
        using var capture = Log.Capture();
        Assert.Equal(BackTarget.Screen, UIBack.Press(host));
        Assert.True(capture.Contains("boom"));
        canvas.OnBack = () => log.Add("screen");
        Assert.Equal(BackTarget.Screen, UIBack.Press(host));
        Assert.Equal(new[] { "screen" }, log);
    }
}
