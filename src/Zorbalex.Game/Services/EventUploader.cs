using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Services;

/// <summary>
/// Sends the unsent rows of events.db to a collector, oldest first, as OTLP/HTTP JSON logs (POST address + "/v1/logs").
/// It runs on a task of its own with its own connection, so neither the game thread nor the writer waits on the
/// network. A 2xx answer marks exactly the rows sent; anything else leaves them unsent and tries again after
/// <see cref="FirstRetry"/>, doubling up to <see cref="MaxRetry"/>. Rows stay in the file until then, across runs.
/// </summary>
public sealed class EventUploader : IDisposable
{
    /// <summary>The collector's address in the data folder; the launcher's --collector wins over it.</summary>
    public const string SettingFileName = "collector.txt";
    public const int DefaultBatchSize = 100;

    private readonly string _connectionString;
    private readonly Uri _endpoint;
    private readonly TimeProvider _time;
    private readonly DebugLog? _log;
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _stop = new();
    // released by the writer after each commit; the uploader sleeps on it while nothing is unsent
    private readonly SemaphoreSlim _wake = new(0);
    private Task? _worker;
    private long _uploaded;
    private int _attempts;

    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan MaxRetry { get; init; } = TimeSpan.FromMinutes(5);
    /// <summary>A collector that has not answered within this is taken as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);
    public int BatchSize { get; init; } = DefaultBatchSize;

    public EventUploader(string databasePath, string collectorUrl, TimeProvider time, DebugLog? log = null)
    {
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWrite,
            Pooling = false,
        }.ToString();
        _endpoint = new Uri(collectorUrl.TrimEnd('/') + "/v1/logs", UriKind.Absolute);
        _time = time;
        _log = log;
        // redirects are not followed: the events go to the collector named and nowhere else
        _client = new HttpClient(new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(10), AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }

    public string Endpoint => _endpoint.ToString();

    /// <summary>Events marked uploaded by this uploader.</summary>
    public long Uploaded => Interlocked.Read(ref _uploaded);

    /// <summary>Requests made so far, answered or not.</summary>
    public int Attempts => Volatile.Read(ref _attempts);

    /// <summary>The collector's address from the data folder's setting file, if it holds a usable one.</summary>
    public static string? ReadSetting(string? directory, DebugLog? log = null)
    {
        if (directory == null) return null;
        var file = Path.Combine(directory, SettingFileName);
        string text;
        try
        {
            if (!File.Exists(file)) return null;
            text = File.ReadAllText(file).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write("Analytics: error: " + SettingFileName + " could not be read: " + e.Message);
            return null;
        }
        if (text.Length == 0) return null;
        if (IsWebAddress(text)) return text;
        log?.Write("Analytics: error: " + SettingFileName + " does not hold an http or https address; nothing is uploaded");
        return null;
    }

    public static bool IsWebAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>Starts sending; the schema must already be up to date.</summary>
    public void Start() => _worker ??= Task.Run(Run);

