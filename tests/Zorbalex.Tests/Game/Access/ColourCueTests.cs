using System.Text.RegularExpressions;
using Zorbalex.Game.Access;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Core;
using Zorbalex.Tests.Game.Gameplay;

namespace Zorbalex.Tests.Game.Access;

/// <summary>
/// The wanted letter of a word is marked by colour. Seen through a colour-vision filter (Machado, Oliveira and
/// Fernandes 2009, severity 1.0, on linear RGB) or in greyscale the two colours are nearly one, so with shapes
/// asked for the letter also stays bigger; without, the bubble reads exactly as before.
/// </summary>
public class ColourCueTests
{
    private static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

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

    private const string MissingLetter =
        "<XMLLevel monsterInputType=\"LetterInWord\" HideCallout=\"-1\" SegmentTime=\"30\" StoneType=\"1\"><Segments>" +
        "<Segment spawnIds=\"8,10,14\"><Stones><string>a</string><string>o</string><string>i</string></Stones>" +
        "<MonsterRequiredLetters><string>a</string></MonsterRequiredLetters>" +
        "<MonsterAllLetters><string>c</string><string>X</string><string>t</string></MonsterAllLetters></Segment></Segments></XMLLevel>";

    /// <summary>The sizes the bubble gives "c", "a" and "t" once its pulse is over.</summary>
    private static (int[] Sizes, MonsterCalloutController Monster) Bubble(bool shapesToo)
    {
        using var play = PlayHarness.ForDocument(MissingLetter);
        play.Scene.GetInstance<AccessSettings>().ShapesToo = shapesToo;
        play.BeginSegment();
        play.Host.StepSeconds(3);
        var monster = play.Gc.CurrentActive!;
        var text = monster.Text!.Text;
        var sizes = Regex.Matches(text, "<size=(\\d+)>").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        Assert.Equal(3, sizes.Length);
        return (sizes, monster);
    }

    [Fact]
    public void With_shapes_too_the_wanted_letter_is_told_apart_in_greyscale_and_through_both_filters()
    {
        var (sizes, monster) = Bubble(shapesToo: true);
        foreach (var (name, filter) in new[] { ("greyscale", (float[,]?)null), ("protanopia", Protanopia), ("deuteranopia", Deuteranopia) })
        {
            // told by lightness: the 3:1 of WCAG 2.1 (1.4.11, non-text contrast); else by size
            var contrast = Contrast(Seen(monster.FontColorWordBold, filter), Seen(monster.FontColorWordDefault, filter));
            var bigger = sizes[1] / (float)sizes[0];
            Assert.True(contrast >= 3f || bigger >= 1.25f, $"{name}: contrast {contrast:0.00}, size {bigger:0.00} times the others");
        }
    }

    [Fact]
    public void With_shapes_too_the_wanted_letter_stays_bigger_and_without_it_the_bubble_is_as_before()
    {
        var (off, _) = Bubble(shapesToo: false);
        Assert.Single(off.Distinct());
        var (on, _) = Bubble(shapesToo: true);
        Assert.Equal(off[0], on[0]);
        Assert.Equal(off[2], on[2]);
        Assert.True(on[1] >= off[1] * AccessSettings.MarkedLetterScale - 1, $"the wanted letter is {on[1]}, the others {on[0]}");
    }
}
