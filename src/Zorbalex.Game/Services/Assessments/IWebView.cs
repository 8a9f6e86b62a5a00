namespace Zorbalex.Game.Services.Assessments;

/// <summary>
/// What a shown web page reports. The calls come on whatever thread the browser answers on; the page host hands
/// them to the game thread.
/// </summary>
public interface IWebViewEvents
{
    void OnStarted(string url);
    void OnLoaded(string url);
    void OnError(string text);
    void OnHttpError(string text);
    void OnHooked(string text);
    /// <summary>A message the page sent, already checked to come from the allowed site.</summary>
    void OnMessage(string message);
    /// <summary>The view went away without being asked to (its window was closed, the browser ended).</summary>
    void OnClosed();
}

/// <summary>How a web view is made: no alerts, no camera or microphone, no zoom, and whose messages are heard.</summary>
public sealed record WebViewOptions
{
    /// <summary>The origin (scheme, host and port) whose pages may send messages; messages from any other are dropped.</summary>
    public required string AllowedOrigin { get; init; }
    public bool Transparent { get; init; }
    public bool Zoom { get; init; }
    public int TextZoom { get; init; } = 100;
    public bool Alerts { get; init; }
    public bool Camera { get; init; }
    public bool Microphone { get; init; }
}

/// <summary>One shown page in its own window without browser controls.</summary>
public interface IWebView : IDisposable
{
    /// <summary>Starts loading <paramref name="url"/>; the events tell how it goes.</summary>
    void Load(string url);

    /// <summary>Runs a script in the shown page (it may send a message back).</summary>
    void Evaluate(string script);

    void Hide();

    /// <summary>The name of the page-side function that sends a message to the game.</summary>
    string MessageFunction { get; }
}

/// <summary>Makes web views; none when no browser can be had (the reason says why, in one line).</summary>
public interface IWebViewFactory
{
    IWebView? Create(WebViewOptions options, IWebViewEvents events, out string? failure);
}
