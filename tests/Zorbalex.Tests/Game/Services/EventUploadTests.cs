/*
 * Checks that analytics events stored in a SQLite file reach a log collector over HTTP, and that
 * they are marked as uploaded only once the collector has taken them. TestCollector plays the
 * collector on the loopback address and lets a test choose the status and delay of each answer. A
 * test logs events into a store, starts it, waits for the uploader's counters and disposes the
 * store. It then compares the requests the collector received with the rows still unsent in the
 * file. The last tests cover how the collector's address is chosen and validated.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;
using Zorbalex.Game.Launch;
using Zorbalex.Game.Services;
using Zorbalex.TestSupport;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Services;

/// <summary>A log collector on 127.0.0.1 that keeps every request and answers each by its number (0 first).</summary>
internal sealed class TestCollector : IDisposable
{
    private readonly LoopbackServer _server;

    public readonly record struct Request(string Method, string Path, string? ContentType, string Body, int Status);

    /// <summary>
    /// The function receives the request's number, counted from 0, and returns the status and how
    /// long to hold the answer back. Without one, each request gets an immediate 200.
    /// </summary>
    public TestCollector(Func<int, (int Status, TimeSpan Delay)>? answer = null)
    {
        answer ??= _ => (200, TimeSpan.Zero);
        // a 2xx is all the uploader needs; this body is not what a collector sends
        _server = LoopbackServer.AnsweringRequests(r =>
        {
            var (status, delay) = answer(r.Number);
            return new LoopbackAnswer(status, "<not json>", delay);
        });
    }

    public string Address => _server.Address;

    /// <summary>The requests answered so far, in order.</summary>
    public IReadOnlyList<Request> Requests =>
        _server.Answered.Select(a => new Request(a.Request.Method, a.Request.Path, a.Request.ContentType, a.Request.Body, a.Status)).ToList();

    /// <summary>The log records of every request the collector took (a 2xx), in order.</summary>
    public List<JsonElement> Taken() => Requests.Where(r => r.Status is >= 200 and < 300).SelectMany(r => Records(r.Body)).ToList();

    /// <summary>
    /// Reads only the first resource and its first scope, and throws if either is missing. The
    /// JsonDocument is left undisposed because the returned elements still read from it.
    /// </summary>
    public static List<JsonElement> Records(string body) =>
        JsonDocument.Parse(body).RootElement.GetProperty("resourceLogs")[0].GetProperty("scopeLogs")[0].GetProperty("logRecords").EnumerateArray().ToList();

    public void Dispose() => _server.Dispose();
}

/// <summary>
/// Each test works in its own temporary folder, so no database is shared between them. The file is
/// inspected after the store's using block has ended.
/// </summary>
public class EventUploadTests
{
    /// <summary>
    /// The limit for a single wait, not an expected duration: the waits end as soon as their
    /// condition holds.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Local time with half a second on it, so the timestamp check covers both the conversion to
    /// UTC and the fraction of a second.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 2, 12, 0, 0, 500, DateTimeKind.Local);
    private readonly ITestOutputHelper _output;

    public EventUploadTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// A store uploading to <paramref name="collector"/>. A request that times out may still have been taken, and is
    /// sent again (at least once, as any uploader must): only a test of the silent collector waits briefly, the
    /// others long enough that a busy machine never turns an answer into a resend.
    /// </summary>
    private static SqliteEventStore Store(string dir, string? collector, TimeSpan? timeout = null) =>
        new(Path.Combine(dir, SqliteEventStore.FileName))
        {
            CollectorUrl = collector,
            UploadRetry = TimeSpan.FromMilliseconds(50),
            UploadTimeout = timeout ?? TimeSpan.FromSeconds(10),
        };

    /// <summary>
    /// Blocks until the store has reported on its dependencies through the callback. The tests look
    /// at the store's Uploader only after this call.
    /// </summary>
    private static void Start(SqliteEventStore store)
    {
        using var answered = new ManualResetEventSlim();
        store.CheckDependencies((_, _) => answered.Set());
        Assert.True(answered.Wait(Wait));
    }

    /// <summary>
    /// The number decides the time, the profile and the parameter: 6 gives Noon plus 6 s, profile 2
    /// (6 % 4) and n = 6. The parameter lets a test recognise the event again on the collector's
    /// side.
    /// </summary>
    private static AnalyticsEvent Numbered(int n) =>
        new(Noon.AddSeconds(n), n % 4, "GamePlay", new[] { AnalyticsParameter.Of("n", (long)n) });

    private static void Until(Func<bool> done, string what)
    {
        // TickCount64 counts from system start, so a change of the wall clock cannot shorten or
        // stretch the wait.
        var until = Environment.TickCount64 + (long)Wait.TotalMilliseconds;
        while (!done())
        {
            Assert.True(Environment.TickCount64 < until, "timed out waiting until " + what);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Returns the parameters of the rows not yet marked as uploaded, as raw JSON in id order. It
    /// opens a read-only connection of its own, so it sees what is really in the file. Pooling is
    /// off so that the file is released on return and the temporary folder can be deleted.
    /// </summary>
    private static List<string> Unsent(string dir)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(dir, SqliteEventStore.FileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT parameters FROM events WHERE uploaded = 0 ORDER BY id";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read()) rows.Add(r.GetString(0));
        return rows;
    }

    /// <summary>
    /// Returns the raw JSON of the value, so a comparison covers the type wrapper as well: 7 must
    /// arrive as {"intValue":"7"}, not as a bare number. Single makes a missing or repeated key
    /// fail.
    /// </summary>
    private static string Attribute(JsonElement record, string key) =>
        record.GetProperty("attributes").EnumerateArray().Single(a => a.GetProperty("key").GetString() == key).GetProperty("value").GetRawText();

    /// <summary>
    /// OTLP's JSON form writes 64-bit integers as strings, hence GetString followed by a parse.
    /// </summary>
    private static long N(JsonElement record) => long.Parse(
        record.GetProperty("attributes").EnumerateArray().Single(a => a.GetProperty("key").GetString() == "n").GetProperty("value").GetProperty("intValue").GetString()!,
        CultureInfo.InvariantCulture);

    [Fact]
    public void A_batch_reaches_the_collector_as_otlp_logs_and_its_events_are_then_marked_uploaded()
    {
        using var dir = new TempDir();
        using var collector = new TestCollector();
        // The address is given with a trailing slash; the path expected below is still "/v1/logs",
        // with no doubled slash.
        using (var store = Store(dir.Path, collector.Address + "/"))
        {
            store.LogEvent(new AnalyticsEvent(Noon, 2, "GamePlay", new[]
            {
                AnalyticsParameter.Of("action", "SegmentStart_Level_1"), AnalyticsParameter.Of("value", 7L),
            }));
            store.LogEvent(new AnalyticsEvent(Noon.AddSeconds(1), -1, "TimeTracking", new[] { AnalyticsParameter.Of("average_session", 1.5) }));
            // Both events are logged before the store is started, and the test then expects them
            // together in one request.
            Start(store);
            Assert.True(store.Flush(Wait));
            // A flushed store is not taken as an uploaded one: the uploader's own count is awaited
            // before the store is disposed.
            Until(() => store.Uploader!.Uploaded == 2, "both events are marked");
        }

        var request = Assert.Single(collector.Requests);
        _output.WriteLine(request.Body);
        Assert.Equal(("POST", "/v1/logs", "application/json"), (request.Method, request.Path, request.ContentType));
        using var doc = JsonDocument.Parse(request.Body);
        var resource = doc.RootElement.GetProperty("resourceLogs")[0];
        Assert.Equal("""[{"key":"service.name","value":{"stringValue":"zorbalex"}}]""",
            resource.GetProperty("resource").GetProperty("attributes").GetRawText());
        Assert.Equal("zorbalex.analytics", resource.GetProperty("scopeLogs")[0].GetProperty("scope").GetProperty("name").GetString());
        var records = TestCollector.Records(request.Body);
        Assert.Equal(2, records.Count);
        // A tick is 100 ns, so ticks times 100 gives nanoseconds since 1970. For 2026 that is
        // about 1.77e18, which still fits a long.
        var nanos = (Noon.ToUniversalTime() - DateTime.UnixEpoch).Ticks * 100;
        Assert.Equal(nanos.ToString(CultureInfo.InvariantCulture), records[0].GetProperty("timeUnixNano").GetString());
        // The second event was logged with a time one second later, which is 1,000,000,000 ns.
        Assert.Equal((nanos + 1_000_000_000).ToString(CultureInfo.InvariantCulture), records[1].GetProperty("timeUnixNano").GetString());
        Assert.Equal(new[] { "GamePlay", "TimeTracking" }, records.Select(r => r.GetProperty("body").GetProperty("stringValue").GetString()));
        Assert.Equal("""{"intValue":"2"}""", Attribute(records[0], "profile"));
        Assert.Equal("""{"stringValue":"SegmentStart_Level_1"}""", Attribute(records[0], "action"));
        Assert.Equal("""{"intValue":"7"}""", Attribute(records[0], "value"));
        Assert.Equal("""{"intValue":"-1"}""", Attribute(records[1], "profile"));
        Assert.Equal("""{"doubleValue":1.5}""", Attribute(records[1], "average_session"));
        Assert.Empty(Unsent(dir.Path));
    }

    [Fact]
    public void A_refused_batch_is_sent_again_and_every_event_is_taken_exactly_once_in_order()
    {
        using var dir = new TempDir();
        // the second batch is answered 500 once
        using var collector = new TestCollector(i => (i == 1 ? 500 : 204, TimeSpan.Zero));
        // There must be more events than fit in one batch, because the collector refuses request
        // number 1, the second one.
        const int count = 250;
        using (var store = Store(dir.Path, collector.Address))
        {
            for (var n = 0; n < count; n++) store.LogEvent(Numbered(n));
            Start(store);
            Assert.True(store.Flush(Wait));
            Until(() => store.Uploader!.Uploaded == count, "every event is marked");
        }

        Assert.Contains(collector.Requests, r => r.Status == 500);
        Assert.All(collector.Requests, r => Assert.InRange(TestCollector.Records(r.Body).Count, 1, EventUploader.DefaultBatchSize));
        var refused = collector.Requests.Single(r => r.Status == 500);
        // Requests count from 0: number 1 was refused, so number 2 has to carry the same events
        // again before anything newer is sent.
        var retried = collector.Requests.ElementAt(2);
        Assert.Equal(TestCollector.Records(refused.Body).Select(N), TestCollector.Records(retried.Body).Select(N));
        // Taken leaves out the refused request, so the numbers 0 to 249 in exact sequence prove
        // that nothing was lost, doubled or reordered.
        Assert.Equal(Enumerable.Range(0, count).Select(n => (long)n), collector.Taken().Select(N));
        Assert.Empty(Unsent(dir.Path));
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("silent")]
    [InlineData("500")]
    public void Events_a_failing_collector_did_not_take_stay_in_the_file_and_a_later_run_sends_them(string failure)
    {
        using var dir = new TempDir();
        // The "silent" case holds its answer for 30 s against an upload time-out of 300 ms, so
        // each attempt is given up. In the "refused" case this collector exists but its address is
        // not used.
        using var silent = new TestCollector(_ => (failure == "500" ? 500 : 200, failure == "silent" ? TimeSpan.FromSeconds(30) : TimeSpan.Zero));
        var address = failure == "refused" ? LoopbackServer.RefusedAddress() : silent.Address;
        using (var store = Store(dir.Path, address, TimeSpan.FromMilliseconds(300)))
        {
            Start(store);
            for (var n = 0; n < 3; n++) store.LogEvent(Numbered(n));
            Assert.True(store.Flush(Wait));
            // Waiting for a second attempt shows that the uploader keeps trying, and that a
            // failure does not mark the events: the uploaded count must still be 0.
            Until(() => store.Uploader!.Attempts >= 2, "a second attempt is made");
            Assert.Equal(0, store.Uploader!.Uploaded);
        }
        Assert.Equal(new[] { """{"n":0}""", """{"n":1}""", """{"n":2}""" }, Unsent(dir.Path));

        // A new store on the same folder logs nothing itself, so what it uploads can only be the
        // three events left behind by the first run. They go out in a single request.
        using var working = new TestCollector();
        using (var store = Store(dir.Path, working.Address))
        {
            Start(store);
            Until(() => store.Uploader!.Uploaded == 3, "the next run sends them");
        }
        Assert.Equal(new long[] { 0, 1, 2 }, working.Taken().Select(N));
        Assert.Single(working.Requests);
        Assert.Empty(Unsent(dir.Path));
    }

    [Theory]
    // which collector is configured: in the data folder's setting, on the command line; who is then contacted
    [InlineData(null, null, null)]
    [InlineData("", null, null)]
    [InlineData("ftp://127.0.0.1/", null, null)]
    [InlineData("file", null, "file")]
    [InlineData(null, "option", "option")]
    [InlineData("file", "option", "option")]
    public void Only_a_configured_collector_is_contacted_and_the_launcher_option_wins_over_the_setting(string? setting, string? option, string? contacted)
    {
        using var dir = new TempDir();
        using var fromFile = new TestCollector();
        using var fromOption = new TestCollector();
        // "file" stands for the address of the first collector, while other texts are written as
        // they are; null writes no file at all. The line break at the end must not become part of
        // the address.
        if (setting != null) File.WriteAllText(Path.Combine(dir.Path, EventUploader.SettingFileName), (setting == "file" ? fromFile.Address : setting) + "\n");
        var args = option == null ? Array.Empty<string>() : new[] { "--collector", fromOption.Address };
        var configured = LaunchOptions.Parse(args).Services.CollectorUrl;

        using (var store = SqliteEventStore.InDataDirectory(dir.Path, null, configured))
        {
            Start(store);
            store.LogEvent(Numbered(1));
            Assert.True(store.Flush(Wait));
            // With no usable address there is no uploader at all. The event is still stored, which
            // is why one unsent row is expected at the end.
            if (contacted == null) Assert.Null(store.Uploader);
            else Until(() => store.Uploader!.Uploaded == 1, "the event is marked");
        }

        // Both collectors are counted in each case, so a configured collector that loses to the
        // option must have received nothing.
        Assert.Equal(contacted == "file" ? 1 : 0, fromFile.Requests.Count);
        Assert.Equal(contacted == "option" ? 1 : 0, fromOption.Requests.Count);
        Assert.Equal(contacted == null ? 1 : 0, Unsent(dir.Path).Count);
    }

    [Fact]
    public void The_game_hands_the_launcher_collector_to_the_event_store_in_its_data_folder()
    {
        using var dir = new TempDir();
        using var collector = new TestCollector();
        // Here the game itself creates its event store from the options, instead of the test
        // handing one in.
        using (var f = new AnalyticsFixture(options: new ServiceOptions { CollectorUrl = collector.Address }, dataDirectory: dir.Path, profile: 1))
        {
            f.Step();
            f.In(() => f.Analytics.TrackEvent(AnalyticsCategory.GamePlay, "SegmentStart_Level_1", "Puzzle Letter: a", 0L));
            // The game runs only when stepped, so the condition steps a frame each time it is
            // asked. It searches by body because the game may send other events too.
            Until(() =>
            {
                f.Step();
                return collector.Taken().Any(r => r.GetProperty("body").GetProperty("stringValue").GetString() == "GamePlay");
            }, "the game's event reaches the collector");
            Assert.Equal(collector.Address, Assert.IsType<SqliteEventStore>(f.Analytics.Service).CollectorUrl);
        }
        // Assert.All would pass on an empty list, but the wait above has already seen at least one
        // request.
        Assert.All(collector.Requests, r => Assert.Equal("/v1/logs", r.Path));
    }

    /// <summary>
    /// An unusable address on the command line stops the launch, unlike the same text in the
    /// settings file, which merely leaves the store without an uploader. The second address fails
    /// for want of a scheme.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/logs")]
    [InlineData("127.0.0.1:4318")]
    [InlineData("")]
    public void The_collector_option_takes_only_an_http_or_https_address(string address)
    {
        var e = Assert.Throws<LaunchException>(() => LaunchOptions.Parse(new[] { "--collector", address }));
        Assert.Equal(LaunchException.WrongCommandLine, e.ExitCode);
        Assert.Contains("--collector", LaunchOptions.Usage);
    }
}
