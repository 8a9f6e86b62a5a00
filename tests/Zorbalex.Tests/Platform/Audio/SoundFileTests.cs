/*
 * Checks how WAV and OGG files are read, using byte arrays built by SoundBytes and written to a
 * temporary directory. Damaged files go through ContentLoader.LoadClip, which must answer null and
 * log a reason, while whole files go straight to AudioClip.TryRead, whose format fields are
 * compared with known numbers. The last test asks the loader to list the unreadable sounds of a
 * small content tree. Each test writes its own files, so nothing is shared between cases.
 */
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;
using static Zorbalex.Tests.Platform.Audio.SoundBytes;

namespace Zorbalex.Tests.Platform.Audio;

public class SoundFileTests
{
    /// <summary>Damaged sound files: each is one log line and no clip, never an exception, a hang or a huge allocation.</summary>
    public static TheoryData<string, string, byte[], string> Damaged() => new()
    {
        { "wav cut short at 30 bytes", "x.wav", GoodWav()[..30], "its 'fmt ' chunk claims 16 bytes where 10 remain" },
        { "wav whose data claims 2 GB", "x.wav", Wav(Fmt(), Chunk("data", new byte[100], int.MaxValue)), "its 'data' chunk claims 2147483647 bytes where 100 remain" },
        { "wav with a chunk of negative length", "x.wav", Wav(Fmt(), Chunk("LIST", Array.Empty<byte>(), -8), Chunk("data", new byte[100])), "its 'LIST' chunk claims 4294967288 bytes" },
        { "wav chunk with an unprintable name", "x.wav", Wav(new byte[] { 0, 1, 2, 3, 255, 255, 255, 127 }), "its unnamed chunk claims" },
        { "wav with data before its format", "x.wav", Wav(Chunk("data", new byte[100]), Fmt()), "its sound data comes before its 'fmt ' chunk" },
        { "wav of 24-bit samples", "x.wav", Wav(Fmt(bits: 24), Chunk("data", new byte[300])), "24-bit samples" },
        { "wav of six channels", "x.wav", Wav(Fmt(channels: 6), Chunk("data", new byte[120])), "6 channels" },
        { "wav of sample rate 0", "x.wav", Wav(Fmt(rate: 0), Chunk("data", new byte[100])), "sample rate 0" },
        { "wav of compressed samples", "x.wav", Wav(Fmt(tag: 2), Chunk("data", new byte[100])), "not plain PCM (format 2)" },
        { "wav with no sound", "x.wav", Wav(Fmt(), Chunk("data", Array.Empty<byte>())), "it holds no sound" },
        { "wav with no data chunk", "x.wav", Wav(Fmt()), "it has no 'data' chunk" },
        { "wav of 11 bytes", "x.wav", "RIFF0000WAV"u8.ToArray(), "the file is only 11 bytes long" },
        { "ogg of 60 bytes that ends in its identification header", "x.ogg", Page(0, Enumerable.Repeat(Array.Empty<byte>(), 24).Append(Identification()).ToArray())[..60], "ends inside its identification header" },
        { "ogg that ends after its identification header", "x.ogg", Ogg()[..60], "ends before its setup header" },
        { "ogg whose first page holds something else", "x.ogg", Page(0, new byte[30]).Concat(Ogg()).ToArray(), "no Vorbis identification header" },
        { "ogg of no channels", "x.ogg", Page(0, Identification(channels: 0)).Concat(Ogg()[58..]).ToArray(), "0 channels" },
        { "ogg with no audio page", "x.ogg", Ogg(samples: 0), "it holds no sound" },
        { "ogg claiming hours in 400 bytes", "x.ogg", Ogg(samples: 22050L * 3600 * 5), "more than its" },
        { "neither", "x.wav", "just some text, not a sound"u8.ToArray(), "neither a WAV nor an OGG file" },
    };

