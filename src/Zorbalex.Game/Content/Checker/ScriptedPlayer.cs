using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Content.Checker;

/// <summary>How one segment went for the scripted player.</summary>
public sealed class SegmentPlay
{
    /// <summary>The segment's place in the level document, counting from 0 (the level may have shuffled them).</summary>
    public int DocumentIndex { get; init; }
    public bool Won { get; set; }
    public bool Lost { get; set; }
    public bool TimedOut { get; set; }
    public bool NeverEnded { get; set; }
    public int Fed { get; set; }
    public int Needed { get; set; }
    /// <summary>The stone value the monster spat out, when it lost the segment.</summary>
    public string? SpatOut { get; set; }
    /// <summary>What the player waited for and never found, if anything.</summary>
    public string? Missing { get; set; }
    public int Merges { get; set; }
    /// <summary>Boosters the player fed.</summary>
    public int Boosters { get; set; }
    /// <summary>Seconds of the countdown used when the segment ended, and the segment's time.</summary>
    public float SecondsUsed { get; set; }
    public float SegmentTime { get; set; }
    /// <summary>The segment ended before it was ever set up (its stones could not be made).</summary>
    public bool NotSetUp { get; set; }

    /// <summary>Why a perfect child would not get full marks here; null when the segment went perfectly.</summary>
    public string? Problem
    {
        get
        {
            if (NotSetUp) return "the segment could not be set up: it was lost at once";
            if (NeverEnded) return "the segment never ended" + (Missing != null ? $" (no stone '{Missing}' could be fed)" : "");
            if (Lost && !TimedOut) return $"lost: the monster spat out '{SpatOut ?? "?"}'";
            if (TimedOut)
            {
                var fed = $"{Fed.ToString(CultureInfo.InvariantCulture)} of {Needed.ToString(CultureInfo.InvariantCulture)} stones fed";
                var why = Missing != null ? $"; no stone '{Missing}' could be fed" : "";
                return Won ? $"time ran out ({fed}{why}): counted as won, but at most 2 stars" : $"time ran out ({fed}{why}): lost";
            }
            return Won ? null : "not won";
        }
    }
}

/// <summary>How a whole level went for the scripted player.</summary>
public sealed class LevelPlay
{
    public int Stars { get; set; }
    public int Score { get; set; }
    public bool Ended { get; set; }
    public List<SegmentPlay> Segments { get; } = new();
    /// <summary>The document index of each segment in the order they were played.</summary>
    public int[] DocumentOrder { get; set; } = Array.Empty<int>();
    /// <summary>Debug-log lines written while the level was played, each with the index of the segment then in play (−1 before the first).</summary>
    public List<(int Segment, string Line)> LogLines { get; } = new();

    /// <summary>The document index of the segment played at <paramref name="playIndex"/>; −1 for none.</summary>
    public int DocumentIndexOf(int playIndex) => playIndex >= 0 && playIndex < DocumentOrder.Length ? DocumentOrder[playIndex] : -1;
}

/// <summary>Hands each new debug-log line over at the end of the frame it was written in.</summary>
internal sealed class LogWatch : Component
{
    public DebugLog? Source;
    public int Seen;
    public Action<string>? Into;

    protected override void LateUpdate()
    {
        if (Source == null) return;
        var lines = Source.Lines;
        for (var i = Math.Min(Seen, lines.Count); i < lines.Count; i++) Into?.Invoke(lines[i]);
        Seen = lines.Count;
    }
}

/// <summary>
/// A child who knows every answer and plays at a young child's pace: presses start at once, waits for the stones to
/// land, then drags the wanted stones one at a time (a word's letters in order) along a way clear of every other
/// stone into the monster's mouth, about one stone every <see cref="SecondsPerStone"/> seconds. It merges equal
/// stones only when the time left would not allow feeding them one by one.
/// </summary>
public sealed class ScriptedPlayer
{
    public float SecondsPerStone { get; set; } = 1.5f;
    /// <summary>Part of <see cref="SecondsPerStone"/> the drag itself takes.</summary>
    public float DragShare { get; set; } = 0.6f;
    /// <summary>Clearance kept from other stones, in canvas units.</summary>
    public float Margin { get; set; } = 4f;
    /// <summary>Told of every move the player makes, for finding out why a segment went wrong.</summary>
    public Action<string>? Trace { get; set; }

