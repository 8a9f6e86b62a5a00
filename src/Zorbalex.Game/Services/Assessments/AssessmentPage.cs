using System.Collections.Concurrent;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.UI;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>
/// The host of one shown assessment or survey page: it builds the address, opens the browser window, holds the
/// music, listens to what the page says, closes when the page says so or when it has not loaded 15 seconds after
/// a load started, and tells the handler how it ended. Meanwhile the game behind is covered and takes no touch.
/// </summary>
public sealed class AssessmentPage : Component, IWebViewEvents
{
    /// <summary>Seconds a started load has to say "loaded" before the page counts as closed early.</summary>
    public const float LoadTimeout = 15f;
    public const string CoverText = "A page for grown-ups is open in its own window.";

    public AssessmentHandler Handler = null!;
    public string Url = "";
    /// <summary>The page has sent "loaded".</summary>
    public bool HasLoaded;

    private IWebView? _view;
    private bool _closing;
    private bool _musicHeld;
    private readonly ConcurrentQueue<(Kind Kind, string Text)> _events = new();

    private enum Kind { Started, Loaded, Error, HttpError, Hooked, Message, Closed }

    public IWebView? View => _view;

    protected override void Awake()
    {
        GameObject.Stretch();
        UiKit.Backdrop(GameObject, new Color(0.05f, 0.04f, 0.15f, 0.85f));
        UiKit.Text(GameObject, "Note", CoverText, Vector2.Zero, new Vector2(1000, 120), 40, Color.White).RaycastTarget = false;
    }

    protected override void Start()
    {
        if (Handler.WebViews == null)
        {
            // a run without a browser (headless, a replayed script) does not start the site either
            Handler.NoBrowser("no browser is configured");
            Finish();
            return;
        }
        Url = Handler.PageAddress();
        Invoke(nameof(PauseMusic), 0.2f);
        Log.Write(Url);
        var options = new WebViewOptions { AllowedOrigin = OriginOf(Handler.SiteBase()) };
        _view = Handler.WebViews.Create(options, this, out var failure);
        if (_view == null)
        {
            Handler.NoBrowser(failure ?? "the browser did not start");
            Finish();
            return;
        }
        _view.Load(Url.Replace(" ", "%20", StringComparison.Ordinal));
    }

    /// <summary>Scheme, host and port of an address, as a page's origin reads.</summary>
    public static string OriginOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) : address;

    public void PauseMusic()
    {
        _musicHeld = true;
        AudioController.Instance.PauseFromWeb();
    }

    // the browser's threads only queue; the game thread acts on them here
    void IWebViewEvents.OnStarted(string url) => _events.Enqueue((Kind.Started, url));
    void IWebViewEvents.OnLoaded(string url) => _events.Enqueue((Kind.Loaded, url));
    void IWebViewEvents.OnError(string text) => _events.Enqueue((Kind.Error, text));
    void IWebViewEvents.OnHttpError(string text) => _events.Enqueue((Kind.HttpError, text));
    void IWebViewEvents.OnHooked(string text) => _events.Enqueue((Kind.Hooked, text));
    void IWebViewEvents.OnMessage(string message) => _events.Enqueue((Kind.Message, message));
    void IWebViewEvents.OnClosed() => _events.Enqueue((Kind.Closed, ""));

    protected override void Update()
    {
        while (!_closing && _events.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case Kind.Started:
                    Log.Write("CallOnStarted[" + e.Text + "]");
                    Invoke(nameof(CheckLoaded), LoadTimeout);
                    break;
                case Kind.Loaded:
                    Log.Write("CallOnLoaded[" + e.Text + "]");
                    _view?.Evaluate(_view.MessageFunction + "('ua=' + navigator.userAgent)");
                    break;
                case Kind.Error: Log.Write("CallOnError[" + e.Text + "]"); break;
                case Kind.HttpError: Log.Write("CallOnHttpError[" + e.Text + "]"); break;
                case Kind.Hooked: Log.Write("CallOnHooked[" + e.Text + "]"); break;
                case Kind.Message: OnMessage(e.Text); break;
                case Kind.Closed:
                    Log.Write("assessment: the page's window was closed");
                    ClickButton(false);
                    break;
            }
        }
    }

    private void OnMessage(string message)
    {
        Log.Write("CallFromJS[" + message + "]");
        switch (message)
        {
            case "close": ClickButton(true); break;
            case "FatalError": ClickButton(false); break;
            case "NoAssessment":
                Handler.MarkNoMore();
                CloseWeb();
                break;
            case "loaded":
                HasLoaded = true;
                Handler.MarkTestStarted();
                break;
            default:
                if (AssessmentAnswer.TryParse(message, out var answer)) Handler.RecordAnswer(answer);
                else if (SurveyAnswer.TryParse(message, out var survey)) Handler.RecordSurvey(survey);
                break;
        }
        Log.Write(message);
    }

    public void CheckLoaded()
    {
        if (_closing) return;
        if (HasLoaded)
        {
            Log.Write("assessment loaded, don't need to quit");
            return;
        }
        Log.Write("assessment hasn't loaded, exiting");
        ClickButton(false);
    }

    public void ClickButton(bool exitedCorrectly)
    {
        if (_closing) return;
        if (exitedCorrectly) Handler.MarkTested();
        else Handler.MarkClosedEarly();
        CloseWeb();
    }

    public void CloseWeb()
    {
        if (_closing) return;
        _view?.Hide();
        Finish();
    }

    private void Finish()
    {
        _closing = true;
        CancelInvoke();
        if (_musicHeld) AudioController.Instance.ResumeFromWeb();
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // the browser goes with its host, however the host ends (the game quitting too)
        _view?.Dispose();
        _view = null;
        if (Handler.OpenPage == this) Handler.OpenPage = null;
    }
}
