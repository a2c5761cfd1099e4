using System.Runtime.CompilerServices;
using Korvath.Engine.Preferences;

namespace Korvath.Game.Tests;

internal static class TestRun
{
    /// <summary>
    /// Points the default profile folder of the whole test run at a temporary folder, so a test
    /// that forgets its own profile never writes into the real player's one.
    /// </summary>
#pragma warning disable CA2255 // test-run wide safety net, see the summary
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void KeepTestsOutOfTheRealProfile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvath-test-run-" + Environment.ProcessId);
        ProfileFolder.Override = folder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