    private readonly HeadlessHost _host;
    private readonly GameplayScene _game;
    private readonly FieldPlanner _planner = new();
    private bool _levelEnded;

    private GameplayController Gc => _game.Controller;
    private Scene Scene => _host.Scene;
    private float Now => Scene.Time.Time;

    private void Note(string what) =>
        Trace?.Invoke(string.Format(CultureInfo.InvariantCulture, "{0,7:0.00}s segment {1} ({2:0.0} s used) {3}",
            Now, Gc.CurrentSegmentIndex + 1, Gc.CountdownCounter, what));

    public ScriptedPlayer(HeadlessHost host, GameplayScene game)
    {
        _host = host;
        _game = game;
    }

    /// <summary>Plays level index <paramref name="levelIndex"/> (already in the controller's table) from its start to its end.</summary>
    public LevelPlay Play(int levelIndex)
    {
        var result = new LevelPlay();
        using var _ = Scene.Enter();
        _levelEnded = false;
        var before = Gc.ShowLevelEndPopup;
        Gc.ShowLevelEndPopup = () =>
        {
            _levelEnded = true;
            before?.Invoke();
        };
        var level = Gc.GetLevel(levelIndex);
        if (level == null) return result;
        var documentOrder = level.Segments.ToArray();
        var watch = _game.Controller.GameObject.AddComponent<LogWatch>();
        watch.Source = _host.Log;
        watch.Seen = _host.Log.Lines.Count;
        watch.Into = line => result.LogLines.Add((Gc.CurrentSegmentIndex, line));
        _game.StartLevel(levelIndex);
        // The level may have shuffled its segments as it started.
        result.DocumentOrder = level.Segments.Select(seg => Array.IndexOf(documentOrder, seg)).ToArray();

        for (var s = 0; s < level.Segments.Length && !_levelEnded; s++)
        {
            var play = PlaySegment(s, level, result.DocumentOrder[s]);
            result.Segments.Add(play);
            if (play.NeverEnded) break;
        }
        // The level's end: the win animation, then the level-end popup would open.
        _host.StepUntil(() => _levelEnded, 10);
        result.Ended = _levelEnded;
        // Let the last points fly in.
        _host.StepSeconds(1.5f);
        result.Stars = Gc.CurrentLevelStars;
        result.Score = Gc.CurrentLevelScore;
        Scene.Destroy(watch);
        return result;
    }

    private SegmentPlay PlaySegment(int s, Level level, int documentIndex)
    {
        var segment = level.Segments[s];
        var play = new SegmentPlay { DocumentIndex = documentIndex };
        var started = Now;
        // The segment is loaded once the one before has ended (the first one on the first frames of the level).
        while (Gc.CurrentSegmentIndex < s && !_levelEnded && Now - started < 10) _host.Step();
        // The start button appears once the segment is set up (after the bonus puzzle and the chest, when they come
        // first); a segment that cannot be set up ends on its own.
        while (!_game.StartButton.IsActive && !SegmentOver(s) && Now - started < 10)
        {
            Observe(play, s);
            if (PlayBonus()) started = Now;
            _host.Step();
        }
        if (!_game.StartButton.IsActive)
        {
            Observe(play, s);
            if (SegmentOver(s)) play.NotSetUp = true;
            else play.NeverEnded = true;
            return play;
        }
        var required = segment.MonsterRequiredLetters;
        var wordKind = level.MonsterInputType.IsWordKind();
        play.Needed = wordKind ? required.Length : segment.Stones.Count(st => required.Length > 0 && st.Value == required[0]);

        if (_game.StartButton.IsActive) _host.Click(_game.StartButton.GameObject);

        var nextPress = Now;
        var limit = Now + Math.Max(Gc.SegmentTime, 1) + 30;
        float? waitingSince = null;
        while (!SegmentOver(s))
        {
            if (Now > limit)
            {
                play.NeverEnded = true;
                break;
            }
            Observe(play, s);
            if (Gc.State != GameplayController.GameState.SegmentIdle || Gc.IsPause || Gc.IsPausePopup || Now < nextPress || !Landed())
            {
                _host.Step();
                continue;
            }
            var want = wordKind ? (play.Fed < required.Length ? required[play.Fed] : null) : (required.Length > 0 ? required[0] : null);
            if (HelpfulBooster(wordKind, play, required.Length) is { } booster)
            {
                nextPress = Now + SecondsPerStone;
                Note($"feeds the booster {booster.Kind} from {booster.CurrentPosition}");
                if (Feed(new List<LetterController> { booster })) play.Boosters++;
                continue;
            }
            var run = want == null ? null : ChooseRun(want, wordKind);
            if (run == null)
            {
                waitingSince ??= Now;
                if (want != null && Now - waitingSince > 1) play.Missing = want;
                _host.Step();
                continue;
            }
            waitingSince = null;
            play.Missing = null;
            nextPress = Now + SecondsPerStone;
            Note($"feeds '{want}'" + (run.Count > 1 ? $" merged with {run.Count - 1} more" : "") + $" from {run[0].CurrentPosition}");
            if (Feed(run))
            {
                play.Fed += run.Count;
                play.Merges += run.Count - 1;
                Observe(play, s);
            }
        }
        Observe(play, s);
        var results = Gc.GameplayPosition.SuccessSegments;
        play.Won = results != null && s < results.Length && results[s];
        return play;
    }

