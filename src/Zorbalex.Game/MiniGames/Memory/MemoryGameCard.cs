using System.Collections;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Memory;

/// <summary>
/// One card of the memory game. It turns about its upright axis: <see cref="Angle"/> 0 shows the cover, 180 the
/// picture; the picture is drawn squeezed by the cosine of the angle, as a card turning in depth would look.
/// </summary>
public sealed class MemoryGameCard : Component, IPointerDownHandler
{
    public enum CardStatus
    {
        Open = 0,
        Opening = 1,
        Close = 2,
        Closeing = 3,
        Wrong = 4,
    }

    public MemoryGame? Game;
    /// <summary>The part that turns; holds both sides.</summary>
    public GameObject? Flip;
    public Image? Top;
    public Image? Back;
    public Image? Picture;
    public GameObject? Shadow;
    public ParticleBurst? FlipParticle;
    public ParticleBurst? MatchParticle;
    public MemoryGameCouple? Couple;
    public CardStatus Status = CardStatus.Close;
    public float ShakeSpeedZ = 70f;
    /// <summary>Degrees of the shake's swing either way.</summary>
    public float ShakeDegrees = 8f;
    /// <summary>Speed of the bounce of a found card (steps of 1 / speed seconds).</summary>
    public float BounceSpeed = 5f;

    /// <summary>The turn, in degrees.</summary>
    public float Angle;
    public bool IsTop, IsBack, IsShadow;
    public bool IsReady;
    public float ShikeTime;
    private int _place;
    private double _closeAt = -1;

    private static readonly float[] BounceKeys = { 0.9f, 1.2f, 1f };

    public int Place => _place;

    protected override void OnEnable()
    {
        FlipParticle?.GameObject.SetActive(false);
        MatchParticle?.GameObject.SetActive(false);
        // A deal made while the card was put away closes it on time once it is shown.
        if (_closeAt >= 0) Invoke(nameof(Close), MathF.Max(0f, (float)(_closeAt - Time.TimeAsDouble)));
    }

    protected override void OnDisable() => CancelInvoke();

    /// <summary>Deals a pair's picture onto the card, face up; it turns down after <paramref name="showDelay"/> seconds.</summary>
    public void Init(MemoryGameCouple couple, int place, float showDelay, Texture? topSprite)
    {
        _place = place;
        Couple = couple;
        IsReady = false;
        if (Picture != null) Picture.Sprite = place == 1 ? couple.Image1 : couple.Image2;
        Status = CardStatus.Open;
        ShowTop(false, true);
        ShowBack(true, true);
        ShowShadow(true, true);
        SetAngle(180f);
        if (Top != null && topSprite != null) Top.Sprite = topSprite;
        StopAllCoroutines();
        GameObject.LocalRotation = 0f;
        CancelInvoke(nameof(Close));
        _closeAt = Time.TimeAsDouble + showDelay;
        if (IsActiveAndEnabled) Invoke(nameof(Close), showDelay);
    }

    public void Close()
    {
        _closeAt = -1;
        FlipParticle?.GameObject.SetActive(false);
        Status = CardStatus.Closeing;
        ShowShadow(false);
    }

    public void OnWrong()
    {
        Status = CardStatus.Wrong;
        ShikeTime = 0;
    }

    public void OnCorrect()
    {
        Game?.CardSettled();
        StartCoroutine(Bounce());
        if (MatchParticle != null)
        {
            MatchParticle.GameObject.SetActive(true);
            MatchParticle.Play();
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        var game = Game;
        if (game == null || game.IsPause || Status != CardStatus.Close) return;
        game.CardTapped();
        Status = CardStatus.Opening;
        ShowShadow(false);
        game.PlayFlip();
    }

    protected override void Update()
    {
        switch (Status)
        {
            case CardStatus.Opening:
            case CardStatus.Closeing:
                Rotate();
                break;
            case CardStatus.Wrong:
                GameObject.LocalRotation = ShakeDegrees * MathF.Sin(Time.Time * ShakeSpeedZ);
                ShikeTime += Time.DeltaTime;
                if (Game != null && ShikeTime >= Game.ShakeTime)
                {
                    GameObject.LocalRotation = 0f;
                    Close();
                }
                break;
        }
    }

    private void Rotate()
    {
        var a = Angle + (Game?.RotateSpeed ?? 1f);
        var d = MathF.Abs(a);
        if (270f - d <= 2f)
        {
            ShowTop(true);
            ShowBack(false);
        }
        else if (90f - d < 2f)
        {
            ShowTop(false);
            ShowBack(true);
        }
        if (d >= 176f && d <= 184f && Status == CardStatus.Opening)
        {
            Status = CardStatus.Open;
            a = 180f;
            ShowShadow(true);
            if (FlipParticle != null)
            {
                FlipParticle.GameObject.SetActive(true);
                FlipParticle.Play();
            }
            SetAngle(a);
            Game?.OnCardOpen(this);
            return;
        }
        if (Status == CardStatus.Closeing && (d > 356f || d < 4f))
        {
            Status = CardStatus.Close;
            ShowShadow(true);
            a = 0f;
            if (IsReady) Game?.CardSettled();
            else
            {
                IsReady = true;
                Game?.CardReady();
            }
        }
        SetAngle(a);
    }

    private void SetAngle(float a)
    {
        Angle = a;
        if (Flip == null) return;
        // never quite flat: a card on its edge still shows a sliver
        Flip.LocalScale = new Vector2(MathF.Max(0.02f, MathF.Abs(MathF.Cos(a * Mathf.Deg2Rad))), 1f);
    }

    private void ShowTop(bool shown, bool force = false)
    {
        if (IsTop == shown && !force) return;
        IsTop = shown;
        // shown or hidden by colour: a turn changes sides twice, and that must cost the frame nothing
        Show(Top, shown);
    }

    private void ShowBack(bool shown, bool force = false)
    {
        if (IsBack == shown && !force) return;
        IsBack = shown;
        Show(Back, shown);
        Show(Picture, shown);
        if (IsShadow) PlaceShadow();
    }

    private void ShowShadow(bool shown, bool force = false)
    {
        if (IsShadow == shown && !force) return;
        IsShadow = shown;
        if (Shadow == null) return;
        Show(Shadow.GetComponent<Image>(), shown);
        if (shown) PlaceShadow();
    }

    private static void Show(Image? image, bool shown)
    {
        if (image != null) image.Color = shown ? Color.White : Color.Clear;
    }

    // The light falls from the other side on the picture than on the cover.
    private void PlaceShadow()
    {
        if (Shadow == null) return;
        var p = Shadow.LocalPosition;
        var x = MathF.Abs(p.X);
        Shadow.LocalPosition = new Vector2(IsBack ? -x : x, p.Y);
    }

    private IEnumerator Bounce()
    {
        GameObject.LocalScale = Vector2.One;
        foreach (var target in BounceKeys)
        {
            var start = GameObject.LocalScale.X;
            var t = 0f;
            while (true)
            {
                t += BounceSpeed * Time.DeltaTime;
                if (t > 1f) break;
                var s = start + (target - start) * t * t;
                GameObject.LocalScale = new Vector2(s, s);
                yield return null;
            }
            GameObject.LocalScale = new Vector2(target, target);
        }
    }
}
