/*
 * Runs small object trees in a seeded GameHost to check when component callbacks fire and in what
 * order. Recorder logs its lifecycle callbacks by name and counts its updates, while Probe runs a
 * delegate from Awake so that a test can look at the tree at that moment. The tests advance time
 * themselves through RunFrames.
 */
using Korvath.Engine.Core;
using Korvath.Engine.Timing;

namespace Korvath.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost host = new(seed: 7);

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component, IUpdate, IFixedUpdate
    {
        public readonly List<string> Calls = new();
        public int Updates, Steps;
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        public void Update() => Updates++;
        public void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_stop_after_removal()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        host.RunFrames(2);
        // Switching off and on adds OnDisable and OnEnable to the log but no second Awake or
        // Start.
        go.SetActive(false);
        go.SetActive(true);
        GameObject.Destroy(go);
        host.RunFrames(1);
        // Read after the frame that follows Destroy, so the comparison below shows that three more
        // frames add no update.
        int updates = r.Updates;
        host.RunFrames(3);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.Equal(updates, r.Updates);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Template_configures_every_component_before_the_first_awake()
    {
        // No count can be -1, so the test fails if Probe's Awake never runs.
        int seen = -1;
        var t = new Template("t", root =>
        {
            var child = new GameObject("child", root.Transform);
            child.AddComponent<Recorder>();
            root.AddComponent(new Probe(() => seen = root.GetComponentsInChildren<Recorder>().Count));
        });
        t.Instantiate();
        Assert.Equal(1, seen);
    }

    private sealed class Probe(Action onAwake) : Component
    {
        protected internal override void Awake() => onAwake();
    }
}
