using Korvath.Engine.Core;

namespace Korvath.Engine.Animation;

/// <summary>A running entry on a track of a <see cref="SkeletonAnimation"/>.</summary>
public sealed class TrackEntry
{
    public string Animation { get; internal set; } = "";
    public bool Loop { get; internal set; }
    public float Delay { get; internal set; }
    public float MixDuration { get; set; }
    public float TrackTime { get; internal set; }
    public event Action<TrackEntry>? Complete;
    internal void RaiseComplete() => Complete?.Invoke(this);
}

/// <summary>
/// Stand-in for a skeletal 2D animation runtime: named animations (pose functions sampled by
/// normalized time) play on numbered tracks; animations can be set at once or queued after the
/// current one with a delay; slots hold named attachments (the window draws the attachment
/// name as a sprite). Used for banners, stars ("sao1".."sao3") and chests.
/// </summary>
public sealed class SkeletonAnimation : Component, IUpdate
{
    public float TimeScale = 1f;

    public void AddAnimation(string name, float duration, Action<SkeletonAnimation, float>? sample = null) => throw new NotImplementedException();
    public bool HasAnimation(string name) => throw new NotImplementedException();

    public TrackEntry SetAnimation(int track, string name, bool loop) => throw new NotImplementedException();
    public TrackEntry QueueAnimation(int track, string name, bool loop, float delay) => throw new NotImplementedException();
    public TrackEntry? GetCurrent(int track) => throw new NotImplementedException();
    public void ClearTrack(int track) => throw new NotImplementedException();

    public void AddSlot(string slot, string? attachment = null) => throw new NotImplementedException();
    public void SetAttachment(string slot, string? attachment) => throw new NotImplementedException();
    public string? GetAttachment(string slot) => throw new NotImplementedException();
    public IReadOnlyDictionary<string, string?> Slots => throw new NotImplementedException();

    public event Action<TrackEntry>? Complete;
    internal void RaiseComplete(TrackEntry e) => Complete?.Invoke(e);

    public void Update() => throw new NotImplementedException();
}
