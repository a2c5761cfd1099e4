using System.Globalization;
using Korvath.Engine.Core;

namespace Korvath.Engine.Preferences;

/// <summary>
/// Dated copies of damaged files, kept beside them for inspection: "NAME.damaged-yyyyMMdd-HHmmss",
/// with "-2", "-3"... when that name is taken, so a later damage never replaces an earlier copy.
/// </summary>
public static class DamagedCopy
{
    /// <summary>The first dated name beside <paramref name="path"/> that no file holds yet.</summary>
    public static string FreeName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(target); n++) target = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Copies <paramref name="path"/> to a free dated name; the copy's path, or null when it could not be made (logged).</summary>
    public static string? Keep(string path)
    {
        try
        {
            var target = FreeName(path);
            File.Copy(path, target, overwrite: false);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"No copy of the damaged file \"{path}\" could be kept: {e.Message}");
            return null;
        }
    }
}
