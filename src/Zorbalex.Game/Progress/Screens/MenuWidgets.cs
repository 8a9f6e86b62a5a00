using System;
using System.Numerics;
using Zorbalex.Game.UI;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Progress.Screens;

/// <summary>Small building blocks for the menu screens made in code: pictures, labels and round buttons.</summary>
public static class MenuWidgets
{
    public static readonly Color Ink = Color.FromHex("#2e2240");
    public static readonly Color Cream = Color.FromHex("#fff6e6");
    /// <summary>The bold cut of the game's font, for numbers.</summary>
    public const string BoldFont = "Fonts/Andika-Bold";

    /// <summary>The bold font when the language's content has it, else the default font.</summary>
    public static string NumberFont(ContentLoader? content) => content?.FindFont(BoldFont) != null ? BoldFont : "";

    /// <summary>A picture by resource path; a missing one is logged by the loader and leaves the image blank.</summary>
    public static Texture? Picture(GameObject owner, string path) => owner.Scene?.Content.LoadTexture(path);

    /// <summary>An empty object placed in its parent (centred anchors, canvas units, y up).</summary>
    /// <summary>
    /// The splash's sky stretched over a whole panel (plain sky blue without its picture); it takes touches
    /// everywhere, so nothing behind the panel reacts.
    /// </summary>
    public static Image SkyBackdrop(GameObject panel)
    {
        var bg = new GameObject("Background", panel);
        bg.Stretch();
        var image = bg.AddComponent<Image>();
        image.Sprite = Picture(bg, "Gameplay/Backgrounds/BG_Splash");
        image.Color = image.Sprite != null ? Color.White : Color.FromHex("#9fd8ff");
        image.RaycastTarget = true;
        return image;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.Place(position, size);
        return o;
    }

    public static Image Image(GameObject parent, string name, string? picture, Vector2 position, Vector2 size, Color? tint = null, bool takesTouches = false)
    {
        var o = Node(parent, name, position, size);
        var image = o.AddComponent<Image>();
        if (picture != null) image.Sprite = Picture(o, picture);
        image.Color = tint ?? Color.White;
        image.RaycastTarget = takesTouches;
        image.PreserveAspect = true;
        return image;
    }

    public static Label Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, bool outline = false)
    {
        var o = Node(parent, name, position, size);
        var label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.WordWrap = false;
        if (outline)
        {
            label.OutlineColor = Ink;
            label.OutlineWidth = MathF.Max(2f, fontSize / 14f);
        }
        return label;
    }

    /// <summary>
    /// A round pressable button with an icon on it: shrinks while held and clicks audibly; with
    /// <paramref name="backKey"/> it also answers the Back key.
    /// </summary>
    public static Button RoundButton(GameObject parent, string name, string icon, Vector2 position, float size, Color tint, Action onClick, bool backKey = false)
    {
        var face = Image(parent, name, "UI/Common/Button_Round", position, new Vector2(size, size), tint, takesTouches: true);
        Image(face.GameObject, "Icon", icon, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        return UiKit.MakeButton(face.GameObject, onClick, backKey);
    }
}
