using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// The entrance of a dialog: each time the dialog is enabled, its scale (<see cref="tscl"/>),
/// alpha (<see cref="tapl"/>) and position (<see cref="tpos"/>) tweens, those that are set, are
/// rewound and played forward together.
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
}
