using System.Globalization;
using System.Numerics;
using Korvath.Engine.Core;
using Korvath.Engine.Mathematics;
using Korvath.Engine.Timing;

namespace Korvath.Game.Core;

/// <summary>
/// Class-level toolbox shared by the match, the profile and the screens: the arena's size in world
/// units, the team colours, the percent chance test, campaign id arithmetic, and the local wall
/// clock with its countdown helpers.
/// <para>
/// Clock units: ticks are 100-nanosecond counts of the local wall clock since 0001-01-01 00:00;
/// seconds are ticks / 10,000,000. Every read of "now" goes through <see cref="LocalClock"/>, so
/// tests fix the time by replacing it. Division and modulo of negative tick counts truncate toward
/// zero, so an expired countdown gives negative parts.
/// </para>
/// </summary>
public static partial class GameUtils
{
    public const long TicksPerSecond = 10_000_000L;
    public const long TicksPerMinute = 600_000_000L;
    public const long TicksPerHour = 36_000_000_000L;
    public const long TicksPerDay = 864_000_000_000L;

    /// <summary>Team 0 (the human player's side).</summary>
    public static readonly Color BlueTeam = Color.FromBytes(19, 46, 163, 255);

    /// <summary>Every team other than 0.</summary>
    public static readonly Color RedTeam = Color.FromBytes(163, 34, 19, 255);

    private static readonly Rng fallbackRandom = new(Environment.TickCount);

    /// <summary>The local wall clock. Replace it to fix "now" (tests, the gallery); never read inside the simulation.</summary>
    public static Func<DateTime> LocalClock { get; set; } = () => DateTime.Now;

    /// <summary>The local date and time now, as <see cref="LocalClock"/> tells it.</summary>
    public static DateTime Now => LocalClock();

    /// <summary>Today's local date at midnight.</summary>
    public static DateTime Today => Now.Date;

    public static Color TeamColor(int teamID) => teamID == 0 ? BlueTeam : RedTeam;

    /// <summary>
    /// Half-width and half-height of the screen in world units, through the main camera: the arena
    /// a fitted camera keeps whole (the same at every window shape), else the visible area. Without a camera (menus built headless) the engine's default orthographic half-height of 32
    /// and the host's screen aspect are used.
    /// </summary>
    public static Vector2 GetScreenWorldSize()
    {
        var host = GameHost.CurrentOrNull;
        var camera = host?.MainCamera;
        if (camera != null) return camera.FramedHalfSize;
        float aspect = host?.Screen.Aspect ?? 16f / 9f;
        return new Vector2(32f * aspect, 32f);
    }

    /// <summary>True with <paramref name="chance"/> percent: a float drawn between 0 and 100 (both possible) is below it.</summary>
    public static bool CanTriggerThis(float chance) => Random.Range(0f, 100f) < chance;

    /// <summary>The host's seeded random source, or a process-wide one outside a host.</summary>
    public static Rng Random => GameHost.CurrentOrNull?.Random ?? fallbackRandom;

    public static int GetCampaignID(int world, int level) => level + world * 100;

    public static int GetWordID(int campaign) => campaign / 100;

    public static int GetLevelID(int campaign) => campaign % 100;

    /// <summary>
    /// Steps <paramref name="world"/> and <paramref name="level"/> to the next level of the data hub's
    /// level map (next level of the world, else level 0 of the next world); false, changing nothing,
    /// after the last level of the last world or when no hub is running.
    /// </summary>
    public static bool GetNextWorld(ref int world, ref int level)
    {
        var hub = Profile.GameData.instance;
        return hub != null && Profile.LevelMapReader.GetNextWorld(hub.worldList, ref world, ref level);
    }

    /// <summary>
    /// Parses "year:month:day" (further fields are ignored) into that date at midnight.
    /// Throws <see cref="FormatException"/> for text that is not such a date; see <see cref="TryGetDate"/>.
    /// </summary>
    public static DateTime GetDate(string input)
        => TryGetDate(input, out var date) ? date : throw new FormatException($"\"{input}\" is not a year:month:day date");

    /// <summary>Parses "year:month:day[:…]"; false for missing or non-numeric parts or an impossible date.</summary>
    public static bool TryGetDate(string? input, out DateTime date)
    {
        date = default;
        if (input == null) return false;
        var parts = input.Split(':');
        if (parts.Length < 3) return false;
        if (!TryParseInt(parts[0], out int y) || !TryParseInt(parts[1], out int m) || !TryParseInt(parts[2], out int d)) return false;
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth(y, m)) return false;
        date = new DateTime(y, m, d);
        return true;
    }

    /// <summary>"year:month:day" of <paramref name="date"/> without leading zeros, the daily-state prefix.</summary>
    public static string FormatDate(DateTime date)
        => string.Create(CultureInfo.InvariantCulture, $"{date.Year}:{date.Month}:{date.Day}");

    /// <summary>Decimal 32-bit integer with an optional leading sign and no spaces, the form every stored number uses.</summary>
    public static bool TryParseInt(string text, out int value)
        => int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>inputDate + dayCount days − now, in ticks.</summary>
    public static long GetTimeLeftInTicks(long inputDate, int dayCount) => inputDate + dayCount * TicksPerDay - GetTicksNow();

    public static long GetTimeLeftInTicks(DateTime inputDate, int dayCount) => GetTimeLeftInTicks(inputDate.Ticks, dayCount);

    /// <summary>Whole hours, not limited to 24.</summary>
    public static int GetHours(long ticks) => (int)(ticks / TicksPerHour);

    /// <summary>Minutes within the hour.</summary>
    public static int GetMinutes(long ticks) => (int)(ticks % TicksPerHour / TicksPerMinute);

    /// <summary>Seconds within the minute.</summary>
    public static int GetSeconds(long ticks) => (int)(ticks % TicksPerHour % TicksPerMinute / TicksPerSecond);

    /// <summary>"hh:mm:ss" of a countdown, each part with at least two digits (hours may exceed 24).</summary>
    public static string FormatCountdown(long ticks)
        => string.Create(CultureInfo.InvariantCulture, $"{GetHours(ticks):00}:{GetMinutes(ticks):00}:{GetSeconds(ticks):00}");

    public static long GetTicksNow() => Now.Ticks;

    /// <summary>Local time in whole seconds since the start of year 1.</summary>
    public static long GetTimeInSecondsNow() => GetTicksNow() / TicksPerSecond;
}
