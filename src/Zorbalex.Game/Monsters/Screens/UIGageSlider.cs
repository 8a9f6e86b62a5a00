using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>A monster's gage bar, 0 to 100: a track with a fill that grows from the left.</summary>
public sealed class UIGageSlider : Component
{
    public const float MinValue = 0f, MaxValue = 100f;

    public Image? Fill;
    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, MinValue, MaxValue);
            if (Fill != null) Fill.FillAmount = _value / MaxValue;
        }
    }

    public const string TrackPicture = "UI/LevelEnd/Gage_Back";
    public const string FillPicture = "UI/LevelEnd/Gage_Fill";
    public static readonly Vector2 Size = new(420, 56);
    public static readonly Color FillTint = Color.FromHex("#7ed957");
    // The fill picture is inset 9 units inside the track.
    private const float Inset = 9f;

    /// <summary>A gage bar (track, fill) at a point of <paramref name="parent"/>.</summary>
    public static UIGageSlider Build(GameObject parent, string name, Vector2 position, float width = 420f)
    {
        var o = new GameObject(name, parent);
        var height = Size.Y * width / Size.X;
        o.Place(position, new Vector2(width, height));
        var track = o.AddComponent<Image>();
        track.Sprite = parent.Scene?.Content.LoadTexture(TrackPicture);
        if (track.Sprite == null) track.Color = Color.FromHex("#5b4a7a");
        track.RaycastTarget = false;
        var fillObject = new GameObject("Fill", o);
        fillObject.Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = parent.Scene?.Content.LoadTexture(FillPicture);
        if (fill.Sprite == null)
        {
            fill.Sprite = Texture.WhitePixel;
            var k = width / Size.X * Inset;
            fillObject.SizeDelta = new Vector2(-2 * k, -2 * k);
        }
        fill.Color = FillTint;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        var slider = o.AddComponent<UIGageSlider>();
        slider.Fill = fill;
        slider.Value = 0;
        return slider;
    }

    /// <summary>The three gage icons (lit or grey by gage number), all at one place at the bar's right end.</summary>
    public static Image[] BuildIcons(GameObject parent, Vector2 position, float size = 84f)
    {
        var icons = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var o = new GameObject("Icon_gage_" + (i + 1), parent);
            o.Place(position, new Vector2(size, size));
            var image = o.AddComponent<Image>();
            image.Sprite = parent.Scene?.Content.LoadTexture(GageIconPicture(i + 1, false));
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            o.SetActive(false);
            icons[i] = image;
        }
        return icons;
    }

    public static string GageIconPicture(int number, bool lit) => "UI/LevelEnd/Icon_gage_" + (lit ? "on_" : "off_") + number;
}

/// <summary>Turns its object slowly and steadily (light rays behind stars).</summary>
public sealed class SlowSpin : Component
{
    public float DegreesPerSecond = 12f;

    protected override void Update() => GameObject.LocalRotation = (GameObject.LocalRotation + DegreesPerSecond * Time.DeltaTime) % 360f;
}
