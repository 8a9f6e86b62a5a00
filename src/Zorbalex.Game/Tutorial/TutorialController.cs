using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.MiniGames.Counting;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Tutorial;

/// <summary>
/// The pointing hand that teaches the child what to do, and at most one tutorial at a time: a pointing hint (the hand
/// rests on a spot and now and then taps it) or a scripted demonstration that moves the hand with half-transparent
/// copies of game pieces, repeated until another part of the game ends it.
/// The hand and the copies live on the tutorial layer, over the panels and under the pause popup and the screen
/// transition. A hint names a spot in some object's space; the hand follows that object (a scrolled map, a popping
/// popup, a zooming camera stage) and hides while the object is not shown.
/// </summary>
public sealed class TutorialController : Component
{
    public enum TutorialState
    {
        Inactive = 0,
        /// <summary>A demonstration runs.</summary>
        InGame = 1,
        /// <summary>The hand hovers at a point.</summary>
        Pointing = 2,
    }

    public static TutorialController Instance => Scene.CurrentInstance<TutorialController>();

    /// <summary>The hand: its pivot is the fingertip; its children (the tap ring) show while it rests on a spot.</summary>
    public GameObject? TutorialHandImage;
    /// <summary>The layer that holds the demonstrations' copies of game pieces and the hand.</summary>
    public GameObject? PanelTutorial;
    public TutorialRun? CurrentTutorial;
    /// <summary>Said when the feeding demonstration starts.</summary>
    public AudioClip? InstructionVoice;
    /// <summary>Said instead while the profile feeds by tapping (a pack without it says the dragging one).</summary>
    public AudioClip? TapInstructionVoice;

    /// <summary>
    /// The hand's own dice: drawing from the scene's shared generator would shift every later draw of the game, so a
    /// recorded run would play differently whenever a hint shows.
    /// </summary>
    public SceneRandom Dice { get; private set; } = new(DiceSeed);
    public const int DiceSeed = 7_150;

    /// <summary>The object whose space the hand's place is given in; none for the layer's (canvas) space.</summary>
    public GameObject? Anchor { get; private set; }
    /// <summary>The fingertip's place in the anchor's space.</summary>
    public Vector2 HandLocal;
    /// <summary>The object a hint or a demonstration is about, when it was given one (a zone, a button).</summary>
    public GameObject? Subject { get; private set; }

    private bool _handWanted;
    private UIPopInOut? _pop;

    public TutorialState State => CurrentTutorial is { IsDestroyed: false } run ? run.State : TutorialState.Inactive;

    /// <summary>Whether the hand is shown now.</summary>
    public bool HandShown => TutorialHandImage != null && TutorialHandImage.ActiveInHierarchy;

    protected override void Awake()
    {
        Scene.SetInstance(this);
        _pop = TutorialHandImage?.GetComponent<UIPopInOut>();
    }

    protected override void OnDestroy() => Scene.ClearInstance(this);

    // ---------- starting and ending ----------

