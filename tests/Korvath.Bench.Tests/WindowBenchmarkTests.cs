using System.Diagnostics;

namespace Korvath.Bench.Tests;

/// <summary>
/// The benchmarks that draw through the window's own path (a hidden window of their process) and
/// those that start the game in its real window, run with a fake: a slowed or allocating part in
/// the drawn scene, or, for the ones that start the game, a stand-in executable that answers like
/// the game but slowly or with frames that allocate. Each must miss the target its fake spoils.
/// </summary>
public class WindowBenchmarkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("korvath-bench-fake-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayTheory]
    [InlineData("combat-frame", "allocate", "bytes allocated after the warm-up")]
    [InlineData("menu-frame", "slow", "update + draw calls, main thread's CPU time p99")]
    [InlineData("survival-frame", "slow", "update + draw calls, main thread's CPU time p99")]
    [InlineData("armory-list", "allocate", "bytes allocated while dragging")]
    [InlineData("campaign-load", "slow", "slowest load from the menu to a campaign level's first frame")]
    public void A_benchmark_drawing_through_the_window_fails_on_its_fake(string name, string fake, string figure)
    {
        var run = BenchRun.Start(name, fake, 0.03);
        run.MissedOn(figure);
    }

    [DisplayFact]
    public void The_launch_benchmark_fails_on_a_game_that_takes_too_long_to_show_its_first_frame()
    {
        var game = Script("slow-start", "#!/bin/sh\nsleep 0.6\necho \"first frame presented after 600 ms\"\n");
        var run = BenchRun.Start("launch", null, 1, game);
        run.MissedOn("first frame presented, median of 5 launches");
    }

    [DisplayTheory]
    [InlineData("combat-window", "0.3", "512", "bytes our code allocated per frame")]
    [InlineData("menu-window", "3.5", "0", "update + draw calls, main thread's CPU time p99")]
    [InlineData("survival-window", "3.5", "0", "update + draw calls, main thread's CPU time p99")]
    [InlineData("campaign-end", "3.5", "0", "update + draw calls, main thread's CPU time p99")]
    public void A_window_benchmark_fails_on_a_game_whose_frames_miss(string name, string tickMs, string bytes, string figure)
    {
        var run = BenchRun.Start(name, null, 0.05, FrameStatsGame(tickMs, bytes));
        run.MissedOn(figure);
    }

    /// <summary>A stand-in for the game that writes its --frame-stats file: every frame on time, with the given update time and bytes.</summary>
    private string FrameStatsGame(string tickMs, string bytes) => Script("frames-" + tickMs + "-" + bytes, $$"""
        #!/bin/bash
        out=""; frames=600
        while [ $# -gt 0 ]; do case "$1" in --frame-stats) out="$2"; shift;; --frames) frames="$2"; shift;; esac; shift; done
        {
        echo "frame,since_start_ms,tick_ms,draw_ms,end_ms,interval_ms,warm,deaths,gcs,clear_ms,tick_cpu_ms,draw_cpu_ms,vertices,submit_ms,run_delay_ms,bytes"
        for ((i=0; i<frames; i++)); do
          echo "$i,$((i*16 + i*2/3)),{{tickMs}},0.2,1,16.6,1,$(( i % 120 == 60 ? 1 : 0 )),0,0.1,{{tickMs}},0.2,1000,0.5,0,{{bytes}}"
        done
        } > "$out"
        """);

    private string Script(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text.Replace("\r\n", "\n"));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
