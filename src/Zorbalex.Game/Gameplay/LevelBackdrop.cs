using System.Numerics;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The background picture behind the panels (a random or a named one, for play and for the menus) and the launcher
/// point it carries, where stones without a route start.
/// </summary>
public sealed class LevelBackdrop
{
    private readonly GameplayController _gc;

    public LevelBackdrop(GameplayController gc) => _gc = gc;

    /// <summary>The background now shown.</summary>
    public GameObject? Shown;

    /// <summary>The background drawn ahead for the next <see cref="Load(string?)"/> without a name, if one was.</summary>
    private string? _drawn;

    /// <summary>
    /// Shows the background named <paramref name="name"/>; an empty name takes one of the controller's at random (the
    /// one <see cref="DrawNext"/> drew ahead, if it did).
    /// </summary>
    public void Load(string? name)
    {
        var gc = _gc;
        if (string.IsNullOrEmpty(name))
        {
            name = DrawNext();
            _drawn = null;
            if (name == null) return;
        }
        var template = gc.Scene.Content.LoadTemplate(GameplayTemplates.BackgroundFolder + name);
        if (template != null) Load(template);
    }

    /// <summary>
    /// The template of the background the next <see cref="Load(string?)"/> without a name will show, drawn now (once:
    /// the draw is kept until it is shown), so that a screen can have its picture ready before it shows it.
    /// </summary>
    public GameObject? Next() => DrawNext() is { } name ? _gc.Scene.Content.LoadTemplate(GameplayTemplates.BackgroundFolder + name) : null;

    private string? DrawNext()
    {
        var gc = _gc;
        if (_drawn == null && gc.Backgrounds.Length > 0) _drawn = gc.Backgrounds[gc.Random.Range(0, gc.Backgrounds.Length)];
        return _drawn;
    }

    public void Load(GameObject template)
    {
        Destroy();
        var gc = _gc;
        var parent = gc.BackgroundHolder ?? gc.GamePanel?.Parent;
        var copy = gc.Scene.Instantiate(template, parent);
        copy.Name = "LevelBackground";
        if (parent != null && gc.BackgroundHolder == null) copy.SetAsFirstSibling();
        Shown = copy;
    }

    public void Destroy()
    {
        if (Shown == null) return;
        _gc.Scene.DestroyImmediate(Shown);
        Shown = null;
    }

    /// <summary>The shown background's "Launcher" child in play-field coordinates; none without one.</summary>
    public Vector2? LauncherPoint()
    {
        var launcher = Shown?.FindDeep("Launcher");
        if (launcher == null) return null;
        var camera = _gc.Scene.MainCamera;
        var world = launcher.Position;
        if (camera == null) return world;
        var viewport = camera.WorldToViewportPoint(world);
        return new Vector2(viewport.X * Canvas.ReferenceWidth - Canvas.ReferenceWidth * 0.5f,
            viewport.Y * Canvas.ReferenceHeight - Canvas.ReferenceHeight * 0.5f);
    }
}
