using System.Globalization;

namespace Zorbalex.Desktop.Scenarios;

/// <summary>"zorbalex record-first-run FILE [--seed N] [--trace]": writes the first-run input script.</summary>
internal static class RecordFirstRunCommand
{
    public const string Name = "record-first-run";
    private const string Usage = "usage: zorbalex " + Name + " FILE [--seed N] [--trace]";

    public static int Run(string[] args)
    {
        string? file = null;
        var seed = FirstRunRecorder.DefaultSeed;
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
                        Console.Error.WriteLine($"zorbalex {Name}: unexpected '{args[i]}' ({Usage})");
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
        FirstRunRecording recording;
        try
        {
            recording = FirstRunRecorder.Record(seed, trace: trace ? Console.Error.WriteLine : null);
        }
        catch (FirstRunRecorder.StuckException e)
        {
            Console.Error.WriteLine($"zorbalex {Name}: the first run got stuck: {e.Message}");
            return 1;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(file, recording.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"zorbalex {Name}: {file}: {e.Message}");
            return 1;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(
            $"{file}: seed {recording.Seed.ToString(inv)}, last event at frame {recording.LastFrame.ToString(inv)}, " +
            $"level 1 won with {recording.Stars.ToString(inv)} stars, {(recording.BackOnMap ? "back on the map" : "ends at the level's end")}; " +
            "screenshots " + string.Join(", ", recording.Screenshots.Select(s => s.File + "@" + s.Frame.ToString(inv))));
        return 0;
    }
}
