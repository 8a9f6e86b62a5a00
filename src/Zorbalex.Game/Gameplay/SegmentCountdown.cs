using Zorbalex.Game.Access;
using Zorbalex.Game.Content;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The countdown of a segment: a timer command that runs only while play runs, counts the time used, plays the
/// time-up warning, shakes the next needed stone after half the time, moves the timer bar, and reports the time-out.
/// </summary>
public sealed class SegmentCountdown
{
    private readonly GameplayController _gc;
    private readonly Action _run;
    private readonly List<LetterController> _scratch = StoneField.NewScratch();

    public float Counter;
    public float SegmentTime;
    public bool IsTimeUp;
    /// <summary>The practice pace: the counter stops at the segment time and never ends the segment.</summary>
    public bool IsPractice;
    /// <summary>How much the pace stretched the segment's own time (1 at the normal pace).</summary>
    public float PaceFactor = 1f;

    /// <summary>
    /// The seconds left, measured at the level's own pace: a slower pace gives more time, not more points for it.
    /// At the normal pace it is the segment time less the counter.
    /// </summary>
    public float LevelTimeLeft => PaceFactor == 1f ? SegmentTime - Counter : (SegmentTime - Counter) / PaceFactor;

    /// <summary>The time-up warning is on: it was given, and the segment's countdown runs on (not at the practice pace).</summary>
    public bool IsRunningOut => IsTimeUp && _running && !IsPractice;

    private bool _running;

    /// <summary>Called once when the counter reaches the segment time.</summary>
    public Action? TimedOut;

    public SegmentCountdown(GameplayController gc)
    {
        _gc = gc;
        _run = Run;
    }

    /// <summary>Starts a segment's count at zero; the command is added by <see cref="Start"/>.</summary>
    public void Reset(float segmentTime)
    {
        Counter = 0;
        var access = AccessSettings.Instance;
        SegmentTime = access.SegmentTimeFor(segmentTime);
        PaceFactor = segmentTime > 0 ? SegmentTime / segmentTime : 1f;
        IsPractice = access.IsPractice;
        IsTimeUp = false;
        _gc.TimerSlider?.SetValue(100);
        // practice has no countdown to show; the bar is back for the next segment played at another pace
        if (_gc.TimerSlider != null && _gc.TimerSlider.GameObject.ActiveSelf == IsPractice) _gc.TimerSlider.GameObject.SetActive(!IsPractice);
    }

    /// <summary>Adds the countdown command: every 0.01 s, only in <see cref="GameplayController.GameState.SegmentIdle"/>.</summary>
    public void Start()
    {
        var timer = Timer.Instance;
        timer.Create(new Timer.TimerCommand(timer.Now, 0.01f, _run, GameplayController.GameState.SegmentIdle));
        _running = true;
    }

    public void Stop()
    {
        _running = false;
        Timer.Instance.Remove(_run);
    }

    /// <summary>The countdown command: warnings, time-out, the time-up sound and the counter.</summary>
    public void Run()
    {
        var gc = _gc;
        if (gc.IsPause || gc.IsPausePopup) return;
        UpdateWarnings();
        if (IsPractice)
        {
            // the counter still runs (the next stone's warning shake comes after half the time) but stops at the end
            Counter = MathF.Min(SegmentTime, Counter + gc.Time.DeltaTime);
            gc.Boosters.RunDown(gc.Time.DeltaTime);
            return;
        }
        if (Counter >= SegmentTime)
        {
            TimedOut?.Invoke();
            return;
        }
        if (SegmentTime - Counter <= GameplaySettings.ShowTimeUpSeconds && !IsTimeUp)
        {
            IsTimeUp = true;
            Sfx.Play(gc.SoundTimeUp);
        }
        var dt = gc.Time.DeltaTime;
        if (!gc.Boosters.IsFreezeTimer)
        {
            Counter += dt;
            UpdateTimerSlider();
        }
        gc.Boosters.RunDown(dt);
    }

    private void UpdateWarnings()
    {
        var segment = _gc.CurrentSegment;
        if (segment == null) return;
        var field = _gc.Field;
        if (Counter < SegmentTime * GameplaySettings.CountdownWarningLetterRatio)
        {
            var live = field.Live;
            for (var i = 0; i < live.Count; i++)
                if (live[i].State == LetterState.Warning && live[i].Stone != null) live[i].State = LetterState.Idle;
            return;
        }
        if (!NeedShowLetterWarning()) return;
        var required = segment.MonsterRequiredLetters;
        if (required.Length == 0) return;
        field.CopyTo(_scratch);
        if (!_gc.IsWordKind)
        {
            foreach (var l in _scratch)
            {
                if (l.ShownText == required[0]) WarnIfIdle(l);
                else if (l.State == LetterState.Warning) l.State = LetterState.Idle;
            }
            return;
        }
        foreach (var l in _scratch)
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
                // A later letter is warned once an earlier letter of the word has left the field.
                for (var k = j - 1; k >= 0; k--)
                    if (field.Showing(required[k]) == null)
                    {
                        WarnIfIdle(l);
                        break;
                    }
            }
        }
    }

    private void WarnIfIdle(LetterController l)
    {
        if (l.State == LetterState.Idle && NeedShowLetterWarning()) l.SetState(LetterState.Warning);
    }

    /// <summary>True when no stone is in its warning shake.</summary>
    public bool NeedShowLetterWarning() => !_gc.Field.Any(LetterState.Warning);

    public void UpdateTimerSlider()
    {
        var r = Counter / (SegmentTime / 100f);
        _gc.TimerSlider?.SetValue(r > 100 ? 0 : 100 - r);
        if (_gc.TimerTicks1 != null) _gc.TimerTicks1.LocalRotation -= 1f;
        if (_gc.TimerTicks2 != null) _gc.TimerTicks2.LocalRotation -= 2f;
    }
}
