using System.Text;
using Zorbalex.Game.Text;

namespace Zorbalex.Game.Content;

/// <summary>One puzzle of a level.</summary>
public sealed class Segment
{
    /// <summary>Comma-separated spawn-point numbers for stones without a point of their own; empty when unused.</summary>
    public string? SpawnIds;

    /// <summary>The points <see cref="SpawnIds"/> hands out, in order (read by the rule of <see cref="SpawnIdList"/>).</summary>
    public int[] FreeSpawnIds() => SpawnIdList.ParseOptional(SpawnIds);
    /// <summary>Time allowed for this segment; used only when greater than 0, else the level's time.</summary>
    public float SegmentTime;
    public Stone[] Stones = Array.Empty<Stone>();
    /// <summary>Letter kinds: element 0 is the wanted letter. Word kinds: the word's letters in feeding order.</summary>
    public string[] MonsterRequiredLetters = Array.Empty<string>();
    /// <summary>Letter-in-word puzzles: the whole word in reading order, "X" where the missing letter goes.</summary>
    public string[] MonsterAllLetters = Array.Empty<string>();

    public string?[]? FixRequiredLetters;
    public string?[]? FixAllLetters;

    /// <summary>The puzzle kind of the level this segment belongs to; set by the loader.</summary>
    public MonsterInputType InputType;

    /// <summary>
    /// The display form of required letter <paramref name="index"/>: on its own in the letter kinds, and in the word
    /// kinds as it is joined inside the word the letters make.
    /// </summary>
    public string GetFixRequiredLetters(int index)
    {
        // a form may be empty (the second stone of a ligature); null means not made yet
        if (FixRequiredLetters == null || FixRequiredLetters[index] == null)
        {
            var tables = Rtl.Instance;
            if (InputType is MonsterInputType.Word or MonsterInputType.SoundWord)
                FixRequiredLetters = tables.FixJoined(MonsterRequiredLetters);
            else
            {
                FixRequiredLetters ??= new string?[MonsterRequiredLetters.Length];
                FixRequiredLetters[index] = tables.Fix(MonsterRequiredLetters[index]);
            }
        }
        return FixRequiredLetters[index]!;
    }

    /// <summary>
    /// The display form of element <paramref name="index"/> of the letter-in-word word, joined as in the whole word;
    /// the "X" element gives the wanted letter's form at its place in the word.
    /// </summary>
    public string GetFixAllLetters(int index)
    {
        if (FixAllLetters == null || FixAllLetters[index] == null)
        {
            var wanted = MonsterRequiredLetters.Length > 0 ? MonsterRequiredLetters[0] : "";
            var word = new string[MonsterAllLetters.Length];
            for (var i = 0; i < word.Length; i++) word[i] = MonsterAllLetters[i] == "X" ? wanted : MonsterAllLetters[i];
            FixAllLetters = Rtl.Instance.FixJoined(word);
        }
        return FixAllLetters[index]!;
    }

    /// <summary>The segment's analytics label: a prefix by the level's puzzle kind and the required letters joined.</summary>
    public string ValueForAnalytics => AnalyticsLabel(InputType);

    public string AnalyticsLabel(MonsterInputType type)
    {
        var sb = new StringBuilder(AnalyticsPrefix(type));
        foreach (var l in MonsterRequiredLetters) sb.Append(l);
        return sb.ToString();
    }

    public static string AnalyticsPrefix(MonsterInputType type) => type switch
    {
        MonsterInputType.Letter => "Letter: ",
        MonsterInputType.LetterInWord => "Letter In Word: ",
        MonsterInputType.Word => "Word: ",
        MonsterInputType.SoundWord => "Sound Word: ",
        MonsterInputType.SoundLetter => "Sound Letter: ",
        _ => "",
    };

    /// <summary>The time this segment runs: its own when positive, else <paramref name="levelTime"/>.</summary>
    public float TimeOr(float levelTime) => SegmentTime > 0 ? SegmentTime : levelTime;
}
