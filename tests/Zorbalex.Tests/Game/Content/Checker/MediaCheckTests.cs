/*
 * Runs the media checks over real content files and over damaged versions made from them in
 * memory. One theory hands single byte arrays to the picture or sound check and compares the fault
 * text, and another test expects no fault from the shipped files. The last test writes a small
 * pack into a temporary folder and runs the whole content checker on it. The damage is cut at
 * fixed offsets, so the three sample files must stay longer than those cuts.
 */
using Zorbalex.Game.Content.Checker;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content.Checker;

/// <summary>
/// The check that a picture or a sound decodes whole, on files cut short or damaged from real ones, and the content
/// checker's fault line per broken sound (effect, tune, voice) and screen picture of a pack.
/// </summary>
public class MediaCheckTests
{
    /// <summary>
    /// The throw makes the tests fail when there is no content folder, instead of passing over
    /// nothing.
    /// </summary>
    private static readonly string Shipped = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");

    private static byte[] Real(string relative) => File.ReadAllBytes(Path.Combine(Shipped, "shared", relative));

    /// <summary>
    /// Works on a clone because the caller goes on using the same array for its other rows. XOR
    /// with a non-zero value is sure to change the byte: 0x00 becomes 0x5A, and 0x5A becomes 0x00.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    private const string Picture = "UI/Common/Panel.png";
    private const string Effect = "Sounds/Effects/Click.wav";
    private const string Tune = "Sounds/Music/Menu.ogg";

