using System.Diagnostics;
using System.Globalization;
using Korvath.Engine.Core;
using Korvath.Engine.Preferences;

namespace Korvath.Bench;

/// <summary>Cost of one durable preference write (each write is its own committed transaction).</summary>
public static class PreferenceWriteBenchmark
{
    public static int Run()
    {
        Log.Console = false;
        var folder = Path.Combine(Path.GetTempPath(), "korvath-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new PreferenceStore(folder);
            for (int i = 0; i < 200; i++) store.SetInt("Energy", i);
            const int writes = 5000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < writes; i++)
            {
                store.SetInt("Energy", i);
                store.SetFloat("Coin", i * 10f);
            }
            sw.Stop();
            double us = sw.Elapsed.TotalMilliseconds * 1000 / (writes * 2);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"prefs-write: {us:0.0} us per durable write"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
