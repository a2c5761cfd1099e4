using System.Diagnostics;
using Korvath.Tests.Support;

namespace Korvath.Game.Tests.Services;

/// <summary>
/// A fact that needs a small disk of its own: a tmpfs mounted in a private mount namespace
/// (<c>unshare</c>), which vanishes with the process that made it. It reports itself skipped
/// where the machine allows no such mount; the disk-full seam of the profile store covers the
/// same path there (<see cref="StoredProfileGrantTests"/>).
/// </summary>
public sealed class PrivateMountFactAttribute : FactAttribute
{
    private static readonly Lazy<string[]?> prefix = new(Probe);

    public PrivateMountFactAttribute()
    {
        if (prefix.Value == null) Skip = "no private tmpfs mount can be made here (unshare --mount, as root or in a user namespace)";
    }

    /// <summary>The command that runs a shell in a private mount namespace, or null when none works.</summary>
    public static string[]? Prefix => prefix.Value;

    private static string[]? Probe()
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var candidate in new[] { new[] { "unshare", "--mount", "--propagation", "private" }, new[] { "unshare", "-r", "--mount", "--propagation", "private" } })
        {
            using var dir = new TempFolder();
            var (code, _) = Run(candidate, $"mount -t tmpfs -o size=64k tmpfs '{dir.Path}' && test -w '{dir.Path}'", null);
            if (code == 0) return candidate;
        }
        return null;
    }

    /// <summary>Runs <paramref name="script"/> under <c>sh -c</c> behind <paramref name="command"/>; the exit code and standard output.</summary>
    public static (int code, string output) Run(string[] command, string script, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        start.ArgumentList.Add("sh");
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(script);
        if (environment != null) foreach (var (k, v) in environment) start.Environment[k] = v;
        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "timed out");
            }
            return (p.ExitCode, output.Result);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }
}

public sealed class FullDiskPurchaseTests
{
    /// <summary>
    /// The profile on a 2 MB disk of its own (the store's ledger elsewhere, as a store's records
    /// are), filled to the last few kilobytes, then 120
    /// purchases: the child reports none completed whose grant is not in the profile at the next
    /// start, the player told of those that could not be saved, and, once the disk is freed,
    /// every paid purchase granted exactly once.
    /// </summary>
    [PrivateMountFact]
    public void On_a_really_full_disk_no_purchase_is_reported_complete_without_its_grant()
    {
        using var mountPoint = new TempFolder();
        using var ledger = new TempFolder();
        var program = typeof(FullDiskPurchaseTests).Assembly.Location;
        var (code, output) = PrivateMountFactAttribute.Run(PrivateMountFactAttribute.Prefix!,
            $"mount -t tmpfs -o size=2m tmpfs '{mountPoint.Path}' && exec dotnet exec '{program}'",
            new Dictionary<string, string>
            {
                [PurchaseCrashRun.FolderVariable] = mountPoint.Path,
                [PurchaseCrashRun.ModeVariable] = "full-disk",
                [PurchaseCrashRun.LedgerVariable] = ledger.Path,
            });
        Assert.True(code == 0, $"the child failed ({code}): {output}");
        var report = output.Trim().Split('\n').Last();
        var fields = report.Split(' ', 5).Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
        Assert.Equal("none", fields["faults"]);
        // The disk did fill: some purchases could not be saved, and the player was told.
        Assert.True(int.Parse(fields["unsaved"]) > 0, report);
        Assert.True(int.Parse(fields["notices"]) > 0, report);
        Assert.True(int.Parse(fields["completed"]) <= int.Parse(fields["acknowledged"]), report);
    }
}
