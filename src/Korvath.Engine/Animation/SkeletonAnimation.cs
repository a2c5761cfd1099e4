using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Rendering;
using Korvath.Engine.Visuals;

namespace Korvath.Engine.Animation;

/// <summary>
/// A running entry on a track of a <see cref="SkeletonAnimation"/>. <see cref="TrackTime"/> counts
/// seconds since the entry began, times its <see cref="TimeScale"/>. <see cref="Complete"/> is
/// raised when a one-shot entry reaches its end and each time a looping entry finishes a loop.
/// </summary>
public sealed class TrackEntry
{
    public int Track { get; internal set; }
    public string Animation { get; internal set; } = "";
    public bool Loop { get; internal set; }

    /// <summary>For a queued entry: seconds of the previous entry's track time after which this one begins.</summary>
    public float Delay { get; internal set; }

    /// <summary>Length of the animation in seconds.</summary>
    public float Duration { get; internal set; }
    public float MixDuration { get; set; }

    /// <summary>Seconds spent mixing in from the previous entry (up to <see cref="MixDuration"/>).</summary>
    public float MixTime { get; internal set; }

    /// <summary>0 when the mix begins, 1 once it is over (or without a mix).</summary>
    public float MixAlpha => MixingFrom == null || MixDuration <= 0f ? 1f : Math.Clamp(MixTime / MixDuration, 0f, 1f);

    public float TimeScale { get; set; } = 1f;
    public float TrackTime { get; internal set; }

    /// <summary>The entry this one mixes in from, until the mix is over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>0..1 progress within the current loop (held at 1 at the end of a one-shot entry).</summary>
    public float NormalizedTime
    {
        get
        {
            if (Duration <= 0f) return 1f;
            float t = TrackTime / Duration;
            if (!Loop) return Math.Clamp(t, 0f, 1f);
            return t - MathF.Floor(t);
        }
    }

    public bool IsComplete => !Loop && (completeRaised || TrackTime >= Duration);

    public event Action<TrackEntry>? Complete;
    internal void RaiseComplete() => Complete?.Invoke(this);

    internal int loopsDone;
    internal bool completeRaised;
    internal Action<SkeletonAnimation, float>? sample;
}

/// <summary>
/// Skeletal 2D animation played from code: named animations (pose functions sampled by
/// normalized time) play on numbered tracks; <see cref="SetAnimation"/> replaces what a track plays
/// (and drops its queue), <see cref="QueueAnimation"/> adds an entry after the current one with a
/// delay; a one-shot entry with nothing after it holds its last pose. Slots hold named
/// attachments at slot positions (local to the object); each slot is drawn by a sprite renderer on
/// a child object named after the slot, showing the attachment name as a sprite (nothing while the
/// slot is empty), in slot order from <see cref="SortingOrder"/> up. Its colour (alpha and colour
/// tweens act on it) tints every slot. Used for banners, stars ("sao1".."sao3") and chests.
/// Advanced per frame in scaled time (unscaled with <see cref="IgnoreTimeScale"/>) times
/// <see cref="TimeScale"/>. Unknown animation or slot names are logged: an unknown animation plays
/// as an empty one-shot entry that completes at once, an unknown slot is created.
/// </summary>
public sealed class SkeletonAnimation : Component, IUpdate, IColorTarget
{
    public float TimeScale = 1f;
    public string SortingLayer = "Default";
    public int SortingOrder;

    /// <summary>Size in world units given to slots added without one.</summary>
    public Vector2 DefaultSlotSize = Vector2.One;

    private Color color = Color.White;
    public bool IgnoreTimeScale;

    /// <summary>Mix duration given to new entries.</summary>
    public float DefaultMix;

    private readonly Dictionary<string, Clip> animations = new();

    // An animation as registered. A class: a table of a value type over the framework's
    // collection would have its lookup code compiled at the first animation played, mid-match.
    private sealed record Clip(float Duration, Action<SkeletonAnimation, float>? Sample);
    private readonly List<Track?> tracks = new();
    private readonly Dictionary<string, string?> attachments = new();
    private readonly List<Slot> slots = new();
    private readonly List<SpriteRenderer> renderers = new();

