using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Korvath.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 with a free port, for tests that need real requests.
/// Each path answers a fixed status and body, optionally after a delay (to provoke timeouts);
/// unknown paths answer 404. A stalling route sends its body, then holds the connection open
/// as if the rest of a much longer page were still coming. A redirecting route answers 302 with
/// a Location of the test's choosing; an endless route sends a body that never ends (no length,
/// bytes for as long as the client reads). Every request's path is recorded.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int status, byte[] body, int delayMs)> routes = new();
    private readonly HashSet<string> stalling = new();
    private readonly HashSet<string> endless = new();
    private readonly Dictionary<string, string> redirects = new();
    private long endlessBytesSent;

    /// <summary>Bytes the endless routes have sent so far (what a client took in before giving up).</summary>
    public long EndlessBytesSent => Interlocked.Read(ref endlessBytesSent);
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requests = new();

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public IReadOnlyList<string> Requests { get { lock (requests) return requests.ToArray(); } }

    public LoopbackHttpServer Route(string path, int status, string body, int delayMs = 0) =>
        Route(path, status, Encoding.UTF8.GetBytes(body), delayMs);

    public LoopbackHttpServer Route(string path, int status, byte[] body, int delayMs = 0)
    {
        lock (routes) routes[path] = (status, body, delayMs);
        return this;
    }

    /// <summary>Answers 200 with a Content-Length far beyond <paramref name="body"/>, sends the body and then nothing more.</summary>
    public LoopbackHttpServer StallingRoute(string path, string body)
    {
        Route(path, 200, body);
        lock (routes) stalling.Add(path);
        return this;
    }

    /// <summary>Answers 302 Found with <paramref name="location"/> as the new address.</summary>
    public LoopbackHttpServer RedirectRoute(string path, string location)
    {
        lock (routes) redirects[path] = location;
        return this;
    }

    /// <summary>Answers 200 and then sends bytes without end, with no Content-Length.</summary>
    public LoopbackHttpServer EndlessRoute(string path)
    {
        lock (routes) endless.Add(path);
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new byte[8192];
                var sb = new StringBuilder();
                while (!sb.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    int n = await stream.ReadAsync(buffer, stop.Token);
                    if (n == 0) return;
                    sb.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                string path = sb.ToString().Split(' ')[1];
                lock (requests) requests.Add(path);
                string? location;
                bool isEndless;
                lock (routes)
                {
                    location = redirects.GetValueOrDefault(path);
                    isEndless = endless.Contains(path);
                }
                if (location != null)
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"), stop.Token);
                    return;
                }
                if (isEndless)
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"), stop.Token);
                    var chunk = new byte[64 * 1024];
                    Array.Fill(chunk, (byte)'z');
                    while (!stop.IsCancellationRequested)
                    {
                        await stream.WriteAsync(chunk, stop.Token);
                        Interlocked.Add(ref endlessBytesSent, chunk.Length);
                    }
                    return;
                }
                (int status, byte[] body, int delayMs) route;
                lock (routes) route = routes.TryGetValue(path, out var r) ? r : (404, Encoding.UTF8.GetBytes("not found"), 0);
                if (route.delayMs > 0) await Task.Delay(route.delayMs, stop.Token);
                var bytes = route.body;
                bool stalls;
                lock (routes) stalls = stalling.Contains(path);
                int length = stalls ? bytes.Length + 1_000_000 : bytes.Length;
                var head = $"HTTP/1.1 {route.status} X\r\nContent-Type: text/plain\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                await stream.WriteAsync(bytes, stop.Token);
                await stream.FlushAsync(stop.Token);
                if (stalls) await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (Exception)
            {
                // The client gave up (timeout tests) or the server is stopping.
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
