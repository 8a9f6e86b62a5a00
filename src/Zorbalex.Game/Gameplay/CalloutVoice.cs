using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;

namespace Zorbalex.Game.Gameplay;

/// <summary>The voice that says what the monster wants: a letter's clip for the letter kinds, a word's for the word kinds.</summary>
public static class CalloutVoice
{
    public const string LettersFolder = "Sounds/Voice/Letters/";
    public const string WordsFolder = "Sounds/Voice/Words/";

    /// <summary>
    /// The clip path for a segment's wanted letters; none when it wants nothing. Clips are named by plain letters:
    /// joining marks are removed and joined forms turned back into their letters.
    /// </summary>
    public static string? ClipPath(MonsterInputType kind, string[] required)
    {
        if (required.Length == 0) return null;
        return kind switch
        {
            MonsterInputType.Letter or MonsterInputType.SoundLetter => LettersFolder + Rtl.Clean(required[0].Normalize(NormalizationForm.FormD)),
            MonsterInputType.LetterInWord => LettersFolder + ArabicBaseForm.Extract(Rtl.Clean(required[0])).Normalize(NormalizationForm.FormD),
            _ => WordsFolder + ArabicBaseForm.Extract(Rtl.Clean(string.Concat(required).Normalize(NormalizationForm.FormD))),
        };
    }
}
