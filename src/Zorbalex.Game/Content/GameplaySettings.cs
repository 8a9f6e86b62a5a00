using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>Tuning constants of play. Scores are whole points, times seconds, speeds field units per second.</summary>
public static class GameplaySettings
{
    public const float CountdownDefault = 10.0f;
    public const float ShowTimeUpSeconds = 1.6f;
    public const float CountdownWarningLetterRatio = 0.5f;
    public const float BoosterFreezeDuration = 5.0f;
    public const float BoosterSlowMovementDuration = 5.0f;
    public const float BoosterShieldDuration = 4.0f;
    public const int BoosterShowCalloutTimes = 4;

    public const int ShutterButtonAddScore1 = 100;
    public const int ShutterButtonAddScore2 = 75;
    public const int ShutterButtonAddScore3 = 25;
    public const int ShutterButtonAddScore4 = 0;
    public const float ShutterButtonShowTime1 = 1.5f;
    public const float ShutterButtonShowTime2 = 1.5f;
    public const float ShutterButtonShowTime3 = 1.5f;
    public const float ShutterButtonShowTime4 = 1.5f;

    public const int LetterScore = 100;
    public const int LetterInComboScore = 150;
    public const int LetterInWordComboScore = 200;
    public const int LetterComboScore = 10;

    /// <summary>Growth of a stone's scale at its k-th merge (entry k-1).</summary>
    public static readonly float[] LetterComboScale =
        { 1.2f, 1.1f, 1.05f, 1.05f, 1.04f, 1.04f, 1.04f, 1.03f, 1.03f, 1.03f, 1.02f, 1.02f, 1.02f, 1.02f };

    public const float LetterComboMaxScale = 1.5f;
    public const float LevelScoreFactor = 0.01f;
    public const int PuzzleLeftTimeScore = 10;

    /// <summary>Points for a won segment, by puzzle kind.</summary>
    public static readonly IReadOnlyDictionary<MonsterInputType, int> PuzzleSuccessScore = new Dictionary<MonsterInputType, int>
    {
        [MonsterInputType.Letter] = 100,
        [MonsterInputType.LetterInWord] = 100,
        [MonsterInputType.Word] = 200,
        [MonsterInputType.SoundWord] = 300,
        [MonsterInputType.SoundLetter] = 300,
    };

    /// <summary>The success points of a kind, 0 for a kind the table does not list.</summary>
    public static int SuccessScoreFor(MonsterInputType type) => PuzzleSuccessScore.TryGetValue(type, out var s) ? s : 0;

    public const int BonusLetterBoosterScore = 200;
    public const float LetterLauncherPointStartScale = 0.01f;
    public const int LetterStationingSpeed = 1000;
    public const int LetterMovementSpeed = 250;

    public const int MonsterAngryLevelFailedValue = 2;
    public const int MonsterBoredDaysValue = 3;
    public const int MonsterSadLevelFailedValue = 3;
    public const int MonsterSadDaysValue = 3;

    public const int TreasureChestClicksToOpen = 1;
    public const int TreasureChestScoreMin = 500;
    public const int TreasureChestScoreMax = 1500;
    public const float TreasureChestChanceToShow = 0.15f;
}

/// <summary>
/// Level indices (from 0) at whose first segment a tutorial starts. The level loader fills the two markers left at 0,
/// so they belong to the scene whose levels were read (the content setup registers one per scene).
/// </summary>
public sealed class TutorialSettings
{
    /// <summary>The swipe (merge) tutorial level.</summary>
    public const int TutorialSwipeLevel = 9;

    /// <summary>The scene's markers; throws naming them when the scene has none.</summary>
    public static TutorialSettings Instance => Scene.CurrentInstance<TutorialSettings>();

    /// <summary>The letter tutorial level; the loader leaves it alone.</summary>
    public int TutorialLetterLevel { get; }
    public int TutorialLetterInWordLevel { get; private set; }
    public int TutorialWordLevel { get; private set; }

    /// <summary>
    /// Marker rule of the level loader: the first letter-in-word and word level found fill a marker still at 0 (so a
    /// first such level at index 0 leaves it to the next one).
    /// </summary>
    public void NoteLevel(int index, MonsterInputType type)
    {
        if (TutorialLetterInWordLevel == 0 && type == MonsterInputType.LetterInWord) TutorialLetterInWordLevel = index;
        if (TutorialWordLevel == 0 && type == MonsterInputType.Word) TutorialWordLevel = index;
    }

    /// <summary>Whether the first segment of this level shows the feeding demonstration.</summary>
    public bool IsTutorialLevel(int index) =>
        index == TutorialLetterLevel || index == TutorialWordLevel || index == TutorialLetterInWordLevel || index == TutorialSwipeLevel;
}
