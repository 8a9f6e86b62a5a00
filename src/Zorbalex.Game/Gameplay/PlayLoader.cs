using System.Globalization;
using Zorbalex.Game.Content;
using Zorbalex.Game.LevelFlow.Bonus;
using Zorbalex.Platform.Core;
using GameState = Zorbalex.Game.Gameplay.GameplayController.GameState;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// Starts a level and each of its segments: clears the field, shuffles and resets the level, picks the segment that
/// a bonus puzzle precedes, the background and the stone template, then makes each segment's stones and monster,
/// starts its countdown and its start button. Clearing ends everything without recording a result.
/// </summary>
public sealed class PlayLoader
{
    private readonly GameplayController _gc;
    private readonly SegmentBuilder _builder;

    public PlayLoader(GameplayController gc, SegmentBuilder builder)
    {
        _gc = gc;
        _builder = builder;
    }

    public void LoadLevel(int levelIndex)
    {
        var gc = _gc;
        ClearGameplay();
        var level = gc.GetLevel(levelIndex);
        // The level being loaded is shuffled, from the scene's generator: a seeded replay plays the same order.
        if (level != null && level.ShuffleSegment) level.ShuffleSegments(gc.Random);
        gc.SetState(GameState.LoadLevel);
        gc.GameplayPosition.LevelIndex = levelIndex;
        gc.GameplayPosition.SegmentIndex = -1;
        gc.GameplayPosition.LevelScore = 0;
        gc.GameplayPosition.SuccessSegments = new bool[GameplayController.MaxSegments];
        gc.GameplayPosition.AllowMaxStars = true;
        gc.Score.ResetLabel();
        var segments = level?.Segments.Length ?? 0;
        ChooseBonusSegment(levelIndex, segments);
        if (gc.ReplaceBackgroundSelectMonster)
        {
            gc.LoadBackground("");
            gc.ReplaceBackgroundSelectMonster = false;
        }
        gc.UpdateLauncherPoint();
        gc.UpdateCurrentMonster();
        if (level == null)
        {
            gc.Log.Write("Level is missing - index " + levelIndex.ToString(CultureInfo.InvariantCulture));
            return;
        }
        gc.AddNonPauseAction(gc.LoadFirstSegment);
        gc.GameplayPosition.SelectedBooster = null;
        gc.SegmentsDisplay?.Init(segments);
        // Every segment is still to play until the first one loads (a frame or more later).
        if (gc.PuzzleCountdown != null) gc.PuzzleCountdown.Text = segments.ToString(CultureInfo.InvariantCulture);
        var set = level.StoneType == 2 ? gc.LetterPrefab2 : gc.LetterPrefab1;
        gc.LetterPrefab = set.Length > 0 ? set[gc.Random.Range(0, set.Length)] : null;
    }

    /// <summary>Never in the first level, always in the second, then with a small chance: one segment after the first.</summary>
    private void ChooseBonusSegment(int levelIndex, int segments)
    {
        var gc = _gc;
        gc.ShowTreasureChestInSegment = -1;
        if (levelIndex == 0) return;
        if (levelIndex == 1 || gc.Random.Value <= GameplaySettings.TreasureChestChanceToShow)
            gc.ShowTreasureChestInSegment = segments > 1 ? gc.Random.Range(1, segments) : -1;
    }

    public void ClearGameplay()
    {
        var gc = _gc;
        // A bonus puzzle cut short (the child left the level) no longer holds play: the next level must start.
        if (gc.BonusPuzzlePopup != null) gc.IsPause = false;
        CloseBonusPuzzle();
        gc.EndTutorial();
        gc.CurrentActive?.SetMonsterState(MonsterCalloutController.MonsterState.Idle);
        gc.Score.Pending = 0;
        gc.CancelInvoke();
        ClearField();
        gc.Boosters.Reset();
        gc.ClearOwnQueue();
        gc.ForgetHeldState();
        gc.SegmentToLoad = -1;
    }

    /// <summary>Destroys the segment's stones and monster and stops its countdown.</summary>
    public void ClearField()
    {
        var gc = _gc;
        DestroyChildren(gc.LettersPanel);
        DestroyChildren(gc.MonsterPanel);
        gc.CurrentActive = null;
        gc.MonsterHoleButton?.SetShown(false);
        gc.SegmentCountdown.Stop();
    }

