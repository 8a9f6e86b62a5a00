using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Net;

/// <summary>An HTTP GET in flight; a routine can yield it to wait for its end.</summary>
public sealed class HttpRequest : IAsyncWait
{
    private volatile bool _done;

    public string Url { get; }
    public string? Text { get; private set; }
    /// <summary>The transport error, or none when a body arrived.</summary>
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

/// <summary>GET requests over the network, answered on a worker thread and read on the game thread.</summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(20) };

    public HttpRequest Get(string url)
    {
        var r = new HttpRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            r.Complete(null, "not an http address: " + url, 0);
            return r;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                using var resp = await _client.GetAsync(uri).ConfigureAwait(false);
                var body = await resp.Content.ReadAsStringAsync().ConfigureAwait(false);
                r.Complete(body, null, (int)resp.StatusCode);
            }
            catch (Exception e)
            {
                r.Complete(null, e.Message, 0);
            }
        });
        return r;
    }

    public void Dispose() => _client.Dispose();
}
