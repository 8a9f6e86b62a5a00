/*
 * Drives the assessment feature with a real Chromium process and checks what the game records
 * about each outcome. A test builds an AssessmentFixture over a browser factory, opens a page with
 * AfterLevel, steps the scene until the page has reported, then reads the preferences, events and
 * log. Two clocks are involved: the browser runs in real time, while the scene moves when it is
 * stepped. StepUntil therefore steps and sleeps by turns, whereas Eval and WaitFor talk to the
 * page and leave the scene where it is.
 */
using System.Text.Json;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Platform.Resources;
using Zorbalex.TestSupport;

namespace Zorbalex.Tests.Game.Services.Assessments;

/// <summary>
/// The installed Chromium shows real pages: the program's own letter-sound check from start to end, and a site that
/// never answers. Without a display the browser runs without a window.
/// </summary>
public class BrowserAssessmentTests
{
    /// <summary>
    /// A machine without Chromium fails the test here rather than skipping it, and the message
    /// lists the paths that were searched.
    /// </summary>
    private static ChromiumWebViewFactory Browser()
    {
        var factory = new ChromiumWebViewFactory();
        Assert.True(factory.FindBrowser() != null, "no Chromium installed at " + string.Join(", ", ChromiumWebViewFactory.KnownPaths));
        return factory;
    }

