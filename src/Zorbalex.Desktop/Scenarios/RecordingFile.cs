using System.Globalization;
using Zorbalex.Game.Scenarios;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Desktop.Scenarios;

/// <summary>The recording tools' last step: play the run headless and write its script, saying what went wrong.</summary>
internal static class RecordingFile
{
    /// <summary>
    /// Records with <paramref name="record"/> and writes the script to <paramref name="file"/> (making its folder);
    /// the recording, or none after a message on standard error (exit code 1).
    /// </summary>
    public static FirstRunRecording? Write(string tool, string what, string file, Func<FirstRunRecording> record)
    {
        FirstRunRecording recording;
        try
        {
            recording = record();
        }
        catch (FirstRunRecorder.StuckException e)
        {
            Console.Error.WriteLine($"zorbalex {tool}: {what} got stuck: {e.Message}");
            return null;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(file, recording.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zorbalex {tool}: {file}: {e.Message}");
            return null;
        }
        return recording;
    }
}

/// <summary>
/// What the recording tools are told on their command line: the script file, --seed N, --trace and --help, and a
/// tool's own options.
/// </summary>
internal sealed class RecordingArgs
{
    public string? File;
    public int Seed;
    public bool Trace;

    /// <summary>
    /// Reads the arguments; <paramref name="own"/> takes a tool's own option at the index given and says how many
    /// arguments it used (0: not one of its own). False when the tool must end now, with <paramref name="exitCode"/>
    /// (the usage asked for, or printed after a mistake).
    /// </summary>
    public bool Read(string[] args, string tool, string usage, Func<string[], int, int>? own, out int exitCode)
    {
        exitCode = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (a == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
            {
                Seed = s;
                i++;
                continue;
            }
            if (a == "--trace")
            {
                Trace = true;
                continue;
            }
            if (a is "--help" or "-h")
            {
                Console.WriteLine(usage);
                return false;
            }
            var used = own?.Invoke(args, i) ?? 0;
            if (used > 0)
            {
                i += used - 1;
                continue;
            }
            if (a.StartsWith('-') || File != null)
            {
                Console.Error.WriteLine($"zorbalex {tool}: unexpected '{a}'");
                Console.Error.WriteLine(usage);
                exitCode = 2;
                return false;
            }
            File = a;
        }
        if (File == null)
        {
            Console.Error.WriteLine(usage);
            exitCode = 2;
            return false;
        }
        if (ContentLoader.FindContentRoot() == null)
        {
            Console.Error.WriteLine($"zorbalex {tool}: no content found: {ContentLoader.DescribeContentSearch()}");
            exitCode = 1;
            return false;
        }
        return true;
    }
}
