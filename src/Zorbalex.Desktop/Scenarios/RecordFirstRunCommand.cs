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
        string? file = null;
        var seed = FirstRunRecorder.DefaultSeed;
        var trace = false;
        var levels = 1;
        var shots = FirstRunRecorder.DefaultShotsFolder;
        var language = "en";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
                    break;
                case "--levels" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 1:
                    levels = n;
                    i++;
                    break;
                case "--shots" when i + 1 < args.Length:
                    shots = args[++i];
                    break;
                case "--lang" when i + 1 < args.Length:
                    language = args[++i];
                    break;
                case "--trace":
                    trace = true;
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    if (args[i].StartsWith('-') || file != null)
                    {
                        Console.Error.WriteLine($"zorbalex {Name}: unexpected '{args[i]}'");
                        Console.Error.WriteLine(Usage);
                        return 2;
                    }
                    file = args[i];
                    break;
            }
        }
        if (file == null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            shots = FirstRunRecorder.ShotsFolder(shots);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"zorbalex {Name}: --shots: {e.Message}");
            return 2;
        }
        var root = ContentLoader.FindContentRoot();
        if (root == null)
        {
            Console.Error.WriteLine($"zorbalex {Name}: no content found: {ContentLoader.DescribeContentSearch()}");
            return 1;
        }
        if (!ContentLoader.Languages(root).Contains(language))
        {
            Console.Error.WriteLine($"zorbalex {Name}: --lang: there is no language pack '{language}'; the packs are: {string.Join(", ", ContentLoader.Languages(root))}");
            return 2;
        }
        var recording = RecordingFile.Write(Name, "the first run", file,
            () => FirstRunRecorder.Record(seed, trace: trace ? Console.Error.WriteLine : null, shotsFolder: shots, language: language, levels: levels));
        if (recording == null) return 1;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(
            $"{file}: seed {recording.Seed.ToString(inv)}, last event at frame {recording.LastFrame.ToString(inv)}, " +
            $"{(levels > 1 ? levels.ToString(inv) + " levels played, the last" : "level 1")} won with {recording.Stars.ToString(inv)} stars, {(recording.BackOnMap ? "back on the map" : "ends at the level's end")}; " +
            "screenshots " + string.Join(", ", recording.Screenshots.Select(s => s.File + "@" + s.Frame.ToString(inv))));
        return 0;
    }
}