    /// <summary>Steps the scene in real time (the browser's answers come on its own time) until the condition holds.</summary>
    private static void StepUntil(AssessmentFixture f, Func<bool> condition, double seconds, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < seconds)
        {
            f.Step();
            Thread.Sleep(10);
        }
        // The condition is read once more after the loop, so one that came true during the last
        // step still counts even if the time has run out by then.
        Assert.True(condition(), what + " within " + seconds + " s; the log:\n" + string.Join("\n", f.Host.Log.Lines.TakeLast(15)));
    }

    /// <summary>
    /// The script must be a single expression whose value converts to T. Scripts that click
    /// something therefore end in ", true": the comma expression performs the click and hands back
    /// a bool.
    /// </summary>
    private static async Task<T> Eval<T>(ChromiumWebView view, string script)
    {
        var page = await view.PageAsync();
        Assert.NotNull(page);
        return await page!.EvaluateExpressionAsync<T>(script);
    }

    [Fact]
    public async Task The_programs_own_check_loads_takes_ten_answers_and_closes_done()
    {
        using var f = new AssessmentFixture(site: null, views: Browser(), contentRoot: ContentLoader.FindContentRoot());
        f.AfterLevel(0);
        var page = f.Handler.OpenPage!;
        // The page is touched from the test only after it has said "loaded"; the start button and
        // the choices are used from then on.
        StepUntil(f, () => page.HasLoaded, 30, "the page said \"loaded\"");
        var view = (ChromiumWebView)page.View!;
        Assert.StartsWith("http://127.0.0.1:", f.Handler.SiteBase());

        // Screenshots are taken only when ZORBALEX_SHOTS is set. It must name an existing folder,
        // because writing the file does not create one.
        var shots = Environment.GetEnvironmentVariable("ZORBALEX_SHOTS");
        if (shots != null) await File.WriteAllBytesAsync(Path.Combine(shots, "assessment-start.png"), (await view.ScreenshotAsync())!);
        await Eval<bool>(view, "document.getElementById('go').click(), true");
        for (var item = 0; item < 10; item++)
        {
            // Waits for four choices with no stone still marked right or wrong. Without the second
            // half the script could click a stone of the item that was just answered.
            await WaitFor(view, "document.getElementById('choices').children.length === 4 && !document.querySelector('.stone.right, .stone.wrong')");
            if (item == 0 && shots != null) await File.WriteAllBytesAsync(Path.Combine(shots, "assessment-page.png"), (await view.ScreenshotAsync())!);
            // the first answer is wrong on purpose: the letter after the wanted one among the choices
            var pick = item == 0
                ? "[...document.querySelectorAll('.stone')].find(b => b.dataset.letter !== document.getElementById('choices').dataset.wanted)"
                : "document.querySelector('.stone[data-letter=\"' + document.getElementById('choices').dataset.wanted + '\"]')";
            await Eval<bool>(view, "(" + pick + ").click(), true");
        }
        // The answer loop makes no scene steps, so the scene is stepped again here until the
        // page's closing message has been handled.
        StepUntil(f, () => !f.PageOpen, 15, "the page said \"close\"");

        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Lvl1Done)));
        Assert.Equal(0, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        var answers = f.Service.Events.Where(e => e.Name == AssessmentAnswer.EventName).ToArray();
        Assert.Equal(10, answers.Length);
        // Ten answers less the deliberately wrong first one leaves nine whose "right" parameter is
        // 1.
        Assert.Equal(9, answers.Count(a => a.Parameters.Single(p => p.Name == "right").Integer == 1));
        Assert.Equal(new[] { "AssessmentStarted", "AssessmentCompleted" }, f.EventNames.Where(n => n.StartsWith("Assessment", StringComparison.Ordinal) && n != AssessmentAnswer.EventName));
        Assert.True(f.Host.Log.Contains("CallFromJS[ua="), "the user agent was asked for and sent");
        Assert.True(view.WaitClosed(TimeSpan.FromSeconds(10)), "the browser went with the page");
    }

    [Fact]
    public void A_site_that_never_answers_is_closed_after_fifteen_seconds_and_made_urgent()
    {
        // The answer is held back for 60 s, far beyond the 15 s limit, so the page cannot load
        // before the scene gives up on it.
        using var site = new LoopbackServer(_ => new LoopbackAnswer(200, "<html></html>", TimeSpan.FromSeconds(60)));
        using var f = new AssessmentFixture(site: site.Address, views: Browser());
        f.AfterLevel(0);
        var page = f.Handler.OpenPage!;
        // The load has to be under way before the scene's clock is moved on, or the steps below
        // would not be measuring the load's time limit.
        StepUntil(f, () => f.Host.Log.Contains("CallOnStarted["), 30, "the load started");
        var view = (ChromiumWebView)page.View!;
        // the scene's clock runs the 15 s at once
        f.Host.StepSeconds(14.5f);
        Assert.True(f.PageOpen);
        // 14.5 s plus 0.6 s makes 15.1 s, just past the limit; the assertion before it shows that
        // the page was still open at 14.5 s.
        f.Host.StepSeconds(0.6f);
        Assert.False(f.PageOpen);
        Assert.True(f.Host.Log.Contains("assessment hasn't loaded, exiting"));
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        Assert.True(view.WaitClosed(TimeSpan.FromSeconds(10)), "the browser went with the page");
    }

    [Fact]
    public async Task A_closed_browser_window_counts_as_closed_early()
    {
        using var f = new AssessmentFixture(site: null, views: Browser(), contentRoot: ContentLoader.FindContentRoot());
        f.AfterLevel(5);
        var page = f.Handler.OpenPage!;
        StepUntil(f, () => page.HasLoaded, 30, "the page said \"loaded\"");
        var view = (ChromiumWebView)page.View!;
        // the grown-up closes the window
        await (await view.PageAsync())!.CloseAsync();
        // The window was closed from the browser's side, so the game learns of it on the browser's
        // time and needs real-time stepping to react.
        StepUntil(f, () => !f.PageOpen, 10, "the host closed with the window");
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Urgent)));
        Assert.Equal(1, f.Prefs.GetInt(f.Key(AssessmentKeys.Disconnected)));
        Assert.Contains("AssessmentClosedEarly", f.EventNames);
        Assert.True(view.WaitClosed(TimeSpan.FromSeconds(10)), "the browser went with the page");
    }

    /// <summary>
    /// The namespace makes an XML parser treat the elements as HTML, so that scripts run. The text
    /// leaves html and body open, and whoever uses it must close both, since XML has to be well
    /// formed.
    /// </summary>
    private const string Xhtml = "<html xmlns=\"http://www.w3.org/1999/xhtml\"><body>";

    [Fact]
    public void Messages_from_a_frame_or_a_page_of_another_site_are_not_heard()
    {
        // the same host at another port is another origin; the loopback server answers XML, so the pages are XHTML
        const string tryClose = "<script>if (window.zorbalexPost) { zorbalexPost('close'); document.title = 'sent'; } else { document.title = 'none'; }</script>";
        // This server gives the same page for any path, so the frame and the later full page both
        // try to send "close".
        using var other = new LoopbackServer(_ => new LoopbackAnswer(200, Xhtml + tryClose + "</body></html>"));
        // The site's own page may speak, and says "loaded". After 1.5 s it sends the whole window
        // to the other server, which covers the second case in the same run.
        using var site = new LoopbackServer(_ => new LoopbackAnswer(200, Xhtml + "<iframe src=\"" + other.Address + "/frame\"></iframe>"
            + "<script>zorbalexPost('loaded'); setTimeout(() => { location.href = '" + other.Address + "/away'; }, 1500);</script></body></html>"));
        using var f = new AssessmentFixture(site: site.Address, views: Browser());
        f.AfterLevel(0);
        var page = f.Handler.OpenPage!;
        StepUntil(f, () => page.HasLoaded, 30, "the page said \"loaded\"");
        StepUntil(f, () => other.Paths.Contains("/frame") && other.Paths.Contains("/away"), 15, "the frame and the page of the other site were shown");
        // The recorded paths prove only that the pages were requested. Two more seconds of
        // stepping give their scripts time to run and a wrongly accepted "close" time to take
        // effect.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(2))
        {
            f.Step();
            Thread.Sleep(10);
        }
        Assert.True(f.PageOpen);
        Assert.False(f.Host.Log.Contains("CallFromJS[close]"));
        Assert.False(f.Prefs.HasKey(f.Key(AssessmentKeys.Lvl1Done)));
    }

    /// <summary>
    /// Asks the page again every 20 ms and fails after 10 s. It does not step the scene, so it
    /// suits conditions the page reaches by itself.
    /// </summary>
    private static async Task WaitFor(ChromiumWebView view, string condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!await Eval<bool>(view, condition))
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the page never came to: " + condition);
            await Task.Delay(20);
        }
    }
}
