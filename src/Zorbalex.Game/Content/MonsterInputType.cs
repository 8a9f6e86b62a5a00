namespace Zorbalex.Game.Content;

/// <summary>The puzzle kind of a level. Letter, LetterInWord and SoundLetter are the letter kinds; Word and SoundWord the word kinds.</summary>
public enum MonsterInputType
{
    Letter = 0,
    LetterInWord = 1,
    Word = 2,
    SoundWord = 3,
    SoundLetter = 4,
}

public static class MonsterInputTypeExtensions
{
    /// <summary>True for the kinds whose segments want single letters (Letter, LetterInWord, SoundLetter).</summary>
    public static bool IsLetterKind(this MonsterInputType type) =>
        type is MonsterInputType.Letter or MonsterInputType.LetterInWord or MonsterInputType.SoundLetter;

    /// <summary>True for the kinds whose segments want a whole word fed letter by letter (Word, SoundWord).</summary>
    public static bool IsWordKind(this MonsterInputType type) => type is MonsterInputType.Word or MonsterInputType.SoundWord;
}