    /// <summary>Registers an animation of <paramref name="duration"/> seconds; <paramref name="sample"/> receives the skeleton and the normalized time.</summary>
    public void AddAnimation(string name, float duration, Action<SkeletonAnimation, float>? sample = null) => animations[name] = new Clip(duration, sample);

    /// <summary>Queues <paramref name="name"/> on <paramref name="track"/>; the same as <see cref="QueueAnimation"/>.</summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay) => QueueAnimation(track, name, loop, delay);

    public bool HasAnimation(string name) => animations.ContainsKey(name);

    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        var t = TrackAt(track);
        t.Queue.Clear();
        var entry = MakeEntry(track, name, loop, 0f);
        Begin(t, entry);
        return entry;
    }

    /// <summary>
    /// Queues an entry to begin <paramref name="delay"/> seconds after the last entry of the track began;
    /// a delay of 0 or less counts back from that entry's end (minus the mix). On an empty track it
    /// begins after <paramref name="delay"/> seconds (at once for 0 or less).
    /// </summary>
    public TrackEntry QueueAnimation(int track, string name, bool loop, float delay)
    {
        var t = TrackAt(track);
        var last = t.Queue.Count > 0 ? t.Queue[^1] : t.Current;
        var entry = MakeEntry(track, name, loop, delay);
        if (last == null)
        {
            if (delay <= 0f) { Begin(t, entry); return entry; }
            entry.Delay = delay;
        }
        else if (delay <= 0f)
        {
            entry.Delay = Math.Max(0f, last.Duration - entry.MixDuration + delay);
        }
        t.Queue.Add(entry);
        return entry;
    }

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track]?.Current : null;

    public void ClearTrack(int track)
    {
        if (track < 0 || track >= tracks.Count || tracks[track] is not { } t) return;
        t.Current = null;
        t.Queue.Clear();
        t.Waited = 0f;
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    public void AddSlot(string slot, string? attachment = null) => AddSlot(slot, attachment, Vector2.Zero);

    /// <summary>Adds (or moves) a slot drawn at <paramref name="position"/> (local to the object), <paramref name="size"/> world units large.</summary>
    public void AddSlot(string slot, string? attachment, Vector2 position, Vector2? size = null)
    {
        int index = IndexOf(slot);
        bool created = index < 0;
        if (created)
        {
            var go = new GameObject(slot, Transform);
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingLayer = SortingLayer;
            r.SortingOrder = SortingOrder + slots.Count;
            r.Color = color;
            renderers.Add(r);
            slots.Add(new Slot(slot, position));
            index = slots.Count - 1;
        }
        else slots[index] = new Slot(slot, position);
        var renderer = renderers[index];
        renderer.Transform.LocalPosition = new Vector3(position, 0);
        if (size is { } given) renderer.Size = given;
        else if (created) renderer.Size = DefaultSlotSize;
        Show(index, attachment);
    }

    public void SetAttachment(string slot, string? attachment)
    {
        int index = IndexOf(slot);
        if (index < 0)
        {
            Log.Warning($"Skeleton of {GameObject.Name}: no slot \"{slot}\"; adding it.");
            AddSlot(slot, attachment);
            return;
        }
        Show(index, attachment);
    }

    /// <summary>Moves a slot (pose functions use this to animate).</summary>
    public void SetSlotPosition(string slot, Vector2 position)
    {
        int index = IndexOf(slot);
        if (index < 0) return;
        slots[index] = new Slot(slot, position);
        renderers[index].Transform.LocalPosition = new Vector3(position, 0);
    }

    /// <summary>The renderer that draws <paramref name="slot"/>, or null for an unknown slot.</summary>
    public SpriteRenderer? SlotRenderer(string slot)
    {
        int index = IndexOf(slot);
        return index < 0 ? null : renderers[index];
    }

    /// <summary>Tint of every slot.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            for (int i = 0; i < renderers.Count; i++) renderers[i].Color = value;
        }
    }

    private void Show(int index, string? attachment)
    {
        attachments[slots[index].Name] = attachment;
        var r = renderers[index];
        r.Sprite = attachment;
        r.Enabled = attachment != null;
    }

    private int IndexOf(string slot)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].Name == slot) return i;
        return -1;
    }

    public string? GetAttachment(string slot) => attachments.TryGetValue(slot, out var a) ? a : null;

    public IReadOnlyDictionary<string, string?> Slots => attachments;

    /// <summary>The slots in the order they were added, with their positions (for drawing).</summary>
    public IReadOnlyList<Slot> SlotOrder => slots;

    /// <summary>Raised when any entry completes (after the entry's own event).</summary>
    public event Action<TrackEntry>? Complete;
    internal void RaiseComplete(TrackEntry e) => Complete?.Invoke(e);

    public void Update()
    {
        float dt = (IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime) * TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t == null) continue;
            AdvanceTrack(t, dt);
        }
    }

    private void AdvanceTrack(Track t, float dt)
    {
        var cur = t.Current;
        if (cur == null)
        {
            if (t.Queue.Count == 0) return;
            t.Waited += dt;
            if (t.Waited + 1e-6f < t.Queue[0].Delay) return;
            var first = t.Queue[0];
            t.Queue.RemoveAt(0);
            Begin(t, first);
            return;
        }
        float step = dt * cur.TimeScale;
        cur.TrackTime += step;
        if (cur.MixingFrom != null)
        {
            cur.MixTime += step;
            if (cur.MixTime >= cur.MixDuration) cur.MixingFrom = null;
        }
        cur.sample?.Invoke(this, cur.NormalizedTime);
        RaiseCompletions(cur);
        if (t.Current != cur) return;
        if (t.Queue.Count > 0 && cur.TrackTime + 1e-6f >= t.Queue[0].Delay)
        {
            var next = t.Queue[0];
            t.Queue.RemoveAt(0);
            Begin(t, next);
        }
    }

    private void RaiseCompletions(TrackEntry e)
    {
        if (e.Duration <= 0f)
        {
            if (e.completeRaised) return;
            e.completeRaised = true;
            e.RaiseComplete();
            RaiseComplete(e);
            return;
        }
        if (e.Loop)
        {
            int loops = (int)MathF.Floor(e.TrackTime / e.Duration + 1e-6f);
            while (e.loopsDone < loops)
            {
                e.loopsDone++;
                e.RaiseComplete();
                RaiseComplete(e);
            }
        }
        else if (!e.completeRaised && e.TrackTime + 1e-6f >= e.Duration)
        {
            e.completeRaised = true;
            e.RaiseComplete();
            RaiseComplete(e);
        }
    }

    private void Begin(Track t, TrackEntry e)
    {
        var previous = t.Current;
        // The mix length may still be set on the returned entry, so the previous entry is kept until the mix is over.
        e.MixingFrom = previous;
        if (e.MixingFrom != null) e.MixingFrom.MixingFrom = null;
        e.TrackTime = 0f;
        e.MixTime = 0f;
        t.Current = e;
        t.Waited = 0f;
        e.sample?.Invoke(this, 0f);
    }

    private TrackEntry MakeEntry(int track, string name, bool loop, float delay)
    {
        float duration = 0f;
        Action<SkeletonAnimation, float>? sample = null;
        if (animations.TryGetValue(name, out var a)) (duration, sample) = (a.Duration, a.Sample);
        else Log.Warning($"Skeleton of {GameObject.Name}: no animation \"{name}\".");
        return new TrackEntry
        {
            Track = track,
            Animation = name,
            Loop = loop && duration > 0f,
            Delay = delay,
            Duration = duration,
            MixDuration = DefaultMix,
            sample = sample,
        };
    }

    private Track TrackAt(int track)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        while (tracks.Count <= track) tracks.Add(null);
        return tracks[track] ??= new Track();
    }

    private sealed class Track
    {
        public TrackEntry? Current;
        public readonly List<TrackEntry> Queue = new();
        public float Waited;
    }

    /// <summary>A slot's name and where it is drawn, local to the skeleton's object.</summary>
    public readonly record struct Slot(string Name, Vector2 Position);
}
