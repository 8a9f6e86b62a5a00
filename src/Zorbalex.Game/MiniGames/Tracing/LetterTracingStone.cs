using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Tweens;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// One stone of the row, carrying a letter shape as a child: it flies to the middle and grows for its letter to be
/// traced, and flies back. Its callbacks fire once and are cleared, so a late movement of another stone is ignored.
/// </summary>
public sealed class LetterTracingStone : Component
{
    public Action? OnCompleteGame;
    public Action? OnCompleteIdle;
    /// <summary>Its place and size in the row, and while its letter is traced, in world units.</summary>
    public Vector2 IdlePosition;
    public Vector2 IdleScale = Vector2.One;
    public Vector2 GamePosition;
    public Vector2 GameScale = Vector2.One;
    public bool IsInGame;
    /// <summary>The stone's own picture, hidden while its letter is traced over the slate.</summary>
    public GameObject? Body;
    public float FlyInSeconds = 1f;
    public float FlyBackSeconds = 0.6f;

    private TRShape? _shape;
    private Vector2 _shapeInitPosition;
    private Vector2 _shapeInitScale = Vector2.One;

    /// <summary>The letter shape among the stone's descendants, found again when the remembered one has gone.</summary>
    public TRShape? Shape
    {
        get
        {
            if (_shape == null || _shape.IsDestroyed || (!_shape.GameObject.IsChildOf(GameObject) && !IsInGame))
            {
                _shape = GameObject.GetComponentInChildren<TRShape>(includeInactive: true);
                if (_shape != null)
                {
                    _shapeInitPosition = _shape.GameObject.LocalPosition;
                    _shapeInitScale = _shape.GameObject.LocalScale;
                }
            }
            return _shape;
        }
    }

    public void OpenGame()
    {
        if (IsInGame) return;
        _ = Shape;
        Tween.MoveTo(GameObject, GamePosition, FlyInSeconds, Ease.InOutBack, onComplete: nameof(OnGame));
        Tween.ScaleTo(GameObject, GameScale, FlyInSeconds, Ease.InOutBack);
        IsInGame = true;
    }

    public void CloseGame()
    {
        var shape = _shape;
        if (shape != null && !shape.IsDestroyed)
        {
            shape.GameObject.SetParent(GameObject);
            shape.GameObject.LocalPosition = _shapeInitPosition;
            shape.GameObject.LocalScale = _shapeInitScale;
        }
        Body?.SetActive(true);
        if (!IsInGame) return;
        Tween.MoveTo(GameObject, IdlePosition, FlyBackSeconds, Ease.InOutBack, onComplete: nameof(OnIdle));
        Tween.ScaleTo(GameObject, IdleScale, FlyBackSeconds, Ease.InOutBack);
        IsInGame = false;
    }

    public void OnGame()
    {
        Body?.SetActive(false);
        OnCompleteGame?.Invoke();
    }

    public void OnIdle()
    {
        Shape?.DisableTracingHand();
        OnCompleteIdle?.Invoke();
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        if (GameObject.Scene != null) GameObject.Scene.Tweens.Cancel(GameObject);
        IsInGame = false;
        GameObject.LocalScale = IdleScale;
        GameObject.Position = IdlePosition;
        Body?.SetActive(true);
    }
}
