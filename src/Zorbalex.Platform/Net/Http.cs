using System.Globalization;
using System.Text;
using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Net;

/// <summary>An HTTP GET in flight; a routine can yield it to wait for its end.</summary>
public sealed class HttpRequest : IAsyncWait
{
    private volatile bool _done;
    private readonly object _gate = new();
    private Action? _abort;
    private volatile bool _cancelled;
    private string? _text;

    public string Url { get; }
    /// <summary>The body of a successful answer, as it came.</summary>
    public byte[]? Body { get; private set; }
    /// <summary>The body read as UTF-8.</summary>
    public string? Text => _text ??= Body == null ? null : Encoding.UTF8.GetString(Body);
    /// <summary>Why no body came (no answer in time, refused, a status other than success), or none when one did.</summary>
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }

    public HttpRequest(string url) => Url = url;

    public bool IsDone() => _done;
    public bool Done => _done;

    /// <summary>Set when the caller has given up on the request.</summary>
    public bool Cancelled => _cancelled;

    /// <summary>How the client stops reading when the caller gives up (run at once when it already has).</summary>
    public void OnCancel(Action abort)
    {
        lock (_gate)
        {
            if (_cancelled) abort();
            else _abort = abort;
        }
    }

    /// <summary>Gives the request up: it ends at once with an error, and the client lets the connection go.</summary>
    public void Cancel()
    {
        lock (_gate)
        {
            if (_done) return;
            _cancelled = true;
            // under the lock: the client cannot end the request, and drop what the abort touches, meanwhile
            _abort?.Invoke();
            Set(null, "given up", 0);
        }
    }

    public void Complete(string? text, string? error, int status) => Complete(text == null ? null : Encoding.UTF8.GetBytes(text), error, status);

    public void Complete(byte[]? body, string? error, int status)
    {
        // the first end counts: a cancelled request is not completed again by the worker that was reading it
        lock (_gate) Set(body, error, status);
    }

    private void Set(byte[]? body, string? error, int status)
    {
        if (_done) return;
        Body = body;
        Error = error;
        StatusCode = status;
        _done = true;
    }
}

public interface IHttpClient
{
    HttpRequest Get(string url);

    /// <summary>A GET whose body may be no longer than <paramref name="maxBodyBytes"/>; a longer one ends with an error.</summary>
    HttpRequest Get(string url, int maxBodyBytes) => Get(url);
}

/// <summary>For machines and tests without a network: every request ends with a transport error.</summary>
public sealed class NullHttpClient : IHttpClient
{
    public HttpRequest Get(string url)
    {
        var r = new HttpRequest(url);
        r.Complete((byte[]?)null, "no network", 0);
        return r;
    }
}

/// <summary>
/// GET requests over the network, http and https only, answered on a worker thread and read on the game thread, so
/// a slow server never holds up a frame. A request that gets no answer within the time (the whole body included),
/// is refused, is redirected elsewhere, sends a body past its limit or is answered with a status other than success
/// ends with an error that says which; only a successful answer has a body. The body is read as it comes, so a
/// body past the limit costs no more memory than the limit.
/// </summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    /// <summary>The most of a body that is read unless the caller says less.</summary>
    public const int DefaultMaxBodyBytes = 1024 * 1024;
    public const int MaxRedirects = 5;

    /// <summary>Made on the first request: most runs never ask the network for anything, and need not load its code.</summary>
    private readonly Lazy<HttpClient> _client;
    private readonly TimeSpan _timeout;

    /// <summary>
    /// Whether a redirect may lead to another host, port or scheme. Off, a server can only send the game on within
    /// itself: a level server on the local network cannot hand it to somewhere else.
    /// </summary>
    public bool RedirectsElsewhere { get; init; }

    public NetHttpClient(TimeSpan timeout)
    {
        _timeout = timeout;
        // redirects are followed here, one by one, so that each is checked before it is followed
        _client = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });
    }

    public HttpRequest Get(string url) => Get(url, DefaultMaxBodyBytes);

    public HttpRequest Get(string url, int maxBodyBytes)
    {
        var r = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWeb(uri))
        {
            r.Complete((byte[]?)null, "not an http or https address", 0);
            return r;
        }
        _ = Task.Run(() => Fetch(uri, r, maxBodyBytes));
        return r;
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);

    private async Task Fetch(Uri uri, HttpRequest r, int maxBodyBytes)
    {
        // one time for the whole request: the answer, every redirect and the last byte of the body
        using var deadline = new CancellationTokenSource(_timeout);
        r.OnCancel(deadline.Cancel);
        var token = deadline.Token;
        try
        {
            var at = uri;
            for (var hops = 0; ; hops++)
            {
                using var resp = await _client.Value.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                var status = (int)resp.StatusCode;
                if (status is >= 300 and < 400 && resp.Headers.Location is { } location)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(at, location);
                    if (hops >= MaxRedirects)
                    {
                        r.Complete((byte[]?)null, $"more than {Num(MaxRedirects)} redirects", status);
                        return;
                    }
                    if (!IsWeb(next) || (!RedirectsElsewhere && !SameServer(at, next)))
                    {
                        r.Complete((byte[]?)null, $"HTTP {Num(status)}: a redirect to another server ({next.GetLeftPart(UriPartial.Authority)}) is not followed", status);
                        return;
                    }
                    at = next;
                    continue;
                }
                if (!resp.IsSuccessStatusCode)
                {
                    r.Complete((byte[]?)null, $"HTTP {Num(status)} {resp.ReasonPhrase}".TrimEnd(), status);
                    return;
                }
                if (resp.Content.Headers.ContentLength is long declared && declared > maxBodyBytes)
                {
                    r.Complete((byte[]?)null, TooLong(maxBodyBytes), status);
                    return;
                }
                var body = await ReadAtMost(resp.Content, maxBodyBytes, token).ConfigureAwait(false);
                r.Complete(body, body == null ? TooLong(maxBodyBytes) : null, status);
                return;
            }
        }
        catch (OperationCanceledException) when (r.Cancelled)
        {
            // the caller gave up and has its own reason
        }
        catch (OperationCanceledException)
        {
            r.Complete((byte[]?)null, $"no answer within {_timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s", 0);
        }
        catch (Exception e)
        {
            // refused, unknown host, a broken connection: the message says which; whatever it is, the request ends
            r.Complete((byte[]?)null, e.Message, 0);
        }
    }

    private static string TooLong(int max) => $"the body is longer than {Num(max)} bytes";

    /// <summary>The body, or none when it runs past <paramref name="max"/> (reading stops there).</summary>
    private static async Task<byte[]?> ReadAtMost(HttpContent content, int max, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > max) return null;
            kept.Write(chunk, 0, n);
        }
        return kept.ToArray();
    }

    private static bool SameServer(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
}
