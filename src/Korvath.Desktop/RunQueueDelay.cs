namespace Korvath.Desktop;

/// <summary>
/// How long the system has kept the calling thread waiting for a CPU while it was ready to run
/// (the run-queue delay Linux keeps per thread, second field of /proc/thread-self/schedstat), for
/// the frame statistics: a frame that overran while the thread was held off the CPU overran on
/// the system's account, not on the work it did. Opened on the thread to be watched; read with
/// one preallocated buffer, nothing allocated per read. Reads 0 where the file is not available.
/// </summary>
internal sealed class RunQueueDelay : IDisposable
{
    private readonly FileStream? file;
    private readonly byte[] buffer = new byte[128];

    public RunQueueDelay()
    {
        try
        {
            if (OperatingSystem.IsLinux())
                file = new FileStream("/proc/thread-self/schedstat", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
        }
    }

    /// <summary>Total run-queue delay of the thread so far, in nanoseconds.</summary>
    public long Nanoseconds()
    {
        if (file == null) return 0;
        try
        {
            file.Seek(0, SeekOrigin.Begin);
            int n = file.Read(buffer, 0, buffer.Length);
            return Parse(buffer.AsSpan(0, n));
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>The second of the space-separated numbers ("run time, run-queue delay, time slices").</summary>
    public static long Parse(ReadOnlySpan<byte> text)
    {
        int i = 0;
        while (i < text.Length && text[i] != ' ') i++;
        i++;
        long v = 0;
        for (; i < text.Length && text[i] >= '0' && text[i] <= '9'; i++) v = v * 10 + (text[i] - '0');
        return v;
    }

    public void Dispose() => file?.Dispose();
}
