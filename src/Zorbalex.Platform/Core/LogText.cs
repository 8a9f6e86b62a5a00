using System.Text;

namespace Zorbalex.Platform.Core;

/// <summary>Text from outside (a file, a decoder's message quoting it) made fit for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// At most <paramref name="most"/> characters of <paramref name="text"/>, a control character (a NUL read from a
    /// broken file, a line break) shown as '?' and a run of them as one, so a line never carries raw bytes.
    /// </summary>
    public static string Printable(string? text, int most = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, most + 1));
        var lastWasControl = false;
        foreach (var c in text)
        {
            if (sb.Length >= most)
            {
                sb.Append('…');
                break;
            }
            var control = char.IsControl(c) || c == '\uFFFD';
            if (control && lastWasControl) continue;
            sb.Append(control ? '?' : c);
            lastWasControl = control;
        }
        // a run of them at the end (the padding of a cut file) says nothing
        if (lastWasControl && sb[^1] == '?') sb.Length--;
        return sb.ToString().TrimEnd();
    }
}
