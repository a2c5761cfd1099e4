using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;

namespace Korvath.Engine.UI;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// Makes the widget on its object clickable. A click is a press and a release on the button
/// without a drag in between (a drag that starts on a button inside a scroll view scrolls
/// instead). Looks follow the state: a colour and, when set, a sprite for each of normal, hover,
/// pressed and disabled, applied to <see cref="Target"/>, and a scale of <see cref="PressScale"/>
/// while pressed, eased on unscaled time so buttons work in a paused match. The scale is applied
/// on top of the object's scale at the moment of the press and only while it changes, so a scale
/// set later by a screen, or a tween on the same object, is left alone at rest.
/// <para>A disabled button still takes (and so blocks) presses but never clicks.</para>
/// A button at rest costs nothing per frame: looks change on pointer and hover callbacks, and the
/// press scale eases in a routine that ends when it settles.
/// Lifecycle: Awake finds the target (the object's <see cref="UISprite"/>, else its widget) and
/// makes it a raycast target, Start looks again for a widget added after the button; OnEnable
/// takes up the hover of the moment; OnDisable drops a press in progress.
/// </summary>
public class UIButton : Component
{
    private bool isEnabled = true;
    private bool pressed;
    private ButtonState state = ButtonState.Normal;
    private Vector3 baseScale = Vector3.One;
    private float scaleNow = 1f;
    private bool lookApplied;
    private Routine? settling;

    /// <summary>Played on every click of every button; the game sets it once.</summary>
    public static Action? ClickSound;

    /// <summary>The widget whose looks change; set before Awake or found on the object.</summary>
    public Widget? Target;

    public Color NormalColor = Color.White;
    public Color HoverColor = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f);

    /// <summary>Sprites per state for a <see cref="UISprite"/> target; null keeps the normal sprite.</summary>
    public string? NormalSprite, HoverSprite, PressedSprite, DisabledSprite;

    /// <summary>Scale while pressed (1 for none).</summary>
    public float PressScale = 0.92f;

    /// <summary>Seconds of unscaled time the press scale takes to settle.</summary>
    public float ScaleSeconds = 0.08f;

    public event Action? Clicked;

    public ButtonState State => state;

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (!value) pressed = false;
            Refresh();
        }
    }

    protected internal override void Awake()
    {
        AttachTarget();
        baseScale = Transform.LocalScale;
        Refresh();
    }

    protected internal override void Start()
    {
        if (Target == null) AttachTarget();
        Refresh();
    }

    protected internal override void OnEnable() => Refresh();

    /// <summary>Finds the target when none was set; a widget added after the button is found at Start.</summary>
    private void AttachTarget()
    {
        Target ??= GetComponent<UISprite>() ?? (Widget?)GetComponent<Widget>();
        if (Target == null) return;
        Target.RaycastTarget = true;
        if (Target is UISprite s && NormalSprite == null) NormalSprite = s.SpriteName;
        lookApplied = false;
    }

    protected internal override void OnDisable()
    {
        pressed = false;
        if (scaleNow != 1f)
        {
            scaleNow = 1f;
            Transform.LocalScale = baseScale;
        }
        state = isEnabled ? ButtonState.Normal : ButtonState.Disabled;
        ApplyLook();
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        if (!isEnabled) return;
        // At rest the object's scale is its own (set by a screen or a tween after Awake): press around it.
        if (scaleNow == 1f) baseScale = Transform.LocalScale;
        pressed = true;
        Refresh();
    }

    protected internal override void OnPointerDrag(PointerEvent e)
    {
        if (pressed && e.Dragged)
        {
            pressed = false;
            Refresh();
        }
    }

    protected internal override void OnPointerUp(PointerEvent e)
    {
        bool wasPressed = pressed;
        pressed = false;
        bool click = wasPressed && isEnabled && !e.Dragged && Host.Input.Raycast(e.Position) == GameObject;
        Refresh();
        if (click) Click();
    }

    /// <summary>Clicks the button as the player would (sound, then listeners); ignored while disabled.</summary>
    public void Click()
    {
        if (!isEnabled || !IsLive) return;
        ClickSound?.Invoke();
        Clicked?.Invoke();
    }

    protected internal override void OnPointerHover(bool over) => Refresh();

    private float StateScale => state == ButtonState.Pressed ? PressScale : 1f;

    /// <summary>Eases the scale towards the state's, one step a frame, and ends once it is there.</summary>
    private IEnumerator<object?> Settle()
    {
        while (true)
        {
            float target = StateScale;
            if (scaleNow == target) yield break;
            float dt = Time.UnscaledDeltaTime;
            float step = ScaleSeconds <= 0f ? 1f : dt / ScaleSeconds * MathF.Abs(1f - PressScale);
            scaleNow = MathF.Abs(target - scaleNow) <= step ? target : scaleNow + MathF.Sign(target - scaleNow) * step;
            Transform.LocalScale = new Vector3(baseScale.X * scaleNow, baseScale.Y * scaleNow, baseScale.Z);
            yield return null;
        }
    }

    private void Refresh()
    {
        ButtonState next;
        if (!isEnabled) next = ButtonState.Disabled;
        else if (pressed) next = ButtonState.Pressed;
        else if (!Host.Input.IsPressed && Host.Input.Hovered == GameObject) next = ButtonState.Hover;
        else next = ButtonState.Normal;
        if (next == state && lookApplied) return;
        state = next;
        ApplyLook();
        if (scaleNow != StateScale && IsLive && settling is not { IsRunning: true }) settling = StartRoutine(Settle());
    }

    private void ApplyLook()
    {
        lookApplied = true;
        if (Target == null) return;
        var (color, sprite) = state switch
        {
            ButtonState.Hover => (HoverColor, HoverSprite),
            ButtonState.Pressed => (PressedColor, PressedSprite),
            ButtonState.Disabled => (DisabledColor, DisabledSprite),
            _ => (NormalColor, NormalSprite),
        };
        // Keep the target's alpha: fades belong to tweens, looks only set the tint.
        Target.Color = new Color(color.R, color.G, color.B, Target.Color.A);
        if (Target is UISprite s) s.SpriteName = sprite ?? NormalSprite;
    }
}
