/*
 * Gives the analytics tests a service double and a small scene around the real front end.
 * ScriptedService stores the callback it gets in CheckDependencies, so readiness comes when a test
 * calls Answer, and it records events and properties for the asserts. A test constructs an
 * AnalyticsFixture, steps it so that the service is asked, answers, and steps again so that the
 * front end can take the answer up.
 */
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Services;

/// <summary>A service that keeps what it is given and answers the dependency check when the test says so, from any thread.</summary>
internal sealed class ScriptedService : IAnalyticsService
{
    /// <summary>
    /// Held for each write to the two lists and while Events copies one, because sending may happen
    /// on a thread other than the test's.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private Action<AnalyticsDependencyStatus, string?>? _answer;

    public List<(string Name, string Value)> Properties { get; } = new();

    public void CheckDependencies(Action<AnalyticsDependencyStatus, string?> answer) => _answer = answer;

    public bool Asked => _answer != null;

    /// <summary>
    /// Runs the stored callback on the calling thread, so a test picks the thread by where it calls
    /// this. CheckDependencies must have run first; Asked tells whether it has.
    /// </summary>
    public void Answer(AnalyticsDependencyStatus status) => _answer!(status, status == AnalyticsDependencyStatus.Available ? null : "test");

    public void LogEvent(AnalyticsEvent e)
    {
        lock (_gate) _events.Add(e);
    }

    public void SetUserProperty(DateTime time, int profile, string name, string value)
    {
        lock (_gate) Properties.Add((name, value));
    }

    public AnalyticsEvent[] Events
    {
        get
        {
            // Hands out a copy, so a test can enumerate it while more events arrive.
            lock (_gate) return _events.ToArray();
        }
    }

    /// <summary>The "action" texts of the events sent, in order.</summary>
    public string[] Actions => Events.Select(e => e.Parameters[0].Text ?? "").ToArray();
}

/// <summary>A headless scene with the progress store and the analytics front end only.</summary>
internal sealed class AnalyticsFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly Analytics Analytics;

    public AnalyticsFixture(IAnalyticsService? service = null, ServiceOptions? options = null, string? dataDirectory = null, int profile = -1,
        Zorbalex.Platform.Net.IHttpClient? http = null)
    {
        Host = new HeadlessHost(new HostOptions { ContentRoot = TestHosts.EmptyContentRoot, DataDirectory = dataDirectory, Http = http });
        // A readonly field cannot be assigned inside a lambda, so the build fills this local and
        // the field is set afterwards.
        Analytics analytics = null!;
        Host.Build(_ =>
        {
            var root = new GameObject("Controllers");
            ProgressSetup.Build(root, Array.Empty<Zorbalex.Game.Monsters.MonsterType>());
            // Chosen after the progress store exists and before the services are built on it.
            // Profile 0 is a real choice; a negative number leaves the store's own value.
            if (profile >= 0) UsersController.Instance.CurrentProfileId = profile;
            analytics = ServicesSetup.Build(root, options, service);
        });
        Analytics = analytics;
    }

    public Zorbalex.Platform.Storage.PreferenceStore Prefs => Host.Prefs;

    public void Step(int frames = 1) => Host.Step(frames);

    public void In(Action action)
    {
        // The using declaration leaves the scene again even when an assert inside the action
        // throws.
        using var _ = Host.Scene.Enter();
        action();
    }

    public void ChooseProfile(int profile) => In(() =>
    {
        UsersController.Instance.CurrentProfileId = profile;
        Analytics.ProfileChosen(profile);
    });

    public void Dispose()
    {
        // The analytics object is destroyed while its host still exists, so the host has to be
        // disposed second.
        Host.Scene.DestroyImmediate(Analytics.GameObject);
        Host.Dispose();
    }
}
