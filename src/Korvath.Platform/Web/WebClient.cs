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
    /// <summary>GET <paramref name="url"/> in the background; <paramref name="onDone"/> runs on the main loop.</summary>
    void Get(string url, Action<WebResponse> onDone);

    /// <summary>
    /// GET on the calling thread, giving up after <paramref name="timeout"/>; never throws. Only the
    /// first <paramref name="maxBytes"/> bytes of the body are read (the rest is not waited for).
    /// </summary>
    WebResponse GetBlocking(string url, TimeSpan timeout, int maxBytes = int.MaxValue);
}

/// <summary>
/// <see cref="IWebClient"/> on <see cref="HttpClient"/>. Only absolute http and https addresses
/// are requested; anything else answers an error without touching the network. Every request
/// has a timeout (<see cref="PlatformSettings.WebTimeoutSeconds"/> for downloads, the caller's for
/// the blocking probe), so nothing waits forever.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private readonly HttpClient http;
    private readonly MainThreadQueue queue;

    public HttpWebClient(PlatformSettings settings, MainThreadQueue queue)
    {
        this.queue = queue;
        http = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        DownloadTimeout = TimeSpan.FromSeconds(settings.WebTimeoutSeconds > 0 ? settings.WebTimeoutSeconds : 20);
    }

    public TimeSpan DownloadTimeout { get; }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    public void Get(string url, Action<WebResponse> onDone)
    {
        if (!IsWebAddress(url))
        {
            queue.Post(() => onDone(WebResponse.Failed($"Refused address \"{url}\": only http and https are requested.")));
            return;
        }
        queue.RunInBackground(() => Send(url, DownloadTimeout), t => onDone(t.Result));
    }

    public WebResponse GetBlocking(string url, TimeSpan timeout, int maxBytes = int.MaxValue)
    {
        if (!IsWebAddress(url)) return WebResponse.Failed($"Refused address \"{url}\": only http and https are requested.");
        try
        {
            var task = Task.Run(() => Send(url, timeout, maxBytes));
            // Send honours the timeout itself; the extra margin only guards against a stuck handler.
            return task.Wait(timeout + TimeSpan.FromMilliseconds(500)) ? task.Result : WebResponse.Failed("Request timed out.");
        }
        catch (AggregateException ex)
        {
            return WebResponse.Failed(ex.InnerException?.Message ?? ex.Message);
        }
    }

    private async Task<WebResponse> Send(string url, TimeSpan timeout, int maxBytes = int.MaxValue)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var response = await http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            var body = maxBytes == int.MaxValue
                ? await response.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false)
                : await ReadPrefix(response.Content, Math.Max(0, maxBytes), cts.Token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            return response.IsSuccessStatusCode
                ? new WebResponse(status, body, null)
                : new WebResponse(status, body, $"HTTP/1.1 {status} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            return WebResponse.Failed("Request timed out.");
        }
        catch (HttpRequestException ex)
        {
            return WebResponse.Failed(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or InvalidOperationException)
        {
            Log.Warning($"Web request to {url} failed: {ex.Message}");
            return WebResponse.Failed(ex.Message);
        }
    }

    private static async Task<byte[]> ReadPrefix(HttpContent content, int maxBytes, CancellationToken token)
    {
        var buffer = new byte[maxBytes];
        int filled = 0;
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        while (filled < maxBytes)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0) break;
            filled += n;
        }
        return filled == maxBytes ? buffer : buffer[..filled];
    }

    public void Dispose() => http.Dispose();
}
