using System.Globalization;
using Zorbalex.Game.Scenarios;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Desktop.Scenarios;

/// <summary>"zorbalex record-keyboard-run FILE [--seed N] [--trace]": writes the keyboard-only first-run input script.</summary>
internal static class RecordKeyboardRunCommand
{
    public const string Name = "record-keyboard-run";
    public const string Usage = "usage: zorbalex " + Name + " FILE [--seed N] [--trace]";

    public static int Run(string[] args)
    {
        string? file = null;
        var seed = KeyboardRunRecorder.DefaultSeed;
        var trace = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s):
                    seed = s;
                    i++;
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
        if (ContentLoader.FindContentRoot() == null)
        {
            Console.Error.WriteLine($"zorbalex {Name}: no content found: {ContentLoader.DescribeContentSearch()}");
            return 1;
        }
        var recording = RecordingFile.Write(Name, "the keyboard run", file,
            () => KeyboardRunRecorder.Record(seed, trace: trace ? Console.Error.WriteLine : null));
        if (recording == null) return 1;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"{file}: seed {recording.Seed.ToString(inv)}, last event at frame {recording.LastFrame.ToString(inv)}, " +
                          $"level 1 won with {recording.Stars.ToString(inv)} stars, {(recording.BackOnMap ? "back on the map" : "ends at the level's end")}");
        return 0;
    }
}
