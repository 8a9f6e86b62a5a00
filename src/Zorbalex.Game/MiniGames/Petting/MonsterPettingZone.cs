using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.MiniGames.Petting;

/// <summary>
/// One touch zone on the petted monster's body: a tap counts once when the finger lifts, a stroke once at its first
/// drag step; either makes the monster react with this zone's own animation.
/// </summary>
public sealed class MonsterPettingZone : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum TutorialType
    {
        None = 0,
        Swipe = 1,
        Tap = 2,
    }

    public MonsterPettingGame? Game;
    public bool IsTapEnable;
    /// <summary>The monster's "EmotionState" for a tap.</summary>
    public int TapValue = 1;
    public bool IsSwipeEnable;
    /// <summary>The monster's "EmotionState" for a stroke.</summary>
    public int SwipeValue = 1;
    public TutorialType Tutorial = TutorialType.Swipe;
    public bool IsTutorial;
    public bool IsSwipe;
    /// <summary>Seconds a tap's reaction is asked for; the animation itself plays to its end.</summary>
    public float TapHold = 0.2f;

    protected override void OnEnable()
    {
        IsTutorial = false;
        IsSwipe = false;
    }

    protected override void OnDisable() => CancelInvoke();

    // Taking the press keeps the drag and the release on this zone.
    public void OnPointerDown(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e) { }

    public void OnPointerUp(PointerEventData e)
    {
        // a tap made by the keyboard focus or a switch strokes a zone that takes only strokes: a key cannot drag
        if (!IsTapEnable && IsSwipeEnable && !IsSwipe && Scene.Input.IsMadeTap && Game != null)
        {
            Game.SetEmotion(this, SwipeValue);
            Invoke(nameof(StopSwipe), TapHold);
            EndTeaching();
            return;
        }
        if (!IsTapEnable || IsSwipe || Game == null) return;
        Game.SetEmotion(this, TapValue);
        Invoke(nameof(StopSwipe), TapHold);
        EndTeaching();
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsSwipe || !IsSwipeEnable || Game == null) return;
        IsSwipe = true;
        Game.SetEmotion(this, SwipeValue);
        EndTeaching();
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsSwipe) return;
        if (IsSwipeEnable) StopSwipe();
        IsSwipe = false;
    }

    public void StopSwipe() => Game?.SetEmotion(this, 0);

    /// <summary>Teach this zone: the tutorial's hand shows a tap or a stroke on it.</summary>
    public void StartTutorial()
    {
        IsTutorial = true;
        Game?.Teach(this);
    }

    private void EndTeaching()
    {
        if (!IsTutorial) return;
        IsTutorial = false;
        Game?.EndTutorial();
    }
}
