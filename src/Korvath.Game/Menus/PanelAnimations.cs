using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// A panel's entrance: each time the panel is enabled, and on <see cref="Set"/>, every tween of
/// <see cref="tweener"/> is rewound, then they are played forward one after another with
/// <see cref="delayTime"/> seconds (unscaled) between starts.
/// </summary>
public sealed class PanelAnimations : Component
{
    public List<Tween> tweener = new();
    public float delayTime = 0.06f;

    private Routine? running;

    protected override void OnEnable() => Set();

    public void Set()
    {
        if (!IsLive) return;
        StopRoutine(running);
        foreach (var t in tweener)
        {
            if (t == null || t.IsDestroyed) continue;
            t.Enabled = false;
            t.ResetToBeginning();
        }
        running = StartRoutine(Play());
    }

    private IEnumerator<object?> Play()
    {
        for (int i = 0; i < tweener.Count; i++)
        {
            var t = tweener[i];
            if (t != null && !t.IsDestroyed) t.PlayForward();
            if (i + 1 < tweener.Count && delayTime > 0f) yield return Wait.RealSeconds(delayTime);
        }
    }
}
