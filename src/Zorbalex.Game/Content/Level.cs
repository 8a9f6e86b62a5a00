using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>One level: its puzzle kind, timing, colours and segments. Built once per level and kept for the run.</summary>
public sealed class Level
{
    private int _levelId;

    /// <summary>The level number, counting from 1 (table index + 1).</summary>
    public int LevelId
    {
        get => _levelId;
        set => _levelId = value;
    }

    /// <summary>The monster a child who finishes this level with a star adds to the collection; null when none.</summary>
    public Monster? CollectableMonster;
    public MonsterInputType MonsterInputType;
    /// <summary>The letter group the level practises.</summary>
    public int LettersGroup;
    /// <summary>Negative: the bubble stays up; 0: it hides when play starts; positive: it blinks that many times, then hides.</summary>
    public int HideCallout;
    public bool ShuffleSegment;
    /// <summary>The level's segment time; the loader stores <see cref="GameplaySettings.CountdownDefault"/> for 0 or less.</summary>
    public float SegmentTime;
    /// <summary>2 selects the second set of stone templates, any other value the first.</summary>
    public int StoneType;

    public Color ActiveTintColor = Color.Clear;
    public Color StoneLetterMainColorDefault = Color.Clear;
    public Color StoneLetterMainColorSelected = Color.Clear;
    public Color StoneLetterMainOutlineColorDefault = Color.Clear;
    public Color StoneLetterMainOutlineColorSelected = Color.Clear;

    public Segment[] Segments = Array.Empty<Segment>();

    /// <summary>Copies the five colours from <paramref name="template"/>; a null template changes nothing.</summary>
    public void LoadTemplate(Level? template)
    {
        if (template == null) return;
        ActiveTintColor = template.ActiveTintColor;
        StoneLetterMainColorDefault = template.StoneLetterMainColorDefault;
        StoneLetterMainColorSelected = template.StoneLetterMainColorSelected;
        StoneLetterMainOutlineColorDefault = template.StoneLetterMainOutlineColorDefault;
        StoneLetterMainOutlineColorSelected = template.StoneLetterMainOutlineColorSelected;
    }

    /// <summary>Permutes <see cref="Segments"/> in place (Fisher-Yates), drawing from the scene's generator so that a seeded run repeats.</summary>
    public void ShuffleSegments(SceneRandom random)
    {
        var n = Segments.Length;
        if (n < 2) return;
        for (var k = n; k >= 2; k--)
        {
            var j = random.Range(0, k);
            (Segments[k - 1], Segments[j]) = (Segments[j], Segments[k - 1]);
        }
    }

    /// <summary>The time of segment <paramref name="segment"/>: its own when positive, else the level's.</summary>
    public float TimeOf(Segment segment) => segment.TimeOr(SegmentTime);

    public override string ToString() => $"Level {LevelId} ({MonsterInputType}, {Segments.Length} segments)";
}
