/*
 * Tests how a profile obtains its identifier from a web service, is stored in the preferences and
 * is reported as an analytics property and event. A LoopbackServer plays the service, a
 * ScriptedService records what is reported, and the fixture runs the game frame by frame. Since
 * the answer arrives in real time, a test notes the log's length, starts the request and calls
 * WaitForAnswer, which steps frames until a closing log line appears. Failed answers and a missing
 * address must leave no identifier behind.
 */
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform.Net;
using Zorbalex.TestSupport;

namespace Zorbalex.Tests.Game.Services;

public class IdentifierRequestTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// The HTTP client comes from the test, which also disposes it; one test uses the same client
    /// for two fixtures in turn.
    /// </summary>
    private static AnalyticsFixture Fixture(string? address, ScriptedService service, NetHttpClient http, int profile = 0) =>
        new(service, new ServiceOptions { IdentifierServiceUrl = address }, profile: profile, http: http);

    /// <summary>Steps until the request's routine has ended (its last log line names the request).</summary>
    private static void WaitForAnswer(AnalyticsFixture f, int linesBefore)
    {
        // the answer comes on the network's time, not the scene's: step frames until it is in, for at most 10 s
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // A request ends with either an error line or a received line. Lines logged before the
        // request are skipped, so the end of an earlier attempt is not mistaken for this one.
        bool Ended() => f.Host.Log.Lines.Skip(linesBefore).Any(l =>
            l.StartsWith("generate_uuid: Error", StringComparison.Ordinal) || l.StartsWith("generate_uuid:\nReceived", StringComparison.Ordinal));
        while (!Ended() && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            f.Step();
            Thread.Sleep(5);
        }
        Assert.True(Ended(), "the request did not end within 10 s");
        // Two more frames let any work that follows the log line finish before the caller checks
        // its results.
        f.Step(2);
    }

    [Fact]
    public void The_answer_is_stored_under_the_profile_current_when_it_arrives_and_reported()
    {
        // The delay of 300 ms leaves time to switch profiles while the request is still under way.
        using var server = new LoopbackServer(_ => new LoopbackAnswer(200, "{\"uuid\":\"u-42\",\"params\":{\"id\":\"x\",\"organization\":\"Quillmoor\"}}", TimeSpan.FromMilliseconds(300)));
        using var http = new NetHttpClient(Timeout);
        var service = new ScriptedService();
        using var f = Fixture(server.Address + "/", service, http);
        f.Step();
        var before = f.Host.Log.Lines.Count;
        f.In(() => f.Analytics.RequestUuid());
        // the child switches profile while the answer is on its way
        f.In(() => UsersController.Instance.CurrentProfileId = 1);
        WaitForAnswer(f, before);

        Assert.Equal(new[] { "/generate_uuid" }, server.Paths);
        var device = f.Prefs.GetString(IdentifierRequest.DeviceIdKey);
        Assert.Matches("^[0-9a-f]{32}$", device);
        // The id sent is the device id followed by the profile number at the time of asking, here
        // 0. The answer is nevertheless stored under uuid1, the profile current on arrival.
        Assert.True(f.Host.Log.Contains("trying to get " + server.Address + "/generate_uuid?id=" + device + "0&organization=Quillmoor&idType=deviceId_profileId"));
        Assert.Equal("u-42", f.Prefs.GetString("uuid1"));
        Assert.False(f.Prefs.HasKey("uuid0"));
        Assert.Contains(("uuid1", "u-42"), service.Properties);
        Assert.Equal("u-42", service.Events.Single(e => e.Name == "UUIDGenerated").Parameters.Single().Text);

        // a profile that has one asks nothing
        f.In(() => f.Analytics.RequestUuid());
        f.Step(5);
        // The path list still holds one entry after five more frames, so the second call sent no
        // request.
        Assert.Single(server.Paths);
        Assert.True(f.Host.Log.Contains("u-42"));
    }

    [Fact]
    public void A_failed_request_stores_nothing_and_the_next_profile_change_asks_again()
    {
        // Four unusable answers come first: an error status whose body does hold a uuid, a body
        // that is not JSON, an object without a uuid, and an array. The fifth is good.
        var answers = new Queue<LoopbackAnswer>(new[]
        {
            new LoopbackAnswer(500, "{\"uuid\":\"not this\"}"),
            new LoopbackAnswer(200, "<html>no</html>"),
            new LoopbackAnswer(200, "{\"id\":\"no uuid\"}"),
            new LoopbackAnswer(200, "[\"u\"]"),
            new LoopbackAnswer(200, "{\"uuid\":\"u-7\"}"),
        });
        using var server = new LoopbackServer(_ =>
        {
            // The server may call this from another thread, so the queue is locked. It holds
            // exactly as many answers as the loop makes attempts.
            lock (answers) return answers.Dequeue();
        });
        using var http = new NetHttpClient(Timeout);
        var service = new ScriptedService();
        using var f = Fixture(server.Address, service, http, profile: 2);
        f.Step();
        for (var attempt = 1; attempt <= 5; attempt++)
        {
            var before = f.Host.Log.Lines.Count;
            f.ChooseProfile(2);
            WaitForAnswer(f, before);
            Assert.Equal(attempt, server.Paths.Count);
            // The key must be missing after attempts 1 to 4 and present after attempt 5.
            Assert.Equal(attempt == 5, f.Prefs.HasKey("uuid2"));
        }
        Assert.Equal("u-7", f.Prefs.GetString("uuid2"));
        Assert.Single(service.Events, e => e.Name == "UUIDGenerated");
        Assert.True(f.Host.Log.Contains("generate_uuid: Error: HTTP 500"));
    }

    [Fact]
    public void A_refused_connection_is_logged_and_without_an_address_nothing_is_asked()
    {
        using var http = new NetHttpClient(Timeout);
        var service = new ScriptedService();
        using (var f = Fixture(LoopbackServer.RefusedAddress(), service, http))
        {
            f.Step();
            var before = f.Host.Log.Lines.Count;
            f.In(() => f.Analytics.RequestUuid());
            WaitForAnswer(f, before);
            Assert.False(f.Prefs.HasKey("uuid0"));
        }
        using var none = Fixture(null, service, http);
        none.Step();
        var lines = none.Host.Log.Lines.Count;
        none.In(() => none.Analytics.RequestUuid());
        none.Step(3);
        var said = none.Host.Log.Lines.Skip(lines).ToArray();
        Assert.Equal(new[] { "Identifier service: no address configured; profile 0 gets no identifier" }, said);
        // Without an address not even a device id is created.
        Assert.False(none.Prefs.HasKey(IdentifierRequest.DeviceIdKey));
    }
}
