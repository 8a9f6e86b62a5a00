using Zorbalex.Game.Content;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// How a segment ends: won when no wanted stone is left, lost by a wrong stone, decided at time-out; its vanishing
/// stones and score fly-in; the wait for the monster's eating animation; and, after the last segment, the stars.
/// Its delayed steps run as the controller's delayed calls, so that clearing the field cancels them all.
/// </summary>
public sealed class SegmentOutcome
{
    private readonly GameplayController _gc;
    private readonly List<LetterController> _scratch = StoneField.NewScratch();
    private float[] _keys = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();

    /// <summary>Seconds the end of a segment waits for the eating animation's signal.</summary>
    public float EatAnimationWait = 3f;

    public SegmentOutcome(GameplayController gc) => _gc = gc;

    /// <summary>After a good stone with none queued: marks the segment successful, and wins it when no wanted stone is left.</summary>
    public bool CheckIfSegmentWin(LetterController? eatenLetter)
    {
        var gc = _gc;
        // the child fed a stone: the demonstration has done its work
        gc.EndTutorial();
        var i = gc.GameplayPosition.SegmentIndex;
        var results = gc.GameplayPosition.SuccessSegments;
        // A level longer than the five result slots scores only its first five segments.
        if (results != null && i >= 0 && i < results.Length) results[i] = true;
        var required = gc.CurrentSegment?.MonsterRequiredLetters ?? Array.Empty<string>();
        if (gc.Field.AnyWanted(required, eatenLetter)) return false;
        SegmentWin();
        return true;
    }

    public void SegmentWin()
    {
        var gc = _gc;
        gc.Invoke(nameof(GameplayController.PlayPositive), 0.5f);
        gc.Score.AddPending(GameplaySettings.SuccessScoreFor(gc.InputType) +
                            GameplaySettings.PuzzleLeftTimeScore * (int)gc.SegmentCountdown.LevelTimeLeft);
        ShowSegmentWinAnimation();
    }

