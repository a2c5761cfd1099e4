using Korvath.Engine.Core;
using Korvath.Engine.Timing;
using Korvath.Platform;
using Korvath.Platform.Web;

namespace Korvath.Game.Services;

/// <summary>
/// Downloads (text, image, file) run as timed routines on a runner object named
/// "VessaWebRequests" that survives scene loads, and the blocking page fetch used as the
/// connectivity probe. Callbacks run on the main loop. Files are written only inside
/// <see cref="StreamingAssetsPath"/>: a name with a path separator, "..", a drive or an absolute
/// path is refused through the error callback before anything is requested.
/// </summary>
public static class VessaWebRequests
{
    private static Runner? runner;

    /// <summary>The runner component (no behaviour of its own: it owns the download routines).</summary>
    public sealed class Runner : Component;

    /// <summary>Folder that downloaded files go to: "streaming-assets" in the profile folder.</summary>
    public static string StreamingAssetsPath => Path.Combine(PlatformServices.Current.ProfileFolder, "streaming-assets");

    public static void Init()
    {
        var host = GameHost.Current;
        if (runner != null && !runner.IsDestroyed && runner.Host == host) return;
        var go = new GameObject(host, "VessaWebRequests");
        GameObject.DontDestroyOnLoad(go);
        runner = go.AddComponent<Runner>();
    }

    public static void Get(string url, Action<string>? onError, Action<string>? onSuccess) =>
        Download(url, onError, r => onSuccess?.Invoke(r.Text));

    public static void GetTexture(string url, Action<string>? onError, Action<WebImage>? onSuccess) =>
        Download(url, onError, r =>
        {
            var image = WebImage.TryCreate(r.Body);
            if (image == null) onError?.Invoke($"The answer of {url} is not a PNG or JPEG image.");
            else onSuccess?.Invoke(image);
        });

    public static void GetVideo(string name, string url, Action<string>? onError, Action? onSuccess)
    {
        if (!IsSafeFileName(name))
        {
            string refusal = $"Refused file name \"{name}\": downloads are written only as plain file names inside the streaming-assets folder.";
            Log.Error(refusal);
            onError?.Invoke(refusal);
            return;
        }
        Download(url, onError, r =>
        {
            try
            {
                var folder = StreamingAssetsPath;
                Directory.CreateDirectory(folder);
                var target = Path.Combine(folder, name);
                var tmp = target + ".part";
                File.WriteAllBytes(tmp, r.Body);
                File.Move(tmp, target, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                onError?.Invoke($"Could not write \"{name}\": {ex.Message}");
                return;
            }
            onSuccess?.Invoke();
        });
    }

    /// <summary>A plain file name: not empty, no separators, not "." or "..", not rooted, no characters the file system refuses.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..") return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..", StringComparison.Ordinal)) return false;
        if (Path.IsPathRooted(name) || name.Contains(':')) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Any(char.IsControl)) return false;
        return true;
    }

    /// <summary>
    /// Blocking fetch used as the connectivity probe: on a 2xx status the first 80 characters of
    /// the body in an 80-character text (the rest NUL characters); on any other status, an error
    /// or a timeout (<see cref="PlatformSettings.ProbeTimeoutSeconds"/>, a few seconds) the empty text.
    /// </summary>
    public static string GetHtmlFromUrl(string resource)
    {
        var services = PlatformServices.Current;
        double seconds = services.Settings.ProbeTimeoutSeconds;
        if (!(seconds > 0) || seconds > 10) seconds = 3;
        // 80 characters are at most 320 bytes of UTF-8: the rest of the page is never waited for.
        var r = services.Web.GetBlocking(resource, TimeSpan.FromSeconds(seconds), 320);
        if (!r.IsSuccess) return "";
        var buffer = new char[80];
        var text = r.Text;
        text.AsSpan(0, Math.Min(80, text.Length)).CopyTo(buffer);
        return new string(buffer);
    }

    private static void Download(string url, Action<string>? onError, Action<WebResponse> onSuccess)
    {
        Init();
        runner!.StartRoutine(Request(url, onError, onSuccess));
    }

    private static IEnumerator<object?> Request(string url, Action<string>? onError, Action<WebResponse> onSuccess)
    {
        WebResponse? response = null;
        PlatformServices.Current.Web.Get(url, r => response = r);
        yield return Wait.Until(() => response != null);
        if (!response!.IsSuccess) onError?.Invoke(response.Error ?? $"HTTP {response.StatusCode}");
        else onSuccess(response);
    }
}
