/*
 * Checks the dialog stack: which dialog receives input, how Back and the backdrop close it, and
 * what happens when an open dialog is destroyed. The constructor puts a button on the screen
 * behind, and MakeDialog creates inactive dialogs that tests hand to canvas.Dialogs. The buttons
 * mostly share the canvas centre, so a tap there goes to whatever is on top, and the click
 * counters tell which one got it.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.UI;

namespace Korvath.Engine.Tests.UI;

public sealed class DialogTests : UiFixture
{
    private readonly UIButton screenButton;
    /// <summary>
    /// Goes up only when a tap at the centre gets past the dialogs and their backdrop.
    /// </summary>
    private int screenClicks;

    public DialogTests()
    {
        var s = Add<UISprite>("screen-button", Vector2.Zero, new Vector2(300, 100));
        screenButton = s.AddComponent<UIButton>();
        screenButton.Clicked += () => screenClicks++;
        host.RunFrames(1);
    }

    /// <summary>
    /// Gives each dialog a home parent of its own, so a test can check that closing returns it
    /// there, and leaves it inactive until it is pushed. The click count comes back as a function
    /// because it changes after this method returns; a plain int would stay at zero.
    /// </summary>
    private (UIDialog dialog, Func<int> clicks) MakeDialog(string name, Vector2 buttonAt)
    {
        var home = new GameObject("home-" + name, canvas.Transform);
        var d = Add<UIDialog>(name, Vector2.Zero, new Vector2(800, 600), home.Transform);
        d.GameObject.SetActive(false);
        var b = Add<UISprite>(name + "-ok", buttonAt, new Vector2(200, 80), d.Transform).AddComponent<UIButton>();
        int n = 0;
        b.Clicked += () => n++;
        host.RunFrames(1);
        return (d, () => n);
    }

    [Fact]
    public void Only_the_top_dialog_takes_input_and_the_screen_behind_waits()
    {
        var (first, firstClicks) = MakeDialog("first", Vector2.Zero);
        var (second, secondClicks) = MakeDialog("second", new Vector2(0, 200));
        canvas.Dialogs.Push(first);
        host.RunFrames(1);
        Tap(Vector2.Zero);
        // The dialog spans x -400 to 400 and y -300 to 300, so (700, 400) is beyond it.
        Tap(new Vector2(700, 400)); // outside the dialog: the backdrop takes it
        Assert.Equal(1, firstClicks());
        Assert.Equal(0, screenClicks);

        canvas.Dialogs.Push(second);
        host.RunFrames(1);
        Tap(Vector2.Zero);           // first's button lies under the backdrop now
        Tap(new Vector2(0, 200));
        Assert.Equal(1, firstClicks());
        Assert.Equal(1, secondClicks());

        canvas.Dialogs.Pop();
        Tap(Vector2.Zero);
        Assert.Equal(2, firstClicks());
        canvas.Dialogs.Pop();
        Tap(Vector2.Zero);
        Assert.Equal(1, screenClicks);
        Assert.Equal(0, canvas.Dialogs.Count);
    }

    [Fact]
    public void Back_closes_the_top_dialog_when_it_allows_it_and_passes_on_when_none_is_open()
    {
        var (a, _) = MakeDialog("a", Vector2.Zero);
        var (b, _) = MakeDialog("b", Vector2.Zero);
        b.CloseOnBack = false;
        int unhandled = 0, closedA = 0;
        canvas.OnBack = () => unhandled++;
        a.Closed += () => closedA++;
        canvas.Dialogs.Push(a);
        canvas.Dialogs.Push(b);

        host.Input.PushKey(Key.Escape);
        host.Tick(1f / 60f);
        Assert.Same(b, canvas.Dialogs.Top); // b refuses; the back is swallowed, not passed to a
        Assert.Equal(0, unhandled);

        // Closing by code works even though b refuses Back. It makes a the top dialog, so the next
        // Escape closes a and the one after that finds the stack empty.
        b.Close();
        host.Input.PushKey(Key.Escape);
        host.Tick(1f / 60f);
        Assert.Equal(0, canvas.Dialogs.Count);
        Assert.Equal(1, closedA);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal("home-a", a.Transform.Parent!.GameObject.Name); // returned to where it came from

        host.Input.PushKey(Key.Escape);
        host.Tick(1f / 60f);
        Assert.Equal(1, unhandled);
    }

    [Fact]
    public void The_backdrop_is_drawn_under_the_top_dialog_and_a_tap_on_it_closes_only_when_allowed()
    {
        var (a, _) = MakeDialog("a", Vector2.Zero);
        canvas.Dialogs.Push(a);
        host.RunFrames(1);
        Redraw();
        var dim = draw.Calls.FindIndex(c => c.Color == canvas.Dialogs.DimColor);
        // The width of 200 picks out the dialog's OK button, as the screen button is 300 wide.
        // FindIndex returns -1 when nothing matches, so a missing dim fails the dim > 0 check too.
        var okIndex = draw.Calls.FindLastIndex(c => c.Bounds.Width == 200);
        Assert.True(dim > 0 && dim < okIndex, "the screen, then the dim, then the dialog");
        Assert.Equal(canvas.Bounds, draw.Calls[dim].Bounds);

        Tap(new Vector2(800, 450));
        Assert.Same(a, canvas.Dialogs.Top);
        a.CloseOnBackdrop = true;
        // The point is inside the 800x600 body but outside the 200x80 button, so the dialog itself
        // has to take the tap.
        Tap(new Vector2(300, 250)); // on the dialog's body, away from its button: not outside
        Assert.Same(a, canvas.Dialogs.Top);
        Tap(new Vector2(800, 450));
        Assert.Equal(0, canvas.Dialogs.Count);
    }

    [Fact]
    public void A_dialog_removed_while_open_leaves_the_stack_usable()
    {
        var (a, _) = MakeDialog("a", Vector2.Zero);
        var (b, bClicks) = MakeDialog("b", Vector2.Zero);
        canvas.Dialogs.Push(b);
        canvas.Dialogs.Push(a);
        // Destroys the top dialog without popping it while b is still open below. One Escape must
        // then close b; if the destroyed entry still held its place, that key press would be spent
        // on it and the count would not reach zero.
        GameObject.Destroy(a.GameObject);
        host.RunFrames(1);
        host.Input.PushKey(Key.Escape);
        host.Tick(1f / 60f);
        Assert.Equal(0, canvas.Dialogs.Count);
        Tap(Vector2.Zero);
        // The tap reaching the screen button shows that no backdrop was left behind to catch it.
        Assert.Equal(1, screenClicks);
        Assert.Equal(0, bClicks());
    }
}
