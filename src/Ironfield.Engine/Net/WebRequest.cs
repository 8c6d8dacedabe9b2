using System.Text;
using Ironfield.Engine.Core;
using Ironfield.Engine.Platform;

namespace Ironfield.Engine.Net;

/// <summary>
/// One HTTP(S) GET, run in the background and finished on the main thread: a routine can yield it, or listen to
/// <see cref="AsyncOperation.completed"/>. Certificates are checked as usual; the download is bounded by a timeout
/// and a size cap, and a body over the cap is refused whole. Only http and https addresses are fetched.
/// <para>
/// The result fields and <see cref="AsyncOperation.isDone"/> change together at the start of a frame, never in
/// between; even a request refused at once (a bad address) reports its error and completes on the next frame, so a
/// handler added right after <see cref="Get"/> is always called.
/// </para>
/// </summary>
public sealed class WebRequest : AsyncOperation
{
    /// <summary>Seconds a request may take from start to the last byte, unless given to <see cref="Get"/>.</summary>
    public static float DefaultTimeout { get; set; } = 10f;

    /// <summary>Largest body accepted, in bytes, unless given to <see cref="Get"/>.</summary>
    public static int DefaultMaxBytes { get; set; } = 1 << 20;

    static readonly HttpClient client = new(new SocketsHttpHandler { MaxAutomaticRedirections = 5 })
    {
        // Each request has its own deadline, which also covers reading the body.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public string url { get; }

    /// <summary>The body as UTF-8 text; null when nothing was received or the body was refused.</summary>
    public string? text { get; private set; }

    public byte[]? bytes { get; private set; }

    /// <summary>Why the request failed (no connection, timeout, too large, HTTP status other than 2xx); null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status, 0 when no response arrived.</summary>
    public long responseCode { get; private set; }

    public float timeout { get; }
    public int maxBytes { get; }

    WebRequest(string url, float timeout, int maxBytes)
    {
        this.url = url;
        this.timeout = timeout;
        this.maxBytes = maxBytes;
    }

    /// <summary>Starts fetching <paramref name="url"/>; the timeout is in seconds, the size cap in bytes.</summary>
    public static WebRequest Get(string url, float? timeoutSeconds = null, int? maxBytes = null)
    {
        var request = new WebRequest(url ?? "", timeoutSeconds ?? DefaultTimeout, maxBytes ?? DefaultMaxBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.error = $"Not an http or https address: '{url}'";
            Log.Warning($"Web request refused: {request.error}");
            MainThread.Post(request.Complete);
        }
        else
        {
            _ = Task.Run(() => request.Fetch(uri));
        }
        return request;
    }

    async Task Fetch(Uri uri)
    {
        long code = 0;
        string? failure = null;
        byte[]? body = null;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(timeout));
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token);
            code = (long)response.StatusCode;
            body = response.Content.Headers.ContentLength > maxBytes
                ? null
                : await ReadCapped(response.Content, deadline.Token);
            if (body is null) failure = $"Response larger than {maxBytes} bytes";
            else if (!response.IsSuccessStatusCode) failure = $"HTTP {code} {response.ReasonPhrase}";
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            failure = $"Timed out after {timeout:0.###} s";
        }
        catch (HttpRequestException e)
        {
            failure = e.InnerException is null ? e.Message : $"{e.Message} ({e.InnerException.Message})";
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        MainThread.Post(() => Finish(code, failure, body));
    }

    /// <summary>The whole body, or null once it grows past the cap (servers need not announce the length).</summary>
    async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    void Finish(long code, string? failure, byte[]? body)
    {
        responseCode = code;
        error = failure;
        // An error page's body is kept too: it often says why.
        if (body is not null)
        {
            bytes = body;
            text = DecodeUtf8(body);
        }
        Complete();
    }

    static string DecodeUtf8(byte[] body)
    {
        ReadOnlySpan<byte> span = body;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
