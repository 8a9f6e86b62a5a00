using System.Diagnostics;
using System.Globalization;

namespace Zorbalex.Desktop;

/// <summary>
/// What the game thread spent on content in the current frame: pictures decoded or uploaded, sounds decoded,
/// text drawn (glyphs are made as text is first drawn). Read for the log line of a long frame; game thread only.
/// </summary>
internal static class FrameLoads
{
    public static int Pictures, Sounds;
    public static double PictureMs, SoundMs, TextMs;

    public static long Now() => Stopwatch.GetTimestamp();

    public static double Since(long start) => Stopwatch.GetElapsedTime(start).TotalMilliseconds;

    public static void Reset()
    {
        Pictures = Sounds = 0;
        PictureMs = SoundMs = TextMs = 0;
    }

    public static string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"{Pictures} pictures {PictureMs:0.0} ms, {Sounds} sounds {SoundMs:0.0} ms, text {TextMs:0.0} ms");
}
