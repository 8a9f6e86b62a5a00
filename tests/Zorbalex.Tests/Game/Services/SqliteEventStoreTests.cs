/*
 * Runs the event store against real database files in a temporary folder. A test queues events,
 * starts the store through its dependency check, flushes, and disposes it, then reads the file
 * over a separate connection to see what reached the disk. The order of calls matters: the check's
 * answer arrives by callback, and rows can be counted on after a flush that returned true. The
 * cases cover a new file, an older and a newer schema, and a folder that cannot be used.
 */
using Microsoft.Data.Sqlite;
using Zorbalex.Game.Services;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Services;

public class SqliteEventStoreTests
{
    /// <summary>
    /// The longest a callback or flush may take before the test fails; a quick answer ends the wait
    /// at once.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Opens the file without being able to create or change it. Pooling is off so that disposing
    /// the connection really closes the file and the temporary folder can be deleted. The caller
    /// disposes it.
    /// </summary>
    private static SqliteConnection Read(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// Turns each row into its columns joined by "|", in the invariant culture, so that one string
    /// comparison covers a whole row on a machine of any locale.
    /// </summary>
    private static List<string> Rows(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(string.Join("|", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture))));
        return rows;
    }

    /// <summary>
    /// Makes the callback synchronous. The answer is stored before the event is set, so once the
    /// wait succeeds the tuple is complete even if the callback ran on another thread.
    /// </summary>
    private static (AnalyticsDependencyStatus Status, string? Reason) Start(SqliteEventStore store)
    {
        using var answered = new ManualResetEventSlim();
        (AnalyticsDependencyStatus, string?) answer = default;
        store.CheckDependencies((s, r) =>
        {
            answer = (s, r);
            answered.Set();
        });
        Assert.True(answered.Wait(Wait));
        return answer;
    }

    [Fact]
    public void Events_and_properties_queued_before_and_after_the_file_opens_are_written_in_order_in_wal_mode()
    {
        using var dir = new TempDir();
        var time = new DateTime(2026, 1, 5, 9, 30, 15, 250, DateTimeKind.Local);
        using (var store = SqliteEventStore.InDataDirectory(dir.Path))
        {
            // Logged before the store has been started, so it has to wait in the queue and still
            // become the first row. Its text is full of SQL and JSON punctuation that must come
            // back as plain data.
            store.LogEvent(new AnalyticsEvent(time, -1, "FirstOpenRefer", new[] { AnalyticsParameter.Of("referrer", "it's \"quoted\"'); DROP TABLE events; --") }));
            Assert.Equal((AnalyticsDependencyStatus.Available, null), Start(store));
            store.LogEvent(new AnalyticsEvent(time.AddSeconds(1), 2, "GamePlay", new[]
            {
                AnalyticsParameter.Of("action", "SegmentStart_Level_1"), AnalyticsParameter.Of("label", "Puzzle Letter: a"), AnalyticsParameter.Of("value", 0L),
            }));
            store.LogEvent(new AnalyticsEvent(time.AddSeconds(2), 2, "TimeTracking", new[] { AnalyticsParameter.Of("value", 1.5) }));
            // The same property is set twice, and the later value must replace the earlier one
            // instead of adding a row.
            store.SetUserProperty(time, 2, "uuid2", "u-1");
            store.SetUserProperty(time.AddSeconds(3), 2, "uuid2", "u-2");
            // True means the queue was written within the time allowed, which the reads below
            // depend on.
            Assert.True(store.Flush(Wait));
        }
        using var c = Read(dir.File("events.db"));
        // SQLite keeps WAL mode in the file itself, so a second connection can see it.
        Assert.Equal(new[] { "wal" }, Rows(c, "PRAGMA journal_mode"));
        Assert.Equal(new[]
        {
            "2026-01-05 09:30:15.250|-1|FirstOpenRefer|{\"referrer\":\"it\\u0027s \\u0022quoted\\u0022\\u0027); DROP TABLE events; --\"}|0",
            "2026-01-05 09:30:16.250|2|GamePlay|{\"action\":\"SegmentStart_Level_1\",\"label\":\"Puzzle Letter: a\",\"value\":0}|0",
            "2026-01-05 09:30:17.250|2|TimeTracking|{\"value\":1.5}|0",
        }, Rows(c, "SELECT time, profile, name, parameters, uploaded FROM events ORDER BY id"));
        Assert.Equal(new[] { "uuid2|u-2|2|2026-01-05 09:30:18.250" }, Rows(c, "SELECT name, value, profile, time FROM user_properties"));
        // The table keeps one row per schema version applied, so a new file lists both 1 and 2.
        Assert.Equal(new[] { "1", "2" }, Rows(c, "SELECT version FROM schema_version ORDER BY version"));
    }

    [Fact]
    public void A_file_of_an_earlier_version_is_upgraded_keeping_its_events_and_a_newer_one_is_left_alone()
    {
        using var dir = new TempDir();
        var path = dir.File("events.db");
        using (var old = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            old.Open();
            // Builds the schema as version 1 had it, giving the store a real upgrade to do.
            EventStoreSchema.CreateAt(old, 1);
            using var insert = old.CreateCommand();
            // Names no uploaded column; after the upgrade this row must still read as 0 there.
            insert.CommandText = "INSERT INTO events (time, profile, name, parameters) VALUES ('2025-12-01 10:00:00.000', 0, 'GamePlay', '{}')";
            insert.ExecuteNonQuery();
        }
        using (var store = new SqliteEventStore(path))
        {
            Assert.Equal(AnalyticsDependencyStatus.Available, Start(store).Status);
            store.LogEvent(new AnalyticsEvent(DateTime.UnixEpoch, 1, "Sel", Array.Empty<AnalyticsParameter>()));
            Assert.True(store.Flush(Wait));
        }
        using (var c = Read(path))
        {
            // The old row keeps its place before the new one, and both count as not uploaded.
            Assert.Equal(new[] { "GamePlay|0", "Sel|0" }, Rows(c, "SELECT name, uploaded FROM events ORDER BY id"));
            Assert.Equal(new[] { EventStoreSchema.Latest.ToString(System.Globalization.CultureInfo.InvariantCulture) }, Rows(c, "SELECT MAX(version) FROM schema_version"));
        }

        using (var newer = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            newer.Open();
            using var mark = newer.CreateCommand();
            // 99 lies above the latest version this code knows, so the file now looks like the
            // work of a later program.
            mark.CommandText = "INSERT INTO schema_version (version) VALUES (99)";
            mark.ExecuteNonQuery();
        }
        using var refused = new SqliteEventStore(path);
        var (status, reason) = Start(refused);
        Assert.Equal(AnalyticsDependencyStatus.Failed, status);
        Assert.Contains("newer", reason, StringComparison.Ordinal);
        // what is queued to a store that cannot write is dropped, not waited for
        refused.LogEvent(new AnalyticsEvent(DateTime.UnixEpoch, 1, "Sel", Array.Empty<AnalyticsParameter>()));
        Assert.True(refused.Flush(Wait));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_answers_failed()
    {
        using var dir = new TempDir();
        // a file where the data folder should be
        var blocker = dir.Write("data", "not a folder");
        // The path given as the data folder is a plain file, so no database can be created beneath
        // it.
        using var store = SqliteEventStore.InDataDirectory(blocker);
        store.LogEvent(new AnalyticsEvent(DateTime.UnixEpoch, 1, "Sel", Array.Empty<AnalyticsParameter>()));
        var (status, reason) = Start(store);
        Assert.Equal(AnalyticsDependencyStatus.Failed, status);
        Assert.False(string.IsNullOrEmpty(reason));
        // The event queued before the failed start must not hold up the flush until its time runs
        // out.
        Assert.True(store.Flush(Wait));
    }
}
