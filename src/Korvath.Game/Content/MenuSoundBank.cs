using Korvath.Engine.Audio;
using Korvath.Engine.Core;

namespace Korvath.Game.Content;

/// <summary>
/// The synthesised music tracks and ambient beds, rendered once per process on a worker thread
/// the first time anyone asks (about half a second of work that must not hold up a frame).
/// Until they are done the lists are empty and <see cref="IsReady"/> is false; the music box and
/// the background start their sound once it turns true. The clips are plain sample arrays, so
/// handing them to the main thread needs nothing more than the finished task.
/// </summary>
public static class MenuSoundBank
{
    private sealed record Bank(AudioClip[] Music, AudioClip[] General, AudioClip[] Sceneries);

    private static readonly Lazy<Task<Bank>> render = new(() => Task.Run(Render), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts the rendering if it has not started yet.</summary>
    public static void Warm() => _ = render.Value;

    public static bool IsReady => render.Value.IsCompletedSuccessfully;

    public static IReadOnlyList<AudioClip> Music => Done?.Music ?? Array.Empty<AudioClip>();
    public static IReadOnlyList<AudioClip> General => Done?.General ?? Array.Empty<AudioClip>();
    public static IReadOnlyList<AudioClip> Sceneries => Done?.Sceneries ?? Array.Empty<AudioClip>();

    private static Bank? Done
    {
        get
        {
            var t = render.Value;
            if (t.IsFaulted && reported == 0 && Interlocked.Exchange(ref reported, 1) == 0)
                Log.Error($"The menu's music could not be made: {t.Exception?.GetBaseException().Message}; the menus stay silent");
            return t.IsCompletedSuccessfully ? t.Result : null;
        }
    }

    private static int reported;

    private static Bank Render()
    {
        var music = new AudioClip[MenuMusic.Count];
        for (int i = 0; i < music.Length; i++) music[i] = MenuMusic.Build(i);
        var general = new AudioClip[AmbientBeds.GeneralCount];
        for (int i = 0; i < general.Length; i++) general[i] = AmbientBeds.General(i);
        var sceneries = new AudioClip[AmbientBeds.SceneryCount];
        for (int i = 0; i < sceneries.Length; i++) sceneries[i] = AmbientBeds.Scenery(i);
        return new Bank(music, general, sceneries);
    }
}
