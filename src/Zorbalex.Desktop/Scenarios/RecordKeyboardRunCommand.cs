/*
 * Records a run of level 1 with the keyboard recorder and writes it as an input script. Run lets
 * RecordingArgs read the command line, then hands RecordingFile a callback that does the
 * recording, so a stuck run and a failed write are both reported there and come back as null.
 */
using System.Globalization;
using Zorbalex.Game.Scenarios;

namespace Zorbalex.Desktop.Scenarios;

/// <summary>"zorbalex record-keyboard-run FILE [--seed N] [--trace]": writes the keyboard-only first-run input script.</summary>
internal static class RecordKeyboardRunCommand
{
    public const string Name = "record-keyboard-run";
    public const string Usage = "usage: zorbalex " + Name + " FILE [--seed N] [--trace]";

    public static int Run(string[] args)
    {
        var opts = new RecordingArgs { Seed = KeyboardRunRecorder.DefaultSeed };
        // With null for a tool's own options, "--lang" or "--levels" is an unexpected argument
        // here.
        if (!opts.Read(args, Name, Usage, null, out var exitCode)) return exitCode;
        var (file, seed, trace) = (opts.File!, opts.Seed, opts.Trace);
        var recording = RecordingFile.Write(Name, "the keyboard run", file,
            () => KeyboardRunRecorder.Record(seed, trace: trace ? Console.Error.WriteLine : null));
        if (recording == null) return 1;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{file}: seed {recording.Seed.ToString(inv)}, last event at frame {recording.LastFrame.ToString(inv)}, " +
                          $"level 1 won with {recording.Stars.ToString(inv)} stars, {(recording.BackOnMap ? "back on the map" : "ends at the level's end")}");
        return 0;
    }
}
