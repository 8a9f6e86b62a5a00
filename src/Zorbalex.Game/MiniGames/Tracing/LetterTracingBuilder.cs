/*
 * Puts together the object tree and settings of a letter tracing round, and leaves the playing to
 * the components it creates. Build works out two scales from the same frame height, one for a
 * letter resting in a stone and one for a letter on the slate, then makes slate, holes, stones,
 * hidden templates, engine and title in that order. The order matters, because later siblings lie
 * over earlier ones. LetterTracingGame then copies templates into the stones and sends them one by
 * one to the slate centre, where the engine built by BuildEngine takes over.
 */
using System.Globalization;
using System.Numerics;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// Builds the letter tracing game under the mini-game panel: the slate the letters are traced on, the row of stones
/// on the left (in their holes), the tracing engine with its hand, hint hand, sparkle, win dialog and touch surface,
/// the title, and one hidden shape template per letter of the pack, by letter group.
/// </summary>
public static class LetterTracingBuilder
{
    public const string GameName = "Letter Tracing";
    public const string EngineName = "Tracing Engine";
    public const string TemplatesName = "Shape Templates";
    /// <summary>
    /// Also the number of letters in a round: ChooseLetters repeats drawn letters until its queue
    /// covers the stones, so a higher count means more repeats for a small letter group.
    /// </summary>
    public const int StoneCount = 4;

    public static readonly Vector2 SlateCentre = new(-70, 10);
    public static readonly Vector2 SlateSize = new(560, 580);
    /// <summary>A letter's frame (descender to ascender plus a stroke) is this tall on the slate, in canvas units.</summary>
    public const float TracedHeight = 530f;
    /// <summary>A wide grapheme ("qu") is traced smaller, to keep its ink this wide on the slate.</summary>
    public const float MaxTracedWidth = 420f;
    public const float StoneSize = 112f;
    /// <summary>The shape under a stone at rest fills this much of the stone's height.</summary>
    public const float ShapeInStone = 0.8f;
    /// <summary>
    /// Centre of the first stone. With StoneStep the four centres fall at y 165, 40, -85 and -210.
    /// The stones span x -591 to -479, clear of the slate, whose left edge is at -70 - 280 = -350.
    /// </summary>
    public static readonly Vector2 FirstStone = new(-535, 165);
    /// <summary>
    /// Must stay above StoneSize (112) or the stones' boxes overlap. The holes are 112 * 1.15 =
    /// 128.8 wide, so their boxes already overlap by 3.8.
    /// </summary>
    public const float StoneStep = 125f;

    /// <summary>
    /// Taken by stone index modulo the length, so a larger StoneCount repeats the tints instead of
    /// running past the end.
    /// </summary>
    private static readonly string[] StoneTints = { "#ffb0a8", "#ffd58a", "#b5e3a0", "#a8d4ff" };

