using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Services;

/// <summary>How the services are configured: every outside address is off unless given.</summary>
public sealed class ServiceOptions
{
    /// <summary>The identifier service's base address (the request goes to its "/generate_uuid").</summary>
    public string? IdentifierServiceUrl;
    /// <summary>The install referrer, when the launcher was given one; else the installer's file is read.</summary>
    public string? InstallReferrer;
    /// <summary>The push server's topic address messages are taken from; none contacts nothing.</summary>
    public string? PushTopicUrl;
    /// <summary>The collector unsent events are uploaded to; when unset, the data folder's collector.txt, else none.</summary>
    public string? CollectorUrl;
    /// <summary>The assessment site's base address; none serves the program's own pages from a loopback port.</summary>
    public string? AssessmentSiteUrl;
    /// <summary>The Chromium program assessments open in; none looks in the usual places.</summary>
    public string? BrowserPath;
    /// <summary>Makes the windows assessment pages open in; none (a headless run) has no browser, so pages are postponed.</summary>
    public Assessments.IWebViewFactory? WebViews;
    /// <summary>Where events go; the local event store in the data folder when unset.</summary>
    public IAnalyticsService? Service;
}

/// <summary>Puts the services on the controllers' object.</summary>
public static class ServicesSetup
{
    public static Analytics Build(GameObject root, ServiceOptions? options = null, IAnalyticsService? service = null)
    {
        options ??= new ServiceOptions();
        var analytics = new GameObject("Analytics", root).AddComponent<Analytics>();
        analytics.Service = service ?? options.Service;
        analytics.IdentifierServiceUrl = options.IdentifierServiceUrl;
        analytics.InstallReferrerOption = options.InstallReferrer;
        analytics.CollectorUrl = options.CollectorUrl;
        analytics.GameObject.AddComponent<CloudMessageReceiver>().PushTopicUrl = options.PushTopicUrl;
        return analytics;
    }
}
