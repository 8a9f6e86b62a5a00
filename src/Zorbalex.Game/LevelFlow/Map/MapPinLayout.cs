using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Map;

/// <summary>
/// Where the pins sit on the map pages, and the tiles each page's picture is cut into: read from the map pictures'
/// sidecar "UI/Map/Pins" (pin places and tile rectangles in canvas units from the page centre, y up). Without a
/// usable sidecar a plain winding layout is made, so the map still works.
/// </summary>
public sealed class MapPinLayout
{
    public const string Resource = "UI/Map/Pins";

    public sealed class Page
    {
        /// <summary>The page's picture when it has no tiles.</summary>
        public string Picture = "";
        public Vector2 Size;
        public List<Vector2> Pins = new();
        /// <summary>The page's picture as a column of tiles, top to bottom; none for a page of one picture.</summary>
        public List<Tile> Tiles = new();
    }

    /// <summary>
    /// One tile of a page: its picture, the part of the page it shows (at a canvas unit a pixel), and the rows of its
    /// neighbours above and below that part that the picture holds too, for the filtering at the joins.
    /// </summary>
    public readonly record struct Tile(string Picture, Rect Rect, int BleedAbove, int BleedBelow);

    public readonly List<Page> Pages = new();

    public static MapPinLayout Load(ContentLoader content, DebugLog log, int pinsPerPage)
    {
        var text = content.LoadText(Resource);
        if (text != null)
        {
            try
            {
                var layout = Parse(text);
                if (layout.Pages.Count > 0) return layout;
                log.Write("Map pin layout has no pages - '" + Resource + "'");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
            {
                log.Write("Map pin layout could not be read - '" + Resource + "': " + e.Message);
            }
        }
        return Fallback(pinsPerPage);
    }

    public static MapPinLayout Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var layout = new MapPinLayout();
        foreach (var p in doc.RootElement.GetProperty("pages").EnumerateArray())
        {
            var page = new Page { Picture = p.TryGetProperty("picture", out var pic) ? pic.GetString() ?? "" : "" };
            var size = p.GetProperty("size");
            page.Size = new Vector2(size[0].GetSingle(), size[1].GetSingle());
            foreach (var pin in p.GetProperty("pins").EnumerateArray())
                page.Pins.Add(new Vector2(pin.GetProperty("x").GetSingle(), pin.GetProperty("y").GetSingle()));
            if (p.TryGetProperty("tiles", out var tiles))
                foreach (var tile in tiles.EnumerateArray())
                {
                    var r = tile.GetProperty("rect");
                    var (above, below) = tile.TryGetProperty("bleed", out var bleed) ? (bleed[0].GetInt32(), bleed[1].GetInt32()) : (0, 0);
                    page.Tiles.Add(new Tile(tile.GetProperty("picture").GetString() ?? "",
                        new Rect(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle()), above, below));
                }
            layout.Pages.Add(page);
        }
        return layout;
    }

    /// <summary>Rows of seven pins going up the page, every other row right to left.</summary>
    public static MapPinLayout Fallback(int pinsPerPage)
    {
        const int perRow = 7;
        const float dx = 150f, dy = 230f, margin = 230f;
        var rows = (pinsPerPage + perRow - 1) / perRow;
        var height = margin * 2 + (rows - 1) * dy;
        var layout = new MapPinLayout();
        for (var n = 0; n < 2; n++)
        {
            var page = new Page { Picture = "UI/Map/Page_" + (n + 1), Size = new Vector2(Canvas.ReferenceWidth, height) };
            for (var i = 0; i < pinsPerPage; i++)
            {
                var row = i / perRow;
                var col = i % perRow;
                if (row % 2 == 1) col = perRow - 1 - col;
                page.Pins.Add(new Vector2((col - (perRow - 1) / 2f) * dx, -height / 2 + margin + row * dy));
            }
            layout.Pages.Add(page);
        }
        return layout;
    }
}
