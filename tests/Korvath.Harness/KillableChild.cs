using System.Diagnostics;

namespace Korvath.Harness;

/// <summary>
/// A copy of a .NET program (the test assembly, the benchmark runner) started again as a child
/// with its own environment, to be killed with SIGKILL: no shutdown code of it runs. Disposing
/// kills it if it still runs and waits for its end. Its output is read line by line; its error
/// stream is collected whole, for the report of a child that failed on its own.
/// </summary>
public sealed class KillableChild : IAsyncDisposable
{
    private readonly Process process;

    private KillableChild(Process process)
    {
        this.process = process;
        Errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts <c>dotnet exec <paramref name="program"/></c> with <paramref name="environment"/> added to this process's.</summary>
    public static KillableChild Start(string program, IEnumerable<KeyValuePair<string, string>> environment)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(program);
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return new KillableChild(Process.Start(start)!);
    }

    /// <summary>Everything the child wrote to its error stream, once it has ended.</summary>
    public Task<string> Errors { get; }

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    /// <summary>The child's next output line; null when it ends its output first or writes none within <paramref name="timeout"/>.</summary>
    public async Task<string?> ReadLine(TimeSpan timeout)
    {
        try
        {
            return await process.StandardOutput.ReadLineAsync().WaitAsync(timeout);
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    /// <summary>Waits at most <paramref name="timeout"/> for the child to end by itself; true when it did.</summary>
    public async Task<bool> Exited(TimeSpan timeout)
    {
        try
        {
            await process.WaitForExitAsync().WaitAsync(timeout);
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>SIGKILL, unless it has ended already; then waits for its end.</summary>
    public async Task Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Kill();
        process.Dispose();
    }
}
