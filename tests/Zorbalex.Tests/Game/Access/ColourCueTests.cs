using System.Text.RegularExpressions;
using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Parents;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Game.Gameplay;

namespace Zorbalex.Tests.Game.Access;

/// <summary>
/// Cues told by colour: the wanted letter of a word in the bubble, and the bands of the parents' report bars. Seen
/// through a colour-vision filter (Machado, Oliveira and Fernandes 2009, severity 1.0, on linear RGB) or in
/// greyscale some of their colours are nearly one, so each two looks of a cue must differ in lightness or else in
/// shape: the wanted letter stays bigger (with shapes asked for; without, the bubble reads exactly as before), and
/// each band of a bar has its own mark.
/// </summary>
public class ColourCueTests
{
    private static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    private static readonly Dictionary<string, float[,]?> Views = new()
    {
        ["greyscale"] = null,
        ["protanopia"] = Protanopia,
        ["deuteranopia"] = Deuteranopia,
    };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>Relative luminance of a colour as a filter (or none) shows it.</summary>
    private static float Seen(Color c, float[,]? filter)
    {
        float[] rgb = { Linear(c.R), Linear(c.G), Linear(c.B) };
        if (filter != null)
            rgb = Enumerable.Range(0, 3).Select(i => filter[i, 0] * rgb[0] + filter[i, 1] * rgb[1] + filter[i, 2] * rgb[2]).ToArray();
        return 0.2126f * rgb[0] + 0.7152f * rgb[1] + 0.0722f * rgb[2];
    }

    /// <summary>The WCAG contrast ratio of two luminances.</summary>
    private static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    /// <summary>One look of a cue: its colour, the picture it shows (none for text) and its size.</summary>
    private sealed record Look(string Name, Color Colour, Texture? Picture, float Size);

    private const string MissingLetter =
        "<XMLLevel monsterInputType=\"LetterInWord\" HideCallout=\"-1\" SegmentTime=\"30\" StoneType=\"1\"><Segments>" +
        "<Segment spawnIds=\"8,10,14\"><Stones><string>a</string><string>o</string><string>i</string></Stones>" +
        "<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters>" +
        "<MonsterAllLetters><string>c</string><string>X</string><string>t</string></MonsterAllLetters></Segment></Segments></XMLLevel>";

    /// <summary>The sizes the bubble gives "c", "a" and "t" once its pulse is over, and the colours it writes them in.</summary>
    private static (int[] Sizes, Color Wanted, Color Others) Bubble(bool shapesToo)
    {
        using var play = PlayHarness.ForDocument(MissingLetter);
        play.Scene.GetInstance<AccessSettings>().ShapesToo = shapesToo;
        play.BeginSegment();
        play.Host.StepSeconds(3);
        var monster = play.Gc.CurrentActive!;
        var text = monster.Text!.Text;
        var sizes = Regex.Matches(text, "<size=(\\d+)>").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(3, sizes.Length);
        return (sizes, monster.FontColorWordBold, monster.FontColorWordDefault);
    }

    /// <summary>Report bars as the parents' corner builds them, in a scene with the game's pictures, at the values given.</summary>
    private static List<UIParentsReportSlider> Bars(params int[] values)
    {
        using var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot() });
        var bars = new List<UIParentsReportSlider>();
        host.Build(scene =>
        {
            var page = new GameObject("Page", Zorbalex.Tests.Support.TestHosts.Canvas(scene));
            for (var i = 0; i < values.Length; i++)
            {
                var bar = ParentsSetup.ReportBar(page, "Bar " + i, i * -100f);
                bar.Value = values[i];
                bars.Add(bar);
            }
        });
        return bars;
    }

    private static List<Look> Looks(string cue)
    {
        switch (cue)
        {
            case "missing letter":
                var (sizes, wanted, others) = Bubble(shapesToo: true);
                return new() { new("wanted", wanted, null, sizes[1]), new("others", others, null, sizes[0]) };
            case "report bands":
                return Bars(80, 50, 10).Select(b => new Look(b.Band.ToString(), b.FillImage!.Color, b.BandImage!.Sprite, 1)).ToList();
            default:
                throw new ArgumentException(cue);
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var cue in new[] { "missing letter", "report bands" })
            foreach (var view in Views.Keys)
                cases.Add(cue, view);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_two_looks_of_a_cue_are_told_apart_in_greyscale_and_through_both_filters(string cue, string view)
    {
        var looks = Looks(cue);
        Assert.True(looks.Count >= 2);
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
            {
                var (a, b) = (looks[i], looks[j]);
                // told by lightness: the 3:1 of WCAG 2.1 (1.4.11, non-text contrast); else by size or by picture
                var contrast = Contrast(Seen(a.Colour, Views[view]), Seen(b.Colour, Views[view]));
                var bigger = MathF.Max(a.Size, b.Size) / MathF.Min(a.Size, b.Size);
                var ownPictures = a.Picture != null && b.Picture != null && a.Picture != b.Picture;
                Assert.True(contrast >= 3f || bigger >= 1.25f || ownPictures,
                    $"{cue}, {a.Name} and {b.Name}, {view}: contrast {contrast:0.00}, size {bigger:0.00} times, pictures {a.Picture} and {b.Picture}");
            }
    }

    [Fact]
    public void With_shapes_too_the_wanted_letter_stays_bigger_and_without_it_the_bubble_is_as_before()
    {
        var (off, _, _) = Bubble(shapesToo: false);
        Assert.Single(off.Distinct());
        var (on, _, _) = Bubble(shapesToo: true);
        Assert.Equal(off[0], on[0]);
        Assert.Equal(off[2], on[2]);
        Assert.True(on[1] >= off[1] * AccessSettings.MarkedLetterScale - 1, $"the wanted letter is {on[1]}, the others {on[0]}");
    }

    [Theory]
    [InlineData(100, ReportBand.Good)]
    [InlineData(67, ReportBand.Good)]
    [InlineData(66, ReportBand.Middling)]
    [InlineData(34, ReportBand.Middling)]
    [InlineData(33, ReportBand.Low)]
    [InlineData(0, ReportBand.Low)]
    public void A_report_bar_s_mark_changes_with_its_colour(int value, ReportBand band)
    {
        var bar = Bars(value).Single();
        Assert.Equal(band, bar.Band);
        Assert.Equal(UIParentsReportSlider.BandMarkPaths[(int)band], bar.BandImage!.Sprite?.Path);
        Assert.Equal(bar.CurrentColor, bar.BandImage.Color);
        Assert.Equal(bar.CurrentColor, bar.FillImage!.Color);
    }
}
