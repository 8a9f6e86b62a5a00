using System;
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Map;

/// <summary>
/// Builds the map panel under the canvas: a vertical scroll view with one page per 77 levels (pictures
/// UI/Map/Page_1 and Page_2, each a column of tiles named "Tile " + index, with the pin places and the tiles from the
/// pictures' sidecar), a pin per level named "Pin - Level " + index, and the home, profile, page and mini-game buttons.
/// Returns the panel (inactive; it carries <see cref="UIMapController"/>).
/// Sets: <c>ui.MapPanel</c>.
/// Expects, read when used: <c>ui.ScreenTransitionEffect</c> (page flips), <c>ui.SelectProfilePopup</c> (profile
/// button), <c>ui.MiniGamePopup</c> (the mini-game button is hidden while it is not set) and
/// <c>ui.MonsterStatusPopup</c>. Optional hooks on the returned controller: <c>PointAt</c> and
/// <c>EndTutorialHint</c> (tutorial hand), <c>InitStatusPopup</c> (without it no status popup opens) and
/// <c>EmotionMonster</c> (the mini-game framework's moody-monster lookup; a built-in one otherwise).
/// </summary>
public static class MapPanelBuilder
{
    public const string PanelName = "Panel - Map";
    public const string PagePrefix = "Page ";
    public const string ProfileButtonName = "Button - Profile";
    public const string NextPageButtonName = "Button - Next Page";
    public const string PreviousPageButtonName = "Button - Previous Page";
    public const string MiniGameButtonName = "Button - Mini Games";
    public const string HomeButtonName = "Button - Home";

    private static readonly Color PinOpen = Color.FromHex("#ffd76a");

    /// <param name="levelCount">Pins to make; the language pack's level count when not given.</param>
    public static GameObject Build(GameObject canvas, UIController ui, int? levelCount = null)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        // Without a pack holder (a map built on its own) one page of pins.
        var levels = Math.Max(1, levelCount ?? (scene.TryGetInstance<LangPackParser>(out var parser) ? parser.CurrentLangPack.NumLevels : UIMapController.PinsPerPage));
        var layout = MapPinLayout.Load(scene.Content, scene.Log, UIMapController.PinsPerPage);

        var panel = new GameObject(PanelName, canvas);
        panel.SetActive(false);
        panel.Stretch();
        var map = panel.AddComponent<UIMapController>();

