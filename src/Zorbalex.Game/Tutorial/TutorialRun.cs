using System.Collections;
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using TutorialState = Zorbalex.Game.Tutorial.TutorialController.TutorialState;

namespace Zorbalex.Game.Tutorial;

/// <summary>
/// One running tutorial, on the controller's object: the hover of a pointing hint, or one of the demonstrations
/// (feeding the monster, stroking a petting zone, carrying a number to the mouth). Its routines are its own, so
/// ending it stops them; the copies of game pieces it made go with it.
/// </summary>
[Needs(typeof(TutorialController))]
public sealed class TutorialRun : Component
{
    public TutorialController? Controller;
    public TutorialState State = TutorialState.Inactive;
    /// <summary>Speed of the hover's lifts and returns.</summary>
    public float PointingSpeedMultiplier = 1.5f;
    /// <summary>Speed of the demonstrations' movements.</summary>
    public float MovingSpeedMultiplier = 2f;
    /// <summary>Progress of the current hover movement, 0 to 1.</summary>
    public float Counter = 0.99f;
    /// <summary>Where the fingertip holds a stone, from its middle: low on it, so the letter stays in sight.</summary>
    public static readonly Vector2 Grip = new(6, -30);
    /// <summary>How high a hop of the hover goes at least, and how much higher at most.</summary>
    public float HopLow = 10f, HopExtra = 20f;

    /// <summary>The demonstration's copies of the stones to feed, in feeding order.</summary>
    public readonly List<GameObject> Letters = new();
    /// <summary>The counting demonstration's copy of the number, or none.</summary>
    public GameObject? CountToTenLetter;
    public Vector2 InitialLocation, PointLocation, PointAnimationStart, PointAnimationEnd;
    /// <summary>How far the feeding demonstration has carried the stone to the mouth, 0 to 1; −1 while it is not carrying.</summary>
    public float FeedProgress = -1f;

    /// <summary>The stones the copies were made from: a repetition over the same stones keeps its copies.</summary>
    private readonly List<LetterController> _copied = new();
    private readonly List<LetterController> _needed = new();
    private readonly List<LetterController> _scratch = StoneField.NewScratch();

    private static readonly WaitForSeconds BeforeCopies = new(0.75f);
    private static readonly WaitForSeconds AtMouth = new(0.05f);
    private static readonly WaitForSeconds PettingPause = new(0.1f);
    private static readonly WaitForSeconds CountingPause = new(0.05f);

    private TutorialController Hand => Controller ?? TutorialController.Instance;

    protected override void OnDestroy() => RemoveCopies();

    // ---------- the hover of a pointing hint ----------

    /// <summary>The hand hovers over a spot of <paramref name="parent"/>'s space.</summary>
    public void PointAt(Vector2 point, GameObject? parent)
    {
        State = TutorialState.Pointing;
        Hand.ShowHand(parent, point);
        PointLocation = PointAnimationStart = PointAnimationEnd = point;
    }

    protected override void Update()
    {
        if (State != TutorialState.Pointing) return;
        try
        {
            Hover(Time.DeltaTime);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            State = TutorialState.Inactive;
        }
    }

    /// <summary>
    /// The hand rests on the spot with its tap ring showing; on average every twentieth frame it lifts by 10 to 30
    /// units and comes back down, each way taking 1 / <see cref="PointingSpeedMultiplier"/> seconds.
    /// </summary>
    private void Hover(float dt)
    {
        var hand = Hand;
        if (Counter < 1f)
        {
            hand.HandLocal = Vector2.Lerp(PointAnimationStart, PointAnimationEnd, Counter);
            Counter += dt * PointingSpeedMultiplier;
            return;
        }
        if (Vector2.Distance(PointAnimationEnd, PointLocation) <= 1f)
        {
            hand.HandLocal = PointLocation;
            hand.SetHandChildren(true);
            if (hand.Dice.Value > 0.95f)
            {
                PointAnimationEnd = PointLocation + new Vector2(0, HopLow + HopExtra * hand.Dice.Value);
                Counter = 0f;
                hand.SetHandChildren(false);
            }
        }
        else
        {
            Counter = 0f;
            PointAnimationEnd = PointLocation;
        }
        PointAnimationStart = hand.HandLocal;
    }

