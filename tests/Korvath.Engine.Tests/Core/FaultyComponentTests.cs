/*
 * Verifies that the engine contains exceptions thrown by game code, both in component callbacks
 * and in scene builders. Faulty throws from one chosen callback while Healthy, on the same object,
 * counts what still reaches it. The main test walks a button through frames, pause, press,
 * disabling and destruction, so that every callback in its list occurs, then compares the counts
 * and the captured log. The last test does the same for scene loading, where a broken build must
 * leave the active scene in place.
 */
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Input;

namespace Korvath.Engine.Tests.Core;

/// <summary>One component that throws must cost its own call, never the frame or the game.</summary>
public sealed class FaultyComponentTests : IDisposable
{
    private readonly GameHost host = new(seed: 11);

    public void Dispose() => host.Dispose();

    /// <summary>Throws from the callback named in <see cref="Failing"/> and counts how often each callback ran.</summary>
    private sealed class Faulty : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
        /// <summary>
        /// Static so that it can be set before the component exists, as Awake leaves no chance to
        /// set an instance field first. The value carries over between tests, so each test that
        /// adds a Faulty sets it beforehand.
        /// </summary>
        public static string Failing = "";
        public readonly Dictionary<string, int> Ran = new();

        private void Call(string name)
        {
            // Counted before the throw, so the failing calls are included.
            Ran[name] = Ran.GetValueOrDefault(name) + 1;
            if (name == Failing) throw new InvalidOperationException($"{name} broke");
        }

        protected internal override void Awake() => Call("Awake");
        protected internal override void OnEnable() => Call("OnEnable");
        protected internal override void Start() => Call("Start");
        protected internal override void OnDisable() => Call("OnDisable");
        protected internal override void OnDestroy() => Call("OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => Call("OnApplicationPause");
        protected internal override void OnPointerDown(PointerEvent e) => Call("OnPointerDown");
        protected internal override void OnPointerUp(PointerEvent e) => Call("OnPointerUp");
        public void Update() => Call("Update");
        public void FixedUpdate() => Call("FixedUpdate");
        public void LateUpdate() => Call("LateUpdate");
    }

    private sealed class Healthy : Component, IUpdate, IFixedUpdate, ILateUpdate
    {
        public int Updates, Steps, LateUpdates, Pauses, Presses, Destroys;
        public void Update() => Updates++;
        public void FixedUpdate() => Steps++;
        public void LateUpdate() => LateUpdates++;
        protected internal override void OnApplicationPause(bool paused) => Pauses++;
        protected internal override void OnPointerDown(PointerEvent e) => Presses++;
        protected internal override void OnDestroy() => Destroys++;
    }

