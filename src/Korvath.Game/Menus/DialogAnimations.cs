using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// A dialog's entrance: each time the dialog is enabled, each of its present tweens (scale, alpha,
/// position) is rewound and played forward. <see cref="PopIn"/> gives a dialog the usual pop: a
/// scale from 85% with a slight overshoot and a fade in, both a quarter of a second on unscaled
/// time, so dialogs opened over a paused match animate too.
/// </summary>
public sealed class DialogAnimations : Component
{
    public TweenScale? tscl;
    public TweenAlpha? tapl;
    public TweenPosition? tpos;

    protected override void OnEnable()
    {
        Replay(tscl);
        Replay(tapl);
        Replay(tpos);
    }

    private static void Replay(Tween? t)
    {
        if (t == null || t.IsDestroyed) return;
        t.ResetToBeginning();
        t.PlayForward();
    }

    /// <summary>Adds the standard pop-in entrance to <paramref name="dialog"/>.</summary>
    public static DialogAnimations PopIn(GameObject dialog, float seconds = 0.25f)
    {
        var scale = dialog.AddComponent<TweenScale>();
        scale.From = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
        scale.To = System.Numerics.Vector3.One;
        scale.Duration = seconds;
        scale.Ease = Ease.BackOut;
        scale.IgnoreTimeScale = true;
        scale.Enabled = false;
        var alpha = dialog.AddComponent<TweenAlpha>();
        alpha.From = 0f;
        alpha.To = 1f;
        alpha.Duration = seconds * 0.8f;
        alpha.IgnoreTimeScale = true;
        alpha.Enabled = false;
        var anim = dialog.AddComponent<DialogAnimations>();
        anim.tscl = scale;
        anim.tapl = alpha;
        return anim;
    }
}
