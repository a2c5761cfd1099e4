using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;

namespace Korvath.Engine.UI;

/// <summary>
/// A dialog: a panel shown above the screen through its canvas's <see cref="UIDialogs"/> stack.
/// While it is open it lives under the dialog layer; closing hides it and returns it to the
/// parent it had before it opened. Hiding it disables its components, which stops their routines.
/// </summary>
public class UIDialog : UIPanel
{
    internal Transform? homeParent;
    internal UIDialogs? stack;

    /// <summary>Whether the back action (Esc) closes the dialog when it has no <see cref="OnBack"/>.</summary>
    public bool CloseOnBack = true;

    /// <summary>What the back action does while this dialog is on top, in place of closing it (a Cancel button's action); null: see <see cref="CloseOnBack"/>.</summary>
    public Action? OnBack;

    /// <summary>Whether a tap on the dimmed backdrop outside the dialog closes it.</summary>
    public bool CloseOnBackdrop;

    public event Action? Opened;
    public event Action? Closed;

    public bool IsOpen => stack != null;

    /// <summary>The dialog's body takes presses itself, so a tap on it never counts as a tap on the backdrop.</summary>
    protected internal override void Awake() => RaycastTarget = true;

    /// <summary>Closes this dialog wherever it is in its stack; nothing when it is not open.</summary>
    public void Close() => stack?.Close(this);

    /// <summary>The back action on this dialog: <see cref="OnBack"/>, else closing when allowed, else nothing.</summary>
    internal void PressBack()
    {
        if (OnBack != null) OnBack();
        else if (CloseOnBack) Close();
    }

    internal void RaiseOpened() => Opened?.Invoke();
    internal void RaiseClosed() => Closed?.Invoke();
}

/// <summary>
/// The dialog stack of a canvas (reach it with <see cref="UICanvas.Dialogs"/>). It draws above
/// the canvas's other widgets (high <see cref="Widget.Depth"/>). Under the top dialog lies a dimmed
/// backdrop that covers the whole canvas and takes every press outside the dialog, so only the
/// top dialog receives input; lower dialogs and the screen wait behind it. The back action reaches
/// the top dialog by the rule of <see cref="UIBack"/>. Open dialogs are ordered by when they opened
/// (their own <see cref="Widget.Depth"/> is reset to 0 while open).
/// </summary>
public sealed class UIDialogs : Widget
{
    private readonly List<UIDialog> stack = new();
    private UIBackdrop? backdrop;

    /// <summary>The backdrop's colour (a translucent black by default).</summary>
    public Color DimColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>Sprite the backdrop is painted with.</summary>
    public string DimSprite = "white-square";

    public UIDialogs() => Depth = 10000;

    public int Count => stack.Count;

    /// <summary>The dialog on top (dialogs removed while open do not count).</summary>
    public UIDialog? Top
    {
        get
        {
            Prune();
            return stack.Count > 0 ? stack[^1] : null;
        }
    }

    public IReadOnlyList<UIDialog> Open => stack;

    /// <summary>Opens <paramref name="dialog"/> on top; a dialog already open moves to the top.</summary>
    public void Push(UIDialog dialog)
    {
        if (dialog.IsDestroyed) return;
        if (dialog.stack != null && dialog.stack != this) dialog.stack.Close(dialog);
        if (stack.Remove(dialog))
        {
            stack.Add(dialog);
            Arrange();
            return;
        }
        dialog.homeParent = dialog.Transform.Parent == Transform ? null : dialog.Transform.Parent;
        dialog.stack = this;
        stack.Add(dialog);
        dialog.Transform.SetParent(Transform, false);
        Arrange();
        dialog.GameObject.SetActive(true);
        dialog.RaiseOpened();
    }

    /// <summary>Closes the top dialog; false when none is open.</summary>
    public bool Pop()
    {
        var top = Top;
        if (top == null) return false;
        Close(top);
        return true;
    }

    /// <summary>Closes <paramref name="dialog"/> wherever it is in the stack.</summary>
    public void Close(UIDialog dialog)
    {
        if (!stack.Remove(dialog)) return;
        dialog.stack = null;
        if (!dialog.IsDestroyed)
        {
            dialog.GameObject.SetActive(false);
            var home = dialog.homeParent;
            if (home != null && !home.GameObject.IsDestroyed) dialog.Transform.SetParent(home, false);
            dialog.homeParent = null;
        }
        Arrange();
        dialog.RaiseClosed();
    }

    /// <summary>Closes every open dialog, top first.</summary>
    public void CloseAll()
    {
        while (stack.Count > 0) Close(stack[^1]);
    }

    internal void BackdropTapped()
    {
        var top = Top;
        if (top != null && top.CloseOnBackdrop) Close(top);
    }

    /// <summary>Drops dialogs removed while open.</summary>
    private void Prune()
    {
        for (int i = stack.Count - 1; i >= 0; i--)
            if (stack[i].IsDestroyed) { stack[i].stack = null; stack.RemoveAt(i); }
    }

    /// <summary>Keeps the stack's order among the layer's children, with the backdrop just under the top dialog.</summary>
    private void Arrange()
    {
        Prune();
        if (backdrop == null || backdrop.IsDestroyed)
        {
            var go = new GameObject(Host, "Backdrop", Transform);
            backdrop = go.AddComponent<UIBackdrop>();
            backdrop.Owner = this;
        }
        for (int i = 0; i < stack.Count; i++)
        {
            stack[i].Depth = 0;
            stack[i].Transform.SetSiblingIndex(Transform.ChildCount);
        }
        backdrop.GameObject.SetActive(stack.Count > 0);
        if (stack.Count > 0)
        {
            // Move the backdrop last first, so taking it out does not shift the top dialog's index.
            backdrop.Transform.SetSiblingIndex(Transform.ChildCount);
            backdrop.Transform.SetSiblingIndex(stack[^1].Transform.SiblingIndex);
        }
    }

    public override Rect LocalRect => UIInputArea.FullCanvasRect(this);
}

/// <summary>The dimmed layer under the top dialog; it swallows presses meant for what lies behind.</summary>
internal sealed class UIBackdrop : Widget
{
    public UIDialogs? Owner;

    protected internal override void Awake() => RaycastTarget = true;

    public override Rect LocalRect => UIInputArea.FullCanvasRect(this);

    public override void Draw(IDraw draw)
    {
        if (Owner == null) return;
        Sprites.Paint(draw, Owner.DimSprite, LocalRect, Owner.DimColor);
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (!e.Dragged && Host.Input.Raycast(e.Position) == GameObject) Owner?.BackdropTapped();
    }
}
