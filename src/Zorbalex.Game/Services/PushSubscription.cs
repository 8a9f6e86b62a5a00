using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Zorbalex.Game.Services;

/// <summary>What the reader hands to the game thread: a line read, or a line for the debug log.</summary>
public readonly record struct PushNote(PushMessage? Message, string? LogLine);

/// <summary>
/// A subscription to one topic of a push server that streams JSON lines (GET topic + "/json"). A worker holds the
/// connection and reads it; every line is read into a <see cref="PushNote"/> and queued, so the game thread only
/// drains the queue. A dropped connection is made again after <see cref="FirstRetry"/>, doubling up to
/// <see cref="MaxRetry"/>; a connection that delivered a line starts the doubling over.
/// </summary>
public sealed class PushSubscription : IDisposable
{
    /// <summary>A longer line is skipped as malformed: the server sends short objects, and memory stays bounded.</summary>
    public const int MaxLineBytes = 64 * 1024;

    private readonly Uri _address;
    private readonly TimeProvider _time;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<PushNote> _notes = new();
    private Task? _worker;

    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxRetry { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>Servers send a keepalive well within this; a connection silent for longer is taken as dropped.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>The connections made so far, for the log and the tests.</summary>
    public int Connections => Volatile.Read(ref _connections);
    private int _connections;

    public PushSubscription(string topicUrl, TimeProvider time)
    {
        _address = new Uri(topicUrl.TrimEnd('/') + "/json", UriKind.Absolute);
        _time = time;
        // redirects are not followed: the topic named is the one read
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public string Address => _address.ToString();

    public void Start() => _worker ??= Task.Run(Run);

    /// <summary>The next note, if one is waiting; never blocks.</summary>
    public bool TryTake(out PushNote note) => _notes.TryDequeue(out note);

    private void Note(string line) => _notes.Enqueue(new PushNote(null, line));

    private async Task Run()
    {
        var token = _stop.Token;
        var wait = FirstRetry;
        while (!token.IsCancellationRequested)
        {
            string reason;
            var delivered = false;
            try
            {
                (delivered, reason) = await ReadOnce(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                reason = "nothing heard for " + Seconds(IdleTimeout);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                reason = e.Message;
            }
            if (delivered) wait = FirstRetry;
            Note("Push messages: the connection to the push server ended (" + reason + "); trying again in " + Seconds(wait));
            try
            {
                await Task.Delay(wait, _time, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            wait = wait * 2 < MaxRetry ? wait * 2 : MaxRetry;
        }
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";

    /// <summary>One connection, read to its end: whether it delivered a line, and why it ended.</summary>
    private async Task<(bool Delivered, string Reason)> ReadOnce(CancellationToken stop)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(stop);
        idle.CancelAfter(IdleTimeout);
        using var resp = await _client.GetAsync(_address, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
        Interlocked.Increment(ref _connections);
        if (!resp.IsSuccessStatusCode) return (false, "HTTP " + ((int)resp.StatusCode).ToString(CultureInfo.InvariantCulture));
        await using var body = await resp.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
        var line = new MemoryStream();
        var overlong = false;
        var delivered = false;
        var chunk = new byte[8 * 1024];
        while (true)
        {
            idle.CancelAfter(IdleTimeout);
            var n = await body.ReadAsync(chunk, idle.Token).ConfigureAwait(false);
            if (n == 0) return (delivered, "closed by the server");
            for (var i = 0; i < n; i++)
            {
                if (chunk[i] != (byte)'\n')
                {
                    if (line.Length < MaxLineBytes) line.WriteByte(chunk[i]);
                    else overlong = true;
                    continue;
                }
                delivered = true;
                Hand(line, overlong);
                line.SetLength(0);
                overlong = false;
            }
        }
    }

    private void Hand(MemoryStream line, bool overlong)
    {
        var length = line.Length;
        if (overlong)
        {
            Note("Push messages: a line longer than " + MaxLineBytes.ToString(CultureInfo.InvariantCulture) + " bytes was skipped");
            return;
        }
        var text = Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)length).TrimEnd('\r');
        if (text.Length == 0) return;
        var message = PushMessage.Parse(text);
        if (message.Kind == PushLineKind.Malformed)
            // the bytes are not written: a stranger's line has no place in the debug log
            Note("Push messages: a line that is not a push event was skipped (" + length.ToString(CultureInfo.InvariantCulture) + " bytes)");
        else _notes.Enqueue(new PushNote(message, null));
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _worker?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // it ended with its connection; nothing is left to do
        }
        _client.Dispose();
        _stop.Dispose();
    }
}