    /// <summary>
    /// The panel must already belong to a scene, since the log for shape problems is taken from
    /// there. The returned game has its stones, template groups, engine and title assigned.
    /// </summary>
    public static LetterTracingGame Build(GameObject panel, ContentLoader content, GameObject victory)
    {
        var game = BaseMiniGame.Create<LetterTracingGame>(panel, GameName, content, victory);
        var root = game.GameObject;
        var log = panel.Scene!.Log;
        // The game plays this only when it is set, so a clip that did not load just leaves the
        // start of tracing silent.
        game.StartTracingSound = content.LoadClip("Sounds/Effects/PopIn", quiet: true);

        Slate(root, content);

        var looks = TracingShapeBuilder.Looks.Load(content);
        var tracedScale = TracedScale(looks);
        // The game keeps both limits because FillStones works out the scale again for each letter,
        // from the width of the copied shape.
        game.TracedScale = tracedScale;
        game.MaxTracedWidth = MaxTracedWidth;
        // Brings a full letter frame to 112 * 0.8 = 89.6 units high, so that it fits inside the
        // resting stone.
        var restScale = StoneSize * ShapeInStone / FrameHeight(looks);

        var holes = content.LoadTexture("UI/Gameplay/HoleButton", quiet: true);
        var stoneBody = content.LoadTexture("Gameplay/Stones/Stone1_Body", quiet: true);
        var stoneOutline = content.LoadTexture("Gameplay/Stones/Stone1_Outline", quiet: true);
        // A loop of its own, so that all the holes come before all the stones among the children
        // and lie beneath them.
        for (var i = 0; i < StoneCount; i++)
        {
            var place = FirstStone - new Vector2(0, i * StoneStep);
            var hole = new GameObject("Hole " + (i + 1).ToString(CultureInfo.InvariantCulture), root);
            hole.Place(place - new Vector2(0, 8), new Vector2(StoneSize * 1.15f, StoneSize * 1.15f));
            var holeImage = hole.AddComponent<Image>();
            holeImage.Sprite = holes;
            holeImage.RaycastTarget = false;
            holeImage.PreserveAspect = true;
        }
        for (var i = 0; i < StoneCount; i++)
        {
            var place = FirstStone - new Vector2(0, i * StoneStep);
            var o = new GameObject("Stone " + (i + 1).ToString(CultureInfo.InvariantCulture), root);
            o.Place(place, new Vector2(StoneSize, StoneSize));
            var stone = o.AddComponent<LetterTracingStone>();
            stone.IdlePosition = place;
            stone.GamePosition = SlateCentre;
            // The shape grows with its stone, so this is a ratio: the frame height cancels out,
            // leaving 530 / 89.6, about 5.9. It is a starting value; FillStones replaces it for a
            // stone that receives a letter with a positive scale, and makes it smaller for wide
            // ones.
            stone.GameScale = Vector2.One * (tracedScale / restScale);
            var body = new GameObject("Body", o);
            body.Stretch();
            var image = body.AddComponent<Image>();
            image.Sprite = stoneBody;
            image.Color = Color.FromHex(StoneTints[i % StoneTints.Length]);
            image.RaycastTarget = false;
            // The outline hangs under the body, not under the stone: FillStones destroys every
            // child of a stone except Body, and would take the outline with it.
            var ring = new GameObject("Outline", body);
            ring.Stretch();
            var ringImage = ring.AddComponent<Image>();
            ringImage.Sprite = stoneOutline;
            ringImage.RaycastTarget = false;
            stone.Body = body;
            game.Stones.Add(stone);
        }

        // the templates: hidden, copied into the stones at each start
        var templates = new GameObject(TemplatesName, root);
        templates.Place(Vector2.Zero, Vector2.Zero);
        // Only the parent is switched off for good; FillStones activates each copy after placing
        // it under a stone.
        templates.SetActive(false);
        var loaded = TracingShapes.Load(content);
        // Problems in the shape data are only logged, and the shapes that did load are still
        // built.
        foreach (var problem in loaded.Problems) log.Write("Tracing shapes: " + problem);
        foreach (var data in loaded.Shapes)
        {
            var shape = TracingShapeBuilder.Build(templates, data, looks, content);
            // FillStones copies this scale to the stone's letter and divides the slate scale by
            // it, so it has to be the resting scale.
            shape.GameObject.LocalScale = Vector2.One * restScale;
            // Groups count from 1 and the lists from 0; a group below 1 is put in the first. If
            // the first shape has group 3, three lists are added and it goes into index 2, leaving
            // the earlier two empty until their shapes come.
            var g = Math.Max(1, data.Group);
            while (game.LettersGroups.Count < g) game.LettersGroups.Add(new List<GameObject>());
            game.LettersGroups[g - 1].Add(shape.GameObject);
        }

        // Built after the stones so that its touch surface lies over them. OnEnable hooks the
        // engine's OnComplete only if GameManager is set; without that hook a finished letter
        // would not send its stone back.
        game.GameManager = BuildEngine(root, content);

        // Comes after the engine and so lies over the touch surface, but takes no raycasts and
        // does not block the finger. It stays hidden until the game's OnEnable shows it.
        var title = new GameObject("Title", root);
        title.Place(SlateCentre, new Vector2(260, 260));
        var titleImage = title.AddComponent<Image>();
        titleImage.Sprite = content.LoadTexture("UI/MiniGames/Title_Tracing", quiet: true);
        titleImage.PreserveAspect = true;
        titleImage.RaycastTarget = false;
        title.SetActive(false);
        game.TitleImage = title;
        return game;
    }

    /// <summary>The panel the letters are traced on.</summary>
    public static GameObject Slate(GameObject parent, ContentLoader content)
    {
        var slate = new GameObject("Slate", parent);
        slate.Place(SlateCentre, SlateSize);
        var slateImage = slate.AddComponent<Image>();
        slateImage.Sprite = content.LoadTexture("UI/Common/Panel", quiet: true);
        slateImage.Type = ImageType.Sliced;
        slateImage.SliceBorder = new Vector4(144, 144, 144, 144);
        slateImage.RaycastTarget = false;
        return slate;
    }