    /// <summary>New rows were committed. Never blocks.</summary>
    public void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0) _wake.Release();
        }
        catch (ObjectDisposedException)
        {
            // stopped: the rows go out on the next run
        }
    }

    private readonly record struct Row(long Id, string Time, long Profile, string Name, string Parameters);

    private async Task Run()
    {
        var token = _stop.Token;
        var wait = FirstRetry;
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            while (!token.IsCancellationRequested)
            {
                var batch = ReadUnsent(connection);
                if (batch.Count == 0)
                {
                    await _wake.WaitAsync(token).ConfigureAwait(false);
                    continue;
                }
                var failure = await Send(batch, token).ConfigureAwait(false);
                if (failure == null)
                {
                    MarkUploaded(connection, batch);
                    wait = FirstRetry;
                    continue;
                }
                _log?.Write("Analytics: the collector did not take " + batch.Count.ToString(CultureInfo.InvariantCulture)
                    + " events (" + failure + "); trying again in " + wait.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s");
                await Task.Delay(wait, _time, token).ConfigureAwait(false);
                wait = wait * 2 < MaxRetry ? wait * 2 : MaxRetry;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // stopped at quit: what is unsent stays in the file
        }
        catch (SqliteException e)
        {
            _log?.Write("Analytics: error: the uploader stopped, " + SqliteEventStore.FileName + " could not be used: " + e.Message);
        }
    }

    private List<Row> ReadUnsent(SqliteConnection connection)
    {
        using var read = connection.CreateCommand();
        read.CommandText = "SELECT id, time, profile, name, parameters FROM events WHERE uploaded = 0 ORDER BY id LIMIT $limit";
        read.Parameters.AddWithValue("$limit", BatchSize);
        using var r = read.ExecuteReader();
        var rows = new List<Row>();
        while (r.Read()) rows.Add(new Row(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4)));
        return rows;
    }

    private void MarkUploaded(SqliteConnection connection, List<Row> batch)
    {
        using var tx = connection.BeginTransaction();
        using var mark = connection.CreateCommand();
        mark.Transaction = tx;
        mark.CommandText = "UPDATE events SET uploaded = 1 WHERE id = $id";
        var id = mark.Parameters.Add(new SqliteParameter { ParameterName = "$id" });
        foreach (var row in batch)
        {
            id.Value = row.Id;
            mark.ExecuteNonQuery();
        }
        tx.Commit();
        Interlocked.Add(ref _uploaded, batch.Count);
    }

    /// <summary>One request: null when the collector took the batch, else why not.</summary>
    private async Task<string?> Send(List<Row> batch, CancellationToken stop)
    {
        using var timeout = new CancellationTokenSource(RequestTimeout, _time);
        using var both = CancellationTokenSource.CreateLinkedTokenSource(stop, timeout.Token);
        using var content = new ByteArrayContent(Body(batch));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Interlocked.Increment(ref _attempts);
        try
        {
            // a 2xx is the collector's word that it has the batch; its body says nothing more we need
            using var resp = await _client.PostAsync(_endpoint, content, both.Token).ConfigureAwait(false);
            return resp.IsSuccessStatusCode ? null : "HTTP " + ((int)resp.StatusCode).ToString(CultureInfo.InvariantCulture);
        }
        catch (OperationCanceledException) when (!stop.IsCancellationRequested)
        {
            return "no answer within " + RequestTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
        }
        catch (HttpRequestException e)
        {
            return e.Message;
        }
    }

    /// <summary>The OTLP logs request for a batch: one log record per event, its parameters as attributes.</summary>
    public static byte[] Body(IReadOnlyList<(string Time, long Profile, string Name, string Parameters)> events)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("resourceLogs");
            w.WriteStartObject();
            w.WriteStartObject("resource");
            w.WriteStartArray("attributes");
            StringAttribute(w, "service.name", "zorbalex");
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartArray("scopeLogs");
            w.WriteStartObject();
            w.WriteStartObject("scope");
            w.WriteString("name", "zorbalex.analytics");
            w.WriteEndObject();
            w.WriteStartArray("logRecords");
            foreach (var e in events) Record(w, e.Time, e.Profile, e.Name, e.Parameters);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static byte[] Body(List<Row> batch) => Body(batch.ConvertAll(r => (r.Time, r.Profile, r.Name, r.Parameters)));

    private static void Record(Utf8JsonWriter w, string time, long profile, string name, string parameters)
    {
        w.WriteStartObject();
        // int64 values are strings in OTLP's JSON
        w.WriteString("timeUnixNano", UnixNanos(time).ToString(CultureInfo.InvariantCulture));
        w.WriteStartObject("body");
        w.WriteString("stringValue", name);
        w.WriteEndObject();
        w.WriteStartArray("attributes");
        IntAttribute(w, "profile", profile);
        using (var doc = JsonDocument.Parse(parameters))
        {
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: StringAttribute(w, p.Name, p.Value.GetString()!); break;
                    case JsonValueKind.Number:
                        var raw = p.Value.GetRawText();
                        if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && p.Value.TryGetInt64(out var n)) IntAttribute(w, p.Name, n);
                        else
                        {
                            w.WriteStartObject();
                            w.WriteString("key", p.Name);
                            w.WriteStartObject("value");
                            w.WriteNumber("doubleValue", p.Value.GetDouble());
                            w.WriteEndObject();
                            w.WriteEndObject();
                        }
                        break;
                    // a float that was not finite is stored as null: it has no value to send
                    default: break;
                }
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The stored time is the machine's local time.</summary>
    private static long UnixNanos(string time)
    {
        if (!DateTime.TryParseExact(time, SqliteEventStore.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var local))
            return 0;
        return (local.ToUniversalTime() - DateTime.UnixEpoch).Ticks * 100;
    }

    private static void StringAttribute(Utf8JsonWriter w, string key, string value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("stringValue", value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    private static void IntAttribute(Utf8JsonWriter w, string key, long value)
    {
        w.WriteStartObject();
        w.WriteString("key", key);
        w.WriteStartObject("value");
        w.WriteString("intValue", value.ToString(CultureInfo.InvariantCulture));
        w.WriteEndObject();
        w.WriteEndObject();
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
            // it ended with its request; nothing is left to do
        }
        _client.Dispose();
        _stop.Dispose();
        _wake.Dispose();
    }
}
