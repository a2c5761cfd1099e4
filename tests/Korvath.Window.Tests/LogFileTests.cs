/*
 * Exercises LogFile against real files, each test in a temporary folder of its own, because xUnit
 * builds a new instance of the class per test and disposes it afterwards. The usual path is to
 * create a log, Open it on the folder, Add lines, dispose it, and only then read the files back.
 * Together the tests pin down the size bound, the line format, the order of lines across runs and
 * the behaviour when the folder is missing.
 */
using Korvath.Desktop;
using Korvath.Engine.Core;

namespace Korvath.Window.Tests;

/// <summary>The log file on its own (no window): its bound, its one previous file, and the lines from before the folder was known.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "korvath-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Current => Path.Combine(folder, LogFile.FileName);
    private string Previous => Path.Combine(folder, LogFile.PreviousFileName);

    /// <summary>
    /// Reads the digits after the last '#', so "... player #19999" gives 19999. A line without a
    /// number makes the parse throw, which fails the test.
    /// </summary>
    private static int LineNumber(string line) => int.Parse(line[(line.LastIndexOf('#') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_long_run_keeps_two_files_within_the_bound_and_loses_no_line_at_a_turn()
    {
        using (var log = new LogFile(maxBytes: 4096, attach: false))
        {
            log.Open(folder);
            // At 33 bytes or more a line, 20,000 lines come to over 650,000 bytes, far beyond two
            // files of 4096, so the log has to turn over many times.
            for (int i = 0; i < 20_000; i++) log.Add(i % 7 == 0 ? LogLevel.Warning : LogLevel.Info, $"Duel: enemy fell to the player #{i}");
        }
        Assert.Equal(new[] { LogFile.FileName, LogFile.PreviousFileName }, Directory.GetFiles(folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));
        Assert.InRange(new FileInfo(Current).Length, 1, 4096);
        Assert.InRange(new FileInfo(Previous).Length, 1, 4096);

        var older = File.ReadAllLines(Previous);
        var newer = File.ReadAllLines(Current);
        Assert.Equal(19_999, LineNumber(newer[^1]));
        // The previous file's last number and the current file's first must be neighbours, so
        // nothing is lost at the latest turn and the new file opens directly with a logged line.
        Assert.Equal(LineNumber(older[^1]) + 1, LineNumber(newer[0]));
        // 19,999 is 7 x 2857, so the last line was logged as a warning and carries the tag.
        Assert.EndsWith("[Warning] Duel: enemy fell to the player #19999", newer[^1]);
    }

    [Fact]
    public void Lines_logged_in_play_are_written_whole_and_allocate_nothing_once_the_file_is_warm()
    {
        // Each 'é' takes two bytes in UTF-8, so this line is over 600 bytes long and shows that
        // long non-ASCII text is written whole.
        var longLine = "Duel: " + new string('é', 300) + " fell to ✦ the player";
        using (var log = new LogFile(attach: false))
        {
            log.Open(folder);
            // The longest line and ten ordinary ones go first, so that one-time allocations fall
            // before the measurement starts.
            log.Add(LogLevel.Error, longLine);
            for (int i = 0; i < 10; i++) log.Add(LogLevel.Info, "Duel: enemy fell to the player (headshot)");
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The message is a constant string, since building one here would itself allocate and
            // spoil the exact zero expected below.
            for (int i = 0; i < 100; i++) log.Add(i % 2 == 0 ? LogLevel.Info : LogLevel.Warning, "Duel: enemy fell to the player (headshot)");
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        var lines = File.ReadAllLines(Current);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[Error\] " + System.Text.RegularExpressions.Regex.Escape(longLine) + "$", lines[1]);
        // Info lines carry no level tag. The loop ended with i = 98 (Info) and i = 99 (Warning),
        // which are the last two lines.
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d Duel: enemy fell to the player \(headshot\)$", lines[^2]);
        Assert.Matches(@"^\d\d:\d\d:\d\d\.\d\d\d \[Warning\] Duel: enemy fell to the player \(headshot\)$", lines[^1]);
        // One start line, the long line, 10 warm-up lines and 100 measured ones.
        Assert.Equal(112, lines.Length);
    }

    [Fact]
    public void Lines_from_before_the_folder_was_known_come_first_and_a_new_run_appends()
    {
        using (var log = new LogFile(attach: false))
        {
            // Added before Open, so the log has to hold this line until it has a file; it then
            // lands after the start line.
            log.Add(LogLevel.Warning, "--windowed needs a width and a height in pixels, up to 16384");
            log.Open(folder);
            log.Add(LogLevel.Info, "Init ads");
        }
        using (var log = new LogFile(attach: false))
        {
            log.Open(folder);
            log.Add(LogLevel.Info, "second run");
        }
        var lines = File.ReadAllLines(Current);
        // Three lines from the first run (start, held warning, "Init ads") and two from the
        // second, which has its own start line.
        Assert.Equal(5, lines.Length);
        Assert.Contains("Korvath started", lines[0]);
        Assert.EndsWith("[Warning] --windowed needs a width and a height in pixels, up to 16384", lines[1]);
        Assert.EndsWith(" Init ads", lines[2]);
        Assert.Contains("Korvath started", lines[3]);
        Assert.EndsWith(" second run", lines[4]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_leaves_the_run_without_a_file_and_without_a_fault()
    {
        // The folder is never created, and Open must neither create it nor throw; an exception
        // from Open or Add would fail the test.
        var missing = Path.Combine(folder, "not-there");
        using var log = new LogFile(attach: false);
        log.Open(missing);
        log.Add(LogLevel.Error, "still running");
        Assert.False(Directory.Exists(missing));
    }
}
