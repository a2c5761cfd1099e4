namespace Korvath.Platform.Analytics;

public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing,
    UnavailablePermission, UnavailableUpdating, UnavailableUpdaterequired, UnavailableOther,
}

/// <summary>One event parameter: a name and a text, whole-number or floating value.</summary>
public sealed record AnalyticsParameter(string Name, object Value)
{
    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }
}

/// <summary>The analytics service.</summary>
public interface IAnalytics
{
    /// <summary>The service's standard app-open event name.</summary>
    string EventAppOpen { get; }

    /// <summary>The service's standard tutorial-complete event name.</summary>
    string EventTutorialComplete { get; }

    /// <summary>Checks (and fixes where it can) what the service needs; the answer arrives on the main loop.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> onChecked);

    void LogEvent(string name);
    void LogEvent(string name, params AnalyticsParameter[] parameters);
}

/// <summary>How a fetch task ended.</summary>
public enum FetchTaskOutcome { Completed, Faulted, Canceled }

public enum LastFetchStatus { Success, Failure, Pending }

public enum FetchFailureReason { None, Invalid, Throttled, Error }

/// <summary>A remote value as text; the number accessors refuse text that is not a number.</summary>
public readonly record struct ConfigValue(string StringValue)
{
    public bool TryGetLong(out long value) =>
        long.TryParse(StringValue.Trim(), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);
}

/// <summary>The remote-configuration service.</summary>
public interface IRemoteConfig
{
    /// <summary>Fetches from the server (a cache older than <paramref name="cacheExpiration"/> is refreshed); the outcome arrives on the main loop.</summary>
    void FetchAsync(TimeSpan cacheExpiration, Action<FetchTaskOutcome> onDone);

    LastFetchStatus LastFetchStatus { get; }
    FetchFailureReason LastFetchFailureReason { get; }
    DateTime ThrottledEndTime { get; }

    /// <summary>Makes the last fetched values the active ones; <paramref name="onDone"/> (if any) runs later with whether anything changed.</summary>
    void ActivateAsync(Action<bool>? onDone = null);

    /// <summary>The active value of <paramref name="key"/>; a key the server did not send reads as empty text.</summary>
    ConfigValue GetValue(string key);
}
