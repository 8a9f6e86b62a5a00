/*
 * Runs a segment's clock toward its limit and keeps the points won along the way. Countdown is the
 * entry point for time: while neither pause flag is set it picks the stone that should warn, ends
 * the segment at the limit, and otherwise advances the clock, the slider and the booster
 * durations. Points reach GameplayPosition.LevelScore either at once or through a pending sum that
 * FlushLevelScore moves over. The label catches up separately: UpdateScoreDisplay compares the
 * number it shows with the level score, so code that awards points does not touch the label.
 */
using System.Globalization;
using Zorbalex.Game.Content;
using Zorbalex.Platform;

namespace Zorbalex.Game.Gameplay;

// Countdown, scores and the score display.
public sealed partial class GameplayController
{
    /// <summary>
    /// The number behind _shownText; it holds only while the label still shows that text, so
    /// SetScoreText sets both together.
    /// </summary>
    private int _shownScore;

    /// <summary>The countdown command: warnings, time-out, the time-up sound and the counter.</summary>
    public void Countdown()
    {
        if (IsPause || IsPausePopup) return;
        UpdateWarnings();
        // Tested before the clock advances, so the call that reaches the limit still moves the
        // slider to 0 and the next call ends the segment.
        if (CountdownCounter >= SegmentTime)
        {
            TimeOut();
            return;
        }
        // The condition stays true until the end, so IsTimeUp is what limits the sound to one
        // play.
        if (SegmentTime - CountdownCounter <= GameplaySettings.ShowTimeUpSeconds && !IsTimeUp)
        {
            IsTimeUp = true;
            Sfx.Play(SoundTimeUp);
        }
        var dt = Time.DeltaTime;
        // A freeze stops the segment clock alone. Booster durations still run down, and may end
        // slightly below zero.
        if (!IsFreezeTimer)
        {
            CountdownCounter += dt;
            UpdateTimerSlider();
        }
        if (SlowBoosterDuration > 0) SlowBoosterDuration -= dt;
        if (ShieldBoosterDuration > 0) ShieldBoosterDuration -= dt;
    }

    private void UpdateWarnings()
    {
        var segment = CurrentSegment;
        if (segment == null) return;
        if (CountdownCounter < SegmentTime * GameplaySettings.CountdownWarningLetterRatio)
        {
            foreach (var l in _letters)
                if (l.State == LetterState.Warning && l.Stone != null) l.State = LetterState.Idle;
            return;
        }
        if (!NeedShowLetterWarning()) return;
        var required = segment.MonsterRequiredLetters;
        if (required.Length == 0) return;
        CopyLetters(_lettersScratch);
        if (!IsWordKind)
        {
            foreach (var l in _lettersScratch)
            {
                if (l.ShownText == required[0]) WarnIfIdle(l);
                else if (l.State == LetterState.Warning) l.State = LetterState.Idle;
            }
            return;
        }
        // Word kind: a stone qualifies if it shows the first required letter, or a later one while
        // some earlier letter is absent from the field. For C, A, T with no C left, both A and T
        // qualify and the first in list order warns. A repeated letter is tried at each of its
        // places.
        foreach (var l in _lettersScratch)
        {
            var shown = l.ShownText;
            for (var j = 0; j < required.Length; j++)
            {
                if (required[j] != shown) continue;
                if (j == 0)
                {
                    WarnIfIdle(l);
                    continue;
                }
                for (var k = j - 1; k >= 0; k--)
                    if (FindLetterInGame(required[k]) == null)
                    {
                        WarnIfIdle(l);
                        break;
                    }
            }
        }
    }

    private void WarnIfIdle(LetterController l)
    {
        // Asked again for each stone, so once one is in Warning the rest of the loop adds no
        // second.
        if (l.State == LetterState.Idle && NeedShowLetterWarning()) l.SetState(LetterState.Warning);
    }

    /// <summary>True when no stone is in its warning shake.</summary>
    public bool NeedShowLetterWarning()
    {
        foreach (var l in _letters)
            if (l.State == LetterState.Warning) return false;
        return true;
    }