    /// <summary>Bonus stones the child taps in each bonus puzzle: a few, as a child would, not every one.</summary>
    public int BonusTaps { get; set; } = 4;

    private int _bonusTapped;
    private float _nextBonusTap;

    /// <summary>
    /// While the bonus puzzle or the chest is up: taps a few of the stones in flight, now and then, and the chest
    /// once it waits. True while one is up.
    /// </summary>
    private bool PlayBonus()
    {
        var popup = Gc.BonusPuzzlePopup;
        if (popup == null || popup.IsDestroyed)
        {
            _bonusTapped = 0;
            return false;
        }
        if (popup.GetComponent<LevelFlow.Bonus.TreasureChest>() is { AwaitsTap: true } chest && Now >= _nextBonusTap)
        {
            Note("taps the treasure chest");
            _host.Click(chest.BoxClose ?? chest.GameObject);
            _nextBonusTap = Now + 1f;
            return true;
        }
        if (_bonusTapped >= BonusTaps || Now < _nextBonusTap) return true;
        foreach (var stone in popup.GetComponentsInChildren<LevelFlow.Bonus.BonusPuzzleStone>())
        {
            // One low in its flight, still well on the screen.
            if (stone.IsClicked || stone.IsRemoved || stone.IsDestroyed || stone.GameObject.LocalPosition.Y > 100) continue;
            Note("taps a bonus stone");
            _host.Click(stone.GameObject);
            _bonusTapped++;
            _nextBonusTap = Now + 1.2f;
            break;
        }
        return true;
    }

    /// <summary>
    /// A booster worth feeding now, as a sensible child would: one that helps this segment, fed only with time to
    /// spare for the wanted stones. The lose booster is never fed.
    /// </summary>
    private BoosterController? HelpfulBooster(bool wordKind, SegmentPlay play, int wordLength)
    {
        var left = wordKind ? wordLength - play.Fed : Gc.LiveLetters.Count(l => l.Stone?.Value == Gc.CurrentSegment?.MonsterRequiredLetters.FirstOrDefault());
        var timeLeft = Gc.SegmentTime - Gc.CountdownCounter;
        if (timeLeft < (left + 1) * SecondsPerStone + 2f) return null;
        foreach (var l in Gc.LiveLetters)
        {
            if (l is not BoosterController b || !Grabbable(b) || !Helps(b.Kind, wordKind)) continue;
            return b;
        }
        return null;
    }

    private bool Helps(BoosterType kind, bool wordKind) => kind switch
    {
        BoosterType.FreezeTime or BoosterType.BonusLetter or BoosterType.FireWrongLetter or BoosterType.Shield => true,
        BoosterType.SlowMovement => Gc.LiveLetters.Any(l => l.IsRouteStone),
        BoosterType.ShowCallout => Gc.CurrentActive?.BubbleImage is { GameObject.ActiveSelf: false },
        // The magnet pulls an equal stone to the next drag: a merge in letter puzzles.
        BoosterType.MagnetLetter => !wordKind,
        _ => false,
    };

    private bool SegmentOver(int s) =>
        _levelEnded || Gc.CurrentSegmentIndex != s ||
        Gc.State == GameplayController.GameState.LevelWinAnimation ||
        (Gc.State == GameplayController.GameState.EndSegment && !Gc.HasNextSegment());

