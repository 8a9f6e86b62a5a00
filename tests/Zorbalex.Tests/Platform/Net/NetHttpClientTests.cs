using System.Diagnostics;
using Zorbalex.Platform.Net;
using Zorbalex.TestSupport;

namespace Zorbalex.Tests.Platform.Net;

public class NetHttpClientTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(0.5);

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
    [InlineData(200, 3, "<XMLLevel />", "no answer within 0.5 s")]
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
        Assert.Equal(error == null ? body : null, r.Text);
        Assert.Equal(new[] { "/level0.xml" }, server.Paths);
    }

    [Theory]
    [InlineData("refused", "refused")]
    [InlineData("ftp://127.0.0.1/level0.xml", "not an http or https address")]
    [InlineData("levels/level0.xml", "not an http or https address")]
    public void A_server_that_cannot_be_reached_or_an_address_that_is_not_a_web_one_ends_with_the_reason(string address, string reason)
    {
        using var client = new NetHttpClient(Timeout);
        var r = WaitFor(client.Get(address == "refused" ? LoopbackServer.RefusedAddress() + "/level0.xml" : address));
        Assert.Null(r.Text);
        Assert.Contains(reason, r.Error, StringComparison.OrdinalIgnoreCase);
    }
}
