using System.Text.Json.Nodes;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content.Checker;

/// <summary>The tracing part of the content check, over the shipped shapes and over copies of them with one fault put in.</summary>
public class TracingCheckTests
{
    private static readonly string Shipped = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");

    /// <summary>The English pack with its tracing shapes as <paramref name="edit"/> leaves them.</summary>
    private static List<string> Faults(Action<JsonArray> edit)
    {
        using var dir = new TempDir();
        Directory.CreateSymbolicLink(dir.File("shared"), Path.Combine(Shipped, "shared"));
        Directory.CreateDirectory(dir.File("en"));
        Directory.CreateSymbolicLink(dir.File("en/Sounds"), Path.Combine(Shipped, "en", "Sounds"));
        Directory.CreateSymbolicLink(dir.File("en/Fonts"), Path.Combine(Shipped, "en", "Fonts"));
        dir.Write("en/Gameplay/letters.xml", File.ReadAllText(Path.Combine(Shipped, "en", "Gameplay", "letters.xml")));
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(Shipped, "en", "Gameplay", "Tracing", "Shapes.json")))!;
        edit(doc["shapes"]!.AsArray());
        dir.Write("en/Gameplay/Tracing/Shapes.json", doc.ToJsonString());
        var report = new CheckReport();
        TracingCheck.Check(dir.Path, new CheckOptions { ContentRoot = dir.Path }, report);
        return report.Faults.Select(f => f.ToString()).ToList();
    }

    private static JsonNode Shape(JsonArray shapes, string name) => shapes.Single(s => (string?)s!["name"] == name)!;

    private static JsonArray Points(params (float X, float Y)[] points) => new(points.Select(p => (JsonNode)new JsonArray(p.X, p.Y)).ToArray());

    [Fact]
    public void The_shipped_shapes_complete_when_traced_right_and_never_when_traced_wrong() => Assert.Empty(Faults(_ => { }));

    private const string Prefix = "fault: en/Gameplay/Tracing/Shapes.json: ";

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
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_shape_that_a_wrong_trace_completes_or_a_right_one_does_not_is_a_fault(string fault, string[] expected)
    {
        var found = Faults(shapes =>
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
            }
        });
        Assert.Equal(expected, found);
    }
}
