using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Services;

/// <summary>
/// The default analytics service: every event and user property kept on this machine, in events.db beside the
/// preferences. The game thread only queues; one worker thread opens and upgrades the file, answers the dependency
/// check and writes the queue in batches, so a slow disk never holds up a frame.
/// </summary>
public sealed class SqliteEventStore : IAnalyticsService, IDisposable
{
    public const string FileName = "events.db";
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    private const int BatchSize = 256;

    private readonly string _connectionString;
    private readonly DebugLog? _log;
    private readonly BlockingCollection<Item> _queue = new(new ConcurrentQueue<Item>());
    private readonly object _progress = new();
    private long _queued;
    private long _done;
    private Thread? _worker;

    private readonly record struct Item(AnalyticsEvent? Event, DateTime Time, int Profile, string? Property, string? Value);

    /// <param name="path">the database file; none keeps it in memory (for runs without a data folder)</param>
    public SqliteEventStore(string? path, DebugLog? log = null)
    {
        Path = path;
        _log = log;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path ?? ":memory:",
            Mode = SqliteOpenMode.ReadWriteCreate,
            // a pooled connection would keep the file open after Dispose
            Pooling = false,
        }.ToString();
    }

    /// <param name="collectorUrl">the launcher's collector; when none, the data folder's setting file is read</param>
    public static SqliteEventStore InDataDirectory(string? directory, DebugLog? log = null, string? collectorUrl = null) =>
        new(directory == null ? null : System.IO.Path.Combine(directory, FileName), log)
        {
            CollectorUrl = collectorUrl ?? EventUploader.ReadSetting(directory, log),
        };

    public string? Path { get; }

    /// <summary>Where unsent events are uploaded to; none keeps them on this machine.</summary>
    public string? CollectorUrl { get; init; }
    public TimeProvider Time { get; init; } = TimeProvider.System;
    /// <summary>The first wait after a failed upload (it doubles from there).</summary>
    public TimeSpan UploadRetry { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan UploadTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The uploader, once the file is open and a collector is configured.</summary>
    public EventUploader? Uploader { get; private set; }

    /// <summary>Why the file could not be used, once the worker has tried.</summary>
    public string? Failure { get; private set; }

    public void CheckDependencies(Action<AnalyticsDependencyStatus, string?> answer)
    {
        if (_worker != null) throw new InvalidOperationException("The event store is already started.");
        _worker = new Thread(() => Run(answer)) { IsBackground = true, Name = "events.db writer" };
        _worker.Start();
    }

    public void LogEvent(AnalyticsEvent e) => Add(new Item(e, e.Time, e.Profile, null, null));

    public void SetUserProperty(DateTime time, int profile, string name, string value) => Add(new Item(null, time, profile, name, value));

    private void Add(Item item)
    {
        Interlocked.Increment(ref _queued);
        try
        {
            _queue.Add(item);
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // closed at quit: nothing more is kept
            MarkDone(1);
        }
    }

    /// <summary>Waits until everything queued so far is written (or dropped because the file cannot be used); false on time-out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var target = Interlocked.Read(ref _queued);
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_progress)
        {
            while (_done < target)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0 || _worker == null) return false;
                Monitor.Wait(_progress, (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    private void MarkDone(int count)
    {
        lock (_progress)
        {
            _done += count;
            Monitor.PulseAll(_progress);
        }
    }

    private void Run(Action<AnalyticsDependencyStatus, string?> answer)
    {
        SqliteConnection? connection = null;
        try
        {
            connection = Open();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Failure = e.Message;
            connection?.Dispose();
            connection = null;
        }
        // before the answer, so whoever was answered sees the uploader
        if (connection != null) StartUploader();
        answer(connection == null ? AnalyticsDependencyStatus.Failed : AnalyticsDependencyStatus.Available, Failure);
        if (connection == null)
        {
            Drain();
            return;
        }
        using (connection)
        using (var writer = new Writer(connection))
        {
            var batch = new List<Item>(BatchSize);
            foreach (var first in _queue.GetConsumingEnumerable())
            {
                batch.Add(first);
                while (batch.Count < BatchSize && _queue.TryTake(out var more)) batch.Add(more);
                try
                {
                    writer.Write(batch);
                }
                catch (SqliteException e)
                {
                    // a full disk loses this batch, not the game
                    _log?.Write("Analytics: error: events could not be written to " + FileName + ": " + e.Message);
                }
                Uploader?.Wake();
                MarkDone(batch.Count);
                batch.Clear();
            }
        }
    }

    private void StartUploader()
    {
        // an in-memory store has no file a second connection could read
        if (CollectorUrl == null || Path == null) return;
        Uploader = new EventUploader(Path, CollectorUrl, Time, _log) { FirstRetry = UploadRetry, RequestTimeout = UploadTimeout };
        _log?.Write("Analytics: unsent events are uploaded to " + Uploader.Endpoint);
        Uploader.Start();
    }

    private void Drain()
    {
        foreach (var _ in _queue.GetConsumingEnumerable()) MarkDone(1);
    }

    private SqliteConnection Open()
    {
        if (Path != null) Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using (var wal = connection.CreateCommand())
        {
            // many small inserts while the game runs, and a reader (sqlite3, the uploader) never blocks the writer
            wal.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;";
            wal.ExecuteNonQuery();
        }
        EventStoreSchema.Migrate(connection);
        return connection;
    }

    /// <summary>The prepared inserts, reused for every batch.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly SqliteCommand _event;
        private readonly SqliteCommand _property;
        private readonly MemoryStream _json = new();

        public Writer(SqliteConnection connection)
        {
            _connection = connection;
            _event = connection.CreateCommand();
            _event.CommandText = "INSERT INTO events (time, profile, name, parameters) VALUES ($time, $profile, $name, $parameters)";
            foreach (var p in new[] { "$time", "$profile", "$name", "$parameters" }) _event.Parameters.Add(new SqliteParameter { ParameterName = p });
            _property = connection.CreateCommand();
            _property.CommandText = "INSERT INTO user_properties (name, value, profile, time) VALUES ($name, $value, $profile, $time) "
                + "ON CONFLICT (name) DO UPDATE SET value = excluded.value, profile = excluded.profile, time = excluded.time";
            foreach (var p in new[] { "$name", "$value", "$profile", "$time" }) _property.Parameters.Add(new SqliteParameter { ParameterName = p });
        }

        public void Write(List<Item> batch)
        {
            using var tx = _connection.BeginTransaction();
            _event.Transaction = tx;
            _property.Transaction = tx;
            foreach (var item in batch)
            {
                if (item.Event is { } e)
                {
                    _event.Parameters["$time"].Value = e.Time.ToString(TimeFormat, CultureInfo.InvariantCulture);
                    _event.Parameters["$profile"].Value = e.Profile;
                    _event.Parameters["$name"].Value = e.Name;
                    _event.Parameters["$parameters"].Value = Json(e.Parameters);
                    _event.ExecuteNonQuery();
                }
                else
                {
                    _property.Parameters["$name"].Value = item.Property;
                    _property.Parameters["$value"].Value = item.Value;
                    _property.Parameters["$profile"].Value = item.Profile;
                    _property.Parameters["$time"].Value = item.Time.ToString(TimeFormat, CultureInfo.InvariantCulture);
                    _property.ExecuteNonQuery();
                }
            }
            tx.Commit();
        }

        private string Json(IReadOnlyList<AnalyticsParameter> parameters)
        {
            _json.SetLength(0);
            using (var w = new Utf8JsonWriter(_json))
            {
                w.WriteStartObject();
                foreach (var p in parameters)
                {
                    switch (p.Kind)
                    {
                        case AnalyticsValueKind.Integer: w.WriteNumber(p.Name, p.Integer); break;
                        case AnalyticsValueKind.Float:
                            if (double.IsFinite(p.Float)) w.WriteNumber(p.Name, p.Float);
                            else w.WriteNull(p.Name);
                            break;
                        default: w.WriteString(p.Name, p.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(_json.GetBuffer(), 0, (int)_json.Length);
        }

        public void Dispose()
        {
            _event.Dispose();
            _property.Dispose();
            _json.Dispose();
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        if (_worker != null && !_worker.Join(TimeSpan.FromSeconds(5)))
            _log?.Write("Analytics: error: the events.db writer did not finish within 5 s");
        Uploader?.Dispose();
        _queue.Dispose();
    }
}
