using Zorbalex.Game.Audio;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Services.Assessments;

/// <summary>A web view that only records what it is asked; the test plays the page's part through <see cref="Events"/>.</summary>
internal sealed class FakeWebView : IWebView
{
    public readonly List<string> Loaded = new();
    public readonly List<string> Scripts = new();
    public bool Disposed;
    public IWebViewEvents Events = null!;
    public WebViewOptions Options = null!;

    public void Load(string url) => Loaded.Add(url);
    public void Evaluate(string script) => Scripts.Add(script);
    public void Hide() { }
    public string MessageFunction => "window.post";
    public void Dispose() => Disposed = true;
}

internal sealed class FakeWebViews : IWebViewFactory
{
    public readonly List<FakeWebView> Made = new();
    public bool NoBrowser;

    public FakeWebView Last => Made[^1];

    public IWebView? Create(WebViewOptions options, IWebViewEvents events, out string? failure)
    {
        if (NoBrowser)
        {
            failure = "no browser at /nowhere/chromium";
            return null;
        }
        failure = null;
        var view = new FakeWebView { Events = events, Options = options };
        Made.Add(view);
        return view;
    }
}

/// <summary>A headless scene with progress, audio, analytics and the assessment handler, on a clock the test moves.</summary>
internal sealed class AssessmentFixture : IDisposable
{
    public const string Site = "https://assess.example";
    public readonly HeadlessHost Host;
    public readonly AssessmentHandler Handler = null!;
    public readonly FakeWebViews Views = new();
    public readonly ScriptedService Service = new();

    /// <param name="site">the assessment site's address; none serves the program's own pages</param>
    /// <param name="views">the web views; none records them in <see cref="Views"/></param>
    public AssessmentFixture(int profile = 0, string? site = Site, IWebViewFactory? views = null, string? contentRoot = null)
    {
        Host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot ?? TestHosts.EmptyContentRoot });
        AssessmentHandler handler = null!;
        Host.Build(scene =>
        {
            var canvas = TestHosts.Canvas(scene);
            var root = new GameObject("Controllers");
            ProgressSetup.Build(root, Array.Empty<Zorbalex.Game.Monsters.MonsterType>());
            AudioSetup.Build(root);
            UsersController.Instance.CurrentProfileId = profile;
            ServicesSetup.Build(root, null, Service);
            handler = root.AddComponent<AssessmentHandler>();
            handler.Canvas = canvas;
            handler.SiteUrl = site;
            handler.WebViews = views ?? Views;
        });
        Handler = handler;
        // the front end asks the service at its start
        Step();
        Service.Answer(AnalyticsDependencyStatus.Available);
        Step();
    }

    public Zorbalex.Platform.Storage.PreferenceStore Prefs => Host.Prefs;

    public string Key(string entry, int profile = 0) => AssessmentKeys.For(profile, entry);

    public void Step(int frames = 1) => Host.Step(frames);

    public void In(Action action)
    {
        using var _ = Host.Scene.Enter();
        action();
    }

    /// <summary>The level check after a level, and a few frames for the page host to start.</summary>
    public void AfterLevel(int lnum)
    {
        In(() => Handler.TryAssAfterLevel(lnum));
        Step(2);
    }

    public bool PageOpen => Handler.OpenPage != null;

    /// <summary>The page says each message in turn, a frame apart.</summary>
    public void Page(params string[] messages)
    {
        foreach (var m in messages)
        {
            Views.Last.Events.OnMessage(m);
            Step();
        }
        Step();
    }

    /// <summary>The shown page starts loading, loads, and is finished.</summary>
    public void Complete()
    {
        Views.Last.Events.OnStarted("x");
        Page("loaded", "close");
    }

    public string[] EventNames => Service.Events.Select(e => e.Name).ToArray();

    public void Dispose() => Host.Dispose();
}
