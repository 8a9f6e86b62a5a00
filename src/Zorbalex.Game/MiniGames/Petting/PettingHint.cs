using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Petting;

/// <summary>The pointing hand over a zone being taught: it taps on the spot, or strokes to and fro across the zone.</summary>
public sealed class PettingHint : Component
{
    public GameObject? Hand;
    /// <summary>Where the fingertip is, from the hand picture's centre.</summary>
    public Vector2 Tip;
    public GameObject? Target;
    public bool Stroke;
    /// <summary>How far the stroke goes either way, in shares of the zone's width.</summary>
    public float StrokeReach = 0.4f;

    public void Show(GameObject zone, bool stroke)
    {
        Target = zone;
        Stroke = stroke;
        Hand?.SetActive(true);
        Place();
    }

    public void Hide()
    {
        Target = null;
        Hand?.SetActive(false);
    }

    protected override void OnDisable() => Hide();

    protected override void LateUpdate() => Place();

    private void Place()
    {
        if (Hand == null || Target == null) return;
        var t = Time.Time;
        Vector2 offset;
        if (Stroke)
        {
            var width = Target.LocalRect.Width * Target.LossyScale.X;
            offset = new Vector2(MathF.Sin(t * 3f) * width * StrokeReach, 0);
        }
        else offset = new Vector2(0, 24f * MathF.Abs(MathF.Sin(t * 4f)));
        Hand.Position = Target.Position + offset - Tip;
    }
}