    /// <summary>
    /// Reports the target for every screen point, so the press lands on the button whatever its
    /// position.
    /// </summary>
    private sealed class Everywhere(GameObject target) : IPointerRaycaster
    {
        public int Priority => 0;
        public GameObject? Raycast(Vector2 screenPoint) => target;
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    [InlineData("OnApplicationPause")]
    [InlineData("OnPointerDown")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_throwing_callback_is_logged_and_the_rest_of_the_game_goes_on(string callback)
    {
        Faulty.Failing = callback;
        // Opened before the components are added, so failures in their earliest callbacks are
        // captured too.
        using var capture = Log.Capture();
        var button = new GameObject("shop-button");
        // The healthy component sits after the faulty one on the same object, so it is reached only if the walk goes on.
        var faulty = button.AddComponent<Faulty>();
        var healthy = button.AddComponent<Healthy>();
        host.Input.AddRaycaster(new Everywhere(button));
        int frames = 0;
        host.FrameEnded += () => frames++;

        host.RunFrames(3);
        // Pausing and resuming each call OnApplicationPause, hence the two pauses expected below.
        host.SetApplicationPaused(true);
        host.SetApplicationPaused(false);
        host.Input.PushDown(new Vector2(10, 10));
        host.Input.PushUp(new Vector2(10, 10));
        host.RunFrames(2);
        // Disabling and enabling again gives OnEnable its second call. OnDisable gets its second
        // when the button is destroyed.
        faulty.Enabled = false;
        faulty.Enabled = true;
        host.RunFrames(2);
        GameObject.Destroy(button);
        host.RunFrames(1);

        // Eight frames ran; the last one began after the removal, so the components saw seven.
        Assert.Equal(8, frames);
        Assert.Equal(7, healthy.Updates);
        Assert.Equal(7, healthy.LateUpdates);
        // Fixed steps follow their own interval and need not fall one to a frame, so the count may
        // be one short.
        Assert.InRange(healthy.Steps, 6, 7);
        Assert.Equal(2, healthy.Pauses);
        Assert.Equal(1, healthy.Presses);
        Assert.Equal(1, healthy.Destroys);
        // The faulty component was not switched off: it kept receiving the callback that threw.
        Assert.Equal(callback is "Awake" or "Start" or "OnDestroy" or "OnPointerDown" ? 1 : 2, Math.Min(faulty.Ran[callback], 2));
        // Updates arrive in full even when Awake, OnEnable or Start was the callback that threw.
        Assert.Equal(7, faulty.Ran.GetValueOrDefault("Update"));
        Assert.True(capture.Contains($"{callback} of shop-button (Faulty) failed"), string.Join("\n", capture.Lines));
        Assert.True(capture.Contains($"{callback} broke"));
    }

    [Fact]
    public void A_component_failing_every_frame_keeps_running_and_its_log_thins_out()
    {
        Faulty.Failing = "Update";
        using var capture = Log.Capture();
        var faulty = new GameObject("hud").AddComponent<Faulty>();
        host.RunFrames(100);
        // The engine neither disables the component nor skips its turns after a failure; only the
        // logging gets sparser.
        Assert.Equal(100, faulty.Ran["Update"]);
        Assert.True(faulty.Enabled);
        var lines = capture.Lines.FindAll(l => l.Contains("Update of hud (Faulty) failed"));
        // Failures 1, 2, 4, 8, 16, 32 and 64 are logged.
        Assert.Equal(7, lines.Count);
        // The next line would come at failure 128, beyond the 100 frames run, so the last one
        // reports 64.
        Assert.Contains("(64 failures so far)", lines[^1]);
    }

    /// <summary>
    /// False throws as soon as the builder is first advanced, true only after it has reported
    /// progress of 0.5, when the load is already under way.
    /// </summary>
    public static TheoryData<bool> FailsAfterFirstStep => new() { false, true };

    [Theory]
    [MemberData(nameof(FailsAfterFirstStep))]
    public void A_scene_builder_that_throws_leaves_the_current_scene_active_and_the_load_failed(bool afterFirstStep)
    {
        host.Scenes.Register("menu", s => { new GameObject("menu-root"); });
        host.Scenes.Register("broken", BrokenBuilder);
        // Being an iterator, it runs nothing when called; the exception appears while the loader
        // steps through it. By then it has created an object, so the failed scene is partly built.
        IEnumerable<float> BrokenBuilder(Scene s)
        {
            var half = new GameObject("half-built").AddComponent<Healthy>();
            if (afterFirstStep) yield return 0.5f;
            throw new InvalidOperationException("map entry unreadable");
        }
        host.Scenes.Load("menu");
        // Kept to compare by reference: the same Scene instance must stay active, not a rebuilt
        // one of the same name.
        var menu = host.Scenes.Active;

        using var capture = Log.Capture();
        var load = host.Scenes.LoadAsync("broken");
        // A failed load must still become done, or code waiting on IsDone would wait forever.
        Assert.True(host.RunUntil(() => load.IsDone, maxSeconds: 1f));
        // Two more frames give a wrongly delayed scene switch the chance to show.
        host.RunFrames(2);

        Assert.True(load.Failed);
        Assert.Same(menu, host.Scenes.Active);
        Assert.Contains(host.Scenes.Active.Roots, r => r.Name == "menu-root");
        Assert.False(host.Scenes.IsLoading);
        Assert.True(capture.Contains("Scene \"broken\" could not be built"));
        Assert.True(capture.Contains("map entry unreadable"));
        // The synchronous Load returns no operation with a Failed flag to the caller here, so the
        // failure comes out as an exception.
        Assert.Throws<InvalidOperationException>(() => host.Scenes.Load("broken"));

        // The queue is not blocked: the next load goes through.
        var again = host.Scenes.LoadAsync("menu");
        Assert.True(host.RunUntil(() => again.IsDone, maxSeconds: 1f));
        Assert.False(again.Failed);
        // Loading "menu" again builds a new Scene instead of reusing the active one.
        Assert.NotSame(menu, host.Scenes.Active);
    }
}
