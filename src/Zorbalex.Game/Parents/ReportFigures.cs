using Zorbalex.Game.Content;

namespace Zorbalex.Game.Parents;

/// <summary>
/// The three skills of the parents' report from a profile's stars: letters, syllables (letters within words) and
/// words, each a percentage of 3 stars. Levels without stars do not lower an average; the sound-only levels weigh
/// <see cref="SoundLevelWeight"/> percent in the letters and words.
/// </summary>
public readonly record struct ReportFigures(int Letters, int Syllables, int Words)
{
    public const float SoundLevelWeight = 70f;

    /// <param name="starsOf">the profile's stars for a level index</param>
    public static ReportFigures From(IReadOnlyList<Level?> levels, Func<int, int> starsOf, float soundLevelWeight = SoundLevelWeight)
    {
        var letter = new List<int>();
        var letterSound = new List<int>();
        var syllable = new List<int>();
        var word = new List<int>();
        var wordSound = new List<int>();
        foreach (var level in levels)
        {
            if (level == null) continue;
            var stars = starsOf(level.LevelId - 1);
            var list = level.MonsterInputType switch
            {
                MonsterInputType.Letter => letter,
                MonsterInputType.SoundLetter => letterSound,
                MonsterInputType.LetterInWord => syllable,
                MonsterInputType.Word => word,
                _ => wordSound,
            };
            list.Add(stars);
        }
        double w = soundLevelWeight;
        return new ReportFigures(
            Truncate((Average(letter) / 100.0 * (100 - w) + Average(letterSound) / 100.0 * w) * 100 / 3),
            Truncate(Average(syllable) * 100.0 / 3),
            Truncate((Average(word) / 100.0 * (100 - w) + Average(wordSound) / 100.0 * w) * 100 / 3));
    }

    /// <summary>Toward zero, but a figure a rounding error short of a whole number is that number (3 stars at 70 % is 70, not 69).</summary>
    private static int Truncate(double x) => (int)Math.Floor(x + 1e-9);

    /// <summary>The mean of the entries above 0; 0 when there are none.</summary>
    public static float Average(List<int> list)
    {
        var sum = 0;
        var n = 0;
        foreach (var v in list)
        {
            if (v <= 0) continue;
            sum += v;
            n++;
        }
        return n == 0 ? 0f : sum / (float)n;
    }
}