    /// <summary>The height of a letter's frame, descender to ascender with room for the strokes' width, in shape units.</summary>
    public static float FrameHeight(TracingShapeBuilder.Looks looks) => looks.Frame.Ascender - looks.Frame.Descender + 40f;

    /// <summary>The scale of a letter on the slate.</summary>
    public static float TracedScale(TracingShapeBuilder.Looks looks) => TracedHeight / FrameHeight(looks);

    /// <summary>The scale on the slate of a shape whose ink is <paramref name="width"/> wide.</summary>
    public static float TracedScale(TracingShapeBuilder.Looks looks, float width) => MathF.Min(TracedScale(looks), MaxTracedWidth / MathF.Max(1f, width));

    /// <summary>The tracing engine under <paramref name="root"/>, its shapes placed on the slate's centre.</summary>
    public static TRGameManager BuildEngine(GameObject root, ContentLoader content)
    {
        var o = new GameObject(EngineName, root);
        o.Stretch();
        var engine = o.AddComponent<TRGameManager>();
        var shapes = new GameObject("Shape", o);
        // Zero-sized, serving only as an anchor: a shape at its origin is centred on the slate.
        shapes.Place(SlateCentre, Vector2.Zero);
        engine.ShapeParent = shapes;
        engine.CorrectSfx = new[]
        {
            content.LoadClip("Sounds/Effects/Star", quiet: true),
            content.LoadClip("Sounds/Effects/Coin", quiet: true),
            content.LoadClip("Sounds/Effects/GoodBite", quiet: true),
        };
        engine.WrongSfx = content.LoadClip("Sounds/Effects/Tick", quiet: true);

        var dialog = new GameObject("Win Dialog", o);
        dialog.Place(SlateCentre, Vector2.Zero);
        var win = dialog.AddComponent<TRWinDialog>();
        var burst = new GameObject("Star", dialog);
        // Relative to the dialog, which sits on the slate's centre: (280 - 70, 290 - 70) = (210,
        // 220), 70 units in from a corner.
        burst.Place(new Vector2(SlateSize.X / 2 - 70, SlateSize.Y / 2 - 70), new Vector2(150, 150));
        burst.LocalRotation = -12f;
        var burstImage = burst.AddComponent<Image>();
        burstImage.Sprite = content.LoadTexture("UI/LevelEnd/Star_Big", quiet: true);
        burstImage.PreserveAspect = true;
        burstImage.RaycastTarget = false;
        burst.AddComponent<UIPopInOut>().DoActiveOnDone = false;
        var stars = new GameObject("Stars", burst);
        stars.Place(Vector2.Zero, new Vector2(10, 10));
        var sparkle = stars.AddComponent<ParticleEmitter>();
        sparkle.PlayOnAwake = true;
        sparkle.Loop = false;
        sparkle.Duration = 0.2f;
        // With no steady rate and no loop, the single burst of 18 at time 0 is all that is
        // emitted; the last star fades within 0.9 seconds.
        sparkle.RateOverTime = 0;
        sparkle.Bursts = new[] { new EmitterBurst(0f, 18) };
        sparkle.StartLifetime = (0.5f, 0.9f);
        sparkle.StartSpeed = (160f, 320f);
        sparkle.Shape = EmitterShape.Circle;
        sparkle.Outward = true;
        sparkle.StartSize = (18f, 34f);
        sparkle.StartColor = Color.FromHex("#ffd54a");
        sparkle.Texture = content.LoadTexture("UI/Common/Particle_Star", quiet: true) ?? ParticleEmitter.DefaultTexture;
        sparkle.ColorOverLifetime = new[] { new ColorKey(0f, Color.White), new ColorKey(1f, new Color(1, 1, 1, 0)) };
        win.Panel = burst;
        win.Sound = content.LoadClip("Sounds/Effects/Bonus", quiet: true);
        engine.WinDialog = win;

        var bright = new GameObject("Sparkle", o);
        bright.Place(Vector2.Zero, new Vector2(10, 10));
        var e = bright.AddComponent<ParticleEmitter>();
        // Stays off until something plays it, and then loops until stopped, unlike the one-shot
        // stars of the win dialog.
        e.PlayOnAwake = false;
        e.Loop = true;
        e.Duration = 1f;
        e.RateOverTime = 28f;
        // Headroom rather than a working limit: 28 a second living at most 0.7 seconds gives about
        // 20 at once.
        e.MaxParticles = 40;
        e.StartLifetime = (0.35f, 0.7f);
        e.StartSpeed = (20f, 70f);
        e.Shape = EmitterShape.Circle;
        e.Radius = 8f;
        e.Outward = true;
        e.StartSize = (12f, 24f);
        e.StartRotation = (0f, 360f);
        e.StartColor = Color.FromHex("#ffe27a");
        // Particles stay where they were emitted, so a moving emitter leaves a trail instead of
        // dragging its sparkles along.
        e.SimulationSpace = ParticleSpace.World;
        e.Texture = content.LoadTexture("UI/Common/Particle_Star", quiet: true) ?? ParticleEmitter.DefaultTexture;
        e.ColorOverLifetime = new[] { new ColorKey(0f, Color.White), new ColorKey(1f, new Color(1, 1, 1, 0)) };
        engine.BrightEffect = e;

        // Size and tip are read once and shared by both hands, which show the same picture and so
        // must point with the same spot.
        var (size, tip) = HandData(content);
        var handPicture = content.LoadTexture("UI/Tutorial/Hand", quiet: true);
        engine.Hand = HandObject(o, "Hand", size, handPicture, 1f);
        engine.HandTip = tip;
        var hintHand = HandObject(o, "Hint Hand", size, handPicture, 0.85f);
        var hint = o.AddComponent<TRHint>();
        hint.Hand = hintHand;
        hint.Tip = tip;
        engine.Hint = hint;

        // over everything of the game: the finger's presses and moves arrive here
        var surface = new GameObject("Touch", o);
        surface.Stretch();
        var touchImage = surface.AddComponent<Image>();
        // Invisible, but still a raycast target: the image is there only to catch the finger.
        touchImage.Color = Color.Clear;
        touchImage.RaycastTarget = true;
        engine.Touch = surface.AddComponent<TRTouchSurface>();
        // a key or a switch traces on the slate: the focus ring goes round it, not round the whole surface
        var area = new GameObject("Key Area", o);
        area.Place(SlateCentre, SlateSize);
        // Sits on the touch surface and needs engine.Touch, assigned just above. The separate area
        // object only lends its slate-sized rectangle.
        var keys = surface.AddComponent<TRKeyFinger>();
        keys.Engine = engine;
        keys.Touch = engine.Touch;
        keys.Area = area;
        return engine;
    }