    private static void DestroyChildren(GameObject? parent)
    {
        if (parent == null) return;
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i);
            // Inactive first, so that the stones leave the field at once.
            child.SetActive(false);
            Component.Destroy(child);
        }
    }

    /// <summary>Segment <paramref name="segmentIndex"/> starts, after its bonus puzzle when one precedes it.</summary>
    public void LoadSegment(int segmentIndex)
    {
        var gc = _gc;
        if (segmentIndex == gc.GameplayPosition.SegmentIndex) return;
        var level = gc.CurrentLevel;
        if (level == null || segmentIndex < 0 || segmentIndex >= level.Segments.Length) return;
        gc.GameplayPosition.SegmentIndex = segmentIndex;
        gc.Boosters.Reset();
        gc.IsSegmentComplete = false;
        var segment = level.Segments[segmentIndex];
        gc.SegmentCountdown.Reset(segment.SegmentTime > 0 ? segment.SegmentTime : level.SegmentTime > 0 ? level.SegmentTime : GameplaySettings.CountdownDefault);
        gc.EndTutorial();
        if (gc.GamePanel != null)
            foreach (var f in gc.GamePanel.GetComponentsInChildren<Feedback>(true)) gc.Scene.DestroyImmediate(f.GameObject);
        CloseBonusPuzzle();
        if (gc.ShowTreasureChestInSegment == segmentIndex && gc.BonusPuzzlePrefabs != null && gc.BonusGameHolder != null)
        {
            ShowBonusPuzzle(gc.BonusPuzzlePrefabs, gc.BonusGameHolder);
            return;
        }
        LoadSegment();
    }

    /// <summary>
    /// Play waits while the bonus puzzle runs, and then the treasure chest that ends it; the segment is made when
    /// the chest has gone.
    /// </summary>
    private void ShowBonusPuzzle(GameObject template, GameObject holder)
    {
        var gc = _gc;
        gc.IsPause = true;
        var popup = gc.Scene.Instantiate(template, holder);
        gc.BonusPuzzlePopup = popup;
        var puzzle = popup.GetComponent<BonusPuzzle>();
        if (puzzle != null) puzzle.OnDone = _showTreasureChest ??= ShowTreasureChest;
        else LoadSegment();
    }

    private Action? _showTreasureChest, _loadSegment;

    private void ShowTreasureChest()
    {
        var gc = _gc;
        // The puzzle removes itself.
        gc.BonusPuzzlePopup = null;
        var chest = gc.TreasureChestPrefab == null || gc.BonusGameHolder == null ? null : gc.Scene.Instantiate(gc.TreasureChestPrefab, gc.BonusGameHolder);
        var c = chest?.GetComponent<TreasureChest>();
        if (c == null)
        {
            LoadSegment();
            return;
        }
        gc.BonusPuzzlePopup = chest;
        c.OnDone = _loadSegment ??= LoadSegment;
        gc.OnTreasureChestShown(c);
    }

    /// <summary>Creates the current segment: its stones and monster, the countdown, and the start button.</summary>
    public void LoadSegment()
    {
        var gc = _gc;
        CloseBonusPuzzle();
        if (gc.GameplayPosition.SegmentIndex <= 0 && TutorialSettings.Instance.IsTutorialLevel(gc.GameplayPosition.LevelIndex))
            gc.Invoke(nameof(GameplayController.StartTutorial), 0.5f);
        gc.SetState(GameState.LoadSegment);
        var level = gc.CurrentLevel;
        var segment = gc.CurrentSegment;
        if (level == null || segment == null) return;
        _builder.CreateLetters(segment);
        gc.CurrentActive = _builder.CreateMonster();
        if (gc.PuzzleCountdown != null)
            gc.PuzzleCountdown.Text = (level.Segments.Length - gc.GameplayPosition.SegmentIndex).ToString(CultureInfo.InvariantCulture);
        gc.SegmentCountdown.Start();
        StartSegment();
    }

    public void StartSegment()
    {
        _gc.IsPause = false;
        _gc.StartButton?.StartLevel();
        Analytics.Instance.SegmentStarted(_gc.GameplayPosition.LevelIndex, _gc.CurrentSegment?.ValueForAnalytics);
    }

    public void CloseBonusPuzzle()
    {
        var gc = _gc;
        if (gc.BonusPuzzlePopup == null) return;
        Component.Destroy(gc.BonusPuzzlePopup);
        gc.BonusPuzzlePopup = null;
    }
}
