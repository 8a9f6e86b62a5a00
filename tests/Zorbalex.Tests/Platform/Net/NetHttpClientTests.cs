/*
 * Runs the HTTP client against servers on the loopback address and checks how each request ends. A
 * test starts a server, calls Get, which hands back a request object at once, and polls that
 * object with WaitFor until Done; then it reads Error and Text or Body. The rule under test is
 * that a request ends either with a body and no error, or with an error that states the reason and
 * no body. The first class uses well-formed answers and bad addresses, the second uses answers
 * written raw on the socket, redirects and cancelling. Servers are declared before the client, so
 * the client is disposed first.
 */
using System.Diagnostics;
using Zorbalex.Platform.Net;
using Zorbalex.TestSupport;

namespace Zorbalex.Tests.Platform.Net;

public class NetHttpClientTests
{
    /// <summary>
    /// The expected text "no answer within 1.5 s" in the cases below repeats this value, so the two
    /// must change together. The slow case waits 3 s, twice the limit, while the other cases answer
    /// without delay.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    /// <summary>
    /// Polls every 5 ms and gives the same request back, so it can be wrapped round a Get call. The
    /// 10 s cap is far above the client's own limit: reaching it means the client never ended the
    /// request.
    /// </summary>
    private static HttpRequest WaitFor(HttpRequest r)
    {
        var clock = Stopwatch.StartNew();
        while (!r.Done && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.True(r.Done, "the request never ended");
        return r;
    }

    [Theory]
    [InlineData(200, 0, "<XMLLevel />", null)]
    [InlineData(404, 0, "no such level", "HTTP 404 Not Found")]
    [InlineData(500, 0, "it broke", "HTTP 500 Internal Server Error")]
    [InlineData(200, 3, "<XMLLevel />", "no answer within 1.5 s")]
    public void Only_a_successful_answer_in_time_has_a_body_and_every_other_says_why(int status, int delaySeconds, string body, string? error)
    {
        using var server = new LoopbackServer(_ => new LoopbackAnswer(status, body, TimeSpan.FromSeconds(delaySeconds)));
        using var client = new NetHttpClient(Timeout);
        var clock = Stopwatch.StartNew();
        var r = client.Get(server.Address + "/level0.xml");
        // the caller is a frame: it must not wait for the network
        Assert.True(clock.ElapsedMilliseconds < 200, $"Get took {clock.ElapsedMilliseconds} ms");
        WaitFor(r);

        Assert.Equal(error, r.Error);
        // The server sends a body with the 404 and the 500 too, so this shows that the text is
        // dropped when there is an error.
        Assert.Equal(error == null ? body : null, r.Text);
        // One path and no more: neither a failed status nor a timeout makes the client ask again.
        Assert.Equal(new[] { "/level0.xml" }, server.Paths);
    }

    [Theory]
    [InlineData("refused", "refused")]
    [InlineData("ftp://127.0.0.1/level0.xml", "not an http or https address")]
    [InlineData("levels/level0.xml", "not an http or https address")]
    public void A_server_that_cannot_be_reached_or_an_address_that_is_not_a_web_one_ends_with_the_reason(string address, string reason)
    {
        using var client = new NetHttpClient(Timeout);
        // The word "refused" is only a marker in the test data. It is swapped here for an address
        // obtained at run time; the other two addresses go to Get as they stand.
        var r = WaitFor(client.Get(address == "refused" ? LoopbackServer.RefusedAddress() + "/level0.xml" : address));
        Assert.Null(r.Text);
        Assert.Contains(reason, r.Error, StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>The answers a level server should never give, written on the socket: each ends the request in time with the reason, and no body.</summary>
public class HostileServerTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);
    /// <summary>
    /// This is 262144 bytes, the number the expected "the body is longer than" messages spell out.
    /// </summary>
    private const int Limit = 256 * 1024;

    private static HttpRequest WaitFor(HttpRequest r, double seconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!r.Done && clock.Elapsed < TimeSpan.FromSeconds(seconds)) Thread.Sleep(5);
        Assert.True(r.Done, $"the request was still open after {seconds} s");
        return r;
    }

    /// <summary>
    /// Each key picks an arm of the switch in the test below, and the value is a part of the error
    /// to look for. "redirect for ever" has no arm of its own and lands in the default one, as
    /// would a new or misspelt key. The raw server sends "X" as its reason phrase, so the status
    /// cases look for the number alone.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "500", "HTTP 500" },
        { "404", "HTTP 404" },
        { "100 MB", "the body is longer than 262144 bytes" },
        { "stated 100 MB", "the body is longer than 262144 bytes" },
        { "a byte a second", "no answer within 1.5 s" },
        { "reset", "reset" },
        { "redirect to another port", "a redirect to another server (http://127.0.0.1:" },
        { "redirect for ever", "more than 5 redirects" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_hostile_answer_ends_the_request_in_time_with_the_reason_and_no_body(string answer, string reason)
    {
        using var elsewhere = new RawHttpServer((_, s, _, stop) => RawHttpServer.Status(s, 200, "<XMLLevel />", stop));
        // The endless body comes from an instance method, which also counts the bytes, so the
        // function needs the server that is still being constructed. That works because it runs
        // when a request arrives, and the first Get comes after the assignment.
        RawHttpServer? self = null;
        // The "stated 100 MB" answer sends only a few bytes after its header, so the client has to
        // refuse it by the stated length and not by counting. The default arm adds an "x" to the
        // path at each hop, so no address repeats and the number of hops has to stop it.
        using var server = self = new RawHttpServer((path, s, socket, stop) => answer switch
        {
            "500" => RawHttpServer.Status(s, 500, "<error />", stop),
            "404" => RawHttpServer.Status(s, 404, "<XMLLevel />", stop),
            "100 MB" => self!.Stream(s, 100L * 1024 * 1024, stop),
            "stated 100 MB" => RawHttpServer.Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 104857600\r\n\r\n<XMLLevel>", stop),
            "a byte a second" => RawHttpServer.Drip(s, TimeSpan.FromSeconds(1), stop),
            "reset" => RawHttpServer.Reset(s, socket, stop),
            "redirect to another port" => RawHttpServer.Redirect(s, elsewhere.Address + path, stop),
            _ => RawHttpServer.Redirect(s, path + "x", stop),
        });
        using var client = new NetHttpClient(Timeout);
        var clock = Stopwatch.StartNew();
        var r = WaitFor(client.Get(server.Address + "/level0.xml", Limit));

        Assert.Null(r.Body);
        Assert.NotNull(r.Error);
        Assert.True(r.Error.Contains(reason, StringComparison.Ordinal), r.Error);
        // well before a hostile server would let go (the drip alone would take days), on a busy machine too
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"{answer}: ended after {clock.ElapsedMilliseconds} ms");
        // the endless body is read no further than the limit (and a chunk or two the socket had already taken)
        Assert.True(server.BytesSent < 8 * 1024 * 1024, $"{server.BytesSent} bytes were sent");
        // The refused redirect must not even be tried: no request may have reached the other
        // server.
        Assert.Empty(elsewhere.Paths);
    }

    [Theory]
    [InlineData(false, "/level0.xml", "/moved/level0.xml")]
    [InlineData(true, "/level0.xml")]
    public void A_redirect_is_followed_within_the_server_and_elsewhere_only_when_allowed(bool elsewhereAllowed, params string[] paths)
    {
        using var elsewhere = new RawHttpServer((_, s, _, stop) => RawHttpServer.Status(s, 200, "<XMLLevel>elsewhere</XMLLevel>", stop));
        // The first request is always redirected. Within the server, /level0.xml leads to
        // /moved/level0.xml, which gets the "here" body, so two paths are recorded; when elsewhere
        // is allowed, this server sees one path and the other server sees /there.xml.
        using var server = new RawHttpServer((path, s, _, stop) => path.StartsWith("/moved", StringComparison.Ordinal)
            ? RawHttpServer.Status(s, 200, "<XMLLevel>here</XMLLevel>", stop)
            : RawHttpServer.Redirect(s, elsewhereAllowed ? elsewhere.Address + "/there.xml" : "/moved" + path, stop));
        using var client = new NetHttpClient(Timeout) { RedirectsElsewhere = elsewhereAllowed };
        var r = WaitFor(client.Get(server.Address + "/level0.xml", Limit));

        Assert.Null(r.Error);
        Assert.Equal(elsewhereAllowed ? "<XMLLevel>elsewhere</XMLLevel>" : "<XMLLevel>here</XMLLevel>", r.Text);
        Assert.Equal(paths, server.Paths);
        Assert.Equal(elsewhereAllowed ? new[] { "/there.xml" } : Array.Empty<string>(), elsewhere.Paths);
    }

    [Fact]
    public void A_request_given_up_ends_at_once_and_is_not_ended_again()
    {
        using var server = new RawHttpServer((_, s, _, stop) => RawHttpServer.Drip(s, TimeSpan.FromSeconds(1), stop));
        // With 30 s allowed, the timeout cannot be what ends the request during this short test.
        using var client = new NetHttpClient(TimeSpan.FromSeconds(30));
        var r = client.Get(server.Address + "/level0.xml");
        // Gives the request time to reach the server and start reading the slow body before it is
        // cancelled.
        Thread.Sleep(200);
        r.Cancel();
        // Done is read without WaitFor, since Cancel must have ended the request by the time it
        // returns.
        Assert.True(r.Done);
        Assert.Equal("given up", r.Error);
        Thread.Sleep(100);
        Assert.Equal("given up", r.Error); // the worker that was reading does not end it again
    }
}
