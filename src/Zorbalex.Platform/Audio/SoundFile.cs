using System.Buffers.Binary;
using System.Globalization;

namespace Zorbalex.Platform.Audio;

/// <summary>What a sound file's headers say, every length in it checked against the bytes the file really has.</summary>
public readonly record struct SoundFormat(bool IsOgg, int SampleRate, int Channels, int BitsPerSample, long DataOffset, long DataLength, double Seconds);

/// <summary>
/// Reads the headers of a WAV (plain PCM, 8 or 16 bits) or OGG Vorbis file without trusting them: a length that
/// claims more than the file holds, a format the output cannot play or a file cut short is a reason, never an
/// exception, a hang or a huge allocation. Only the headers are read, so a file that lies costs nothing.
/// </summary>
public static class SoundFile
{
    private const int MinRate = 1000;
    private const int MaxRate = 192000;
    // OGG headers and the last page are looked for this far into and from the end of a file
    private const int OggWindow = 64 * 1024;
    // the content's leanest OGG holds about 6 KB a second; one that claims far more time than its bytes allow lies
    private const double MinOggBytesPerSecond = 125;

    /// <summary>The file's format; false with the reason, in words, when it is not a sound the game can play.</summary>
    public static bool TryRead(string file, out SoundFormat format, out string why)
    {
        format = default;
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var head = new byte[12];
            var n = ReadAt(fs, 0, head);
            if (n >= 4 && head.AsSpan(0, 4).SequenceEqual("OggS"u8)) return TryReadOgg(fs, out format, out why);
            if (n == 12 && head.AsSpan(0, 4).SequenceEqual("RIFF"u8) && head.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return TryReadWav(fs, out format, out why);
            why = fs.Length < 12 ? $"the file is only {Num(fs.Length)} bytes long" : "it is neither a WAV nor an OGG file";
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            why = "the file may not be read (no permission)";
        }
        catch (IOException e)
        {
            why = "the file cannot be read (" + e.Message + ")";
        }
        return false;
    }

    private static bool TryReadWav(FileStream fs, out SoundFormat format, out string why)
    {
        format = default;
        var size = fs.Length;
        var chunk = new byte[8];
        var fmt = new byte[16];
        int channels = 0, rate = 0, bits = 0;
        var haveFormat = false;
        // lengths are unsigned and checked against what remains, so every step moves on and stays inside the file
        for (long pos = 12; pos + 8 <= size;)
        {
            ReadAt(fs, pos, chunk);
            var id = ChunkName(chunk);
            long length = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            var body = pos + 8;
            var remain = size - body;
            if (length > remain)
            {
                why = $"its {id} chunk claims {Num(length)} bytes where {Num(remain)} remain";
                return false;
            }
            if (id == "'fmt '")
            {
                if (length < 16)
                {
                    why = $"its 'fmt ' chunk is only {Num(length)} bytes long";
                    return false;
                }
                ReadAt(fs, body, fmt);
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                var rateField = BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                if (tag == 0xFFFE && length >= 40)
                {
                    // extensible: the sub-format's first two bytes are the plain format tag
                    var sub = new byte[2];
                    ReadAt(fs, body + 24, sub);
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(sub);
                }
                if (tag != 1)
                {
                    why = $"it is not plain PCM (format {Num(tag)})";
                    return false;
                }
                if (channels is < 1 or > 2)
                {
                    why = $"it has {Num(channels)} channels (1 or 2 can be played)";
                    return false;
                }
                if (rateField is < MinRate or > MaxRate)
                {
                    why = $"its sample rate {Num(rateField)} is not one of a sound";
                    return false;
                }
                if (bits is not (8 or 16))
                {
                    why = $"it has {Num(bits)}-bit samples (8 or 16 can be played)";
                    return false;
                }
                rate = (int)rateField;
                haveFormat = true;
            }
            else if (id == "'data'")
            {
                if (!haveFormat)
                {
                    why = "its sound data comes before its 'fmt ' chunk";
                    return false;
                }
                var frame = channels * bits / 8;
                var data = length - length % frame;
                if (data == 0)
                {
                    why = "it holds no sound";
                    return false;
                }
                format = new SoundFormat(false, rate, channels, bits, body, data, data / (double)(rate * frame));
                why = "";
                return true;
            }
            pos = body + length + (length & 1);
        }
        why = haveFormat ? "it has no 'data' chunk" : "it has no 'fmt ' chunk";
        return false;
    }

