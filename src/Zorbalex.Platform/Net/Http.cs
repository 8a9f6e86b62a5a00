using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Net;

/// <summary>An HTTP GET in flight; a routine can yield it to wait for its end.</summary>
public sealed class HttpRequest : IAsyncWait
{
    private volatile bool _done;

    public string Url { get; }
    public string? Text { get; private set; }
    /// <summary>Why no body came (no answer in time, refused, a status other than success), or none when one did.</summary>
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }

    public HttpRequest(string url) => Url = url;

    public bool IsDone() => _done;
    public bool Done => _done;

    public void Complete(string? text, string? error, int status)
    {
        Text = text;
        Error = error;
        StatusCode = status;
        _done = true;
    }
}

public interface IHttpClient
{
    HttpRequest Get(string url);
}

/// <summary>For machines and tests without a network: every request ends with a transport error.</summary>
public sealed class NullHttpClient : IHttpClient
{
    public HttpRequest Get(string url)
    {
        var r = new HttpRequest(url);
        r.Complete(null, "no network", 0);
        return r;
    }
}

/// <summary>
/// GET requests over the network, http and https only, answered on a worker thread and read on the game thread, so
/// a slow server never holds up a frame. A request that gets no answer within the time, is refused or is answered
/// with a status other than success ends with an error that says which; only a successful answer has a body.
/// </summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    /// <summary>The most of a body that is read; a level document is a few kilobytes.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;

    public NetHttpClient(TimeSpan timeout)
    {
        _timeout = timeout;
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = timeout, MaxAutomaticRedirections = 5 })
        {
            Timeout = timeout,
            MaxResponseContentBufferSize = MaxBodyBytes,
        };
    }

    public HttpRequest Get(string url)
    {
        var r = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.Complete(null, "not an http or https address", 0);
            return r;
        }
        _ = Task.Run(() => Fetch(uri, r));
        return r;
    }

    private async Task Fetch(Uri uri, HttpRequest r)
    {
        try
        {
            using var resp = await _client.GetAsync(uri).ConfigureAwait(false);
            var status = (int)resp.StatusCode;
            if (!resp.IsSuccessStatusCode)
            {
                r.Complete(null, $"HTTP {status.ToString(System.Globalization.CultureInfo.InvariantCulture)} {resp.ReasonPhrase}".TrimEnd(), status);
                return;
            }
            var body = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
            r.Complete(body, null, status);
        }
        catch (TaskCanceledException)
        {
            r.Complete(null, $"no answer within {_timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s", 0);
        }
        catch (Exception e)
        {
            // refused, unknown host, a broken connection, a body over the limit: the message says which
            r.Complete(null, e.Message, 0);
        }
    }

    public void Dispose() => _client.Dispose();
}
