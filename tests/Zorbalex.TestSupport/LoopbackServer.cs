using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorbalex.TestSupport;

/// <summary>What a <see cref="LoopbackServer"/> answers to one request: a status and a body, after a delay.</summary>
public readonly record struct LoopbackAnswer(int Status, string Body, TimeSpan Delay = default);

/// <summary>One request as a <see cref="LoopbackServer"/> took it, numbered from 0 in the order they came.</summary>
public readonly record struct LoopbackRequest(int Number, string Method, string Path, string? ContentType, string Body);

/// <summary>
/// A web server on 127.0.0.1 at a free port, for tests that talk HTTP without leaving the machine. Every request is
/// answered by the function given, from the path (or the whole request) asked for; the paths asked for are kept in
/// order, and every answered request with the status it got.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<LoopbackRequest, LoopbackAnswer> _answer;
    private readonly CancellationTokenSource _stop = new();
    private int _count;

    public LoopbackServer(Func<string, LoopbackAnswer> answer) : this((Func<LoopbackRequest, LoopbackAnswer>)(request => answer(request.Path)))
    {
    }

    private LoopbackServer(Func<LoopbackRequest, LoopbackAnswer> answer)
    {
        _answer = answer;
        // a free port can be taken by someone else between the look and the listen: try a few
        for (var attempt = 1; ; attempt++)
        {
            Address = "http://127.0.0.1:" + FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(Address + "/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>A server that answers from the whole request (its number, method, path and body).</summary>
    public static LoopbackServer AnsweringRequests(Func<LoopbackRequest, LoopbackAnswer> answer) => new(answer);

    /// <summary>The base address, without a trailing slash.</summary>
    public string Address { get; private set; } = "";

    public ConcurrentQueue<string> Paths { get; } = new();

    /// <summary>Each request once its answer's delay is over, with the status it was given.</summary>
    public ConcurrentQueue<(LoopbackRequest Request, int Status)> Answered { get; } = new();

    /// <summary>An address on which nothing listens: a connection to it is refused.</summary>
    public static string RefusedAddress() => "http://127.0.0.1:" + FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var path = context.Request.Url?.AbsolutePath ?? "/";
        Paths.Enqueue(path);
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync().ConfigureAwait(false);
            var request = new LoopbackRequest(Interlocked.Increment(ref _count) - 1, context.Request.HttpMethod, path, context.Request.ContentType, body);
            var answer = _answer(request);
            if (answer.Delay > TimeSpan.Zero) await Task.Delay(answer.Delay, _stop.Token).ConfigureAwait(false);
            Answered.Enqueue((request, answer.Status));
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = "text/xml; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes, _stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or ObjectDisposedException or IOException)
        {
            // the test is over, or the client gave up waiting
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }
}