        var view = new GameObject("Scroll View", panel);
        view.Stretch();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var content = new GameObject("Content", view);
        content.Place(Vector2.Zero, new Vector2(Canvas.ReferenceWidth, layout.Pages[0].Size.Y), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        scroll.Content = content;
        scroll.Viewport = view;
        map.MapScroll = scroll;

        var pin = PinTemplate(scene.Content);
        var pageCount = (levels + UIMapController.PinsPerPage - 1) / UIMapController.PinsPerPage;
        for (var p = 0; p < Math.Min(2, pageCount); p++)
        {
            var place = layout.Pages[Math.Min(p, layout.Pages.Count - 1)];
            var page = new GameObject(PagePrefix + p, content);
            page.Place(Vector2.Zero, place.Size, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
            var picture = page.AddComponent<Image>();
            // the page takes touches so that dragging anywhere scrolls
            picture.RaycastTarget = true;
            var whole = place.Tiles.Count == 0 ? PagePicture(page, place, p) : Tiles(page, place, view);
            // a page missing some of its picture shows a colour of its own there
            if (!whole) picture.Color = Color.FromHex(p == 0 ? "#bfe8a0" : "#f2d4ec");
            var first = p * UIMapController.PinsPerPage;
            var last = Math.Min(levels, first + UIMapController.PinsPerPage);
            for (var i = first; i < last; i++)
            {
                var copy = scene.Instantiate(pin, page);
                copy.Name = LevelButtonController.NamePrefix + i;
                var slot = i - first;
                // pins are placed from the page centre
                copy.AnchorMin = copy.AnchorMax = new Vector2(0.5f, 0.5f);
                copy.LocalPosition = slot < place.Pins.Count ? place.Pins[slot] : new Vector2(0, place.Size.Y / 2 - 120);
            }
            if (p == 0) map.SinglePage.Add(page);
            map.DoublePages.Add(page);
            page.SetActive(p == 0);
        }

        // The corner buttons stand in the side columns that the road leaves free, so no pin scrolls under them.
        MenuWidgets.RoundButton(panel, HomeButtonName, "UI/Icons/Home", new Vector2(-560, 282), 112, Color.FromHex("#b9a6ff"), map.OnHomeClick);
        var profile = MenuWidgets.Image(panel, ProfileButtonName, "UI/Common/Circle", new Vector2(-555, 140), new Vector2(130, 130),
            Color.FromHex("#ffe9a8"), takesTouches: true);
        var face = MenuWidgets.Image(profile.GameObject, "Picture", "UI/Icons/Profile", Vector2.Zero, new Vector2(114, 114));
        var current = profile.GameObject.AddComponent<CurrentProfilePicture>();
        current.Target = face;
        current.NoProfile = face.Sprite;
        UiKit.MakeButton(profile.GameObject, map.OnProfileClick);

        map.PageNext = MenuWidgets.RoundButton(panel, NextPageButtonName, "UI/Icons/Next", new Vector2(560, 280), 120,
            Color.FromHex("#8fd0ff"), map.SwapPageFwd);
        map.PagePrevious = MenuWidgets.RoundButton(panel, PreviousPageButtonName, "UI/Icons/Back", new Vector2(-560, -280), 120,
            Color.FromHex("#8fd0ff"), map.SwapPageBack);
        var mini = MenuWidgets.RoundButton(panel, MiniGameButtonName, "UI/Icons/MiniGames", new Vector2(550, -270), 150,
            Color.FromHex("#ff9ecf"), map.OnSELClick);
        map.MiniGameButton = mini.GameObject;

        ui.MapPanel = panel;
        return panel;
    }

    public const string TilePrefix = "Tile ";

    /// <summary>A page of one picture, on the page's own image; false when it is missing.</summary>
    private static bool PagePicture(GameObject page, MapPinLayout.Page place, int p)
    {
        var picture = page.GetComponent<Image>()!;
        picture.Sprite = MenuWidgets.Picture(page, place.Picture.Length > 0 ? place.Picture : "UI/Map/Page_" + (p + 1));
        return picture.Sprite != null;
    }

    /// <summary>
    /// A page of tiles: an image per tile, under the pins, each on the part of the page its picture covers; the page's
    /// own image draws nothing (it takes the touches). Only the tiles near the view are switched on (see
    /// <see cref="MapPageTiles"/>). False when a tile's picture is missing.
    /// </summary>
    private static bool Tiles(GameObject page, MapPinLayout.Page place, GameObject view)
    {
        page.GetComponent<Image>()!.Color = Color.Clear;
        var images = new Image[place.Tiles.Count];
        var whole = true;
        for (var t = 0; t < images.Length; t++)
        {
            var (path, rect, above, below) = place.Tiles[t];
            // a tile reaches half a row into each neighbour whose edge row its picture holds: the tiles overlap at every
            // join, and each samples the rows on both sides of it as the whole picture would, so that no seam shows
            var up = above > 0 ? 0.5f : 0f;
            var down = below > 0 ? 0.5f : 0f;
            var drawn = new Rect(rect.X, rect.Y - down, rect.Width, rect.Height + up + down);
            var tile = new GameObject(TilePrefix + t, page);
            // tile rectangles are given from the page centre, like the pins
            tile.Place(drawn.Center, new Vector2(drawn.Width, drawn.Height), new Vector2(0.5f, 0.5f));
            var image = images[t] = tile.AddComponent<Image>();
            image.Sprite = MenuWidgets.Picture(page, path);
            // the picture holds its part and its bleed rows, a pixel a unit
            var rows = rect.Height + above + below;
            image.UvRect = new Rect(0, (below - down) / rows, 1, drawn.Height / rows);
            image.RaycastTarget = false;
            // switched on once it is near the view
            image.Enabled = false;
            if (image.Sprite == null)
            {
                whole = false;
                tile.SetActive(false);
            }
        }
        var tiles = page.AddComponent<MapPageTiles>();
        tiles.Tiles = images;
        tiles.View = view;
        return whole;
    }

    /// <summary>The pin every level's pin is copied from: stone, ring, number, star places, stars and lock.</summary>
    private static GameObject PinTemplate(ContentLoader content)
    {
        var pin = GameObject.CreateDetached("Pin");
        // the touch area is a little larger than the stone, so that neighbouring pins' stars stay clear of it
        pin.Place(Vector2.Zero, new Vector2(104, 104));
        var touch = pin.AddComponent<Image>();
        touch.Color = Color.Clear;
        var ring = Child(content, pin, "Current", "UI/Map/Pin_Current", new Vector2(0, 0), new Vector2(136, 136));
        var stone = Child(content, pin, "Stone", "UI/Map/Pin", Vector2.Zero, new Vector2(92, 92));
        stone.Color = PinOpen;

        var number = new GameObject("Number", pin);
        number.Place(new Vector2(0, 4), new Vector2(96, 70));
        var label = number.AddComponent<Label>();
        label.Font = MenuWidgets.NumberFont(content);
        label.FontSize = 52;
        label.Color = MenuWidgets.Ink;
        label.WordWrap = false;
        label.OutlineColor = Color.White;
        label.OutlineWidth = 2.5f;

        var sockets = new GameObject("Star Places", pin);
        sockets.Place(Vector2.Zero, new Vector2(104, 104));
        var stars = new Image[3];
        // left, middle (raised) and right, low enough on the stone that where the road turns sharply the next pin,
        // drawn later and about 115 units on, does not cover them
        Vector2[] at = { new(-30, 44), new(0, 49), new(30, 44) };
        for (var k = 0; k < 3; k++) Child(content, sockets, "Empty " + (k + 1), "UI/Map/Star_Empty", at[k], new Vector2(32, 32));
        for (var k = 0; k < 3; k++) stars[k] = Child(content, pin, "Star " + (k + 1), "UI/Map/Star", at[k], new Vector2(34, 34));
        var lockImage = Child(content, pin, "Lock", "UI/Map/Lock", new Vector2(0, 5), new Vector2(56, 56));

        var controller = pin.AddComponent<LevelButtonController>();
        controller.StarImage1 = stars[0];
        controller.StarImage2 = stars[1];
        controller.StarImage3 = stars[2];
        controller.LevelNumberText = label;
        controller.LockImage = lockImage;
        controller.StarSockets = sockets;
        controller.CurrentMark = ring.GameObject;
        var button = UiKit.MakeButton(pin, controller.OnClick);
        button.TargetGraphic = stone;
        controller.Button = button;
        return pin;
    }

    private static Image Child(ContentLoader content, GameObject parent, string name, string picture, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name, parent);
        o.Place(position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = content.LoadTexture(picture);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
