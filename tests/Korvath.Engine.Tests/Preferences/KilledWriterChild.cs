using System.Runtime.CompilerServices;
using Korvath.Engine.Preferences;

namespace Korvath.Engine.Tests.Preferences;

/// <summary>
/// The child side of the kill test. When this test assembly is started as a program with
/// <see cref="FolderVariable"/> set, it writes one value of each kind, reports "written" on
/// standard output and then waits to be killed; without the variable it does nothing.
/// </summary>
internal static class KilledWriterChild
{
    public const string FolderVariable = "KORVATH_TEST_KILLED_WRITER";
    public const int IntValue = 424242;
    public const float FloatValue = 20_000_000f;
    public const string StringValue = "0:3-1:1-2:0";

#pragma warning disable CA2255 // the test assembly doubles as the child program; see the summary
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        var folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;
        var store = new PreferenceStore(folder);
        store.SetInt("Int", IntValue);
        store.SetFloat("Float", FloatValue);
        store.SetString("String", StringValue);
        Console.Out.WriteLine("written");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
    }
}
