namespace Zorbalex.Game.Content;

/// <summary>
/// The most a content document may hold. The shipped levels reach a depth of 5, 5 segments, 11 stones to a segment,
/// 4 KB and stone texts of 15 characters; each limit leaves a wide margin over that and still keeps a hostile or
/// broken document from costing seconds to read or to play (the work of reading grows with depth, the work of every
/// frame with the stones of a segment).
/// </summary>
public static class ContentLimits
{
    /// <summary>Bytes of one level or letters document, also the most a level server may send.</summary>
    public const int MaxDocumentBytes = 256 * 1024;
    /// <summary>Nesting of elements, the root counting as 1.</summary>
    public const int MaxDepth = 16;
    public const int MaxSegments = 20;
    public const int MaxStonesPerSegment = 64;
    /// <summary>Entries of a segment's MonsterRequiredLetters or MonsterAllLetters.</summary>
    public const int MaxLettersPerSegment = 64;
    /// <summary>Characters of a stone's text or of a letter the monster wants.</summary>
    public const int MaxTextLength = 64;
}
