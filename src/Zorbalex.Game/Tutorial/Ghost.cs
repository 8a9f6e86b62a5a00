using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Tutorial;

/// <summary>
/// Half-transparent copies of game pieces for the demonstrations: only their pictures and texts, with every
/// behaviour switched off before the copy wakes, so a copy never joins the field, takes a touch or plays a sound.
/// </summary>
public static class Ghost
{
    public const float Alpha = 0.5f;
    public const string NamePrefix = "Ghost - ";

    /// <summary>A copy of a stone as it looks at rest, under <paramref name="layer"/> at the stone's place.</summary>
    public static GameObject? Of(LetterController stone, GameObject? layer, Level? level)
    {
        var copy = Of(stone.GameObject, layer);
        if (copy == null) return null;
        var look = copy.GetComponentInChildren<LetterController>(true);
        if (look == null) return copy;
        // the stone may still be on its way in or mid-animation: the copy shows it settled, unselected
        look.SetVisible(true);
        if (look.Visual != null) look.Visual.LocalScale = Vector2.One;
        if (look.MainImage != null) look.MainImage.Color = level?.StoneLetterMainColorDefault ?? Color.White;
        if (look.OutlineImage != null) look.OutlineImage.Color = level?.StoneLetterMainOutlineColorDefault ?? Color.White;
        if (look.Text != null)
        {
            look.Text.Color = look.FontColorDefault;
            look.Text.OutlineColor = look.FontOutlineColorDefault;
        }
        if (look.Star != null) look.Star.Enabled = false;
        look.ParticlesMergeAccept?.SetActive(false);
        look.ParticlesMergeReject?.SetActive(false);
        var group = look.GetComponent<CanvasGroup>();
        if (group != null) group.Alpha = 1f;
        return copy;
    }

    /// <summary>A copy of any object's pictures and texts, under <paramref name="layer"/> at the object's place.</summary>
    public static GameObject? Of(GameObject original, GameObject? layer)
    {
        if (layer == null || original.Scene == null) return null;
        var scene = original.Scene;
        var root = new GameObject(NamePrefix + original.Name, layer);
        root.Place(Vector2.Zero, original.Size);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = Alpha;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        // asleep while its behaviours are switched off: a stone's copy must not register on the field
        root.SetActive(false);
        var copy = scene.Instantiate(original, root);
        copy.SetActive(true);
        copy.LocalPosition = Vector2.Zero;
        copy.LocalRotation = original.LocalRotation;
        copy.LocalScale = Vector2.One;
        copy.AnchorMin = copy.AnchorMax = copy.Pivot = new Vector2(0.5f, 0.5f);
        foreach (var c in copy.GetComponentsInChildren<Component>(true))
        {
            if (c is Graphic graphic) graphic.RaycastTarget = false;
            else if (c is not (CanvasGroup or RectMask)) c.Enabled = false;
        }
        root.SetActive(true);
        root.Position = original.Position;
        root.LocalScale = original.LocalScale;
        return root;
    }
}
