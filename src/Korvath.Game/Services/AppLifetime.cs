namespace Korvath.Game.Services;

/// <summary>
/// The application's own lifetime as the game sees it: screens ask to quit here and the window
/// (or a test) reads the request at the end of the frame and closes. Asking twice is harmless.
/// </summary>
public static class AppLifetime
{
    public static bool QuitRequested { get; private set; }

    /// <summary>Raised once, when the first quit request arrives.</summary>
    public static event Action? Quitting;

    public static void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    /// <summary>Forgets a quit request (tests that run several boots in one process).</summary>
    public static void Reset() => QuitRequested = false;
}
