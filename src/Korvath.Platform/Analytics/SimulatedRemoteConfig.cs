using System.Text.Json;
using Korvath.Engine.Core;
using Korvath.Platform.Web;

namespace Korvath.Platform.Analytics;

/// <summary>
/// Remote configuration fetched from <see cref="PlatformSettings.RemoteConfigSource"/>: an http(s)
/// address (through <see cref="IWebClient"/>) or a JSON file (relative paths inside the profile
/// folder, read off the main thread), at most <see cref="MaxDocumentBytes"/> long: a longer answer
/// or file (an endless one, a device such as /dev/zero) is a failed fetch that changes nothing.
/// The document is one JSON object; strings, numbers and
/// booleans become the values' text, anything else is skipped with a log line. A fetch within
/// <see cref="PlatformSettings.RemoteConfigThrottleSeconds"/> of the last successful one, or after
/// <see cref="ThrottleNextFetch"/>, is throttled and changes nothing. Activation takes effect at once
/// (reads right after <see cref="ActivateAsync"/> see the new values); its callback comes later.
/// </summary>
public sealed class SimulatedRemoteConfig : IRemoteConfig
{
    private readonly PlatformSettings settings;
    private readonly MainThreadQueue queue;
    private readonly IWebClient web;
    private readonly string profileFolder;

    /// <summary>The largest remote configuration document read (1 MiB; the real one is a few hundred bytes).</summary>
    public const int MaxDocumentBytes = 1024 * 1024;
    private Dictionary<string, string> active = new();
    private Dictionary<string, string>? fetched;
    private DateTime? lastSuccessUtc;
    private TimeSpan? throttleNext;
    private int failNext;
    private int cancelNext;

    public SimulatedRemoteConfig(PlatformSettings settings, MainThreadQueue queue, IWebClient web, string profileFolder)
    {
        this.settings = settings;
        this.queue = queue;
        this.web = web;
        this.profileFolder = profileFolder;
    }

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Pending;
    public FetchFailureReason LastFetchFailureReason { get; private set; }
    public DateTime ThrottledEndTime { get; private set; }

    /// <summary>The next fetch is throttled for <paramref name="duration"/> (one hour by default).</summary>
    public void ThrottleNextFetch(TimeSpan? duration = null) => throttleNext = duration ?? TimeSpan.FromHours(1);

    /// <summary>The next fetch fails as if the server answered an error.</summary>
    public void FailNextFetch() => failNext++;

    /// <summary>
    /// The next fetch is cancelled before any answer (the app went to the background, the SDK gave
    /// up): the caller hears <see cref="FetchTaskOutcome.Canceled"/> and the status stays pending.
    /// </summary>
    public void CancelNextFetch() => cancelNext++;

    public void FetchAsync(TimeSpan cacheExpiration, Action<FetchTaskOutcome> onDone)
    {
        LastFetchStatus = LastFetchStatus.Pending;
        var now = DateTime.UtcNow;
        TimeSpan? throttle = throttleNext;
        throttleNext = null;
        if (throttle == null && settings.RemoteConfigThrottleSeconds > 0 && lastSuccessUtc is { } last
            && now - last < TimeSpan.FromSeconds(settings.RemoteConfigThrottleSeconds))
            throttle = last + TimeSpan.FromSeconds(settings.RemoteConfigThrottleSeconds) - now;
        if (throttle is { } t)
        {
            queue.Post(() =>
            {
                Fail(FetchFailureReason.Throttled);
                ThrottledEndTime = now + t;
                onDone(FetchTaskOutcome.Faulted);
            });
            return;
        }
        if (cancelNext > 0)
        {
            cancelNext--;
            queue.Post(() => onDone(FetchTaskOutcome.Canceled));
            return;
        }
        if (failNext > 0)
        {
            failNext--;
            queue.Post(() => { Fail(FetchFailureReason.Error); onDone(FetchTaskOutcome.Faulted); });
            return;
        }
        string source = settings.RemoteConfigSource;
        if (HttpWebClient.IsWebAddress(source))
        {
            web.Get(source, r =>
            {
                if (!r.IsSuccess) { Log.Warning($"Remote config fetch from {source} failed: {r.Error}"); Fail(FetchFailureReason.Error); onDone(FetchTaskOutcome.Faulted); return; }
                Finish(r.Text, source, onDone);
            }, MaxDocumentBytes);
            return;
        }
        if (source.Length == 0) { queue.Post(() => { Fail(FetchFailureReason.Error); onDone(FetchTaskOutcome.Faulted); }); return; }
        string path = Path.IsPathRooted(source) ? source : Path.Combine(profileFolder, source);
        if (!File.Exists(path))
        {
            queue.Post(() =>
            {
                Log.Info($"No remote config file at \"{path}\"; the stored settings stay as they are.");
                Fail(FetchFailureReason.Error);
                onDone(FetchTaskOutcome.Faulted);
            });
            return;
        }
        queue.RunInBackground(() => Task.FromResult(ReadCapped(path)), t =>
        {
            if (t.IsFaulted) { Log.Warning($"Remote config file \"{path}\" unreadable: {t.Exception?.InnerException?.Message}"); Fail(FetchFailureReason.Error); onDone(FetchTaskOutcome.Faulted); return; }
            Finish(t.Result, path, onDone);
        });
    }

    /// <summary>The file's text, read only as far as <see cref="MaxDocumentBytes"/>; a longer one is an I/O error.</summary>
    private static string ReadCapped(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxDocumentBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = file.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxDocumentBytes) throw new IOException($"it is larger than {MaxDocumentBytes} bytes");
        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    private void Finish(string text, string source, Action<FetchTaskOutcome> onDone)
    {
        var values = Parse(text, source);
        if (values == null) { Fail(FetchFailureReason.Invalid); onDone(FetchTaskOutcome.Faulted); return; }
        fetched = values;
        lastSuccessUtc = DateTime.UtcNow;
        LastFetchStatus = LastFetchStatus.Success;
        LastFetchFailureReason = FetchFailureReason.None;
        onDone(FetchTaskOutcome.Completed);
    }

    private void Fail(FetchFailureReason reason)
    {
        LastFetchStatus = LastFetchStatus.Failure;
        LastFetchFailureReason = reason;
    }

    public void ActivateAsync(Action<bool>? onDone = null)
    {
        bool changed = fetched != null;
        if (fetched != null) { active = fetched; fetched = null; }
        if (onDone != null) queue.Schedule(0, () => onDone(changed));
    }

    public ConfigValue GetValue(string key) => new(active.TryGetValue(key, out var v) ? v : "");

    private static Dictionary<string, string>? Parse(string text, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Remote config from {source} is not a JSON object.");
                return null;
            }
            var d = new Dictionary<string, string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: d[p.Name] = p.Value.GetString() ?? ""; break;
                    case JsonValueKind.Number: d[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: d[p.Name] = "true"; break;
                    case JsonValueKind.False: d[p.Name] = "false"; break;
                    default: Log.Warning($"Remote config key \"{p.Name}\" has no text or number value; skipped."); break;
                }
            }
            return d;
        }
        catch (JsonException ex)
        {
            Log.Error($"Remote config from {source} is not valid JSON: {ex.Message}");
            return null;
        }
    }
}
