/*
 * Adds the assessment handler to a scene object and fills in its canvas, site address, web view
 * factory and title sound from the service options.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>Puts the assessment handler on the controllers' object, with the configured site and browser.</summary>
public static class AssessmentSetup
{
    public const string TitleSound = "Sounds/Effects/PopIn";
    /// <summary>The browser's profile, in the data folder.</summary>
    public const string BrowserFolder = "browser";

    public static AssessmentHandler Build(GameObject root, GameObject canvas, ServiceOptions options)
    {
        var scene = root.Scene ?? throw new InvalidOperationException("The object is not in a scene.");
        var handler = root.AddComponent<AssessmentHandler>();
        handler.Canvas = canvas;
        handler.SiteUrl = options.AssessmentSiteUrl;
        handler.WebViews = options.WebViews;
        // A Chromium factory that already names a profile folder keeps it. Without a data folder
        // the property stays null, and the browser profiles then go to the temporary folder. The
        // folder is set on the factory object held by the options.
        var data = Analytics.DataDirectory(scene);
        if (options.WebViews is ChromiumWebViewFactory { ProfileFolder: null } chromium && data != null)
            chromium.ProfileFolder = Path.Combine(data, BrowserFolder);
        handler.TitleSound = scene.Content.LoadClip(TitleSound, quiet: true);
        return handler;
    }
}
