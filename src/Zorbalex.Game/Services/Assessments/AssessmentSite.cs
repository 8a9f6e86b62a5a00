/*
 * Serves the assessment and survey pages, their scripts and styles, a font and the letter voices
 * to a browser over loopback HTTP. The constructor builds the letter list, binds a port and starts
 * one background loop, which answers a request in full before it takes the next. Answer checks the
 * method and sets the headers, while Lookup turns a path into a content type and bytes and needs
 * no request to do so. Dispose stops the listener, and that ends the loop.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>
/// The program's own assessment site, so that assessments work offline: the pages in content's Assessment folder,
/// the pack's letter voices and a list of them, served on 127.0.0.1 at a port chosen at run time. Only those
/// files are served, by names of a fixed form; anything else is 404.
/// </summary>
public sealed partial class AssessmentSite : IDisposable
{
    public const string Folder = "Assessment";
    public const string LettersFolder = "Sounds/Voice/Letters";

    private static readonly string[] OggOnly = { ".ogg" };
    private readonly HttpListener _listener = new();
    private readonly ContentLoader _content;
    private readonly DebugLog? _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly string _letters;

    public AssessmentSite(ContentLoader content, DebugLog? log = null)
    {
        _content = content;
        _log = log;
        // Built once, before the first request can arrive: a voice added to the content later can
        // be served, but is not listed until a new site is made.
        _letters = LettersJson(content);
        // Failed starts one to four go round again with a new port; the filter lets the fifth
        // through, so the constructor throws.
        for (var attempt = 1; ; attempt++)
        {
            // a free port can be taken between the look and the listen: try a few
            Address = "http://127.0.0.1:" + FreePort().ToString(CultureInfo.InvariantCulture);
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(Address + "/");
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _log?.Write("Assessment site: the program's own pages are served at " + Address);
        _ = Task.Run(Serve);
    }

    /// <summary>The base address, without a trailing slash.</summary>
    public string Address { get; private set; } = "";

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port, which can be read back only after Start. The
        // probe has to let go of it before the listener can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The single letters that have a voice in the pack, as a JSON list.</summary>
    private static string LettersJson(ContentLoader content)
    {
        // The set drops a letter found in several content folders and fixes the order: b.ogg in
        // two folders and a.ogg in one give ["a","b"].
        var letters = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in content.Folders)
        {
            var dir = Path.Combine(folder, LettersFolder);
            if (!Directory.Exists(dir)) continue;
            foreach (var f in Directory.EnumerateFiles(dir, "*.ogg"))
            {
                var name = Path.GetFileNameWithoutExtension(f);
                if (LetterName().IsMatch(name) && name.Length == 1) letters.Add(name);
            }
        }
        return System.Text.Json.JsonSerializer.Serialize(letters);
    }

    /// <summary>
    /// Shared by the list and the voice lookup. The list also asks for length 1, so sh.ogg is
    /// served at /voice/sh.ogg but is not listed.
    /// </summary>
    [GeneratedRegex("^[a-z]{1,3}$")]
    private static partial Regex LetterName();

    /// <summary>
    /// Allows no slash and just the one dot before the extension, so a matching name lies directly
    /// in the Assessment folder: page-1.js matches, Page.js and page.min.js do not.
    /// </summary>
    [GeneratedRegex("^[a-z0-9-]{1,40}\\.(js|css)$")]
    private static partial Regex StaticName();

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, so a site that is idle when
                // disposed leaves the loop here.
                return;
            }
            try
            {
                Answer(context);
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // the browser went away mid-answer
            }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var response = context.Response;
        response.Headers["Cache-Control"] = "no-store";
        response.Headers["X-Content-Type-Options"] = "nosniff";
        var method = context.Request.HttpMethod;
        if (method != "GET" && method != "HEAD")
        {
            Send(response, 405, "text/plain", "only GET"u8.ToArray());
            return;
        }
        // AbsolutePath leaves out the query, so parameters after a question mark do not affect
        // which file is found.
        var (type, body) = Lookup(context.Request.Url?.AbsolutePath ?? "");
        if (body == null)
        {
            Send(response, 404, "text/plain", "not here"u8.ToArray());
            return;
        }
        if (type.StartsWith("text/html", StringComparison.Ordinal))
            // the pages load only this site's own scripts, styles, fonts and sounds
            response.Headers["Content-Security-Policy"] = "default-src 'self'; script-src 'self'; style-src 'self'; img-src 'self' data:";
        // HEAD goes through the same lookup, so a found path gets the status and type of a GET,
        // without the bytes.
        Send(response, 200, type, method == "HEAD" ? Array.Empty<byte>() : body);
    }

    /// <summary>The content type and bytes for a path; no bytes when the site has nothing there.</summary>
    public (string Type, byte[]? Body) Lookup(string path)
    {
        // This local function hides System.IO.File within the method, which is why the reads below
        // spell out the full name.
        string File(string name) => Path.Combine(Folder, name);
        if (path == AssessmentHandler.AssessmentPath || path == AssessmentHandler.AssessmentPath.TrimEnd('/'))
            return ("text/html; charset=utf-8", Read(File("assessment.html")));
        if (path == AssessmentHandler.SurveyPath || path == AssessmentHandler.SurveyPath.TrimEnd('/'))
            return ("text/html; charset=utf-8", Read(File("survey.html")));
        if (path == "/letters.json") return ("application/json", Encoding.UTF8.GetBytes(_letters));
        if (path == "/font.ttf")
        {
            var font = _content.FindFont("Fonts/Andika-Bold");
            return ("font/ttf", font == null ? null : System.IO.File.ReadAllBytes(font));
        }
        const string statics = "/static/";
        if (path.StartsWith(statics, StringComparison.Ordinal) && StaticName().IsMatch(path[statics.Length..]))
        {
            var name = path[statics.Length..];
            return (name.EndsWith(".js", StringComparison.Ordinal) ? "text/javascript; charset=utf-8" : "text/css; charset=utf-8", Read(File(name)));
        }
        const string voices = "/voice/";
        if (path.StartsWith(voices, StringComparison.Ordinal) && path.EndsWith(".ogg", StringComparison.Ordinal))
        {
            // Cuts the prefix and the four characters of ".ogg": /voice/b.ogg gives b, and
            // /voice/.ogg gives an empty name, which the pattern turns down.
            var letter = path[voices.Length..^4];
            if (!LetterName().IsMatch(letter)) return ("", null);
            var file = _content.FindFile(LettersFolder + "/" + letter, OggOnly);
            return ("audio/ogg", file == null ? null : System.IO.File.ReadAllBytes(file));
        }
        return ("", null);
    }

    private byte[]? Read(string relative)
    {
        // The first content folder that has the file wins, so the order of Folders decides between
        // copies. The file is read again for each request, and null becomes a 404 in Answer.
        foreach (var folder in _content.Folders)
        {
            var f = Path.Combine(folder, relative);
            if (System.IO.File.Exists(f)) return System.IO.File.ReadAllBytes(f);
        }
        _log?.Write("Assessment site: the page file " + relative + " is missing from the content");
        return null;
    }

    private static void Send(HttpListenerResponse response, int status, string type, byte[] body)
    {
        response.StatusCode = status;
        response.ContentType = type;
        // The length belongs to the headers, which go out with the first write, so it must be set
        // before the body.
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that a loop busy with an answer ends at its next
        // check.
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
        _stop.Dispose();
    }
}
