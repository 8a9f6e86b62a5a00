using System.Globalization;

namespace Zorbalex.Game.Content;

/// <summary>
/// A list of spawn-point numbers as level documents write them: pieces split at every comma, each a decimal integer
/// with blanks and a sign allowed around it. The stone records, the segment set-up and the content checker all read
/// lists here, so a piece that is not a number means the same to each of them: it stands as <see cref="NoPoint"/>,
/// which names no spawn point.
/// </summary>
public static class SpawnIdList
{
    /// <summary>What a piece that is not a number reads as; no spawn point answers to it (the field counts from 1).</summary>
    public const int NoPoint = 0;

    /// <summary>The ids of <paramref name="text"/>, one per piece; the pieces that are not numbers go to <paramref name="notNumbers"/> when given.</summary>
    public static int[] Parse(string text, List<string>? notNumbers = null)
    {
        var pieces = text.Split(',');
        var ids = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            {
                ids[i] = id;
                continue;
            }
            ids[i] = NoPoint;
            notNumbers?.Add(pieces[i].Trim());
        }
        return ids;
    }

    /// <summary>
    /// The strict reading for documents: the ids of <paramref name="text"/>, or false with the first piece that is
    /// not a number (an empty piece included), so that a document naming no spawn point is refused where it is read.
    /// </summary>
    public static bool TryParseStrict(string text, out int[] ids, out string badPiece)
    {
        var notNumbers = new List<string>(0);
        ids = Parse(text, notNumbers);
        badPiece = notNumbers.Count > 0 ? notNumbers[0] : "";
        return notNumbers.Count == 0;
    }

    /// <summary>A segment's list: absent or empty text hands out no point.</summary>
    public static int[] ParseOptional(string? text, List<string>? notNumbers = null) =>
        string.IsNullOrEmpty(text) ? Array.Empty<int>() : Parse(text, notNumbers);
}