    public void ShowSegmentWinAnimation()
    {
        var gc = _gc;
        gc.Field.CopyTo(_scratch);
        var n = _scratch.Count;
        if (_keys.Length < n)
        {
            _keys = new float[n];
            _order = new int[n];
        }
        for (var i = 0; i < n; i++)
        {
            _keys[i] = gc.Random.Value;
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        // _order[r] is the stone with rank r; it vanishes after r × 0.07 s.
        for (var r = 0; r < n; r++) _scratch[_order[r]].DisappearWon(r * 0.07f);
        gc.SetState(GameplayController.GameState.SegmentWinAnimation);
        WatchEatAnimation();
        if (gc.Score.Pending > 0)
        {
            var fly = gc.ScoreAnimation ?? gc.Scene.FindObjectOfType<UIScoreAnimationController>();
            if (fly != null) fly.Play();
            else EndSegmentWinAnimation();
        }
        else
        {
            EndSegmentWinAnimation();
        }
    }

    public void EndSegmentWinAnimation()
    {
        if (_gc.State == GameplayController.GameState.SegmentWinAnimation) _gc.Invoke(nameof(GameplayController.EndSegment), 1f);
    }

    public void ShowSegmentLoseAnimation()
    {
        var gc = _gc;
        gc.Field.CopyTo(_scratch);
        // The stones left flash red as they go: the segment was lost, they did not just vanish.
        foreach (var l in _scratch)
        {
            l.AddMergeParticlesReject();
            l.DisappearLost(0);
        }
        gc.SetState(GameplayController.GameState.SegmentLoseAnimation);
        gc.GameplayPosition.AllowMaxStars = false;
        WatchEatAnimation();
    }

    /// <summary>
    /// The segment's end waits for the monster's eating animation to signal its end. When that signal is lost (it came
    /// while gameplay was paused, or the look has no such animation) the segment still ends.
    /// </summary>
    private void WatchEatAnimation()
    {
        _gc.CancelInvoke(GameplayController.EatAnimationOverdueCall);
        _gc.Invoke(GameplayController.EatAnimationOverdueCall, EatAnimationWait);
    }

    /// <summary>The wait for the eating animation ran out: end the segment now, or a little later while paused.</summary>
    public void EatAnimationOverdue()
    {
        var gc = _gc;
        if (gc.IsPause || gc.IsPausePopup)
        {
            gc.Invoke(GameplayController.EatAnimationOverdueCall, 0.5f);
            return;
        }
        OnEatAnimationEnd();
    }

    /// <summary>The countdown reached the segment time: won when a good stone was eaten in a letter puzzle, else lost.</summary>
    public void TimeOut()
    {
        var gc = _gc;
        gc.SegmentCountdown.Stop();
        gc.GameplayPosition.AllowMaxStars = false;
        if (gc.IsSegmentComplete)
        {
            SegmentWin();
            gc.Invoke(nameof(GameplayController.OnEatAnimationEnd), 1f);
        }
        else
        {
            ShowSegmentLoseAnimation();
            // The time-up sound has just ended; the monster shows why the stones go.
            gc.CurrentActive?.SadAtTimeUp();
            gc.Invoke(nameof(GameplayController.OnEatAnimationEnd), 0.6f);
        }
    }

    public void OnEatAnimationEnd()
    {
        var gc = _gc;
        if (gc.State is not (GameplayController.GameState.SegmentWinAnimation or GameplayController.GameState.SegmentLoseAnimation)) return;
        gc.CurrentActive?.OnEatDone();
        gc.Invoke(nameof(GameplayController.EndSegment), 0.6f);
    }

    /// <summary>The segment is over: its marker fills, its objects go, and the next segment or the level's end follows.</summary>
    public void EndSegment()
    {
        var gc = _gc;
        gc.CancelInvoke(nameof(GameplayController.EndSegment));
        gc.CancelInvoke(GameplayController.EatAnimationOverdueCall);
        gc.CancelInvoke(nameof(GameplayController.OnEatAnimationEnd));
        // Won is what the child saw: the segment ended in its win animation (a time-out after a good stone included).
        var won = gc.State == GameplayController.GameState.SegmentWinAnimation;
        Analytics.Instance.SegmentEnded(gc.GameplayPosition.LevelIndex, gc.CurrentSegment?.ValueForAnalytics, won);
        gc.SetState(GameplayController.GameState.EndSegment);
        gc.SegmentsDisplay?.Fill(gc.GameplayPosition.SegmentIndex, won);
        gc.Loader.ClearField();
        gc.StartButton?.StopLevel();
        if (gc.HasNextSegment()) gc.SegmentToLoad = gc.GameplayPosition.SegmentIndex + 1;
        else LevelEnd();
    }

    public void LevelEnd()
    {
        var gc = _gc;
        var stars = gc.GameplayPosition.LevelStars;
        var user = UserInfo.Instance;
        // the level-end popup's pictures are readied while the win animation plays
        if (gc.Scene.TryGetInstance<UI.Frame.UIController>(out var ui)) ui.Expect(ui.LevelEndPopup);
        // A win opens the next level at once, before its stars are written (the level-end popup opens it again, which
        // changes nothing): a game killed during the win animation must not come back with the level won and the
        // next one locked.
        if (stars > 0) user.SetHighestOpenLevel(gc.GameplayPosition.LevelIndex + 1);
        user.SetLevelStarsIfNewRecord(gc.GameplayPosition.LevelIndex, stars);
        gc.CurrentMonster?.SetLevelComplete(stars);
        if (stars == 0)
        {
            gc.ShowLevelEndPopup?.Invoke();
            return;
        }
        if (gc.CurrentLevel != null) user.SetLastLetterGroup(gc.CurrentLevel.LettersGroup);
        gc.SetState(GameplayController.GameState.LevelWinAnimation);
        gc.Invoke(nameof(GameplayController.EndLevelWinAnimation), 1f);
        if (gc.GameplayPosition.LevelIndex == 0) gc.PointAtNextButton();
    }
}
