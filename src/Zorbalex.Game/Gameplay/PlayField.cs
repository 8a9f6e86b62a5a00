using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// Play-field coordinates: canvas units from the centre of the play canvas, y up. A world point goes through the
/// main camera to a viewport point and then to viewport × canvas size − half the canvas size.
/// </summary>
public static class PlayField
{
    private static readonly Vector2 CanvasSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>The play-field point of an object's pivot.</summary>
    public static Vector2 Of(GameObject o)
    {
        var canvas = RootCanvas(o);
        var scene = o.Scene;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.Camera && scene?.MainCamera != null)
            return scene.MainCamera.WorldToViewportPoint(o.Position) * CanvasSize - CanvasSize / 2;
        // An overlay canvas is laid out in play-field units already.
        return o.Position;
    }

    /// <summary>The play-field point under a screen point (1280×720 reference, origin lower left), for objects under <paramref name="reference"/>'s canvas.</summary>
    public static Vector2 FromScreen(GameObject reference, Vector2 screen)
    {
        var scene = reference.Scene;
        if (scene == null) return screen - CanvasSize / 2;
        return DrawOrder.ScreenToCanvasSpace(scene, RootCanvas(reference), screen);
    }

    public static Canvas? RootCanvas(GameObject o)
    {
        var root = o;
        while (root.Parent != null) root = root.Parent;
        return root.GetComponent<Canvas>();
    }
}

/// <summary>Destroys its object a while after its first frame.</summary>
public sealed class AutoDestroy : Component
{
    public float Seconds = 1f;

    protected override void Start() => Invoke(nameof(Die), Seconds);

    private void Die() => Destroy(GameObject);

    public static void After(GameObject o, float seconds) => o.AddComponent<AutoDestroy>().Seconds = seconds;
}
