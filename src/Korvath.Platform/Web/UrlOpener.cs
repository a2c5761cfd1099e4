using System.Diagnostics;
using Korvath.Engine.Core;

namespace Korvath.Platform.Web;

public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> in the desktop's browser; false when it was refused or could not be started.</summary>
    bool Open(string url);
}

/// <summary>
/// Hands absolute http and https addresses to <c>xdg-open</c> as a single argument (no shell, so
/// nothing in the address is interpreted); every other scheme (file, javascript, custom handlers)
/// and any address with control characters is refused with a log line.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> start;

    public DesktopUrlOpener(Func<ProcessStartInfo, bool>? start = null) => this.start = start ?? StartProcess;

    public static bool IsAllowed(string? url) =>
        !string.IsNullOrEmpty(url) && !url.Any(char.IsControl) && HttpWebClient.IsWebAddress(url);

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Error($"Refused to open \"{url}\": only http and https addresses are opened.");
            return false;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
        return start(psi);
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open the address: {ex.Message}");
            return false;
        }
    }
}