    /// <summary>
    /// The reasons carry numbers that follow from the bytes. A WAV cut at 30 has 12 bytes of RIFF
    /// header and 8 of chunk header, which leaves 10 of the 16 that 'fmt ' claims. A length of -8
    /// is read as unsigned, 4294967288. A normal first OGG page takes 27 + 1 + 30 = 58 bytes, so a
    /// cut at 60 falls just after it; with 24 empty packets in front, the identification header
    /// starts at 52 and the same cut falls inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public async Task A_damaged_sound_is_one_log_line_naming_the_file_and_no_clip(string kind, string name, byte[] bytes, string reason)
    {
        using var dir = new TempDir();
        // The file sits in the shared folder while the loader runs with "en", so the resource path
        // carries neither the folder nor the extension.
        var file = dir.File("shared/Sounds/Effects/" + name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        var log = new DebugLog();
        var loader = new ContentLoader(dir.Path, "en", log);

        // on a worker, so that a reader that spins fails the test instead of hanging it
        var load = Task.Run(() => (loader.LoadClip("Sounds/Effects/x"), loader.LoadClip("Sounds/Effects/x")));
        // WhenAny hands back whichever task ended first, so equality means that the load beat the
        // ten-second delay. A load that threw also counts as ended here.
        Assert.True(load == await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))), kind + ": reading the file did not end");
        // Awaiting the task rethrows an exception raised while loading, so this line is also the
        // check that none escaped.
        Assert.Equal((null, null), await load);
        // The clip was asked for twice, so a single line shows that a repeated request does not
        // log the failure again.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Sound could not be read - 'Sounds/Effects/x' (shared/Sounds/Effects/{name}): ", line);
        Assert.Contains(reason, line);
        Assert.EndsWith("; it stays silent", line);
    }

    /// <summary>
    /// The columns after the bytes are seconds, sample rate, channels, bits per sample, data offset
    /// and data length. A plain WAV has its samples at 12 + 8 + 16 + 8 = 44, and the padded 3-byte
    /// note chunk adds 8 + 4 to make 56. In the stereo 8-bit row a frame is 2 bytes, so 22051 bytes
    /// are cut to 22050, one second at 11025 Hz. An OGG is expected as the whole file from offset
    /// 0, its length taken from the last granule position: 11025 / 22050 = 0.5 s.
    /// </summary>
    public static TheoryData<string, byte[], float, int, int, int, long, long> Whole() => new()
    {
        { "x.wav", GoodWav(), 0.5f, 8000, 1, 16, 44, 8000 },
        { "x.wav", Wav(Fmt(channels: 2, rate: 11025, bits: 8), Chunk("data", new byte[11025 * 2 + 1])), 1f, 11025, 2, 8, 44, 11025 * 2 },
        // a chunk of odd length is padded; the data length is cut to whole frames
        { "x.wav", Wav(Fmt(), Chunk("note", new byte[3]), Chunk("data", new byte[8001])), 0.5f, 8000, 1, 16, 56, 8000 },
        { "x.ogg", Ogg(), 0.5f, 22050, 1, 16, 0, Ogg().Length },
    };

    [Theory]
    [MemberData(nameof(Whole))]
    public void A_whole_sound_gives_its_format_and_where_its_samples_are(string name, byte[] bytes, float seconds, int rate, int channels, int bits, long offset, long length)
    {
        using var dir = new TempDir();
        var file = dir.File(name);
        File.WriteAllBytes(file, bytes);
        // The reader's own reason serves as the assertion message, so a failure tells why the file
        // was refused.
        Assert.True(AudioClip.TryRead("x", file, out var clip, out var why), why);
        Assert.Equal(seconds, clip!.Length, 1e-4f);
        Assert.Equal((rate, channels, bits, offset, length, name.EndsWith(".ogg", StringComparison.Ordinal)),
            (clip.SampleRate, clip.Channels, clip.BitsPerSample, clip.DataOffset, clip.DataLength, clip.IsOgg));
    }

    /// <summary>
    /// Three of the six files must stay out of the list for reasons other than being damaged: two
    /// are whole and one is not a sound file by its extension. The cut WAV under "fr" is left out
    /// because the loader was made for "en".
    /// </summary>
    [Fact]
    public void The_sound_files_that_cannot_be_played_are_listed_by_file_and_resource()
    {
        using var dir = new TempDir();
        void Put(string relative, byte[] bytes)
        {
            var f = dir.File(relative);
            Directory.CreateDirectory(Path.GetDirectoryName(f)!);
            File.WriteAllBytes(f, bytes);
        }
        Put("shared/Sounds/Effects/Click.wav", GoodWav()[..30]);
        Put("shared/Sounds/Effects/Star.wav", GoodWav());
        Put("en/Sounds/Voice/Letters/a.ogg", Ogg()[..60]);
        Put("en/Sounds/Voice/Letters/b.ogg", Ogg());
        Put("en/Sounds/readme.txt", "not a sound"u8.ToArray());
        Put("fr/Sounds/other-pack.wav", GoodWav()[..30]);

        var found = new ContentLoader(dir.Path, "en", new DebugLog()).UnreadableSounds().Select(u => (u.File, u.Path)).ToArray();
        // The comparison is by sequence, so order counts: the "en" file comes before the "shared"
        // one. The resource path is the file path without its leading folder and extension.
        Assert.Equal(new[] { ("en/Sounds/Voice/Letters/a.ogg", "Sounds/Voice/Letters/a"), ("shared/Sounds/Effects/Click.wav", "Sounds/Effects/Click") }, found);
    }
}
