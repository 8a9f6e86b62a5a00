using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Access;

/// <summary>
/// The keyboard focus: a thick bright frame inside a dark one around the focused thing, so that it shows on light
/// and dark screens alike and is told by its shape, not by a colour.
/// </summary>
public sealed class FocusRing : Component
{
    public const float Gap = 8f;
    public const float Inner = 6f;
    public const float Outer = 4f;
    public static readonly Color Bright = Color.FromHex("#FFD21F");
    public static readonly Color Dark = Color.FromHex("#1B1230");

    private readonly GameObject[] _bars = new GameObject[8];
    private Vector2 _min = new(float.NaN), _max = new(float.NaN);

    public static FocusRing Build(GameObject canvas)
    {
        var o = new GameObject("Focus Ring", canvas);
        o.Stretch();
        var ring = o.AddComponent<FocusRing>();
        for (var i = 0; i < 8; i++)
        {
            var bar = new GameObject(i < 4 ? "Dark" : "Bright", o);
            bar.Place(Vector2.Zero, Vector2.One);
            var image = bar.AddComponent<Image>();
            image.Sprite = Texture.WhitePixel;
            image.Color = i < 4 ? Dark : Bright;
            image.RaycastTarget = false;
            ring._bars[i] = bar;
        }
        o.SetActive(false);
        return ring;
    }

    /// <summary>Puts the ring around the box of four canvas corners; it moves only when the box did.</summary>
    public void Surround(ReadOnlySpan<Vector2> corners)
    {
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])) - new Vector2(Gap);
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])) + new Vector2(Gap);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        GameObject.SetAsLastSibling();
        if (min == _min && max == _max) return;
        (_min, _max) = (min, max);
        Frame(0, min - new Vector2(Outer), max + new Vector2(Outer), Outer + Inner);
        Frame(4, min, max, Inner);
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        _min = _max = new Vector2(float.NaN);
    }

    /// <summary>Four bars of <paramref name="width"/> just inside the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private void Frame(int first, Vector2 min, Vector2 max, float width)
    {
        var size = max - min;
        var mid = (min + max) / 2;
        _bars[first].Place(new Vector2(mid.X, max.Y - width / 2), new Vector2(size.X, width));
        _bars[first + 1].Place(new Vector2(mid.X, min.Y + width / 2), new Vector2(size.X, width));
        _bars[first + 2].Place(new Vector2(min.X + width / 2, mid.Y), new Vector2(width, size.Y));
        _bars[first + 3].Place(new Vector2(max.X - width / 2, mid.Y), new Vector2(width, size.Y));
    }
}
