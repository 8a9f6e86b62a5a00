/*
 * Checks media bytes held in memory and returns the first fault found as a short phrase, or null
 * when there is none. FileFault reads a file and picks the check by extension; SoundFault then
 * goes by the leading bytes, so a WAV named .ogg is still checked as a WAV. Each check walks its
 * container from front to back and tests that a length fits the file before slicing by it. The PNG
 * and OGG checks share Crc, each with its own table, built once by Table; nothing else is kept
 * between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Zorbalex.Game.Content.Checker;

/// <summary>
/// Whether a picture or sound file decodes whole, checked without a graphics or sound device: a PNG's chunks, their
/// checksums and the size of its inflated picture data; a WAV's chunks; an OGG's pages and their checksums up to the
/// last one. A file cut short or damaged on the way is told by what is wrong, never by quoting its bytes.
/// </summary>
public static class MediaCheck
{
    /// <summary>The largest picture the check inflates; the game's pictures are a few hundred pixels wide.</summary>
    public const long MaxPictureBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Both constants are the same polynomial, here with its bits mirrored. A table only works with
    /// the Crc branch of the same reflected flag.
    /// </summary>
    private static readonly uint[] PngTable = Table(0xEDB88320u, reflected: true);
    private static readonly uint[] OggTable = Table(0x04C11DB7u, reflected: false);

    /// <summary>What is wrong with the PNG <paramref name="bytes"/>; none when it decodes.</summary>
    public static string? PngFault(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < signature.Length || !bytes[..signature.Length].SequenceEqual(signature)) return "it is not a PNG picture";
        var pos = signature.Length;
        int width = 0, height = 0, depth = 0, colour = 0, interlace = 0;
        var sawHeader = false;
        using var data = new MemoryStream();
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum of four bytes each
            // around an empty body. The loop leaves only at IEND or by a return, so a file without
            // IEND ends up here.
            if (pos + 12 > bytes.Length) return "the picture is cut short (it ends before its last chunk)";
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[pos..]);
            // The sum is made in long so that a huge length cannot wrap around; once past this
            // line, length fits the int casts below.
            if (length > int.MaxValue || pos + 12 + (long)length > bytes.Length) return "the picture is cut short (a chunk runs past the end of the file)";
            // The checksum covers the type and the body but not the length, so the two are sliced
            // together.
            var typeAndData = bytes.Slice(pos + 4, 4 + (int)length);
            var type = Encoding.ASCII.GetString(typeAndData[..4]);
            // Tested before the checksum because that message quotes the type: only letters can
            // reach it.
            if (!IsChunkType(typeAndData[..4])) return "the picture is damaged (a chunk has no valid type)";
            if (Crc(PngTable, typeAndData, reflected: true) != BinaryPrimitives.ReadUInt32BigEndian(bytes[(pos + 8 + (int)length)..]))
                return $"the picture is damaged (the checksum of its {type} chunk does not match)";
            var body = typeAndData[4..];
            if (!sawHeader)
            {
                // The length test is what makes the fixed offsets below valid, up to body[12].
                if (type != "IHDR" || length != 13) return "the picture is damaged (it does not start with its header)";
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                (depth, colour, interlace) = (body[8], body[9], body[12]);
                // The sizes are read as signed, so a value above int.MaxValue comes out negative
                // and is refused here too.
                if (width <= 0 || height <= 0) return "the picture has no pixels";
                sawHeader = true;
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several IDAT chunks, so the bodies are
                // joined in file order and inflated only after the walk.
                data.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
            pos += 12 + (int)length;
        }
        // Samples per pixel for each colour type; a palette picture (3) stores one index per
        // pixel. Zero marks an unknown type.
        var channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return "the picture is damaged (an unknown pixel format)";
        var expected = InflatedSize(width, height, channels * depth, interlace == 1);
        // The size comes from the header alone, so an oversized picture is refused before anything
        // is inflated.
        if (expected > MaxPictureBytes) return "the picture is too large to be drawn";
        if (data.Length == 0) return "the picture has no picture data";
        data.Position = 0;
        try
        {
            using var inflate = new ZLibStream(data, CompressionMode.Decompress);
            var chunk = new byte[64 * 1024];
            // Counts inflated bytes without keeping them. Reading stops once the total passes the
            // expected size, which bounds the work however far the stream would expand.
            long total = 0;
            int n;
            while ((n = inflate.Read(chunk, 0, chunk.Length)) > 0 && total <= expected) total += n;
            if (total < expected) return "the picture data is cut short";
        }
        catch (InvalidDataException)
        {
            return "the picture data is damaged";
        }
        return null;
    }

    /// <summary>Bytes of filtered scan lines the picture inflates to.</summary>
    private static long InflatedSize(long width, long height, int bitsPerPixel, bool interlaced)
    {
        // Each line has one filter byte, then its pixels rounded up to whole bytes: 10 pixels of 1
        // bit over 3 lines give 3 * (1 + 2) = 9. An empty pass has no lines, hence no filter bytes
        // either.
        static long Lines(long w, long h, int bits) => w == 0 || h == 0 ? 0 : h * (1 + (w * bits + 7) / 8);
        if (!interlaced) return Lines(width, height, bitsPerPixel);
        // the seven passes of Adam7: start and step across, start and step down
        ReadOnlySpan<int> p = [0, 8, 0, 8, 4, 8, 0, 8, 0, 4, 4, 8, 2, 4, 0, 4, 0, 2, 2, 4, 1, 2, 0, 2, 0, 1, 1, 2];
        long total = 0;
        // Each division rounds up to count the pixels a pass touches. With start 4 and step 8, a
        // width of 5 gives (5 - 4 + 7) / 8 = 1 and a width of 4 gives 0.
        for (var i = 0; i < p.Length; i += 4)
            total += Lines((width - p[i] + p[i + 1] - 1) / p[i + 1], (height - p[i + 2] + p[i + 3] - 1) / p[i + 3], bitsPerPixel);
        return total;
    }

    private static bool IsChunkType(ReadOnlySpan<byte> type)
    {
        foreach (var b in type)
            if (!(b is >= (byte)'A' and <= (byte)'Z' or >= (byte)'a' and <= (byte)'z')) return false;
        return true;
    }

    /// <summary>What is wrong with the WAV or OGG <paramref name="bytes"/>; none when it decodes.</summary>
    public static string? SoundFault(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 12 && bytes[..4].SequenceEqual("RIFF"u8) && bytes[8..12].SequenceEqual("WAVE"u8)) return WavFault(bytes);
        if (bytes.Length >= 4 && bytes[..4].SequenceEqual("OggS"u8)) return OggFault(bytes);
        return "it is neither a WAV nor an OGG sound";
    }

    private static string? WavFault(ReadOnlySpan<byte> b)
    {
        var pos = 12;
        var format = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            var length = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            // Chunk ends are measured against the real file length; the size stored in the RIFF
            // header is not consulted.
            if (pos + 8 + (long)length > b.Length) return id.SequenceEqual("data"u8) ? "the sound is cut short" : "the sound is damaged (a chunk runs past the end of the file)";
            if (id.SequenceEqual("fmt "u8))
            {
                // Only the first 16 bytes are read, so a longer format chunk is accepted.
                if (length < 16) return "the sound is damaged (its format is cut short)";
                var f = b.Slice(pos + 8, 16);
                var channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                var bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (channels == 0 || rate == 0 || bits == 0) return "the sound is damaged (its format names no channels, rate or sample size)";
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                return format ? null : "the sound is damaged (its samples come before their format)";
            }
            // Chunks are padded to an even length: a body of 5 bytes advances 8 + 5 + 1 = 14. If
            // the last pad byte is absent, pos lands one past the end and the loop simply stops.
            pos += 8 + (int)length + (int)(length & 1);
        }
        return format ? "the sound has no samples" : "the sound is damaged (it has no format)";
    }

    private static string? OggFault(ReadOnlySpan<byte> b)
    {
        var pos = 0;
        var pages = 0;
        while (pos < b.Length)
        {
            if (pos + 27 > b.Length || !b.Slice(pos, 4).SequenceEqual("OggS"u8))
                return pages == 0 ? "it is not an OGG sound" : "the sound is cut short or damaged (a page is broken)";
            int segments = b[pos + 26];
            if (pos + 27 + segments > b.Length) return "the sound is cut short";
            var size = 27 + segments;
            // The table after the 27-byte header holds the segment lengths. Two segments of 255
            // and 10 make a page of 27 + 2 + 265 = 294 bytes.
            foreach (var s in b.Slice(pos + 27, segments)) size += s;
            if (pos + size > b.Length) return "the sound is cut short";
            // The checksum is calculated with its own four bytes set to zero, so the page is
            // copied, and the stored value must be read before it is cleared.
            var page = b.Slice(pos, size).ToArray();
            var stored = BinaryPrimitives.ReadUInt32LittleEndian(page.AsSpan(22));
            page.AsSpan(22, 4).Clear();
            if (Crc(OggTable, page, reflected: false) != stored) return "the sound is damaged (the checksum of a page does not match)";
            if (pages == 0 && page.AsSpan(27 + segments).IndexOf("\u0001vorbis"u8) != 0) return "the sound is not in the Vorbis format";
            pages++;
            pos += size;
            // the page that ends the stream
            if ((page[5] & 4) != 0) return null;
        }
        // Reached when the file stops exactly between two pages and no page carried the end flag.
        return "the sound is cut short (its last page is missing)";
    }

    private static uint[] Table(uint polynomial, bool reflected)
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // The reflected form works from the low bit, the other from the top bit. Entry 128 of
            // the first and entry 1 of the second both come out as the polynomial itself.
            var c = reflected ? n : n << 24;
            for (var k = 0; k < 8; k++)
                c = reflected ? ((c & 1) != 0 ? polynomial ^ (c >> 1) : c >> 1) : ((c & 0x80000000u) != 0 ? (c << 1) ^ polynomial : c << 1);
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint[] table, ReadOnlySpan<byte> bytes, bool reflected)
    {
        if (reflected)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in bytes) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }
        // Unlike the reflected branch, this one starts from zero and does not invert the result.
        var r = 0u;
        foreach (var b in bytes) r = (r << 8) ^ table[((r >> 24) ^ b) & 0xFF];
        return r;
    }

    /// <summary>The fault of a file on disk by its kind; none when it decodes or is of neither kind.</summary>
    public static string? FileFault(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gives the exception's type only, since its message may contain the path. Other
            // exceptions pass to the caller.
            return "the file cannot be read: " + e.GetType().Name;
        }
        return Path.GetExtension(file).ToLower(CultureInfo.InvariantCulture) switch
        {
            ".png" => PngFault(bytes),
            ".wav" or ".ogg" => SoundFault(bytes),
            _ => null,
        };
    }
}
