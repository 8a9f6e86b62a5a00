/*
 * Tests push messages from the line format up to the popup that shows them. A raw HTTP server
 * streams JSON lines to a CloudMessageReceiver, which connects once the scripted analytics service
 * has answered that it is available. Messages then show up as recorded events and log lines while
 * the test steps frames. Dropped and refused connections must be retried with growing waits,
 * shortened here to milliseconds. The last test needs no server and follows a test notification
 * through the popup's opening and closing.
 */
using System.Diagnostics;
using Zorbalex.Game.Launch;
using Zorbalex.Game.Services;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Tests.Platform.Net;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Services;

public class PushMessageTests
{
    private const string Open = "{\"id\":\"sub-1\",\"time\":1700000000,\"event\":\"open\",\"topic\":\"kids\"}";
    private const string Keepalive = "{\"id\":\"ka\",\"time\":1700000001,\"event\":\"keepalive\",\"topic\":\"kids\"}";

    /// <summary>
    /// The title and body go into the JSON unescaped, so they must not contain quotes or
    /// backslashes.
    /// </summary>
    private static string Message(string id, string title, string body) =>
        "{\"id\":\"" + id + "\",\"time\":1700000002,\"event\":\"message\",\"topic\":\"kids\",\"title\":\"" + title + "\",\"message\":\"" + body + "\"}";

    /// <summary>
    /// A push server: connection n (from 0) gets the lines of <c>connections[n]</c>, then is dropped, or held open when
    /// it is the last one.
    /// </summary>
    private static RawHttpServer Server(params string[][] connections)
    {
        var made = 0;
        return new RawHttpServer(async (_, stream, _, stop) =>
        {
            // Connections may be handled at the same time, so the count is raised atomically;
            // subtracting 1 gives the first connection number 0.
            var n = Interlocked.Increment(ref made) - 1;
            // No content length is sent, so the body lasts until the connection closes and lines
            // can keep arriving.
            await RawHttpServer.Write(stream, "HTTP/1.1 200 OK\r\nContent-Type: application/x-ndjson\r\nConnection: close\r\n\r\n", stop);
            // Connections beyond the last list get the last list again.
            foreach (var line in connections[Math.Min(n, connections.Length - 1)]) await RawHttpServer.Write(stream, line + "\n", stop);
            if (n < connections.Length - 1) return;
            // Holds the connection open until the server is stopped, so that the receiver sees no
            // further drop.
            await Task.Delay(Timeout.Infinite, stop);
        });
    }

    private static AnalyticsFixture Fixture(string? topicUrl, ScriptedService service)
    {
        var f = new AnalyticsFixture(service, new ServiceOptions { PushTopicUrl = topicUrl }, profile: 0);
        // The shorter wait can still be set at this point, because the receiver does not connect
        // before the service has answered.
        Receiver(f).FirstRetry = TimeSpan.FromMilliseconds(50);
        return f;
    }

    private static CloudMessageReceiver Receiver(AnalyticsFixture f) => f.Analytics.GetComponent<CloudMessageReceiver>()!;