    /// <summary>
    /// Each row holds a label, the bytes as base64 and a fragment of the expected fault, or null
    /// for none. The label also steers the test: one containing "picture" goes to the PNG check,
    /// any other to the sound check.
    /// </summary>
    public static TheoryData<string, string, string?> Files()
    {
        var png = Real(Picture);
        var wav = Real(Effect);
        var ogg = Real(Tune);
        // The offsets choose the kind of damage. A PNG's signature and header chunk take 33 bytes,
        // so 40 stops just inside the next chunk. A WAV needs at least 36 bytes for its RIFF
        // header and format chunk, so 30 stops before they end. The padded picture loses 30 bytes
        // and gains 25 zeros, which must read as damage and not as a cut.
        return new TheoryData<string, string, string?>
        {
            { "a whole picture", Convert.ToBase64String(png), null },
            { "a picture cut after its header", Convert.ToBase64String(png[..40]), "the picture is cut short" },
            { "a picture cut in half", Convert.ToBase64String(png[..(png.Length / 2)]), "the picture is cut short" },
            { "a picture with its end padded by zeros", Convert.ToBase64String([.. png[..(png.Length - 30)], .. new byte[25]]), "the picture is damaged" },
            { "a picture with a byte changed", Convert.ToBase64String(Flip(png, png.Length / 2)), "does not match" },
            { "text named as a picture", Convert.ToBase64String("no picture"u8.ToArray()), "it is not a PNG picture" },
            { "a whole sound", Convert.ToBase64String(wav), null },
            { "a sound cut short", Convert.ToBase64String(wav[..(wav.Length - 100)]), "the sound is cut short" },
            { "a sound cut in its header", Convert.ToBase64String(wav[..30]), "the sound is damaged" },
            { "a whole tune", Convert.ToBase64String(ogg), null },
            { "a tune cut short", Convert.ToBase64String(ogg[..(ogg.Length - 1000)]), "the sound is cut short" },
            { "a tune with a byte changed", Convert.ToBase64String(Flip(ogg, ogg.Length / 3)), "damaged" },
            { "nothing", "", "neither a WAV nor an OGG" },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_broken_picture_or_sound_is_told_by_what_is_wrong(string kind, string base64, string? fault)
    {
        var bytes = Convert.FromBase64String(base64);
        var found = kind.Contains("picture", StringComparison.Ordinal) ? MediaCheck.PngFault(bytes) : MediaCheck.SoundFault(bytes);
        // A null fault demands no finding at all; otherwise a fragment is enough, so the checker's
        // message may say more around it.
        if (fault == null) Assert.True(found == null, $"{kind}: {found}");
        else Assert.True(found != null && found.Contains(fault, StringComparison.Ordinal), $"{kind}: {found ?? "no fault"}");
    }

    [Fact]
    public void Every_shipped_effect_tune_and_screen_picture_decodes()
    {
        var files = new[] { "Sounds/Effects", "Sounds/Music", "UI" }
            .SelectMany(f => Directory.EnumerateFiles(Path.Combine(Shipped, "shared", f), "*", SearchOption.AllDirectories))
            .Where(f => f.EndsWith(".png", StringComparison.Ordinal) || f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".ogg", StringComparison.Ordinal))
            .ToList();
        // Assert.All passes on an empty list, so this count keeps a wrong folder or filter from
        // looking like success.
        Assert.True(files.Count > 100, $"{files.Count} files");
        Assert.All(files, f => Assert.True(MediaCheck.FileFault(f) == null, $"{f}: {MediaCheck.FileFault(f)}"));
    }

    [Fact]
    public void The_checker_reports_one_fault_per_broken_effect_tune_and_screen_picture()
    {
        using var dir = new TempDir();
        var png = Real(Picture);
        var wav = Real(Effect);
        var ogg = Real(Tune);
        // Creates the parent folders first, since WriteAllBytes does not make them.
        void Put(string relative, byte[] bytes)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(dir.File(relative))!);
            File.WriteAllBytes(dir.File(relative), bytes);
        }
        Put("shared/Sounds/Effects/Click.wav", wav);
        Put("shared/Sounds/Effects/Eat.wav", wav[..(wav.Length / 2)]);
        Put("shared/Sounds/Music/Menu.ogg", ogg[..(ogg.Length / 2)]);
        Put("en/Sounds/Voice/Letters/a.ogg", ogg[..200]);
        Put("shared/UI/Common/Panel.png", png);
        // Losing 20 bytes takes the 12-byte end chunk and 8 bytes of the chunk before it, whose
        // stated length then runs past the end of the file.
        Put("shared/UI/Map/Pin.png", png[..(png.Length - 20)]);
        // a large window draws the high-density copy instead: it is looked at too
        Put("shared/2x/UI/Common/Panel.png", png[..(png.Length - 20)]);
        // the pack's own picture stands in for the shared one, as in the game: only the pack's is looked at
        Put("shared/UI/Icons/Play.png", png[..100]);
        Put("en/UI/Icons/Play.png", png);
        Put("en/UI/Splash/Logo.png", "not a picture"u8.ToArray());
        Directory.CreateDirectory(dir.File("en/Gameplay"));

        var report = ContentChecker.Check(new CheckOptions { ContentRoot = dir.Path, LevelNumber = 1, Play = false });
        // Keeps only faults on sounds and pictures, so whatever else the checker says about this
        // bare pack does not affect the comparison.
        var media = report.Faults.Where(f => f.File.Contains("/Sounds/", StringComparison.Ordinal) || f.File.Contains("/UI/", StringComparison.Ordinal))
            .Select(f => f.ToString()).ToList();

        // Sorting both sides makes the checker's order irrelevant, while a fault reported twice
        // would still fail.
        Assert.Equal(new[]
        {
            "fault: shared/Sounds/Effects/Eat.wav: the sound is cut short",
            "fault: shared/Sounds/Music/Menu.ogg: the sound is cut short",
            "fault: en/Sounds/Voice/Letters/a.ogg: the sound is cut short",
            "fault: shared/UI/Map/Pin.png: the picture is cut short (a chunk runs past the end of the file)",
            "fault: shared/2x/UI/Common/Panel.png: the picture is cut short (a chunk runs past the end of the file)",
            "fault: en/UI/Splash/Logo.png: it is not a PNG picture",
        }.Order(StringComparer.Ordinal), media.Order(StringComparer.Ordinal));
    }
}
