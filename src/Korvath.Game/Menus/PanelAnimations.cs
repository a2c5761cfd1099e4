using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// The entrance of a full-screen panel: each time the panel is enabled, and on <see cref="Set"/>,
/// every tween of <see cref="tweener"/> is rewound to its start and then played forward one
/// after another, <see cref="delayTime"/> seconds between starts (in unscaled time, so a panel
/// opened over a paused match still animates). A tween whose object is gone is skipped.
/// </summary>
public sealed class PanelAnimations : Component, IUpdate
{
    public List<Tween> tweener = new();
    public float delayTime = 0.08f;

    private int next;
    private float wait;

    protected override void OnEnable() => Set();

    /// <summary>Rewinds every tween and plays the list again from the first.</summary>
    public void Set()
    {
        foreach (var t in tweener)
        {
            if (t == null || t.IsDestroyed) continue;
            t.ResetToBeginning();
            t.Enabled = false;
        }
        next = 0;
        wait = 0f;
        PlayDue();
    }

    /// <summary>True while some tween of the list has not started yet.</summary>
    public bool IsPlaying => next < tweener.Count;

    public void Update()
    {
        if (next >= tweener.Count) return;
        wait -= Time.UnscaledDeltaTime;
        PlayDue();
    }

    private void PlayDue()
    {
        while (next < tweener.Count && wait <= 0f)
        {
            var t = tweener[next++];
            if (t == null || t.IsDestroyed) continue;
            t.PlayForward();
            wait += delayTime;
        }
    }
}
