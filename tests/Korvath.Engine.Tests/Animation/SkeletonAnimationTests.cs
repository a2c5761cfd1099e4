/*
 * Exercises SkeletonAnimation on a seeded GameHost: the timing of animation tracks, and the slots
 * that draw the skeleton's parts. Each test sets or queues entries on numbered tracks, runs the
 * host, then reads GetCurrent and the names the Complete event left in completed. The slot tests
 * look at the renderer behind a slot, since its position, alpha and sprite must follow the
 * skeleton. The three animations last 1, 0.5 and 2 seconds, and the expected times are worked out
 * from these.
 */
using Korvath.Engine.Animation;
using Korvath.Engine.Core;

namespace Korvath.Engine.Tests.Animation;

public sealed class SkeletonAnimationTests : IDisposable
{
    private readonly GameHost host = new(seed: 17);
    private readonly SkeletonAnimation skeleton;
    private readonly List<string> completed = new();

    public SkeletonAnimationTests()
    {
        skeleton = new GameObject("banner").AddComponent<SkeletonAnimation>();
        skeleton.AddAnimation("appear", 1f);
        skeleton.AddAnimation("idle", 0.5f);
        skeleton.AddAnimation("defeated", 2f);
        skeleton.Complete += e => completed.Add(e.Animation);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_queued_entry_follows_the_current_one_and_loops_complete_each_time()
    {
        var appear = skeleton.SetAnimation(0, "appear", false);
        var idle = skeleton.QueueAnimation(0, "idle", true, 0f);
        // A delay of 0 is resolved when queued into the end of the previous entry, here the 1 s of
        // "appear".
        Assert.Equal(1f, idle.Delay);
        host.RunSeconds(0.5f);
        Assert.Same(appear, skeleton.GetCurrent(0));
        host.RunSeconds(0.5f);
        Assert.Same(idle, skeleton.GetCurrent(0));
        // Two loops of 0.5 s fit into 1.05 s; the spare 0.05 s keeps the second completion clear
        // of frame rounding.
        host.RunSeconds(1.05f);
        Assert.Equal(new[] { "appear", "idle", "idle" }, completed);
        Assert.True(appear.IsComplete);
    }

    /// <summary>
    /// A positive delay switches that long after "appear" began, at 0.25 s. A negative one counts
    /// back from its end, 1 − 0.25 = 0.75 s, so 0.7 s still shows "appear" and 0.8 s shows "idle".
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f, "appear")]
    [InlineData(0.25f, 0.3f, "idle")]
    [InlineData(-0.25f, 0.7f, "appear")]
    [InlineData(-0.25f, 0.8f, "idle")]
    public void Queue_delay_counts_from_the_start_of_the_previous_entry_or_back_from_its_end(float delay, float seconds, string expected)
    {
        skeleton.SetAnimation(0, "appear", false);
        skeleton.QueueAnimation(0, "idle", false, delay);
        host.RunSeconds(seconds);
        Assert.Equal(expected, skeleton.GetCurrent(0)!.Animation);
    }

    [Fact]
    public void Set_replaces_the_track_and_drops_its_queue_while_other_tracks_run_on()
    {
        skeleton.SetAnimation(0, "appear", false);
        skeleton.QueueAnimation(0, "idle", true, 0f);
        var other = skeleton.SetAnimation(1, "defeated", false);
        // At double speed the 2 s animation completes after 1 s. Its TrackTime runs on past the
        // end, reaching 6 after 3 s of host time.
        other.TimeScale = 2f;
        host.RunSeconds(0.5f);
        var defeated = skeleton.SetAnimation(0, "defeated", false);
        defeated.MixDuration = 0.5f;
        host.RunSeconds(2.5f);
        Assert.Equal("defeated", skeleton.GetCurrent(0)!.Animation);
        // One name comes from each track. The replaced "appear" was cut off at 0.5 s, so it never
        // completes, and its queued "idle" never starts.
        Assert.Equal(new[] { "defeated", "defeated" }, completed);
        Assert.Equal(1f, defeated.MixAlpha);
        Assert.Equal(6f, other.TrackTime, 1);
    }

    [Fact]
    public void Queueing_on_an_empty_track_waits_for_the_delay()
    {
        // With no previous entry the delay counts from the queueing, so the track is empty at 0.25
        // s and filled by 0.75 s.
        var entry = skeleton.QueueAnimation(2, "appear", false, 0.5f);
        host.RunSeconds(0.25f);
        Assert.Null(skeleton.GetCurrent(2));
        host.RunSeconds(0.5f);
        Assert.Same(entry, skeleton.GetCurrent(2));
    }

    [Fact]
    public void Slots_sit_at_their_positions_and_fade_with_the_skeleton()
    {
        skeleton.Transform.Position = new System.Numerics.Vector3(10, 5, 0);
        skeleton.AddSlot("chest", "chest/closed", new System.Numerics.Vector2(0, -2), new System.Numerics.Vector2(6, 4));
        var chest = skeleton.SlotRenderer("chest")!;
        Assert.Equal(new System.Numerics.Vector3(10, 3, 0), chest.Transform.Position);
        Assert.Equal(new System.Numerics.Vector2(6, 4), chest.Size);
        // The tween sits on the skeleton's own object, not on the chest, so the chest's alpha of
        // 0.5 halfway through shows that slots take over the skeleton's fade.
        var fade = Korvath.Engine.Tweens.TweenAlpha.Begin(skeleton.GameObject, 0.5f, 0f);
        host.RunSeconds(0.25f);
        Assert.Equal(0.5f, chest.Color.A, 2);
        skeleton.SetSlotPosition("chest", new System.Numerics.Vector2(1, 0));
        // The slot position is an offset from the skeleton: (10, 5) + (1, 0).
        Assert.Equal(new System.Numerics.Vector3(11, 5, 0), chest.Transform.Position);
        Assert.True(fade.Enabled);
    }

    [Fact]
    public void Star_slots_take_attachments_and_unknown_names_are_logged_with_a_fallback()
    {
        for (int i = 1; i <= 3; i++) skeleton.AddSlot("sao" + i, "vic/victory/sao2");
        skeleton.SetAttachment("sao2", "vic/victory/sao1");
        skeleton.SetAttachment("sao3", null);
        Assert.Equal("vic/victory/sao2", skeleton.GetAttachment("sao1"));
        Assert.Equal("vic/victory/sao1", skeleton.GetAttachment("sao2"));
        Assert.Null(skeleton.GetAttachment("sao3"));
        Assert.Equal(new[] { "sao1", "sao2", "sao3" }, skeleton.SlotOrder.Select(s => s.Name));
        // Each slot is drawn by a sprite of its attachment's name; an empty slot draws nothing.
        Assert.Equal("vic/victory/sao1", skeleton.SlotRenderer("sao2")!.Sprite);
        Assert.True(skeleton.SlotRenderer("sao2")!.IsLive);
        Assert.False(skeleton.SlotRenderer("sao3")!.IsLive);
        Assert.True(skeleton.SlotRenderer("sao3")!.SortingOrder > skeleton.SlotRenderer("sao1")!.SortingOrder);

        using var log = Log.Capture();
        // Setting an attachment on an unknown slot is logged, but the name is kept and can be read
        // back.
        skeleton.SetAttachment("glow", "fx/glow");
        // An unknown animation still returns an entry, which completes within a frame, so game
        // code waiting for Complete is not left hanging.
        var missing = skeleton.SetAnimation(0, "explode", false);
        Assert.True(log.Contains("glow"));
        Assert.True(log.Contains("explode"));
        Assert.Equal("fx/glow", skeleton.GetAttachment("glow"));
        host.RunFrames(1);
        Assert.Equal(new[] { "explode" }, completed);
        Assert.True(missing.IsComplete);
    }
}
