using System.Buffers.Binary;

namespace Zorbalex.Tests.Platform.Audio;

/// <summary>Sound files of a few bytes, whole or damaged in one way, made by the tests.</summary>
internal static class SoundBytes
{
    /// <summary>A WAV file: RIFF header, the chunks given, in order.</summary>
    public static byte[] Wav(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var b = new byte[12 + body.Length];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 4 + body.Length);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        body.CopyTo(b, 12);
        return b;
    }

    public static byte[] Chunk(string id, byte[] body, int? claimedLength = null)
    {
        var b = new byte[8 + body.Length + (body.Length & 1)];
        System.Text.Encoding.ASCII.GetBytes(id).CopyTo(b, 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), claimedLength ?? body.Length);
        body.CopyTo(b, 8);
        return b;
    }

    public static byte[] Fmt(int channels = 1, int rate = 8000, int bits = 16, int tag = 1)
    {
        var b = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(b, (short)tag);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(12), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(14), (short)bits);
        return Chunk("fmt ", b);
    }

    /// <summary>Half a second of 8 kHz mono 16-bit silence.</summary>
    public static byte[] GoodWav() => Wav(Fmt(), Chunk("data", new byte[8000]));

    /// <summary>An OGG page with the given packets (each under 255 bytes) and granule position.</summary>
    public static byte[] Page(long granule, params byte[][] packets)
    {
        var body = packets.SelectMany(p => p).ToArray();
        var b = new byte[27 + packets.Length + body.Length];
        "OggS"u8.CopyTo(b);
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(6), granule);
        b[26] = (byte)packets.Length;
        for (var i = 0; i < packets.Length; i++) b[27 + i] = (byte)packets[i].Length;
        body.CopyTo(b, 27 + packets.Length);
        return b;
    }

    public static byte[] Identification(int channels = 1, int rate = 22050)
    {
        var b = new byte[30];
        b[0] = 1;
        "vorbis"u8.CopyTo(b.AsSpan(1));
        b[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(12), rate);
        b[28] = 0xB8; // block sizes 256 and 2048
        b[29] = 1;
        return b;
    }

    private static byte[] Header(byte kind) => new byte[] { kind }.Concat("vorbis"u8.ToArray()).Concat(new byte[10]).ToArray();

    /// <summary>The three header pages and one audio page ending at <paramref name="samples"/>.</summary>
    public static byte[] Ogg(long samples = 11025, int rate = 22050) =>
        Page(0, Identification(rate: rate)).Concat(Page(0, Header(3), Header(5))).Concat(Page(samples, new byte[200])).ToArray();
}
