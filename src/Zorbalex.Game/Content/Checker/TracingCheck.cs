using System.Globalization;
using System.Xml.Linq;
using Zorbalex.Game.MiniGames.Tracing;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Content.Checker;

/// <summary>
/// The tracing shapes of a pack with the tracing game: the document reads, every letter of the letters document that
/// the pack's levels use is in a shape (the document also holds forms the game only draws, such as the lam-alef
/// ligatures), every shape has its spoken name, and a scripted finger that follows each shape's strokes in order at a child's speed
/// completes it. The wrong traces must not: a stroke followed backwards, the strokes taken in the opposite order, a
/// scribble across the letter; a shape one of them completes is a fault.
/// </summary>
public static class TracingCheck
{
    public static void Check(string contentRoot, CheckOptions options, CheckReport report)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot, Language = options.Language, Seed = options.Seed });
        var stage = TracingStage.Build(host);
        var content = host.Content;
        var file = ContentChecker.FileOf(content, TracingShapes.DocumentPath, ".json");
        void Fault(string reason) => report.Add(new CheckFault(file, 0, 0, 0, reason));

        var loaded = TracingShapes.Load(content);
        foreach (var problem in loaded.Problems) Fault(problem);
        // a letter taught only within a digraph ("q" of "qu") is traced there
        var used = LevelText(content, (options.Pack ?? LangPack.ForLanguage(options.Language)).NumLevels);
        foreach (var letter in PackLetters(content.LoadText(XmlTool.LettersPath, quiet: true)))
            if (used.Contains(letter, StringComparison.Ordinal) && !loaded.Shapes.Any(s => s.Name.Contains(letter, StringComparison.Ordinal)))
                Fault($"the letter '{letter}' has no tracing shape");

        foreach (var data in loaded.Shapes)
        {
            var where = $"shape '{data.Name}'";
            var voice = TracingShapeBuilder.VoicePath(data.Name);
            if (!content.Exists(voice)) Fault(where + ": its spoken name '" + voice + "' is missing");
            if (!Completes(stage, data, TracingFinger.Correct, out var traced))
                Fault(where + $": traced right at a child's speed it does not complete (strokes traced: {traced} of {data.Paths.Count})");
            for (var i = 0; i < data.Paths.Count; i++)
            {
                if (data.Paths[i].Fill == TRPath.FillMethod.Point) continue;
                var index = i;
                if (Completes(stage, data, s => TracingFinger.Backwards(s, index), out _))
                    Fault(where + $": stroke {Num(i + 1)} traced backwards completes it");
            }
            if (data.Paths.Count > 1 && Completes(stage, data, TracingFinger.OutOfOrder, out _))
                Fault(where + ": its strokes traced in the opposite order complete it");
            if (Completes(stage, data, TracingFinger.Scribble, out _)) Fault(where + ": a scribble across it completes it");
        }
    }

    /// <summary>Whether the finger's presses complete the shape and the engine reports it to its owner.</summary>
    private static bool Completes(TracingStage stage, TracingShapeData data, Func<TRShape, List<System.Numerics.Vector2[]>> plan, out int traced)
    {
        var shape = stage.Load(data);
        var before = stage.Completions;
        List<System.Numerics.Vector2[]> presses;
        using (stage.Host.Scene.Enter()) presses = plan(shape);
        var host = (HeadlessHost)stage.Host;
        TracingFinger.Play(host, shape.GameObject, presses);
        // the win dialog shows for a second before the owner is told
        host.StepSeconds(1.2f);
        traced = shape.Paths.Count(p => p.Completed);
        var done = shape.Completed && stage.Completions > before;
        stage.Unload();
        return done;
    }

    /// <summary>The base letters of the letters document ("letter/r").</summary>
    public static IEnumerable<string> PackLetters(string? lettersXml)
    {
        if (lettersXml == null) return Array.Empty<string>();
        try
        {
            var doc = XDocument.Parse(lettersXml);
            return doc.Descendants("letter").Select(l => l.Element("r")?.Value.Trim() ?? "").Where(s => s.Length > 0).Distinct().ToList();
        }
        catch (System.Xml.XmlException)
        {
            // the letters check names a document that does not read
            return Array.Empty<string>();
        }
    }

    /// <summary>
    /// The texts of the pack's level documents (their stones' and monsters' letters and words) run together; a level
    /// that is missing or does not read adds nothing (the level checks name it).
    /// </summary>
    public static string LevelText(ContentLoader content, int levels)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < levels; i++)
        {
            var xml = content.LoadText(XmlTool.LevelPath(i), quiet: true);
            if (xml == null) continue;
            try
            {
                foreach (var s in XDocument.Parse(xml).Descendants("string")) text.Append(s.Value).Append('\n');
            }
            catch (System.Xml.XmlException)
            {
            }
        }
        return text.ToString();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