    // ---------- feeding the monster ----------

    public void StartGameDemonstration()
    {
        State = TutorialState.InGame;
        StartCoroutine(GameDemonstration());
    }

    private static bool Paused(GameplayController gc) => gc.IsPause || gc.IsPausePopup;

    /// <summary>
    /// While the start button waits, the hand taps it. Once play runs: the hand takes the first stone the monster
    /// wants, hops to each further one (the stones merge as it goes, growing as merged stones do), carries the
    /// merged stone into the mouth, and starts again, until the tutorial is ended.
    /// </summary>
    private IEnumerator GameDemonstration()
    {
        var gc = GameplayController.Instance;
        var hand = Hand;
        while (true)
        {
            if (State == TutorialState.Inactive) yield return null;
            if (gc.State != GameplayController.GameState.SegmentIdle)
            {
                // what starts play is the start button; a field without one starts at the monster
                var start = gc.StartButton;
                if (start == null)
                {
                    PointAt(gc.GetMonsterHandPosition(), null);
                    while (gc.State != GameplayController.GameState.SegmentIdle) yield return null;
                }
                else if (start.GameObject.ActiveInHierarchy && start.IsActive)
                {
                    PointAt(start.GameObject.LocalPosition, start.GameObject.Parent);
                    while (start.IsActive && gc.State != GameplayController.GameState.SegmentIdle) yield return null;
                }
                // otherwise (the button was tapped, or the child fed and play is busy) the hand waits out of sight
                hand.PopOutHand();
                State = TutorialState.InGame;
                while (gc.State != GameplayController.GameState.SegmentIdle) yield return null;
            }
            State = TutorialState.InGame;
            FindCorrectLetters(gc, _needed);
            yield return BeforeCopies;
            // the stones still flying in land first: a copy shows a stone that is there
            for (var waited = 0f; waited < 3f && !AllLanded(); waited += Time.DeltaTime) yield return null;
            FindCorrectLetters(gc, _needed);
            if (_needed.Count == 0)
            {
                hand.EndTutorial();
                yield break;
            }
            MakeCopies(gc);
            if (Letters.Count == 0) yield break;

            // the first time the hand pops in on the first stone; after that it glides back to it from the mouth
            hand.ShowHand(null, hand.HandShown && hand.Anchor == null ? hand.HandLocal : Letters[0].Position + Grip);
            // a copy shows once the hand has taken it: lying on its stone it would only make the stone look pale
            if (Vector2.Distance(hand.HandLocal, Letters[0].Position + Grip) < 1f) SetAlpha(Letters[0], Ghost.Alpha);
            var scale = Letters[0].LocalScale;
            for (var i = 0; i < Letters.Count; i++)
            {
                var from = hand.HandLocal;
                var to = Letters[i].Position + Grip;
                for (var t = 0f; t <= 1f; t += Paused(gc) ? 0f : Time.DeltaTime / 1.5f)
                {
                    hand.HandLocal = Vector2.Lerp(from, to, MathF.Min(1f, t * 1.5f * MovingSpeedMultiplier));
                    if (i > 0) Letters[i - 1].Position = hand.HandLocal - Grip;
                    yield return null;
                }
                SetAlpha(Letters[i], Ghost.Alpha);
                if (i > 0)
                {
                    SetAlpha(Letters[i - 1], 0f);
                    // the stones merge: the one taken grows as a merged stone grows, from the size the carried one had
                    scale = Grown(scale, i - 1);
                    Letters[i].LocalScale = scale;
                }
                hand.HandLocal = to;
                yield return null;
            }

            var carried = Letters[^1];
            var carriedScale = carried.LocalScale;
            var mouthFrom = hand.HandLocal;
            var mouth = MonsterMouth();
            for (var t = 0f; t <= 1f; t += Paused(gc) ? 0f : Time.DeltaTime / 1.5f)
            {
                var reach = t * MovingSpeedMultiplier;
                FeedProgress = MathF.Min(1f, reach);
                hand.HandLocal = Vector2.Lerp(mouthFrom, mouth + Grip, MathF.Min(1f, reach));
                carried.Position = hand.HandLocal - Grip;
                // there, the stone goes into the mouth
                if (reach > 1f) carried.LocalScale = carriedScale * MathF.Max(0.15f, 1f - (reach - 1f));
                yield return null;
            }
            hand.HandLocal = mouth + Grip;
            FeedProgress = -1f;
            yield return AtMouth;
            while (Paused(gc)) yield return null;
            HideCopies();
        }
    }

