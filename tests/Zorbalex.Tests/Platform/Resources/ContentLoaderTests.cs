/*
 * Checks how content is found by name in a language folder with a shared folder behind it, and how
 * the loader reports what it hands out. Most tests build a small content tree in a temporary
 * folder, open a fresh loader on it and look at the returned object, the log lines or the names
 * told through the callbacks. The test of an expected screen builds a tree of objects in a
 * headless host instead and uses that host's own loader. Resources are asked for without a file
 * extension throughout.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Resources;

public class ContentLoaderTests
{
    /// <summary>
    /// The caller disposes the returned folder. "both" exists in each pack with different text, so
    /// the text read shows which pack answered, and there is no "ar" folder at all.
    /// </summary>
    private static TempDir MakeContent()
    {
        var dir = new TempDir();
        dir.Write("en/Gameplay/both.txt", "english");
        dir.Write("shared/Gameplay/both.txt", "shared");
        dir.Write("shared/Gameplay/only-shared.xml", "<shared/>");
        dir.Write("secret.txt", "outside the packs");
        WriteWav(dir.File("shared/Sounds/beep.wav"), sampleRate: 8000, samples: 4000);
        WritePngHeader(dir.File("en/charimg/a.png"), 64, 32);
        return dir;
    }

    /// <summary>
    /// Writes silent 16-bit mono PCM: two bytes a sample, hence the byte rate of sampleRate * 2 and
    /// the block size of 2.
    /// </summary>
    private static void WriteWav(string file, int sampleRate, int samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new BinaryWriter(File.Create(file));
        // The RIFF size leaves out its own eight bytes: 36 bytes of headers plus the data, so 4000
        // samples give 36 + 8000 = 8036.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
    }

    /// <summary>
    /// Writes the signature and the IHDR chunk and no pixel data, so a test using this file can
    /// learn the size from the header alone. The 33 bytes are 8 of signature, 4 of length, 4 of
    /// type, 13 of header data and 4 of checksum; the checksum stays zero.
    /// </summary>
    private static void WritePngHeader(string file, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG numbers are big-endian: a width of 64 becomes 0, 0, 0, 64.
        b[16] = (byte)(width >> 24); b[17] = (byte)(width >> 16); b[18] = (byte)(width >> 8); b[19] = (byte)width;
        b[20] = (byte)(height >> 24); b[21] = (byte)(height >> 16); b[22] = (byte)(height >> 8); b[23] = (byte)height;
        File.WriteAllBytes(file, b);
    }

    [Theory]
    [InlineData("en", "Gameplay/both", "english")]
    [InlineData("ar", "Gameplay/both", "shared")]
    [InlineData("en", "Gameplay/only-shared", "<shared/>")]
    public void The_language_pack_wins_over_the_shared_folder(string language, string path, string expected)
    {
        using var dir = MakeContent();
        var log = new DebugLog();
        var loader = new ContentLoader(dir.Path, language, log);
        Assert.Equal(expected, loader.LoadText(path));
        // Falling back to the shared folder is normal and must not be logged.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Pictures_and_sounds_are_found_with_their_size_and_length()
    {
        using var dir = MakeContent();
        var loader = new ContentLoader(dir.Path, "en", new DebugLog());
        var tex = loader.LoadTexture("charimg/a")!;
        Assert.Equal((64, 32), (tex.Width, tex.Height));
        var clip = loader.LoadClip("Sounds/beep")!;
        // 4000 samples at 8000 a second last 0.5 seconds.
        Assert.Equal(0.5f, clip.Length, 1e-4f);
        // A second ask gives the same clip object, not an equal copy.
        Assert.Same(clip, loader.LoadClip("Sounds/beep"));
    }

    [Fact]
    public void Every_ask_for_a_picture_or_sound_is_told_and_a_missing_one_is_not()
    {
        using var dir = MakeContent();
        var loader = new ContentLoader(dir.Path, "en", new DebugLog());
        var told = new List<string>();
        loader.PictureFound = t => told.Add("picture " + t.Path);
        loader.SoundFound = c => told.Add("sound " + c.Path);

        loader.LoadTexture("charimg/a");
        // Asked for twice on purpose: the callback must fire per ask, even when the picture was
        // already loaded.
        loader.LoadTexture("charimg/a");
        loader.LoadClip("Sounds/beep");
        loader.LoadTexture("charimg/nothing", quiet: true);
        loader.LoadClip("Sounds/nothing", quiet: true);

        Assert.Equal(new[] { "picture charimg/a", "picture charimg/a", "sound Sounds/beep" }, told);
    }

    [Fact]
    public void A_screen_expected_tells_the_pictures_of_its_switched_on_objects_and_images_only()
    {
        using var host = TestHosts.New();
        // The first argument comes back as the texture's Path, so the names told can be compared
        // with these short names.
        var picture = (string name) => new Texture(name, "/" + name + ".png", 4, 4);
        GameObject screen = null!;
        host.Build(_ =>
        {
            screen = new GameObject("Screen");
            screen.AddComponent<Image>().Sprite = picture("back");
            var shown = new GameObject("Shown", screen);
            shown.AddComponent<Image>().Sprite = picture("shown");
            new GameObject("Inner", shown).AddComponent<Image>().Sprite = picture("inner");
            new GameObject("Bare", screen).AddComponent<Image>();
            // an image switched off draws nothing (a picture for authoring only, say)
            var hidden = new GameObject("Hidden", screen).AddComponent<Image>();
            hidden.Sprite = picture("hidden");
            hidden.Enabled = false;
            // a layer faded out, that a look's animation shows now and then
            var clear = new GameObject("Clear", screen).AddComponent<Image>();
            clear.Sprite = picture("clear");
            clear.Color = Color.White.WithAlpha(0);
            // "UnderOff" is itself switched on; it must be left out because its parent is off.
            var off = new GameObject("Off", screen);
            off.AddComponent<Image>().Sprite = picture("off");
            new GameObject("UnderOff", off).AddComponent<Image>().Sprite = picture("under-off");
            off.SetActive(false);
            // the screen itself is switched off until it is shown: it is told all the same
            screen.SetActive(false);
        });
        var told = new List<string>();
        host.Content.PictureFound = t => told.Add(t.Path);

        host.Content.Expect(screen);
        // The order is parent before child, in order of creation. "Bare" has no sprite to tell,
        // and "clear" counts although its alpha is 0.
        Assert.Equal(new[] { "back", "shown", "inner", "clear" }, told);

        told.Clear();
        host.Content.Expect(screen, visibleOnly: true);
        // With visibleOnly the fully transparent "clear" drops out as well.
        Assert.Equal(new[] { "back", "shown", "inner" }, told);
    }

    /// <summary>
    /// Each key is the word the log line must show in brackets. The generic Load names the type
    /// asked for, so it says "String" where LoadText says "text".
    /// </summary>
    public static TheoryData<string, Func<ContentLoader, object?>> Loaders() => new()
    {
        { "text", l => l.LoadText("Gameplay/nothing") },
        { "picture", l => l.LoadTexture("Gameplay/nothing") },
        { "sound", l => l.LoadClip("Gameplay/nothing") },
        { "template", l => l.LoadTemplate("Gameplay/nothing") },
        { "String", l => l.Load<string>("Gameplay/nothing") },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void A_missing_resource_gives_none_and_one_log_line(string kind, Func<ContentLoader, object?> load)
    {
        using var dir = MakeContent();
        var log = new DebugLog();
        var loader = new ContentLoader(dir.Path, "en", log);
        Assert.Null(load(loader));
        // The second miss still gives null but must add no line, which the Assert.Single below
        // proves.
        Assert.Null(load(loader));
        var line = Assert.Single(log.Lines);
        Assert.Contains("'Gameplay/nothing'", line);
        Assert.Contains($"({kind})", line);
    }

    /// <summary>
    /// Both paths would resolve to the real secret.txt if joined to the "en" folder unchecked, so a
    /// null here is a refusal and not a plain miss.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Gameplay/../../secret")]
    public void Paths_cannot_leave_the_content_folders(string path)
    {
        using var dir = MakeContent(); // "secret.txt" sits beside the pack folders
        var loader = new ContentLoader(dir.Path, "en", new DebugLog());
        Assert.Null(loader.LoadText(path));
        // Path.Combine drops its first part when the second is rooted, so an absolute path needs
        // its own check.
        Assert.Null(loader.LoadText(Path.Combine(dir.Path, "secret")));
    }
}
