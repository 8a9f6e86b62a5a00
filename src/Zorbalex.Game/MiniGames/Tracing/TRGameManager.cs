using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// The tracing engine: a child traces the loaded shape's strokes in order with the finger. A press on the next
/// stroke's start picks it; its fill then follows the finger by the stroke's method (round about its centre, along its
/// line, or at once for a dot) and past <see cref="TRPath.CompleteOffset"/> the stroke counts as traced and fills by
/// itself. Leaving the stroke plays the wrong sound and drains it; lifting the finger drains it too. A hand and a
/// sparkle follow the finger; when every stroke is traced a win dialog shows for a second and the owner is told.
/// </summary>
public sealed class TRGameManager : Component
{
    public Action? OnComplete;
    /// <summary>Strokes fill only while this is on.</summary>
    public bool IsRunning = true;
    public Color CurrentPencilColor = Color.FromHex("#ff8a3d");
    public TRPath? Path;
    public StrokeGraphic? PathFillImage;
    /// <summary>Where a loaded shape is put.</summary>
    public GameObject? ShapeParent;
    public TRShape? Shape;
    /// <summary>The pointer's last place, in world units (for a line, the point on it the fill reaches).</summary>
    public Vector2 ClickPosition;
    public Vector2 Direction;
    public float Angle;
    public float FillAmount;
    /// <summary>The radial limit, in degrees: opened a quarter at a time.</summary>
    public float TargetQuarter = 90f;
    /// <summary>The picture that follows the finger while it is down; its fingertip is <see cref="HandTip"/> from its centre.</summary>
    public GameObject? Hand;
    public Vector2 HandTip;
    public Vector2 CursorDefaultSize = Vector2.One;
    public Vector2 CursorClickSize = Vector2.One / 1.2f;
    public ParticleEmitter? BrightEffect;
    public TRWinDialog? WinDialog;
    public AudioClip?[] CorrectSfx = Array.Empty<AudioClip?>();
    public int LastCorrectSfxIndex;
    public AudioClip? WrongSfx;
    /// <summary>Where the finger's presses and releases arrive.</summary>
    public TRTouchSurface? Touch;
    public TRHint? Hint;

    protected override void Start()
    {
        if (Hand != null)
        {
            CursorDefaultSize = Hand.LocalScale;
            CursorClickSize = Hand.LocalScale / 1.2f;
        }
        TargetQuarter = 90f;
    }

    public void LoadShape(TRShape? newShape)
    {
        LastCorrectSfxIndex = 0;
        HideWinDialogNow();
        DestroyOldShape();
        if (newShape == null) return;
        if (ShapeParent != null)
        {
            // where and as large as it was seen
            var scale = newShape.GameObject.LossyScale;
            newShape.GameObject.SetParent(ShapeParent, keepWorldPosition: true);
            var parent = ShapeParent.LossyScale;
            if (parent.X != 0 && parent.Y != 0) newShape.GameObject.LocalScale = scale / parent;
        }
        Shape = newShape;
        Shape.Hint = Hint;
        Shape.Spell();
        IsRunning = true;
    }

    /// <summary>Lets go of the loaded shape (it stays where it is, outside the engine).</summary>
    public void DestroyOldShape()
    {
        ResetPath();
        Hint?.Hide();
        if (Shape != null && !Shape.IsDestroyed && ShapeParent != null && Shape.GameObject.Parent == ShapeParent) Shape.GameObject.SetParent(null);
        Shape = null;
    }

    public void EnableGameManager() => IsRunning = true;
    public void DisableGameManager() => IsRunning = false;
    public void EnableHand() => Hand?.SetActive(true);
    public void DisableHand() => Hand?.SetActive(false);

    public void SetHandClickSize()
    {
        if (Hand != null) Hand.LocalScale = CursorClickSize;
    }

    public void SetHandDefaultSize()
    {
        if (Hand != null) Hand.LocalScale = CursorDefaultSize;
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        ResetPath();
        DisableHand();
        BrightEffect?.Stop();
        // a shape left in the engine goes with it
        if (Shape != null && ShapeParent != null && Shape.GameObject.Parent == ShapeParent) Destroy(Shape.GameObject);
        Shape = null;
    }