    private static bool TryReadOgg(FileStream fs, out SoundFormat format, out string why)
    {
        format = default;
        var size = fs.Length;
        var start = new byte[(int)Math.Min(size, OggWindow)];
        var n = ReadAt(fs, 0, start);
        var b = start.AsSpan(0, n);
        // the first page: a 27-byte header, its segment table, then the identification header (30 bytes)
        if (b.Length < 27 || b[4] != 0)
        {
            why = "the file ends inside its first page's header";
            return false;
        }
        var segments = b[26];
        var packet = 27 + segments;
        if (b.Length < packet + 30)
        {
            why = "the file ends inside its identification header";
            return false;
        }
        var id = b.Slice(packet, 30);
        if (id[0] != 1 || !id.Slice(1, 6).SequenceEqual("vorbis"u8) || BinaryPrimitives.ReadUInt32LittleEndian(id[7..]) != 0)
        {
            why = "its first page holds no Vorbis identification header";
            return false;
        }
        int channels = id[11];
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(id[12..]);
        int small = id[28] & 0x0F, large = id[28] >> 4;
        if (channels is < 1 or > 2)
        {
            why = $"it has {Num(channels)} channels (1 or 2 can be played)";
            return false;
        }
        if (rate is < MinRate or > MaxRate)
        {
            why = $"its sample rate {Num(rate)} is not one of a sound";
            return false;
        }
        if (small < 6 || large > 13 || small > large || (id[29] & 1) == 0)
        {
            why = "its identification header is damaged";
            return false;
        }
        // the decoder needs the setup header too; a file cut after the first page has none
        if (b[(packet + 30)..].IndexOf("\u0005vorbis"u8) < 0)
        {
            why = size <= OggWindow ? "the file ends before its setup header" : "it has no setup header where one belongs";
            return false;
        }
        var granule = LastGranule(fs);
        if (granule <= 0)
        {
            why = "it holds no sound";
            return false;
        }
        var seconds = granule / (double)rate;
        if (seconds > size / MinOggBytesPerSecond + 1)
        {
            why = $"its last page claims {seconds.ToString("0", CultureInfo.InvariantCulture)} s of sound, more than its {Num(size)} bytes can hold";
            return false;
        }
        format = new SoundFormat(true, (int)rate, channels, 16, 0, size, seconds);
        why = "";
        return true;
    }

    /// <summary>The position of the last page that ends a packet: the clip's length in samples; -1 when none is found.</summary>
    private static long LastGranule(FileStream fs)
    {
        var from = Math.Max(0, fs.Length - OggWindow);
        var tail = new byte[(int)(fs.Length - from)];
        var n = ReadAt(fs, from, tail);
        for (var p = n - 27; p >= 0; p--)
        {
            if (tail[p] != 'O' || !tail.AsSpan(p, 4).SequenceEqual("OggS"u8) || tail[p + 4] != 0) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(p + 6));
            if (granule != -1) return granule;
        }
        return -1;
    }

    /// <summary>Reads up to the buffer's length at a position; gives how many bytes there were.</summary>
    private static int ReadAt(FileStream fs, long position, byte[] buffer)
    {
        fs.Position = position;
        var total = 0;
        int got;
        while (total < buffer.Length && (got = fs.Read(buffer, total, buffer.Length - total)) > 0) total += got;
        return total;
    }

    /// <summary>A chunk's name for a message: its four letters when they are printable, never raw bytes.</summary>
    private static string ChunkName(byte[] chunk)
    {
        for (var i = 0; i < 4; i++)
            if (chunk[i] is < 0x20 or > 0x7E) return "unnamed";
        return "'" + System.Text.Encoding.ASCII.GetString(chunk, 0, 4) + "'";
    }

    private static string Num(long n) => n.ToString(CultureInfo.InvariantCulture);
}