    private bool AllLanded()
    {
        foreach (var l in _needed)
            if (!l.IsDestroyed && (!l.IsShownUp() || !l.IsActive || l.State == LetterState.Showup)) return false;
        return true;
    }

    /// <summary>
    /// The stones on the field the segment wants, by wanted letter first and field order second, each stone once: in a
    /// word, one stone for each of its letters in the word's order (a word with a letter twice takes two stones of it);
    /// for a letter, every stone of it, as they can all be merged.
    /// </summary>
    public void FindCorrectLetters(GameplayController gc, List<LetterController> into)
    {
        into.Clear();
        var required = gc.CurrentSegment?.MonsterRequiredLetters;
        if (required == null) return;
        var word = gc.IsWordKind;
        gc.Field.CopyTo(_scratch);
        foreach (var want in required)
            foreach (var l in _scratch)
            {
                if (l.Stone == null || l.IsDestroyed || l.Stone.Value != want || into.Contains(l)) continue;
                into.Add(l);
                if (word) break;
            }
    }

    /// <summary>A merged stone's scale after its k-th merge, unless both sides would pass the largest scale.</summary>
    public static Vector2 Grown(Vector2 scale, int k)
    {
        var table = GameplaySettings.LetterComboScale;
        if (k < 0 || k >= table.Length) return scale;
        var grown = scale * table[k];
        return grown.X > GameplaySettings.LetterComboMaxScale && grown.Y > GameplaySettings.LetterComboMaxScale ? scale : grown;
    }

    private GameObject? _mouth;

    /// <summary>The monster's mouth in play-field units; the middle of the field when there is no monster.</summary>
    public Vector2 MonsterMouth()
    {
        // looked up again only when the monster changed: a search of the scene costs memory
        if (_mouth == null || _mouth.IsDestroyed || !_mouth.ActiveInHierarchy) _mouth = GameplayController.FindMonsterChild("Mouth");
        return _mouth != null ? PlayField.Of(_mouth) : Vector2.Zero;
    }

    /// <summary>One half-transparent copy per wanted stone, at the stone's station; the copies of an earlier run are kept when the stones are the same.</summary>
    private void MakeCopies(GameplayController gc)
    {
        var same = _copied.Count == _needed.Count && Letters.Count == _needed.Count;
        for (var i = 0; same && i < _needed.Count; i++) same = _copied[i] == _needed[i] && !Letters[i].IsDestroyed;
        if (!same)
        {
            RemoveCopies();
            foreach (var l in _needed)
            {
                var copy = Ghost.Of(l, Hand.PanelTutorial, gc.CurrentLevel);
                if (copy == null) continue;
                Letters.Add(copy);
                _copied.Add(l);
            }
            // the hand goes over the copies
            Hand.TutorialHandImage?.SetAsLastSibling();
        }
        for (var i = 0; i < Letters.Count; i++)
        {
            var copy = Letters[i];
            copy.SetActive(true);
            SetAlpha(copy, 0f);
            copy.Position = _copied[i].TargetPosition;
            copy.LocalScale = _copied[i].TargetScale;
        }
    }

