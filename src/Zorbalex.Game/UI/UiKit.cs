using System;
using System.Numerics;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI;

/// <summary>Small builders for the frame's own screens: backdrops, windows and round icon buttons.</summary>
public static class UiKit
{
    public const string PanelPicture = "UI/Common/Panel";
    public const string RoundButtonPicture = "UI/Common/Button_Round";
    public const float PanelSlice = 144f;

    public static readonly Color Dim = new(0.05f, 0.04f, 0.15f, 0.6f);
    public static readonly Color Green = Color.FromHex("#5BC95B");
    public static readonly Color Red = Color.FromHex("#F0665E");
    public static readonly Color Blue = Color.FromHex("#4FA8F0");
    public static readonly Color Orange = Color.FromHex("#FFB03B");
    public static readonly Color Purple = Color.FromHex("#A879E8");

    /// <summary>A full-screen dimming layer that takes every touch behind a popup.</summary>
    public static GameObject Backdrop(GameObject parent, Color? color = null)
    {
        var o = new GameObject("Backdrop", parent);
        o.Stretch();
        var image = o.AddComponent<Image>();
        image.Sprite = Texture.WhitePixel;
        image.Color = color ?? Dim;
        return o;
    }

    /// <summary>A rounded window made from the sliced panel picture.</summary>
    public static GameObject Window(GameObject parent, Vector2 position, Vector2 size, Color? tint = null)
    {
        var o = new GameObject("Window", parent);
        o.Place(position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = parent.Scene?.Content.LoadTexture(PanelPicture);
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(PanelSlice);
        image.Color = tint ?? Color.White;
        return o;
    }

    /// <summary>A round tinted button with an icon from UI/Icons; it shrinks while held and clicks audibly.</summary>
    public static Button RoundButton(GameObject parent, string name, string icon, Vector2 position, float size, Color tint, Action onClick)
    {
        var o = new GameObject(name, parent);
        o.Place(position, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.Sprite = parent.Scene?.Content.LoadTexture(RoundButtonPicture);
        image.Color = tint;
        var button = MakeButton(o, onClick);
        button.TargetGraphic = image;
        button.NormalColor = tint;
        button.PressedColor = tint * new Color(0.85f, 0.85f, 0.85f, 1f);
        Icon(o, icon, size * 0.55f);
        return button;
    }

    /// <summary>
    /// Turns an object with an image into a button that shrinks while held and clicks audibly; with
    /// <paramref name="backKey"/> it also answers the Back key.
    /// </summary>
    public static Button MakeButton(GameObject o, Action onClick, bool backKey = false)
    {
        var button = o.AddComponent<Button>();
        button.OnClick = onClick;
        var interactive = o.AddComponent<InteractiveButton>();
        interactive.Button = button;
        interactive.IsBackTriggered = backKey;
        return button;
    }

    /// <summary>A picture that keeps its shape and takes no touch, named and placed in its parent.</summary>
    public static Image Picture(GameObject parent, string name, string path, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.Place(position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = parent.Scene?.Content.LoadTexture(path);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static GameObject Icon(GameObject parent, string icon, float size)
    {
        var i = new GameObject("Icon", parent);
        i.Place(Vector2.Zero, new Vector2(size, size));
        var image = i.AddComponent<Image>();
        // a bare name is one of the icons; a path names any picture
        image.Sprite = parent.Scene?.Content.LoadTexture(icon.Contains('/') ? icon : "UI/Icons/" + icon);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return i;
    }

    public static Label Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color? color = null)
    {
        var o = new GameObject(name, parent);
        o.Place(position, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.FromHex("#4A3B6B");
        return label;
    }

    /// <summary>Stars of <paramref name="colour"/> falling from the top edge over the whole screen, started by the screen that shows them.</summary>
    public static ParticleEmitter Confetti(GameObject o, ContentLoader content, Color colour)
    {
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Loop = true;
        e.Duration = 2f;
        e.RateOverTime = 18f;
        e.MaxParticles = 120;
        e.Shape = EmitterShape.Rectangle;
        e.BoxSize = new Vector2(1280, 10);
        e.StartLifetime = (3.5f, 5f);
        e.StartSpeed = (40f, 110f);
        e.Direction = -90f;
        e.Spread = 25f;
        e.Gravity = new Vector2(0, -60);
        e.StartSize = (22f, 40f);
        e.StartRotation = (0f, 360f);
        e.AngularVelocity = (-120f, 120f);
        e.Texture = content.LoadTexture("UI/Common/Particle_Star", quiet: true) ?? ParticleEmitter.DefaultTexture;
        e.StartColor = colour;
        e.ColorOverLifetime = new[] { new ColorKey(0f, Color.White), new ColorKey(0.8f, Color.White), new ColorKey(1f, new Color(1, 1, 1, 0)) };
        return e;
    }
}
