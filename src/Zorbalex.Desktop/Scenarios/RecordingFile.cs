using Zorbalex.Game.Scenarios;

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
