using Korvath.Engine.Core;
using Korvath.Engine.Tweens;

namespace Korvath.Game.Menus;

/// <summary>
/// The main menu's entrance. Each time the menu is enabled the title's alpha and scale tweens
/// start again, every tween of the two button lists is rewound (the buttons wait hidden) and the
/// five highlight glows are switched off. <see cref="ShowButtons"/> plays <see cref="tweeners"/>
/// forward one after another 0.2 s apart, <see cref="ShowButtons2"/> plays <see cref="tweeners2"/>
/// 0.1 s apart; the <c>ShowLight…</c> operations switch one glow on.
/// <para>The menu runs them itself: when the title's scale tween finishes, the main buttons and
/// the side buttons start coming in together, each list at its own pace, and when the last button
/// of both has started, <see cref="ButtonsShown"/> is raised so the menu can light the glows of
/// what is on offer.</para>
/// <para>That whole entrance plays when the menu first appears. Coming back from one of its
/// panels is quicker: the title stands in place and every button comes in at once, so a player
/// who returns to pick another door can click it at once.</para>
/// </summary>
public sealed class MenuAnimation : Component, IUpdate
{
    public const float ButtonsGap = 0.2f;
    public const float Buttons2Gap = 0.1f;

    public TweenAlpha? titleAlpha;
    public TweenScale? titleScale;
    public List<Tween> tweeners = new();
    public List<Tween> tweeners2 = new();
    public GameObject? objectStarter, objectDeal, objectTry, objectFirstTime, objectpromotion;

    private readonly Sequence first = new();
    private readonly Sequence second = new();
    private Action<Tween>? onTitleDone;
    private bool secondQueued;
    private bool entered, shownPending;

    /// <summary>Raised once per entrance, when the last side button has started to come in.</summary>
    public event Action? ButtonsShown;

    protected override void OnEnable()
    {
        Rewind(tweeners);
        Rewind(tweeners2);
        first.Stop();
        second.Stop();
        secondQueued = false;
        SetGlow(objectStarter, false);
        SetGlow(objectDeal, false);
        SetGlow(objectTry, false);
        SetGlow(objectFirstTime, false);
        SetGlow(objectpromotion, false);
        if (entered)
        {
            ShowReturn();
            return;
        }
        entered = true;
        Restart(titleAlpha);
        Restart(titleScale);
        if (titleScale != null && onTitleDone == null)
        {
            onTitleDone = _ => ShowButtons();
            titleScale.Finished += onTitleDone;
        }
        if (titleScale == null) ShowButtons();
    }

    /// <summary>
    /// The entrance of a return from a panel: the title is already in place and every button
    /// comes in at once, so the menu answers a click straight away.
    /// </summary>
    private void ShowReturn()
    {
        Finish(titleAlpha);
        Finish(titleScale);
        first.Start(tweeners, 0f);
        second.Start(tweeners2, 0f);
        shownPending = true;
    }

    /// <summary>Plays the main buttons in, 0.2 s apart; the side buttons start with them.</summary>
    public void ShowButtons()
    {
        first.Start(tweeners, ButtonsGap);
        secondQueued = true;
    }

    /// <summary>Plays the side buttons in, 0.1 s apart.</summary>
    public void ShowButtons2() => second.Start(tweeners2, Buttons2Gap);

    public void ShowLightStarter() => SetGlow(objectStarter, true);
    public void ShowLightTodayDeal() => SetGlow(objectDeal, true);
    public void ShowLightTryFree() => SetGlow(objectTry, true);
    public void ShowLightFirstTime() => SetGlow(objectFirstTime, true);
    public void ShowLightXmas() => SetGlow(objectpromotion, true);

    /// <summary>True while a button of either list has not started to come in.</summary>
    public bool IsPlaying => first.Running || second.Running || secondQueued;

    public void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (shownPending)
        {
            shownPending = false;
            ButtonsShown?.Invoke();
            return;
        }
        if (secondQueued)
        {
            secondQueued = false;
            ShowButtons2();
            first.Advance(dt);
            if (!first.Running && !second.Running) ButtonsShown?.Invoke();
            return;
        }
        bool wasRunning = first.Running || second.Running;
        first.Advance(dt);
        second.Advance(dt);
        if (wasRunning && !first.Running && !second.Running) ButtonsShown?.Invoke();
    }

    private static void Restart(Tween? t)
    {
        if (t == null || t.IsDestroyed) return;
        t.ResetToBeginning();
        t.PlayForward();
    }

    /// <summary>Puts a tween's object at its end value and leaves the tween stopped.</summary>
    private static void Finish(Tween? t)
    {
        if (t == null || t.IsDestroyed) return;
        t.ResetToBeginning();
        t.Enabled = false;
        t.Sample(1f);
    }

    private static void Rewind(List<Tween> list)
    {
        foreach (var t in list)
        {
            if (t == null || t.IsDestroyed) continue;
            t.ResetToBeginning();
            t.Enabled = false;
        }
    }

    private static void SetGlow(GameObject? glow, bool on)
    {
        if (glow != null && !glow.IsDestroyed) glow.SetActive(on);
    }

    /// <summary>Plays a list of tweens forward one after another at a fixed gap.</summary>
    private sealed class Sequence
    {
        private List<Tween>? list;
        private int next;
        private float wait;
        private float gap;

        public bool Running => list != null && next < list.Count;

        public void Start(List<Tween> tweens, float gapSeconds)
        {
            list = tweens;
            gap = gapSeconds;
            next = 0;
            wait = 0f;
            Advance(0f);
        }

        public void Stop() => list = null;

        /// <summary>Starts the tweens that are due; true when this call started the last one.</summary>
        public bool Advance(float dt)
        {
            if (!Running) return false;
            wait -= dt;
            while (list != null && next < list.Count && wait <= 0f)
            {
                var t = list[next++];
                wait += gap;
                if (t == null || t.IsDestroyed) continue;
                t.PlayForward();
            }
            return !Running;
        }
    }
}
