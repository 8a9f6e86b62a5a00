using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Counting;

/// <summary>
/// One number stone of the count-to-ten game. It appears at a free place, follows the finger while dragged, flies
/// into the mouth, accelerating, when let go over it, and otherwise glides back to where it appeared.
/// </summary>
public sealed class CountTo10Letter : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public CountTo10Game? Game;
    /// <summary>The number it shows and is tested by, "1" to "10".</summary>
    public string Value = "";
    public Label? Text;
    public Vector2 InitPosition;
    public Vector2 NewPos;
    public bool IsDragable;
    public AudioClip? SoundAppear, SoundSelected, SoundUnselected;
    public int CurrentLocation = -1;
    public bool IsGoToMouth;
    public float TimeFromLaunch;
    /// <summary>Acceleration of the flight into the mouth, canvas units a second squared.</summary>
    public float Speed = 20000f;
    /// <summary>Canvas units a second of the glide back.</summary>
    public float GlideSpeed = 1000f;
    public const float ArrivedDistance = 5f;

    protected override void OnEnable()
    {
        IsGoToMouth = false;
        IsDragable = false;
        Play(SoundAppear);
        var game = Game;
        if (game != null)
        {
            var place = game.TakeLocation(out CurrentLocation);
            GameObject.Position = place;
            InitPosition = NewPos = place;
        }
        if (Text != null) Text.Text = Value;
        StartCoroutine(ScaleKeys.Run(GameObject, ScaleKeys.PopIn, 5f));
    }

    protected override void OnDisable() => IsDragable = false;

    // A press takes the number, so that the panel under it does not take the touch.
    public void OnPointerDown(PointerEventData e) { }

    public void OnBeginDrag(PointerEventData e)
    {
        if (IsGoToMouth || Game == null || Game.GameOver) return;
        IsDragable = true;
        Play(SoundSelected);
        Game.OnLetterTaken();
        GameObject.Position = e.CanvasPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!IsDragable) return;
        GameObject.Position = e.CanvasPosition;
        NewPos = e.CanvasPosition;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!IsDragable) return;
        IsDragable = false;
        Play(SoundUnselected);
        NewPos = InitPosition;
        var game = Game;
        if (game == null) return;
        game.OnLetterReleased();
        if (!game.IsInMouth(e.CanvasPosition)) return;
        TimeFromLaunch = Time.Time;
        IsGoToMouth = true;
    }

    /// <summary>
    /// A tap made by the keyboard focus or a switch sends the number to the mouth: a hand that cannot drag chooses
    /// it, the monster takes it as a number let go over its mouth. A finger's tap does nothing, as before.
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (!Scene.Input.IsMadeTap || e.Dragging || IsGoToMouth || Game == null || Game.GameOver) return;
        Play(SoundSelected);
        TimeFromLaunch = Time.Time;
        IsGoToMouth = true;
    }

    protected override void Update()
    {
        var game = Game;
        if (IsDragable || game == null) return;
        var p = GameObject.Position;
        if (IsGoToMouth)
        {
            var mouth = game.MouthPosition;
            var step = Time.DeltaTime * Speed * (Time.Time - TimeFromLaunch);
            p = Mathf.MoveTowards(p, mouth, step);
            GameObject.Position = p;
            if (Vector2.Distance(p, mouth) < ArrivedDistance) game.ApproveDigit(this);
            return;
        }
        if (p != NewPos) GameObject.Position = Mathf.MoveTowards(p, NewPos, Time.DeltaTime * GlideSpeed);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(clip);
    }
}