    /// <summary>The first stone whose shown text equals <paramref name="text"/>, or none.</summary>
    public LetterController? FindLetterInGame(string text)
    {
        foreach (var l in _letters)
            if (l.ShownText == text) return l;
        return null;
    }

    public void UpdateTimerSlider()
    {
        // Percent of time used; the slider gets the rest. At 15 of 60 seconds r is 25 and the
        // slider shows 75.
        var r = CountdownCounter / (SegmentTime / 100f);
        TimerSlider?.SetValue(r > 100 ? 0 : 100 - r);
        if (TimerTicks1 != null) TimerTicks1.LocalRotation -= 1f;
        if (TimerTicks2 != null) TimerTicks2.LocalRotation -= 2f;
    }

    /// <summary>The level factor: 1 + 0.01 × level number.</summary>
    private float FactorOf(float value) => value + GameplaySettings.LevelScoreFactor * (GameplayPosition.LevelIndex + 1) * value;

    /// <summary>Adds points to the level score at once (with the level factor when asked); returns the points added.</summary>
    public int IncreaseLevelScore(int value, bool addFactor)
    {
        float p = value;
        if (addFactor) p = FactorOf(p);
        // The fraction is dropped on each call, whereas pending points keep theirs until the
        // flush.
        var added = (int)p;
        GameplayPosition.LevelScore += added;
        return added;
    }

    /// <summary>The segment's pending points: reading truncates, writing adds with the level factor.</summary>
    public int AddLevelScoreToFlush
    {
        get => (int)CurrentLevelScoreToFlush;
        // Assign just the new points: with 20 pending, "+= 5" would read 20 and add 25 more.
        set => CurrentLevelScoreToFlush += FactorOf(value);
    }

    public void FlushLevelScore()
    {
        GameplayPosition.LevelScore += (int)CurrentLevelScoreToFlush;
        CurrentLevelScoreToFlush = 0;
    }

    /// <summary>The score label climbs by 10 a frame toward the level score, with a looping count-up sound.</summary>
    private void UpdateScoreDisplay()
    {
        if (LevelScoreText == null) return;
        var s = ParseShown(LevelScoreText.Text);
        var total = GameplayPosition.LevelScore;
        if (s < total)
        {
            // May pass the total by up to 9 for a frame, then the last line corrects it: toward 25
            // the label shows 10, 20, 30, 25.
            SetScoreText(s + 10);
            if (SoundScoreCountSRC == null && SoundScoreCount != null)
            {
                SoundScoreCountSRC = Sfx.Play(SoundScoreCount, 0.15f, 1f, false);
                if (SoundScoreCountSRC != null) SoundScoreCountSRC.Loop = true;
            }
            return;
        }
        if (SoundScoreCountSRC != null)
        {
            // Ending the loop lets the current round play out; a later call removes the source
            // once it is silent.
            SoundScoreCountSRC.Loop = false;
            if (!SoundScoreCountSRC.IsPlaying)
            {
                SoundScoreCountSRC.Stop();
                Destroy(SoundScoreCountSRC.GameObject);
                SoundScoreCountSRC = null;
            }
        }
        if (s != total) SetScoreText(total);
    }

    private int ParseShown(string text)
    {
        // Skips parsing while the label holds our own text; text set elsewhere is parsed, and
        // counts as 0 if it is no number.
        if (text.Length > 0 && _shownText == text) return _shownScore;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }

    private string _shownText = "";

    private void SetScoreText(int value)
    {
        _shownScore = value;
        _shownText = value.ToString(CultureInfo.InvariantCulture);
        LevelScoreText!.Text = _shownText;
    }

    /// <summary>Half a second after a won segment: a praise pop-up over the game panel and one of its sounds.</summary>
    public void PlayPositive()
    {
        if (FeedbackBase.Length == 0) return;
        var template = FeedbackBase[Random.Range(0, FeedbackBase.Length)];
        var parent = GamePanel ?? GameObject;
        var copy = Scene.Instantiate(template, parent);
        var praise = copy.GetComponent<FeedbackInstance>();
        if (praise != null) Sfx.Play(praise.FSound);
    }
}
