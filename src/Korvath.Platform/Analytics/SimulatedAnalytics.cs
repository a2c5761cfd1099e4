/*
 * Stands in for an analytics service by keeping events in memory and appending them to a local
 * log. An event passes name checks first, then joins the in-memory list, then is serialized and
 * written to disk, so a rejected event reaches neither place. Logging runs synchronously in the
 * caller and does not depend on the dependency check, whose answer is delivered later through the
 * main-thread queue. That check may be requested once per instance.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Korvath.Engine.Core;

namespace Korvath.Platform.Analytics;

/// <summary>
/// Analytics written as JSON lines to "analytics.jsonl" in the profile folder, one object per
/// event: {"time": ISO-8601 UTC, "name": ..., "params": {...}}. Event and parameter names follow
/// the usual service rule (1 to 40 letters, digits and '_', starting with a letter); an event that
/// breaks it is logged as an error and not recorded.
/// </summary>
public sealed class SimulatedAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    private readonly PlatformSettings settings;
    private readonly MainThreadQueue queue;
    private readonly string path;
    private bool checkedOnce;

    public SimulatedAnalytics(PlatformSettings settings, MainThreadQueue queue, string profileFolder)
    {
        this.settings = settings;
        this.queue = queue;
        path = Path.Combine(profileFolder, FileName);
    }

    public string EventAppOpen => "app_open";
    public string EventTutorialComplete => "tutorial_complete";
    public string LogPath => path;

    /// <summary>Events recorded during this run, in order (name and parameters).</summary>
    public List<(string name, AnalyticsParameter[] parameters)> Recorded { get; } = new();

    private int unavailableNext;

    /// <summary>The next dependency check answers "unavailable".</summary>
    public void FailNextDependencyCheck() => unavailableNext++;

    public void CheckAndFixDependencies(Action<DependencyStatus> onChecked)
    {
        if (checkedOnce) throw new UnexpectedServiceCallException("The analytics dependency check was asked for twice.");
        checkedOnce = true;
        // The answer is fixed here, before the counter drops and before the delay: with a count of
        // 1, ok is false and the count becomes 0. Decrementing first would lose the requested
        // failure.
        bool ok = settings.AnalyticsAvailable && unavailableNext == 0;
        if (unavailableNext > 0) unavailableNext--;
        queue.Schedule(settings.AnalyticsLatencySeconds, () => onChecked(ok ? DependencyStatus.Available : DependencyStatus.UnavailableOther));
    }

    /// <summary>
    /// The empty array still yields an empty "params" object in the log line.
    /// </summary>
    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        if (!ValidName(name)) { Log.Error($"Analytics event \"{name}\" has an invalid name; not recorded."); return; }
        foreach (var p in parameters)
            if (!ValidName(p.Name)) { Log.Error($"Analytics event \"{name}\": invalid parameter name \"{p.Name}\"; not recorded."); return; }
        // Recorded before the file is touched, so a failed write still leaves the event in memory.
        // The list holds the caller's array itself, so later changes to it would show here.
        Recorded.Add((name, parameters));
        string line;
        using (var ms = new MemoryStream())
        {
            // This inner using must end before the stream is read, because disposing the writer
            // flushes its buffered JSON.
            using (var j = new Utf8JsonWriter(ms))
            {
                j.WriteStartObject();
                j.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                j.WriteString("name", name);
                j.WriteStartObject("params");
                foreach (var p in parameters)
                {
                    switch (p.Value)
                    {
                        case long l: j.WriteNumber(p.Name, l); break;
                        case int i: j.WriteNumber(p.Name, i); break;
                        // WriteNumber throws on NaN and infinities, so those fall through to the
                        // default case and are written as text, such as "NaN".
                        case double d when double.IsFinite(d): j.WriteNumber(p.Name, d); break;
                        default: j.WriteString(p.Name, Convert.ToString(p.Value, CultureInfo.InvariantCulture)); break;
                    }
                }
                j.WriteEndObject();
                j.WriteEndObject();
            }
            line = Encoding.UTF8.GetString(ms.ToArray()) + "\n";
        }
        try
        {
            File.AppendAllText(path, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not append to the analytics log \"{path}\": {ex.Message}");
        }
    }

    private static bool ValidName(string n)
    {
        // The empty check must precede n[0]. "level_1" passes; "1level" and "_level" fail on their
        // first character.
        if (string.IsNullOrEmpty(n) || n.Length > 40 || !char.IsAsciiLetter(n[0])) return false;
        foreach (char c in n) if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}
