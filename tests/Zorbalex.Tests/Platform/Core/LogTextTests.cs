/*
 * Feeds raw text and a length limit to LogText.Printable and compares the exact line that comes
 * back, then checks on its own that no control character is left.
 */
using Zorbalex.Platform.Core;

namespace Zorbalex.Tests.Platform.Core;

public class LogTextTests
{
    /// <summary>
    /// A run of unprintable characters becomes one '?', and what trails at the end is dropped, as
    /// with the tab. The limit counts kept characters: 50 at a limit of 10 give ten plus the
    /// ellipsis.
    /// </summary>
    public static TheoryData<string?, int, string> Cases => new()
    {
        // what a picture decoder says of a cut file: the chunk type it read, NUL padding and all
        { "Unknown chunk type: " + new string('\0', 4) + "; data: " + new string('\0', 25), 200, "Unknown chunk type: ?; data:" },
        { "line one\r\nline two", 200, "line one?line two" },
        { "bell\a and tab\t", 200, "bell? and tab" },
        { "a broken \uFFFD\uFFFD character", 200, "a broken ? character" },
        { "plain words stay as they are", 200, "plain words stay as they are" },
        { "ليس هنا", 200, "ليس هنا" },
        { new string('x', 50), 10, "xxxxxxxxxx…" },
        { null, 200, "" },
        { "", 200, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_from_outside_is_one_printable_line(string? text, int most, string expected)
    {
        var shown = LogText.Printable(text, most);
        Assert.Equal(expected, shown);
        Assert.DoesNotContain(shown, char.IsControl);
    }
}
