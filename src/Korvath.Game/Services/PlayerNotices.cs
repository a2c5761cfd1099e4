using Korvath.Engine.Core;

namespace Korvath.Game.Services;

/// <summary>
/// Messages the player must read, whatever screen is up: a purchase that could not be saved, a
/// profile that cannot be written. Any code posts one; the platform overlays show them one at a
/// time in a dialog above every screen, oldest first, until the player closes each. A notice
/// equal to one still waiting is not queued twice. Every notice is also written to the log.
/// </summary>
public static class PlayerNotices
{
    public sealed record Notice(string Title, string Text);

    /// <summary>Shown once per run, at the first profile write that fails.</summary>
    public const string ProgressNotSavedTitle = "Progress not saved";
    public const string ProgressNotSavedText = "The game could not save your progress on this computer (the disk may be full or the profile folder read-only). What changed since may be lost when the game closes.";

    private static readonly Queue<Notice> waiting = new();

    public static int Count => waiting.Count;

    public static void Post(string title, string text)
    {
        Log.Warning($"Shown to the player: {title}: {text}");
        var notice = new Notice(title, text);
        if (waiting.Contains(notice)) return;
        waiting.Enqueue(notice);
    }

    /// <summary>Takes the oldest waiting notice, if any.</summary>
    public static bool TryTake(out Notice notice) => waiting.TryDequeue(out notice!);

    /// <summary>Drops every waiting notice (a test starting afresh).</summary>
    public static void Clear() => waiting.Clear();
}
