using System.Text.Json.Nodes;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content.Checker;

/// <summary>The tracing part of the content check, over the shipped shapes of each pack and over copies of them with one fault put in.</summary>
public class TracingCheckTests
{
    private static readonly string Shipped = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");

    /// <summary>The pack <paramref name="lang"/> with its tracing shapes as <paramref name="edit"/> leaves them.</summary>
    private static List<string> Faults(string lang, Action<JsonArray> edit)
    {
        using var dir = new TempDir();
        Directory.CreateSymbolicLink(dir.File("shared"), Path.Combine(Shipped, "shared"));
        Directory.CreateDirectory(dir.File(lang + "/Gameplay"));
        foreach (var linked in new[] { "Sounds", "Fonts", "Gameplay/Levels" })
            if (Directory.Exists(Path.Combine(Shipped, lang, linked))) Directory.CreateSymbolicLink(dir.File(lang + "/" + linked), Path.Combine(Shipped, lang, linked));
        dir.Write(lang + "/Gameplay/letters.xml", File.ReadAllText(Path.Combine(Shipped, lang, "Gameplay", "letters.xml")));
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, lang, "Gameplay", "Tracing", "Shapes.json")))!;
        edit(doc["shapes"]!.AsArray());
        dir.Write(lang + "/Gameplay/Tracing/Shapes.json", doc.ToJsonString());
        var report = new CheckReport();
        TracingCheck.Check(dir.Path, new CheckOptions { ContentRoot = dir.Path, Language = lang }, report);
        return report.Faults.Select(f => f.ToString()).ToList();
    }

    private static JsonNode Shape(JsonArray shapes, string name) => shapes.Single(s => (string?)s!["name"] == name)!;

    private static JsonArray Points(params (float X, float Y)[] points) => new(points.Select(p => (JsonNode)new JsonArray(p.X, p.Y)).ToArray());

    /// <summary>
    /// Every shape of the pack loads and completes traced right, and no wrong trace completes one; the Arabic letters
    /// document's lam-alef ligatures and alef maksura, which no level uses, need none.
    /// </summary>
    [Theory]
    [InlineData("en", 27)]
    [InlineData("ar", 35)]
    public void The_shipped_shapes_complete_when_traced_right_and_never_when_traced_wrong(string lang, int count)
    {
        var shapes = 0;
        Assert.Empty(Faults(lang, s => shapes = s.Count));
        Assert.Equal(count, shapes);
    }

    private const string Prefix = "fault: en/Gameplay/Tracing/Shapes.json: ";
    private const string ArPrefix = "fault: ar/Gameplay/Tracing/Shapes.json: ";

    public static TheoryData<string, string[]> Broken => new()
    {
        // a line so short that its end lies on its own start: followed backwards it completes, and so does a scribble
        { "short line", new[] { Prefix + "shape 'l': stroke 1 traced backwards completes it", Prefix + "shape 'l': a scribble across it completes it" } },
        // the round stroke of "c" said to turn clockwise while its points go anticlockwise: traced right it never fills
        { "wrong turn", new[] { Prefix + "shape 'c': traced right at a child's speed it does not complete (strokes traced: 0 of 1)" } },
        // "t" with its two strokes the same line: taken in the opposite order they still complete it
        { "same strokes", new[] { Prefix + "shape 't': its strokes traced in the opposite order complete it" } },
        { "no z", new[] { Prefix + "the letter 'z' has no tracing shape" } },
        // a shape with a fault is left out, so its letter has none
        { "bad fill", new[] { Prefix + "shape 'a', path 2: the fill 'curly' is not radial, linear or point", Prefix + "the letter 'a' has no tracing shape" } },
        // the hamza of alef with hamza above as a short line: touched at its end it counts as traced at once
        { "ar: short hamza", new[] { ArPrefix + "shape '\u0623': stroke 2 traced backwards completes it" } },
        // a letter the levels teach with no shape (the first letter of the first group)
        { "ar: no ba", new[] { ArPrefix + "the letter '\u0628' has no tracing shape" } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_shape_that_a_wrong_trace_completes_or_a_right_one_does_not_is_a_fault(string fault, string[] expected)
    {
        var found = Faults(fault.StartsWith("ar: ", StringComparison.Ordinal) ? "ar" : "en", shapes =>
        {
            switch (fault)
            {
                case "short line":
                    Shape(shapes, "l")["paths"]![0]!["points"] = Points((0, 40), (0, 28), (0, 16));
                    break;
                case "wrong turn":
                    Shape(shapes, "c")["paths"]![0]!["sweep"] = -270;
                    break;
                case "same strokes":
                    var t = Shape(shapes, "t")["paths"]!.AsArray();
                    t[1] = t[0]!.DeepClone();
                    break;
                case "no z":
                    shapes.Remove(Shape(shapes, "z"));
                    break;
                case "bad fill":
                    Shape(shapes, "a")["paths"]![1]!["fill"] = "curly";
                    break;
                case "ar: short hamza":
                    var hamza = Shape(shapes, "\u0623")["paths"]![1]!.AsObject();
                    hamza["fill"] = "linear";
                    hamza["points"] = Points((14, 166), (4, 172), (-6, 166));
                    break;
                case "ar: no ba":
                    shapes.Remove(Shape(shapes, "\u0628"));
                    break;
            }
        });
        Assert.Equal(expected, found);
    }
}