    private void Observe(SegmentPlay play, int s)
    {
        if (Gc.CurrentSegmentIndex != s) return;
        play.SecondsUsed = Gc.CountdownCounter;
        play.SegmentTime = Gc.SegmentTime;
        if (Gc.SegmentTime > 0 && !Gc.SegmentCountdown.IsPractice && Gc.CountdownCounter >= Gc.SegmentTime) play.TimedOut = true;
        if (Gc.State == GameplayController.GameState.SegmentLoseAnimation && !play.Lost)
        {
            play.Lost = true;
            play.SpatOut ??= _lastFed;
        }
    }

    private string? _lastFed;

    private bool Landed() => FieldWatch.Landed(Gc);

    private static bool Grabbable(LetterController l) => FieldWatch.Grabbable(l);

    /// <summary>
    /// The stones to feed in one drag: one wanted stone (the one that will hide soonest, else the nearest to the
    /// mouth), and in a letter segment short of time the other wanted stones too, merged on the way.
    /// </summary>
    private List<LetterController>? ChooseRun(string want, bool wordKind)
    {
        var mouth = Mouth();
        var wanted = Gc.LiveLetters.Where(l => Grabbable(l) && l.Stone!.Value == want).ToList();
        if (wanted.Count == 0) return null;
        var first = wanted
            .OrderBy(l => l.Stone!.HideAfter > 0 ? 0 : 1)
            .ThenBy(l => Vector2.Distance(l.CurrentPosition, mouth))
            .First();
        var run = new List<LetterController> { first };
        if (wordKind || wanted.Count == 1) return run;
        var timeLeft = Gc.SegmentTime - Gc.CountdownCounter;
        if (wanted.Count * SecondsPerStone <= timeLeft - 1f) return run;
        // Not enough time for one by one: gather the rest, nearest next.
        var rest = wanted.Where(l => l != first).ToList();
        var at = first.CurrentPosition;
        while (rest.Count > 0)
        {
            var next = rest.OrderBy(l => Vector2.Distance(l.CurrentPosition, at)).First();
            run.Add(next);
            rest.Remove(next);
            at = next.CurrentPosition;
        }
        return run;
    }

    private Vector2 Mouth()
    {
        var mouth = GameplayController.FindMonsterChild("Mouth");
        return mouth != null ? PlayField.Of(mouth) : GameplaySetup.MonsterPlace;
    }

    /// <summary>
    /// Presses the first stone of the run, drags through the others (merging them) and on to the mouth, and lets go
    /// there. True when the stones went to the monster.
    /// </summary>
    private bool Feed(List<LetterController> run)
    {
        var first = run[0];
        _lastFed = first.Stone?.Value;
        _host.PointerDownAt(first.GameObject);
        if (first.State != LetterState.Selected)
        {
            Note($"pressed '{_lastFed}' but it was not taken (state {first.State})");
            _host.PointerUp();
            return false;
        }
        var stops = run.Skip(1).Select(l => l.CurrentPosition).Append(Mouth()).ToList();
        var frames = Math.Max(6, (int)(SecondsPerStone * DragShare / _host.FrameTime));
        var ok = DragThrough(run, stops, frames);
        Scene.Input.PointerDown = false;
        _host.Step();
        var fed = ok && first.State is LetterState.WaitingForMonster or LetterState.GoingToMonster or LetterState.Eaten || first.IsDestroyed;
        if (!fed) Note($"let go of '{_lastFed}' without feeding it (state {first.State}, drag {(ok ? "done" : "broken off")})");
        return fed;
    }

    /// <summary>Moves the held pointer through each stop in turn, keeping clear of stones not in the run.</summary>
    private bool DragThrough(List<LetterController> run, List<Vector2> stops, int frames)
    {
        var way = PlanFrom(run, stops, 0, PressRadius);
        if (way == null) return false;
        var length = 0f;
        var from = Pointer();
        foreach (var (p, _) in way)
        {
            length += Vector2.Distance(from, p);
            from = p;
        }
        var stepLength = Math.Max(4f, length / frames);
        var held = 0;
        var replans = 0;
        var index = 0;
        while (index < way.Count)
        {
            var at = Pointer();
            var (target, stop) = way[index];
            var d = Vector2.Distance(at, target);
            var next = d <= stepLength ? target : at + (target - at) / d * stepLength;
            if (Obstructed(run, at, 1f))
            {
                // A stone has come to rest under the finger: any move now would meet it. Let go and try again.
                if (held == 0) Note($"has a stone under the finger at {at}");
                held++;
                _host.Step();
                if (held * _host.FrameTime > 0.75f) return false;
                continue;
            }
            if (Obstructed(run, next, 1f))
            {
                // A moving stone is in the way: wait for it to pass, now and then looking for another way.
                if (held == 0) Note($"waits for a stone in the way at {next}");
                held++;
                _host.Step();
                if (held % 30 != 0) continue;
                if (++replans > 10) return false;
                var again = PlanFrom(run, stops, stop, 0);
                if (again != null)
                {
                    way = again;
                    index = 0;
                }
                continue;
            }
            held = 0;
            _host.PointerMove(next);
            if (next == target) index++;
            if (!run[0].GameObject.ActiveInHierarchy || run[0].State != LetterState.Selected) return false;
        }
        return true;
    }