    /// <summary>
    /// Hands start hidden and take no raycasts, so that a hand under the finger cannot take the
    /// press from the touch surface.
    /// </summary>
    private static GameObject HandObject(GameObject parent, string name, Vector2 size, Platform.Rendering.Texture? picture, float alpha)
    {
        var hand = new GameObject(name, parent);
        hand.Place(Vector2.Zero, size);
        var image = hand.AddComponent<Image>();
        image.Sprite = picture;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.Color = Color.White.WithAlpha(alpha);
        hand.SetActive(false);
        return hand;
    }

    /// <summary>The hand picture's size and where its fingertip is, from Hand.json.</summary>
    private static (Vector2 Size, Vector2 Tip) HandData(ContentLoader content)
    {
        // Defaults for when the file is missing, cannot be parsed or lacks an entry.
        var size = new Vector2(140, 160);
        var tip = new Vector2(-34, 61);
        var text = content.LoadText("UI/Tutorial/Hand", quiet: true);
        if (text == null) return (size, tip);
        try
        {
            // Each value is replaced only after both its numbers are read. With a size of [100,
            // 120] and a tip that is text, the size becomes (100, 120), reading the tip throws
            // InvalidOperationException, and the default tip stays. An array whose length is not 2
            // is passed over without an exception.
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var r = doc.RootElement;
            if (r.TryGetProperty("size", out var s) && s.GetArrayLength() == 2) size = new Vector2(s[0].GetSingle(), s[1].GetSingle());
            if (r.TryGetProperty("tip", out var t) && t.GetArrayLength() == 2) tip = new Vector2(t[0].GetSingle(), t[1].GetSingle());
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException)
        {
        }
        return (size, tip);
    }
}
