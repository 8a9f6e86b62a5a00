/*
 * Collects log lines in a capped in-memory list and mirrors each one to an optional file and to
 * standard error. One lock guards the list and the writer, so lines keep the same order in both.
 */
namespace Zorbalex.Platform.Core;

/// <summary>The debug log: plain text lines, kept in memory for tests, written to a file and optionally to the terminal.</summary>
public sealed class DebugLog : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly object _gate = new();
    private StreamWriter? _file;

    public bool EchoToTerminal { get; set; }
    public int MaxLinesKept { get; set; } = 20000;

    public DebugLog(string? filePath = null, bool echo = false)
    {
        EchoToTerminal = echo;
        if (filePath == null) return;
        // A failure to open the file is logged in memory instead of thrown, so the log still works
        // without it.
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(filePath)!);
            _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e)
        {
            _file = null;
            Write("Debug log file could not be opened: " + e.Message);
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            // Drops the oldest lines first; the file keeps them.
            if (_lines.Count > MaxLinesKept) _lines.RemoveRange(0, _lines.Count - MaxLinesKept);
            _file?.WriteLine(line);
        }
        if (EchoToTerminal) Console.Error.WriteLine(line);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Returns a snapshot, so callers can enumerate it while other threads write.
            lock (_gate) return _lines.ToArray();
        }
    }

    public bool Contains(string fragment)
    {
        lock (_gate) return _lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            // Later writes then skip the file but still reach memory.
            _file = null;
        }
    }
}