    /// <summary>The pointer in world units: the event system's pointer through the canvas the engine is drawn on.</summary>
    public Vector2 PointerWorld()
    {
        var screen = Scene.Events.Pointer.Position;
        var root = GameObject;
        while (root.Parent != null) root = root.Parent;
        var canvas = root.GetComponent<Canvas>();
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.Camera && Scene.MainCamera != null)
            return Scene.MainCamera.ScreenToWorldPoint(screen);
        return screen - new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);
    }

    protected override void Update()
    {
        var p = PointerWorld();
        if (Hand != null) Hand.Position = p - HandTip;
        if (BrightEffect != null) BrightEffect.GameObject.Position = p;
        if (Shape == null || Shape.Completed || Touch == null) return;

        var frame = Time.FrameCount;
        if (Touch.DownFrame == frame)
        {
            BrightEffect?.Play();
            var current = Shape.CurrentPath;
            if (current != null && current.StartContains(p))
            {
                StartTracing(current);
                Shape.CancelInvoke();
                Shape.DisableTracingHand();
                EnableHand();
            }
            else if (OnAnyStroke(p))
            {
                Shape.DisableTracingHand();
                EnableHand();
            }
        }
        else if (Touch.UpFrame == frame)
        {
            BrightEffect?.Stop();
            DisableHand();
            Shape.CancelInvoke();
            Shape.Invoke(nameof(TRShape.EnableTracingHand), 1f);
            ResetPath();
        }

        if (!IsRunning || Path == null || PathFillImage == null || Path.Completed) return;
        // the finger must stay on the stroke being traced
        if (!Path.Contains(p))
        {
            if (WrongSfx != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(WrongSfx);
            ResetPath();
            return;
        }
        switch (Path.Method)
        {
            case TRPath.FillMethod.Radial: RadialFill(p); break;
            case TRPath.FillMethod.Linear: LinearFill(p); break;
            default: PointFill(); break;
        }
    }

    private bool OnAnyStroke(Vector2 p)
    {
        if (Shape == null) return false;
        foreach (var path in Shape.Paths)
            if (path.Contains(p)) return true;
        return false;
    }

    /// <summary>Picks <paramref name="path"/> when it is the next untraced stroke; otherwise nothing is picked.</summary>
    public void StartTracing(TRPath path)
    {
        Path = path;
        PathFillImage = path.FillImage;
        if (!path.Completed && Shape != null && Shape.IsCurrentPath(path) && PathFillImage != null)
        {
            path.StopRoutine();
            PathFillImage.Color = CurrentPencilColor;
            TargetQuarter = 90f;
            return;
        }
        Path = null;
        PathFillImage = null;
    }

    /// <summary>Lets go of the stroke being traced: it drains back to untraced.</summary>
    public void ResetPath()
    {
        if (Path != null) Path.Reset();
        Path = null;
        PathFillImage = null;
        TargetQuarter = 90f;
    }

    private Vector2 ToPath(Vector2 world) =>
        Path != null && Matrix3x2.Invert(Path.GameObject.WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : world;

    /// <summary>
    /// The turn about the stroke's centre from its start, in its own direction (0 to 360 degrees), opened a quarter at
    /// a time: past half the open range the next quarter opens, below 45 degrees the range closes to the first.
    /// </summary>
    private void RadialFill(Vector2 world)
    {
        var path = Path!;
        var local = ToPath(world);
        Direction = local - path.Centre;
        var from = path.Points[0] - path.Centre;
        var turn = MathF.Atan2(from.X * Direction.Y - from.Y * Direction.X, Vector2.Dot(from, Direction)) * Mathf.Rad2Deg;
        if (path.Sweep < 0) turn = -turn;
        if (turn < 0) turn += 360f;
        Angle = Math.Clamp(turn, 0f, 360f) - path.RadialAngleOffset;
        if (path.QuarterRestriction)
        {
            if (Angle < 0 || Angle > TargetQuarter)
            {
                FillAmount = 0f;
                path.FillAmount = 0f;
                return;
            }
            if (Angle >= 0.5f * TargetQuarter) TargetQuarter += 90f;
            else if (Angle < 45f) TargetQuarter = 90f;
            TargetQuarter = Math.Clamp(TargetQuarter, 90f, 360f);
        }
        FillAmount = Math.Clamp(Angle / MathF.Abs(path.Sweep), 0f, 1f);
        path.FillAmount = FillAmount;
        CheckPathComplete();
    }

    /// <summary>How far along the line from its first end the finger is, the finger held to the line's span.</summary>
    private void LinearFill(Vector2 world)
    {
        var path = Path!;
        var local = ToPath(world);
        var first = path.Flip ? path.Points[^1] : path.Points[0];
        var second = path.Flip ? path.Points[0] : path.Points[^1];
        var along = second - first;
        var len = along.LengthSquared();
        var t = len > 1e-6f ? Math.Clamp(Vector2.Dot(local - first, along) / len, 0f, 1f) : 1f;
        ClickPosition = Vector2.Transform(first + along * t, path.GameObject.WorldMatrix);
        FillAmount = t;
        path.FillAmount = t;
        CheckPathComplete();
    }

    private void PointFill()
    {
        FillAmount = 1f;
        Path!.FillAmount = 1f;
        CheckPathComplete();
    }

    private void CheckPathComplete()
    {
        var path = Path;
        if (path == null || Shape == null || FillAmount < path.CompleteOffset) return;
        path.Completed = true;
        path.AutoFill();
        path.SetNumbersVisibility(false);
        Path = null;
        PathFillImage = null;
        TargetQuarter = 90f;
        PlayCorrect();

        var done = true;
        foreach (var x in Shape.Paths)
            if (!x.Completed) done = false;
        if (done)
        {
            Shape.Completed = true;
            ShapeCompleted();
        }
        Shape.ShowPathNumbers(Shape.GetCurrentPathIndex());
        if (Shape.Completed) return;
        // a finger already resting on the next stroke's start goes on without lifting
        var next = Shape.CurrentPath;
        var p = PointerWorld();
        if (next != null && next.StartContains(p)) StartTracing(next);
    }

    private void PlayCorrect()
    {
        if (!Scene.TryGetInstance<AudioController>(out var audio)) return;
        if (LastCorrectSfxIndex >= 0 && LastCorrectSfxIndex < CorrectSfx.Length && CorrectSfx[LastCorrectSfxIndex] != null)
        {
            audio.PlaySound(CorrectSfx[LastCorrectSfxIndex]);
            LastCorrectSfxIndex++;
        }
        else
        {
            // after the last sound the first plays, and the count starts again there
            LastCorrectSfxIndex = 0;
            if (CorrectSfx.Length > 0) audio.PlaySound(CorrectSfx[0]);
        }
    }

    private void ShapeCompleted()
    {
        DisableHand();
        BrightEffect?.Stop();
        Hint?.Hide();
        WinDialog?.Show();
        Invoke(nameof(HideWinDialog), 1f);
    }

    public void HideWinDialog()
    {
        HideWinDialogNow();
        OnComplete?.Invoke();
    }

    private void HideWinDialogNow() => WinDialog?.Hide();
}