    private static AnalyticsEvent[] Notifications(ScriptedService s) => s.Events.Where(e => e.Name == "notification_received").ToArray();

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most 5 s of the network's time.</summary>
    private static void StepUntil(AnalyticsFixture f, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            f.Step();
            Thread.Sleep(5);
        }
        Assert.True(done(), what + " within 5 s");
    }

    /// <summary>
    /// Parsing reports bad input as a kind and does not throw. An unknown event is Other, while a
    /// message without an id, an event that is not a text, an array, cut-off JSON and plain garbage
    /// are all Malformed.
    /// </summary>
    [Theory]
    [InlineData(Open, PushLineKind.Open)]
    [InlineData(Keepalive, PushLineKind.Keepalive)]
    [InlineData("{\"id\":\"m\",\"event\":\"message\",\"topic\":\"kids\",\"message\":\"hi\"}", PushLineKind.Message)]
    [InlineData("{\"id\":\"p\",\"event\":\"poll_request\",\"topic\":\"kids\"}", PushLineKind.Other)]
    [InlineData("{\"event\":\"message\",\"topic\":\"kids\",\"message\":\"no id\"}", PushLineKind.Malformed)]
    [InlineData("{\"id\":\"x\",\"event\":7}", PushLineKind.Malformed)]
    [InlineData("[\"message\"]", PushLineKind.Malformed)]
    [InlineData("{\"id\":\"x\",\"event\":\"message\"", PushLineKind.Malformed)]
    [InlineData("\u0001\u0002 garbage", PushLineKind.Malformed)]
    public void A_line_is_read_as_its_kind(string line, PushLineKind kind) => Assert.Equal(kind, PushMessage.Parse(line).Kind);

    [Fact]
    public void Messages_with_a_notification_are_reported_once_and_keepalives_and_garbage_are_not()
    {
        // This is 15 bytes long, the size the log is expected to name; the text itself must not
        // appear there.
        const string garbage = "secret-bytes{{{";
        using var server = Server(new[]
        {
            Open, Keepalive, Message("m1", "Hello", "Time to read"), Keepalive, garbage,
            "{\"id\":\"d1\",\"event\":\"message\",\"topic\":\"kids\"}", Message("m2", "Again", "Come back"),
        });
        var service = new ScriptedService();
        using var f = Fixture(server.Address + "/kids", service);
        f.Step(5);
        // not ready: no handler, no connection
        Assert.Empty(server.Paths);
        // The answer is what lets the receiver initialise and open its connection.
        service.Answer(AnalyticsDependencyStatus.Available);
        StepUntil(f, () => Notifications(service).Length >= 2, "both messages arrived");
        // Ten further frames give a surplus or repeated notification the chance to show before the
        // exact lists are compared.
        f.Step(10);

        Assert.Equal(new[] { "/kids/json" }, server.Paths);
        var receiver = Receiver(f);
        Assert.True(receiver.Initialized);
        // The token joins the topic and the id from the "open" line: "kids" and "sub-1".
        Assert.Equal("kids/sub-1", receiver.Token);
        var sent = Notifications(service);
        Assert.Equal(new[] { "m1", "m2" }, sent.Select(e => e.Parameters[0].Text));
        Assert.Equal(new[] { "message_id", "message_type", "notif_opened" }, sent[0].Parameters.Select(p => p.Name));
        Assert.Equal(new[] { "m1", "message", "False" }, sent[0].Parameters.Select(p => p.Text));
        Assert.Equal(new[] { ("received_notification", "true"), ("received_notification", "true") }, service.Properties);

        var lines = f.Host.Log.Lines;
        // the data-only message is logged by its sender and reported nowhere; the keepalives log nothing
        Assert.Equal(3, lines.Count(l => l == "Received a new message from: kids"));
        Assert.Single(lines, l => l == "Title: Hello");
        Assert.Single(lines, l => l == "Body: Come back");
        Assert.Single(lines, l => l.Contains("not a push event was skipped (15 bytes)", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(garbage, StringComparison.Ordinal) || l.Contains("sub-1", StringComparison.Ordinal));
    }

    [Fact]
    public void After_a_drop_the_subscription_is_made_again_and_the_next_message_arrives()
    {
        // The first connection drops after one message, the second drops without sending a line,
        // and the third stays open, which makes exactly two drops and three requests.
        using var server = Server(
            new[] { Open, Message("m1", "One", "first") },
            Array.Empty<string>(),
            new[] { Open, Keepalive, Message("m2", "Two", "second") });
        var service = new ScriptedService();
        using var f = Fixture(server.Address + "/kids/", service);
        f.Step();
        service.Answer(AnalyticsDependencyStatus.Available);
        StepUntil(f, () => Notifications(service).Length >= 2, "the message after the drops arrived");
        f.Step(10);

        Assert.Equal(new[] { "m1", "m2" }, Notifications(service).Select(e => e.Parameters[0].Text));
        Assert.Equal(3, server.Paths.Count);
        Assert.All(server.Paths, p => Assert.Equal("/kids/json", p));
        // the empty connection delivered nothing, so its wait doubled
        var ends = f.Host.Log.Lines.Where(l => l.StartsWith("Push messages: the connection to the push server ended", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, ends.Length);
        // The first connection had delivered a message, so the wait after it is the initial 50 ms.
        Assert.EndsWith("trying again in 0.05 s", ends[0]);
        Assert.EndsWith("trying again in 0.1 s", ends[1]);
    }

    [Fact]
    public void A_refused_server_is_tried_again_with_a_doubling_wait_up_to_its_bound()
    {
        var service = new ScriptedService();
        using var f = Fixture(Zorbalex.TestSupport.LoopbackServer.RefusedAddress() + "/kids", service);
        // Doubling from 50 ms gives 100 and then 200, which the bound cuts to 120; the waits stay
        // there from then on.
        Receiver(f).MaxRetry = TimeSpan.FromMilliseconds(120);
        f.Step();
        service.Answer(AnalyticsDependencyStatus.Available);
        // Takes the text after the last "in ". The last one is needed because "again " contains
        // the same three characters.
        string[] Waits() => f.Host.Log.Lines.Where(l => l.Contains("trying again in", StringComparison.Ordinal))
            .Select(l => l[(l.LastIndexOf("in ", StringComparison.Ordinal) + 3)..]).ToArray();
        StepUntil(f, () => Waits().Length >= 4, "four attempts were made");
        Assert.Equal(new[] { "0.05 s", "0.1 s", "0.12 s", "0.12 s" }, Waits().Take(4));
        Assert.Empty(Notifications(service));
    }

    [Fact]
    public void With_no_topic_configured_nothing_connects_and_one_line_says_so()
    {
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>()).Services.PushTopicUrl);
        Assert.Equal("http://127.0.0.1:9/kids", LaunchOptions.Parse(new[] { "--push-topic", "http://127.0.0.1:9/kids" }).Services.PushTopicUrl);

        var service = new ScriptedService();
        using var f = Fixture(null, service);
        f.Step();
        service.Answer(AnalyticsDependencyStatus.Available);
        f.Step(30);
        var receiver = Receiver(f);
        // Having no topic does not keep the receiver from initialising; it merely has no
        // subscription.
        Assert.True(receiver.Initialized);
        Assert.Null(receiver.Subscription);
        // A single line may start this way, and the next check shows that it is the one about the
        // missing topic.
        Assert.Single(f.Host.Log.Lines, l => l.StartsWith("Push messages:", StringComparison.Ordinal));
        Assert.Contains("Push messages: no topic configured; no push server is contacted", f.Host.Log.Lines);
        Assert.Empty(Notifications(service));
    }

    [Fact]
    public void The_test_notification_opens_the_popup_which_closes_after_its_time_out_or_on_back()
    {
        using var host = TestHosts.New();
        UIController ui = null!;
        UINotificationPopup popup = null!;
        host.Build(scene =>
        {
            FrameCollaborators.Add(new GameObject("Controllers"));
            var canvas = TestHosts.Canvas(scene);
            ui = new GameObject("UIController").AddComponent<UIController>();
            popup = UINotificationPopup.Build(canvas);
            popup.Timeout = 1f;
            CloudMessageReceiver.Instance.PopupTray = popup;
        });
        host.Step();
        void Show()
        {
            // The scene stays entered until the function returns, so the receiver is called from
            // within it.
            using var _ = host.Scene.Enter();
            CloudMessageReceiver.Instance.DisplayTestNotification();
        }

        Show();
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Same(popup.GameObject, ui.OpenPopup);
        Assert.Equal(CloudMessageReceiver.TestTitle, popup.TitleText!.Text);
        Assert.Equal(CloudMessageReceiver.TestBody, popup.BodyText!.Text);
        Assert.Contains("updated title text to Test Title", host.Log.Lines);
        Assert.Contains("updated body text to This is the test notification body", host.Log.Lines);
        // The popup is still open after 50 frames and closed after 65, so its time-out of 1 s must
        // run out between the two.
        host.Step(50);
        Assert.True(popup.GameObject.ActiveSelf);
        host.Step(15);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Null(ui.OpenPopup);
        Assert.Equal(0f, popup.StartTime);

        // Showing it again proves that the popup can be reused after a time-out. Back is pressed
        // after two frames, long before the time-out could close it.
        Show();
        host.Step(2);
        Assert.True(popup.GameObject.ActiveSelf);
        host.PressBack();
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Null(ui.OpenPopup);
    }
}
