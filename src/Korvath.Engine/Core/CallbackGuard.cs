namespace Korvath.Engine.Core;

/// <summary>
/// Keeps one faulty component from ending the game. Every lifecycle, per-frame, pointer and pause
/// callback the engine makes goes through here: an exception is logged with the object's and the
/// component's names and the engine moves on to the next component. Only the call that threw is
/// lost; the component stays enabled and is called again next time, because a fault that hits
/// one frame (a missing target, a value out of range) must not switch off a button or a fighter
/// for the rest of the session. A component that throws every frame would flood the log, so its
/// failures are logged on the 1st, 2nd, 4th, 8th ... occasion, each line carrying the count.
/// </summary>
internal static class CallbackGuard
{
    public static void Run(Component c, string callback, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Report(c, callback, ex);
        }
    }

    public static void Report(Component c, string callback, Exception ex)
    {
        int n = ++c.callbackFailures;
        if ((n & (n - 1)) != 0) return;
        string name = c.GameObject?.Name ?? "(removed object)";
        string count = n == 1 ? "" : $" ({n} failures so far)";
        Log.Error($"{callback} of {name} ({c.GetType().Name}) failed{count}: {ex}");
    }
}