    /// <summary>The feeding demonstration of a tutorial level's first segment.</summary>
    public void StartTutorial()
    {
        var run = Replace();
        ShowPanel();
        var voice = TapInstructionVoice != null && Scene.TryGetInstance<AccessSettings>(out var access) && access.TapToFeed ? TapInstructionVoice : InstructionVoice;
        if (voice != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(voice);
        run.StartGameDemonstration();
    }

    /// <summary>
    /// A mini-game's tutorial: the hand shows at the monster's mouth hole; for counting to ten, the demonstration of a
    /// number carried to the mouth follows.
    /// </summary>
    public void StartTutorial(GameType gameType)
    {
        var run = Replace();
        ShowPanel();
        PlaceAtHoleButton();
        if (gameType == GameType.CountTo10) run.StartCountingDemonstration(Scene.Find(CountTo10Builder.NumberPrefix + "1"));
    }

    /// <summary>The petting demonstration: a stroke across the zone, again and again.</summary>
    public void StartTutorial(GameObject zone)
    {
        var run = Replace();
        Subject = zone;
        ShowPanel();
        PlaceAtHoleButton();
        run.StartPettingDemonstration(zone);
    }

    /// <summary>
    /// Shows the hand with its fingertip at <paramref name="point"/> in the space of <paramref name="parent"/> (the
    /// tutorial layer's when none). With <paramref name="startPointing"/> a pointing hint replaces any running tutorial
    /// and the hand hovers and taps there until it is ended; without, the hand only stands there and a running
    /// tutorial goes on.
    /// </summary>
    public void PointAt(Vector2 point, GameObject? parent, bool startPointing)
    {
        ShowHand(parent, point);
        if (!startPointing) return;
        Replace().PointAt(point, parent);
    }

    /// <summary>A pointing hint at an object, <paramref name="offset"/> from its place in its parent, until ended.</summary>
    public void PointAt(GameObject target, Vector2 offset)
    {
        PointAt(target.LocalPosition + offset, target.Parent, true);
        Subject = target;
    }

    /// <summary>The level end's next button, pointed at after the first level is won.</summary>
    public const string NextButtonName = "Button - Next";

    /// <summary>After <paramref name="seconds"/> the hand stands over the level end's next button, if it is still shown.</summary>
    public void PointAtNextButtonLater(float seconds)
    {
        CancelInvoke(nameof(PointAtNextButton));
        Invoke(nameof(PointAtNextButton), seconds);
    }

    /// <summary>The hand stands over the level end's next button (another screen's button of that name is left alone).</summary>
    public void PointAtNextButton()
    {
        var next = Scene.Find(NextButtonName);
        if (next?.GetComponentInParent<UILevelEndController>() == null) return;
        PointAt(next.LocalPosition, next.Parent, false);
        Subject = next;
    }

    /// <summary>Hides the hand and ends the running tutorial, if any: its routines stop and its copies go.</summary>
    public void EndTutorial()
    {
        _handWanted = false;
        Anchor = null;
        Subject = null;
        if (TutorialHandImage != null)
        {
            SetHandChildren(false);
            TutorialHandImage.SetActive(false);
        }
        var run = CurrentTutorial;
        CurrentTutorial = null;
        if (run == null || run.IsDestroyed) return;
        // at once, not at the end of the frame: its routine must not take another step
        run.Enabled = false;
        run.RemoveCopies();
        Destroy(run);
    }

    private TutorialRun Replace()
    {
        Subject = null;
        var old = CurrentTutorial;
        CurrentTutorial = null;
        if (old != null && !old.IsDestroyed)
        {
            old.Enabled = false;
            old.RemoveCopies();
            Destroy(old);
        }
        var run = GameObject.AddComponent<TutorialRun>();
        run.Controller = this;
        CurrentTutorial = run;
        return run;
    }

    private void ShowPanel() => PanelTutorial?.SetActive(true);

    private void PlaceAtHoleButton()
    {
        var hole = Scene.TryGetInstance<GameplayController>(out var gc) ? gc.MonsterHoleButton : null;
        ShowHand(null, hole != null ? hole.GameObject.Position : Vector2.Zero);
    }

    // ---------- the hand ----------

    /// <summary>Shows the hand with its fingertip at a point of the anchor's space.</summary>
    public void ShowHand(GameObject? anchor, Vector2 local)
    {
        Anchor = anchor;
        HandLocal = local;
        _handWanted = true;
        ShowPanel();
        Follow();
    }

    /// <summary>The hand pops out and stays hidden until it is shown again.</summary>
    public void PopOutHand()
    {
        _handWanted = false;
        SetHandChildren(false);
        if (_pop != null && HandShown) _pop.PopOut();
        else TutorialHandImage?.SetActive(false);
    }

    /// <summary>Shows or hides the tap ring and whatever else hangs on the hand (by their pictures: switching objects on and off costs memory every time).</summary>
    public void SetHandChildren(bool on)
    {
        var hand = TutorialHandImage;
        if (hand == null) return;
        for (var i = 0; i < hand.ChildCount; i++)
        {
            var child = hand.GetChild(i);
            if (!child.ActiveSelf) child.SetActive(true);
            var graphic = child.GetComponent<Graphic>();
            if (graphic != null && graphic.Enabled != on) graphic.Enabled = on;
        }
    }

    /// <summary>Whether the tap ring shows.</summary>
    public bool Tapping
    {
        get
        {
            var hand = TutorialHandImage;
            if (hand == null) return false;
            for (var i = 0; i < hand.ChildCount; i++)
                if (hand.GetChild(i).GetComponent<Graphic>() is { IsActiveAndEnabled: true }) return true;
            return false;
        }
    }

    /// <summary>The fingertip's place in canvas units.</summary>
    public Vector2 HandCanvasPosition => ToCanvas(Anchor, HandLocal);

    /// <summary>A point of an object's space (as the place of a centred child of it) in canvas units.</summary>
    public Vector2 ToCanvas(GameObject? anchor, Vector2 local)
    {
        var space = anchor ?? PanelTutorial;
        if (space == null) return local;
        return Vector2.Transform(space.LocalRect.Center + local, space.WorldMatrix);
    }

    /// <summary>A canvas point in an object's space (as the place of a centred child of it).</summary>
    public Vector2 FromCanvas(GameObject? anchor, Vector2 canvas)
    {
        var space = anchor ?? PanelTutorial;
        if (space == null || !Matrix3x2.Invert(space.WorldMatrix, out var inverse)) return canvas;
        return Vector2.Transform(canvas, inverse) - space.LocalRect.Center;
    }

    protected override void LateUpdate() => Follow();

    private bool UnderPopup(GameObject? anchor)
    {
        if (!Scene.TryGetInstance<UIController>(out var ui)) return false;
        var popup = ui.OpenPopup;
        return popup != null && popup.ActiveInHierarchy && (anchor == null || !anchor.IsChildOf(popup));
    }

    private void Follow()
    {
        var hand = TutorialHandImage;
        if (hand == null) return;
        if (!_handWanted) return;
        var anchor = Anchor;
        // a hint on something not shown (a closed popup, a panel left) shows no hand until it is shown again, nor
        // does a hint under a popup that opened over it (the layer is drawn over every panel and the level end)
        var visible = (anchor == null || (!anchor.IsDestroyed && anchor.ActiveInHierarchy)) && !UnderPopup(anchor);
        if (hand.ActiveSelf != visible) hand.SetActive(visible);
        if (!visible) return;
        var at = ToCanvas(anchor, HandLocal);
        if (hand.Position != at) hand.Position = at;
    }
}
