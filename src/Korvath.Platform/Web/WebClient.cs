using System.Net;
using System.Net.Http;
using System.Text;
using Korvath.Engine.Core;

namespace Korvath.Platform.Web;

/// <summary>The answer of one request: the status (0 when none was received), the body and the error text, if any.</summary>
public sealed record WebResponse(int StatusCode, byte[] Body, string? Error)
{
    /// <summary>No network or protocol error and a 2xx status.</summary>
    public bool IsSuccess => Error == null && StatusCode is >= 200 and <= 299;

    public string Text => Encoding.UTF8.GetString(Body);

    public static WebResponse Failed(string error, int status = 0) => new(status, [], error);
}

/// <summary>Web requests for the game's downloads and the connectivity probe.</summary>
public interface IWebClient
{
    /// <summary>
    /// GET <paramref name="url"/> in the background; <paramref name="onDone"/> runs on the main loop,
    /// always, with an error answer for anything that went wrong. A body longer than
    /// <paramref name="maxBytes"/> (the client's own cap when 0) is an error, and no more of it is read.
    /// </summary>
    void Get(string url, Action<WebResponse> onDone, long maxBytes = 0);

    /// <summary>
    /// GET on the calling thread, giving up after <paramref name="timeout"/>; never throws. Only the
    /// first <paramref name="maxBytes"/> bytes of the body are read (the rest is not waited for).
    /// </summary>
    WebResponse GetBlocking(string url, TimeSpan timeout, int maxBytes = int.MaxValue);
}

/// <summary>
/// <see cref="IWebClient"/> on <see cref="HttpClient"/>. Only absolute http and https addresses
/// are requested, redirects included (at most <see cref="MaxRedirects"/>; a redirect to any other
/// kind of address, a file: one say, is refused as an error). Every request has a timeout
/// (<see cref="PlatformSettings.WebTimeoutSeconds"/> for downloads, the caller's for the blocking
/// probe) and a size cap (<see cref="PlatformSettings.WebMaxDownloadBytes"/>), so nothing waits or
/// grows without end. Whatever goes wrong, the caller gets an error answer, never an exception.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    public const int MaxRedirects = 5;

    private readonly HttpClient http;
    private readonly MainThreadQueue queue;

    public HttpWebClient(PlatformSettings settings, MainThreadQueue queue)
    {
        this.queue = queue;
        http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
        DownloadTimeout = TimeSpan.FromSeconds(Math.Clamp(double.IsFinite(settings.WebTimeoutSeconds) && settings.WebTimeoutSeconds > 0 ? settings.WebTimeoutSeconds : 20, 0.1, 600));
        MaxDownloadBytes = Math.Clamp(settings.WebMaxDownloadBytes, 1024, PlatformSettings.WebMaxDownloadBytesLimit);
    }

    public TimeSpan DownloadTimeout { get; }

    /// <summary>The largest body a download may have.</summary>
    public long MaxDownloadBytes { get; }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public void Get(string url, Action<WebResponse> onDone, long maxBytes = 0)
    {
        if (!IsWebAddress(url))
        {
            queue.Post(() => onDone(WebResponse.Failed($"Refused address \"{url}\": only http and https are requested.")));
            return;
        }
        long cap = maxBytes > 0 ? Math.Min(maxBytes, MaxDownloadBytes) : MaxDownloadBytes;
        queue.RunInBackground(() => Send(url, DownloadTimeout, cap, truncate: false),
            t => onDone(t.IsCompletedSuccessfully ? t.Result : WebResponse.Failed(t.Exception?.InnerException?.Message ?? "The request failed.")));
    }

    public WebResponse GetBlocking(string url, TimeSpan timeout, int maxBytes = int.MaxValue)
    {
        if (!IsWebAddress(url)) return WebResponse.Failed($"Refused address \"{url}\": only http and https are requested.");
        try
        {
            long cap = Math.Min(Math.Max(0, maxBytes), MaxDownloadBytes);
            var task = Task.Run(() => Send(url, timeout, cap, truncate: true));
            // Send honours the timeout itself; the extra margin only guards against a stuck handler.
            return task.Wait(timeout + TimeSpan.FromMilliseconds(500)) ? task.Result : WebResponse.Failed("Request timed out.");
        }
        catch (AggregateException ex)
        {
            return WebResponse.Failed(ex.InnerException?.Message ?? ex.Message);
        }
    }

    /// <summary>
    /// One GET with its redirects. With <paramref name="truncate"/> the first <paramref name="cap"/>
    /// bytes are the answer (the probe reads a prefix); otherwise a longer body is an error.
    /// </summary>
    private async Task<WebResponse> Send(string url, TimeSpan timeout, long cap, bool truncate)
    {
        using var cts = new CancellationTokenSource(timeout);
        var address = new Uri(url);
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is >= 300 and <= 399 && response.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                        return WebResponse.Failed($"Refused redirect from {address} to \"{location}\": only http and https are requested.", status);
                    if (hop >= MaxRedirects) return WebResponse.Failed($"Too many redirects from {url}.", status);
                    address = next;
                    continue;
                }
                if (!truncate && response.Content.Headers.ContentLength > cap)
                    return TooLarge(address, cap, status);
                // A download reads one byte past its cap, to tell a body of exactly the cap from a longer one.
                var body = await Read(response.Content, truncate ? cap : cap + 1, cts.Token).ConfigureAwait(false);
                if (body.Length > cap) return TooLarge(address, cap, status);
                return response.IsSuccessStatusCode
                    ? new WebResponse(status, body, null)
                    : new WebResponse(status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}");
            }
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("Request timed out.");
        }
        catch (HttpRequestException ex)
        {
            return WebResponse.Failed(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException or UriFormatException or NotSupportedException or ProtocolViolationException)
        {
            Log.Warning($"Web request to {address} failed: {ex.Message}");
            return WebResponse.Failed(ex.Message);
        }
    }

    private static WebResponse TooLarge(Uri address, long cap, int status) =>
        WebResponse.Failed($"The answer of {address} is larger than {cap} bytes; the download was stopped.", status);

    /// <summary>Reads the body up to its end or up to <paramref name="limit"/> bytes, whichever comes first (the rest is never waited for).</summary>
    private static async Task<byte[]> Read(HttpContent content, long limit, CancellationToken token)
    {
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (kept.Length < limit)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit - kept.Length)), token).ConfigureAwait(false);
            if (n == 0) break;
            kept.Write(buffer, 0, n);
        }
        return kept.ToArray();
    }

    public void Dispose() => http.Dispose();
}
