namespace Korvath.Platform;

/// <summary>
/// The values a numeric platform setting may take. A value outside is brought to the nearer end
/// by <see cref="PlatformSettings.Normalise"/>, with a log line; <see cref="Positive"/> settings
/// (timeouts) take their default when zero or below.
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class SettingRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    public bool Positive { get; init; }
}
