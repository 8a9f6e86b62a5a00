using System;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Map;

/// <summary>
/// A map page drawn as a column of tiles: only the tiles within <see cref="Ahead"/> of the scroll view are switched
/// on, and those are asked for every frame, so that a tile scrolling in has been decoded by the time it shows. The
/// others draw nothing and nothing asks for them: their pictures go when the picture cache needs the room.
/// </summary>
/// <remarks>
/// A tile switched on ahead of the view is not drawn, and the picture cache lets go first of what was drawn longest
/// ago: asked for again every frame, it is kept on the card as if drawn, however long the map stands still before a
/// fling. A screen about to show the map asks for its switched-on tiles itself (see <see cref="UIMapController.Prepare"/>).
/// </remarks>
public sealed class MapPageTiles : Component
{
    /// <summary>The tiles, top to bottom.</summary>
    public Image[] Tiles = Array.Empty<Image>();
    /// <summary>The scroll view's viewport: what the map shows of the page.</summary>
    public GameObject? View;
    /// <summary>How far past the view, in canvas units, tiles are switched on ahead of a scroll: a tile's height.</summary>
    public float Ahead = 400f;

    /// <summary>Where the page stood in the view when the tiles were last chosen.</summary>
    private float _seenOffset = float.NaN;

    protected override void OnEnable() => ShowNearView();

    protected override void LateUpdate()
    {
        // after the frame's scroll (and the snap of a map just opened)
        if (View != null && Offset(View) != _seenOffset) ShowNearView();
        foreach (var tile in Tiles)
            if (tile.Enabled) Scene.Content.Expect(tile.Sprite);
    }

    private float Offset(GameObject view) => GameObject.Position.Y - view.Position.Y;

    /// <summary>Switches on the tiles near the view as the page stands now, and off the rest.</summary>
    public void ShowNearView()
    {
        if (View == null) return;
        _seenOffset = Offset(View);
        var view = Visibility.Bounds(View.LocalRect, View.WorldMatrix);
        var page = GameObject.WorldMatrix;
        foreach (var tile in Tiles)
        {
            var o = tile.GameObject;
            tile.Enabled = Visibility.Meets(view, o.LocalRect, o.LocalMatrix * page, Ahead);
        }
    }
}