    /// <summary>A way from the pointer through stops <paramref name="firstStop"/> on, each point with the stop it leads to.</summary>
    private List<(Vector2 Point, int Stop)>? PlanFrom(List<LetterController> run, List<Vector2> stops, int firstStop, float startRadius)
    {
        var pointer = Pointer();
        var way = new List<(Vector2, int)>();
        for (var i = firstStop; i < stops.Count; i++)
        {
            // Only the first leg starts inside the stone held; the others start on a stone merged on the way.
            var leg = PlanLeg(run, pointer, stops[i], i == firstStop ? startRadius : PressRadius);
            if (leg == null) return null;
            foreach (var p in leg) way.Add((p, i));
            pointer = stops[i];
        }
        return way;
    }

    /// <summary>Around the point where a stone is pressed (and around the mouth) the way is free: the finger is inside that stone.</summary>
    private const float PressRadius = 40f;

    private Vector2 Pointer() => Scene.Input.PointerPosition - new Vector2(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);

    /// <summary>A way between two points clear of stones not in the run: first also clear of the routes moving stones travel, then of where stones are now.</summary>
    private List<Vector2>? PlanLeg(List<LetterController> run, Vector2 from, Vector2 to, float startRadius)
    {
        for (var attempt = 0; attempt < 3; attempt++)
        {
            _planner.Clear();
            var margin = attempt < 2 ? Margin : 0f;
            foreach (var l in Gc.LiveLetters)
            {
                if (run.Contains(l) || l.IsDestroyed || !l.GameObject.ActiveInHierarchy) continue;
                var (min, max) = Bounds(l, margin);
                _planner.BlockRect(min, max);
                if (attempt == 0 && l.IsRouteStone) BlockRoute(l, (max.X - min.X) / 2);
            }
            var way = _planner.Plan(from, to, startRadius, PressRadius);
            if (way != null) return way;
        }
        Note($"finds no way from {from} to {to}");
        return null;
    }

    private void BlockRoute(LetterController l, float radius)
    {
        var ids = l.Stone!.SpawnIds;
        var prev = l.CurrentPosition;
        for (var i = 0; i < ids.Length; i++)
        {
            var point = Gc.GetLocationBySpawnId(ids[i]);
            if (point == null) continue;
            var p = PlayField.Of(point);
            _planner.BlockCorridor(prev, p, radius);
            prev = p;
        }
    }

    private bool Obstructed(List<LetterController> run, Vector2 p, float margin)
    {
        foreach (var l in Gc.LiveLetters)
        {
            if (run.Contains(l) || l.IsDestroyed || !l.GameObject.ActiveInHierarchy) continue;
            var (min, max) = Bounds(l, margin);
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return true;
        }
        return false;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(LetterController l, float margin)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        l.GameObject.GetWorldCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min - new Vector2(margin), max + new Vector2(margin));
    }
}

/// <summary>What a scripted child reads off the field before it reaches for a stone.</summary>
public static class FieldWatch
{
    /// <summary>Every stone has shown up and the ones flying to their places have landed.</summary>
    public static bool Landed(GameplayController gc)
    {
        foreach (var l in gc.LiveLetters)
        {
            if (l.Stone == null) continue;
            if (!l.IsShownUp() || l.State is LetterState.Showup or LetterState.Initialized) return false;
            if (!l.IsRouteStone && !l.IsActive) return false;
        }
        return true;
    }

    /// <summary>A stone a child can pick up now.</summary>
    public static bool Grabbable(LetterController l) =>
        l.Stone != null && !l.IsDestroyed && l.GameObject.ActiveInHierarchy && l.IsShownUp() && l.IsActive &&
        l.State is LetterState.Idle or LetterState.Warning;
}
