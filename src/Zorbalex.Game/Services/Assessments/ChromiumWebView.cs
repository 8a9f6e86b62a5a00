using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using PuppeteerSharp;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>
/// Makes web views in the installed Chromium: one app window without browser controls per page, driven over the
/// DevTools protocol. It never downloads a browser: without one at <see cref="BrowserPath"/> it makes none.
/// </summary>
public sealed class ChromiumWebViewFactory : IWebViewFactory
{
    /// <summary>Where a browser is looked for when none is configured.</summary>
    public static readonly string[] KnownPaths = { "/usr/bin/chromium", "/usr/bin/chromium-browser", "/usr/lib/chromium/chromium" };

    /// <summary>The browser program; none looks in the usual places.</summary>
    public string? BrowserPath;
    /// <summary>No window at all (tests on a machine without a display); none decides by whether a display is set.</summary>
    public bool? Headless;
    /// <summary>The window's size in pixels.</summary>
    public (int Width, int Height) WindowSize = (1280, 720);
    /// <summary>
    /// The browser's own profile (cache, storage), made afresh for each page and removed after it; none puts it in
    /// the temporary folder. In the data folder, what a killed game left is cleared at the next page.
    /// </summary>
    public string? ProfileFolder;

    public string? FindBrowser()
    {
        if (!string.IsNullOrEmpty(BrowserPath)) return File.Exists(BrowserPath) ? BrowserPath : null;
        return KnownPaths.FirstOrDefault(File.Exists);
    }

    public IWebView? Create(WebViewOptions options, IWebViewEvents events, out string? failure)
    {
        var path = FindBrowser();
        if (path == null)
        {
            failure = "no browser at " + (string.IsNullOrEmpty(BrowserPath) ? string.Join(", ", KnownPaths) : BrowserPath);
            return null;
        }
        failure = null;
        var headless = Headless ?? (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                    && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")));
        return new ChromiumWebView(path, headless, WindowSize, options, events, ProfileFolder);
    }
}

/// <summary>
/// One page in a Chromium app window. The browser starts in the background; a page loaded before it is up is
/// loaded once it is. Messages come through a function exposed to the page, heard only from the top frame of the
/// allowed origin. Alerts are dismissed and camera, microphone and every other permission refused.
/// </summary>
public sealed class ChromiumWebView : IWebView
{
    public const string Binding = "zorbalexPost";
    private static readonly string[] LeftOutArgs = { "--enable-automation", "about:blank" };
    private static readonly WaitUntilNavigation[] UntilLoaded = { WaitUntilNavigation.Load };

    private readonly WebViewOptions _options;
    private readonly IWebViewEvents _events;
    private readonly Task<IPage?> _page;
    private readonly string _profileFolder;
    private readonly string? _profilesFolder;
    private IBrowser? _browser;
    private volatile bool _disposed;
    private int _closedSaid;

    internal ChromiumWebView(string browserPath, bool headless, (int Width, int Height) size, WebViewOptions options, IWebViewEvents events, string? profileFolder)
    {
        _profilesFolder = profileFolder;
        var name = "zorbalex-web-" + Guid.NewGuid().ToString("N");
        _profileFolder = Path.Combine(profileFolder ?? Path.GetTempPath(), name);
        _options = options;
        _events = events;
        _page = Task.Run(() => Start(browserPath, headless, size));
    }

    public string MessageFunction => "window." + Binding;

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    /// <summary>Chromium refuses to run as root with its sandbox on: only then is the sandbox turned off.</summary>
    private static bool RunningAsRoot()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return GetEffectiveUserId() == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private async Task<IPage?> Start(string browserPath, bool headless, (int Width, int Height) size)
    {
        try
        {
            // what a killed game left of its pages goes; nothing of an earlier page reaches this one
            if (_profilesFolder != null && Directory.Exists(_profilesFolder))
                foreach (var old in Directory.GetDirectories(_profilesFolder, "zorbalex-web-*")) Directory.Delete(old, true);
            var args = new List<string>
            {
                "--app=about:blank", "--no-first-run", "--no-default-browser-check", "--disable-extensions", "--disable-sync",
                "--disable-notifications", "--deny-permission-prompts", "--autoplay-policy=no-user-gesture-required",
                "--window-position=0,0", $"--window-size={size.Width},{size.Height}",
            };
            if (RunningAsRoot()) args.Add("--no-sandbox");
            _browser = await Puppeteer.LaunchAsync(new LaunchOptions
            {
                ExecutablePath = browserPath,
                Headless = headless,
                Args = args.ToArray(),
                // no "controlled by automated software" bar, and no second blank window beside the app window
                IgnoredDefaultArgs = LeftOutArgs,
                DefaultViewport = null,
                UserDataDir = _profileFolder,
                Timeout = 30_000,
                // over a pipe, the browser ends with the game however the game ends (a killed game closes the pipe)
                Pipe = true,
            }).ConfigureAwait(false);
            if (_disposed)
            {
                await CloseBrowser().ConfigureAwait(false);
                return null;
            }
            _browser.Disconnected += (_, _) => SayClosed();
            var pages = await _browser.PagesAsync().ConfigureAwait(false);
            // now and then the browser starts on its own new-tab page instead of the app window's blank one; a page of
            // the browser's own (chrome://) hands a navigation to a new process the page object does not follow, so a
            // fresh page is taken then
            var page = pages.FirstOrDefault(p => p.Url == "about:blank")
                       ?? pages.FirstOrDefault(p => !p.Url.StartsWith("chrome", StringComparison.Ordinal))
                       ?? await _browser.NewPageAsync().ConfigureAwait(false);
            await Prepare(page).ConfigureAwait(false);
            return page;
        }
        catch (Exception e) when (e is PuppeteerException or IOException or UnauthorizedAccessException or InvalidOperationException
                                       or System.ComponentModel.Win32Exception or TimeoutException)
        {
            _events.OnError("the browser did not start: " + e.Message);
            SayClosed();
            return null;
        }
    }

