/*
 * Records a first run from the command line and returns an exit code: 0 when the script is written
 * or help was asked for, 1 when there is no content or the recording fails, 2 for a mistake in the
 * arguments. Run has RecordingArgs read the shared options and gives it Own for this tool's three,
 * then checks the folder and the language before RecordingFile plays the run and writes it. The
 * summary goes to standard output, errors and the trace to standard error.
 */
using System.Globalization;
using Zorbalex.Game.Scenarios;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Desktop.Scenarios;

/// <summary>"zorbalex record-first-run FILE [--seed N] [--shots DIR] [--lang CODE] [--levels N] [--trace]": writes the first-run input script.</summary>
internal static class RecordFirstRunCommand
{
    public const string Name = "record-first-run";
    public const string Usage = "usage: zorbalex " + Name + " FILE [--seed N] [--shots DIR] [--lang CODE] [--levels N] [--trace]\n" +
                                "  --shots DIR  the folder the script's screenshots go to when it is replayed (default " +
                                FirstRunRecorder.DefaultShotsFolder + ", under the folder the launcher runs in)\n" +
                                "  --lang CODE  the language pack played (default en)\n" +
                                "  --levels N   go on from the map through levels 2 to N in a row (for measuring a long session)";

    public static int Run(string[] args)
    {
        var levels = 1;
        var shots = FirstRunRecorder.DefaultShotsFolder;
        var language = "en";
        // Read calls this for an argument it does not know itself. The values land in the captured
        // locals, and the result is how many arguments were used. A refused value also gives 0, so
        // "--levels 0" fails the guard and Read reports '--levels' as unexpected, with exit code
        // 2.
        int Own(string[] a, int i)
        {
            if (i + 1 >= a.Length) return 0;
            switch (a[i])
            {
                case "--levels" when int.TryParse(a[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1:
                    levels = n;
                    return 2;
                case "--shots":
                    shots = a[i + 1];
                    return 2;
                case "--lang":
                    language = a[i + 1];
                    return 2;
                default:
                    return 0;
            }
        }
        var opts = new RecordingArgs { Seed = FirstRunRecorder.DefaultSeed };
        if (!opts.Read(args, Name, Usage, Own, out var exitCode)) return exitCode;
        var (file, seed, trace) = (opts.File!, opts.Seed, opts.Trace);
        try
        {
            shots = FirstRunRecorder.ShotsFolder(shots);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"zorbalex {Name}: --shots: {e.Message}");
            return 2;
        }
        // Read has already ended the run when there is no content root, which is what the ! relies
        // on.
        var root = ContentLoader.FindContentRoot()!;
        if (!ContentLoader.Languages(root).Contains(language))
        {
            Console.Error.WriteLine($"zorbalex {Name}: --lang: there is no language pack '{language}'; the packs are: {string.Join(", ", ContentLoader.Languages(root))}");
            return 2;
        }
        var recording = RecordingFile.Write(Name, "the first run", file,
            () => FirstRunRecorder.Record(seed, trace: trace ? Console.Error.WriteLine : null, shotsFolder: shots, language: language, levels: levels));
        // Write has already printed why it failed.
        if (recording == null) return 1;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(
            $"{file}: seed {recording.Seed.ToString(inv)}, last event at frame {recording.LastFrame.ToString(inv)}, " +
            $"{(levels > 1 ? levels.ToString(inv) + " levels played, the last" : "level 1")} won with {recording.Stars.ToString(inv)} stars, {(recording.BackOnMap ? "back on the map" : "ends at the level's end")}; " +
            "screenshots " + string.Join(", ", recording.Screenshots.Select(s => s.File + "@" + s.Frame.ToString(inv))));
        return 0;
    }
}