    /// <summary>Hidden by their alpha until the next round (switching objects off and on costs memory every time).</summary>
    private void HideCopies()
    {
        foreach (var copy in Letters)
            if (!copy.IsDestroyed) SetAlpha(copy, 0f);
    }

    /// <summary>Destroys every copy this tutorial made.</summary>
    public void RemoveCopies()
    {
        foreach (var copy in Letters) Destroy(copy);
        Letters.Clear();
        _copied.Clear();
        Destroy(CountToTenLetter);
        CountToTenLetter = null;
    }

    private static void SetAlpha(GameObject copy, float alpha)
    {
        var group = copy.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = alpha;
    }

    // ---------- stroking a petting zone ----------

    public void StartPettingDemonstration(GameObject zone)
    {
        State = TutorialState.InGame;
        StartCoroutine(PettingDemonstration(zone));
    }

    /// <summary>The hand strokes from left to right across 90 % of the zone's width, at a height a little above or below its middle, again and again.</summary>
    private IEnumerator PettingDemonstration(GameObject zone)
    {
        var hand = Hand;
        while (true)
        {
            State = TutorialState.InGame;
            yield return PettingPause;
            var space = zone.Parent;
            var r = zone.LocalRect;
            var half = 0.5f * 0.9f * r.Width * zone.LocalScale.X;
            var at = zone.LocalPosition;
            var from = new Vector2(at.X - half, at.Y + r.Height * zone.LocalScale.Y * 0.2f * (hand.Dice.Value - 0.5f));
            var to = new Vector2(at.X + half, at.Y + r.Height * zone.LocalScale.Y * 0.2f * (hand.Dice.Value - 0.5f));
            InitialLocation = from;
            hand.ShowHand(space, from);
            for (var t = 0f; t <= 1f; t += Time.DeltaTime / 1.5f)
            {
                hand.HandLocal = Vector2.Lerp(from, to, MathF.Min(1f, t * MovingSpeedMultiplier));
                if (Vector2.Distance(hand.HandLocal, to) <= 1f) break;
                yield return null;
            }
            hand.HandLocal = to;
        }
    }

    // ---------- carrying a number to the mouth ----------

    public void StartCountingDemonstration(GameObject? firstNumber)
    {
        State = TutorialState.InGame;
        StartCoroutine(CountingDemonstration(firstNumber));
    }

    /// <summary>A copy of the first number goes from its place into the monster's mouth on the hand, again and again.</summary>
    private IEnumerator CountingDemonstration(GameObject? number)
    {
        var hand = Hand;
        while (true)
        {
            State = TutorialState.InGame;
            yield return CountingPause;
            if (number == null || number.IsDestroyed || !number.ActiveInHierarchy) yield break;
            if (CountToTenLetter == null || CountToTenLetter.IsDestroyed)
            {
                CountToTenLetter = Ghost.Of(number, Hand.PanelTutorial);
                Hand.TutorialHandImage?.SetAsLastSibling();
            }
            if (CountToTenLetter != null) SetAlpha(CountToTenLetter, Ghost.Alpha);
            InitialLocation = number.Position;
            hand.ShowHand(null, InitialLocation);
            var to = MonsterMouth();
            for (var t = 0f; t <= 1f; t += Time.DeltaTime / 1.5f)
            {
                hand.HandLocal = Vector2.Lerp(InitialLocation, to, MathF.Min(1f, t * MovingSpeedMultiplier));
                if (CountToTenLetter != null) CountToTenLetter.Position = hand.HandLocal;
                if (Vector2.Distance(hand.HandLocal, to) <= 1f) break;
                yield return null;
            }
            hand.HandLocal = to;
            // eaten: it starts again from the number's place (the copy is kept for the next time round)
            if (CountToTenLetter != null) SetAlpha(CountToTenLetter, 0f);
            hand.HandLocal = InitialLocation;
        }
    }
}