    private async Task Prepare(IPage page)
    {
        var origin = _options.AllowedOrigin;
        await page.ExposeFunctionAsync<string, bool>(Binding, message =>
        {
            // a page of another site (a link followed, a frame of it) is not heard
            if (!_disposed && AssessmentPage.OriginOf(page.Url) == origin) _events.OnMessage(message);
            return true;
        }).ConfigureAwait(false);
        // before any script of the page runs: only the top frame of the allowed origin keeps the message function,
        // and alerts, camera and microphone are off
        var guard = "(() => { const allowed = " + JsonSerializer.Serialize(origin) + ";"
                    + " if (window.top !== window || location.origin !== allowed) { try { delete window." + Binding + "; } catch (e) {} window." + Binding + " = undefined; }"
                    + (_options.Alerts ? "" : " window.alert = () => {}; window.confirm = () => false; window.prompt = () => null;")
                    + (_options.Camera || _options.Microphone ? "" : " if (navigator.mediaDevices) { navigator.mediaDevices.getUserMedia = () => Promise.reject(new DOMException('not allowed', 'NotAllowedError')); }")
                    + " })();";
        await page.EvaluateExpressionOnNewDocumentAsync(guard).ConfigureAwait(false);
        if (_browser != null) await _browser.DefaultContext.OverridePermissionsAsync(origin, Array.Empty<OverridePermission>()).ConfigureAwait(false);
        page.Dialog += (_, e) => _ = e.Dialog.Dismiss();
        page.Request += (_, e) =>
        {
            if (e.Request.IsNavigationRequest && e.Request.Frame == page.MainFrame) _events.OnStarted(e.Request.Url);
        };
        page.Response += (_, e) =>
        {
            if (e.Response.Request.IsNavigationRequest && (int)e.Response.Status >= 400)
                _events.OnHttpError(((int)e.Response.Status).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + e.Response.Request.Url);
        };
        page.RequestFailed += (_, e) =>
        {
            if (e.Request.IsNavigationRequest) _events.OnError(e.Request.Url + ": " + e.Request.FailureText);
        };
        page.Load += (_, _) => _events.OnLoaded(page.Url);
        page.Error += (_, e) => _events.OnError("the page crashed: " + e.Error);
        page.Close += (_, _) => SayClosed();
    }

    private void SayClosed()
    {
        if (_disposed || Interlocked.Exchange(ref _closedSaid, 1) == 1) return;
        _events.OnClosed();
    }

    public void Load(string url) => _ = Run(async page =>
    {
        try
        {
            // the load's course is told by the events; the answer of the navigation itself is not waited for
            await page.GoToAsync(url, new NavigationOptions { Timeout = 0, WaitUntil = UntilLoaded }).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or TimeoutException)
        {
            if (!_disposed) _events.OnError(url + ": " + e.Message);
        }
    });

    public void Evaluate(string script) => _ = Run(async page =>
    {
        try
        {
            await page.EvaluateExpressionAsync(script).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or TimeoutException)
        {
            if (!_disposed) _events.OnError("script: " + e.Message);
        }
    });

    /// <summary>A picture of the page as shown; none when there is no page.</summary>
    public async Task<byte[]?> ScreenshotAsync()
    {
        var page = await _page.ConfigureAwait(false);
        return page == null ? null : await page.ScreenshotDataAsync().ConfigureAwait(false);
    }

    /// <summary>The page's address now; none when there is no page.</summary>
    public async Task<IPage?> PageAsync() => await _page.ConfigureAwait(false);

    private async Task Run(Func<IPage, Task> action)
    {
        var page = await _page.ConfigureAwait(false);
        if (page != null && !_disposed) await action(page).ConfigureAwait(false);
    }

    public void Hide()
    {
        // the window goes with the browser, at Dispose
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // closing takes the browser a moment; the game does not wait for it
        _ = Task.Run(async () =>
        {
            try
            {
                await _page.ConfigureAwait(false);
            }
            catch (Exception e) when (e is PuppeteerException or InvalidOperationException)
            {
            }
            await CloseBrowser().ConfigureAwait(false);
        });
    }

    private async Task CloseBrowser()
    {
        var browser = _browser;
        if (browser == null) return;
        Process? process = browser.Process;
        try
        {
            await browser.CloseAsync().WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is PuppeteerException or TimeoutException or InvalidOperationException or IOException)
        {
        }
        try
        {
            if (process is { HasExited: false }) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
        try
        {
            Directory.Delete(_profileFolder, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Waits until the browser has closed (for tests and for quitting).</summary>
    public bool WaitClosed(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Environment.TickCount64 < until)
        {
            if (_browser?.Process is not { HasExited: false } && _page.IsCompleted) return true;
            Thread.Sleep(20);
        }
        return false;
    }
}
