using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zorbalex.Tests.Platform.Net;

/// <summary>
/// A web server on 127.0.0.1 that writes its answers byte by byte on the socket, for the answers a well-behaved
/// server library will not give: a body dripped a byte a second, an endless body, a connection reset mid-answer.
/// Each request's path goes to the function given, which writes the whole answer to the stream.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, NetworkStream, Socket, CancellationToken, Task> _answer;
    private readonly CancellationTokenSource _stop = new();
    private long _bytesSent;

    public RawHttpServer(Func<string, NetworkStream, Socket, CancellationToken, Task> answer)
    {
        _answer = answer;
        _listener.Start();
        Address = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);
        _ = Task.Run(Serve);
    }

    /// <summary>The base address, without a trailing slash.</summary>
    public string Address { get; }

    public ConcurrentQueue<string> Paths { get; } = new();

    /// <summary>Body bytes written so far by <see cref="Stream"/> answers, across requests.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Answer(socket));
        }
    }

    private async Task Answer(Socket socket)
    {
        using var _ = socket;
        await using var stream = new NetworkStream(socket, ownsSocket: false);
        try
        {
            // the request line is enough; the headers are read to their end and not looked at
            var head = new StringBuilder();
            var one = new byte[1];
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 1)
                head.Append((char)one[0]);
            var path = head.ToString().Split(' ') is { Length: > 1 } parts ? parts[1] : "/";
            Paths.Enqueue(path);
            await _answer(path, stream, socket, _stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // the test is over, or the client hung up
        }
    }

    // ---------- answers ----------

    public static async Task Write(NetworkStream stream, string text, CancellationToken stop) =>
        await stream.WriteAsync(Encoding.UTF8.GetBytes(text), stop).ConfigureAwait(false);

    /// <summary>A whole answer with a status and a body.</summary>
    public static Task Status(NetworkStream stream, int status, string body, CancellationToken stop)
    {
        var bytes = Encoding.UTF8.GetByteCount(body).ToString(CultureInfo.InvariantCulture);
        return Write(stream, $"HTTP/1.1 {status.ToString(CultureInfo.InvariantCulture)} X\r\nContent-Type: text/xml\r\nContent-Length: {bytes}\r\nConnection: close\r\n\r\n{body}", stop);
    }

    /// <summary>A redirect to <paramref name="location"/>.</summary>
    public static Task Redirect(NetworkStream stream, string location, CancellationToken stop) =>
        Write(stream, $"HTTP/1.1 302 Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", stop);

    /// <summary>A successful answer whose body, of no stated length, runs on until <paramref name="total"/> bytes or the client hangs up.</summary>
    public async Task Stream(NetworkStream stream, long total, CancellationToken stop)
    {
        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: text/xml\r\nConnection: close\r\n\r\n<XMLLevel>", stop).ConfigureAwait(false);
        var chunk = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("<!-- padding padding padding -->", 2048)));
        for (long sent = 0; sent < total; sent += chunk.Length)
        {
            await stream.WriteAsync(chunk, stop).ConfigureAwait(false);
            Interlocked.Add(ref _bytesSent, chunk.Length);
        }
    }

    /// <summary>A successful answer that states a length and then sends a byte of it every <paramref name="every"/>.</summary>
    public static async Task Drip(NetworkStream stream, TimeSpan every, CancellationToken stop)
    {
        var body = "<XMLLevel><Segments /></XMLLevel>";
        await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {body.Length.ToString(CultureInfo.InvariantCulture)}\r\n\r\n", stop).ConfigureAwait(false);
        foreach (var c in body)
        {
            await Write(stream, c.ToString(), stop).ConfigureAwait(false);
            await Task.Delay(every, stop).ConfigureAwait(false);
        }
    }

    /// <summary>Half an answer, then the connection reset (not closed: the client sees a reset).</summary>
    public static async Task Reset(NetworkStream stream, Socket socket, CancellationToken stop)
    {
        await Write(stream, "HTTP/1.1 200 OK\r\nContent-Length: 500\r\n\r\n<XMLLevel>", stop).ConfigureAwait(false);
        await Task.Delay(50, stop).ConfigureAwait(false);
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
