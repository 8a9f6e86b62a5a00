/*
 * Builds the objects of play in code: letter stones, score bubbles, praise words, backgrounds and
 * the monster with its thought bubble. RegisterAll gives the content loader one builder lambda per
 * path, and the praise and monster lookups later load by those same paths, so it has to run before
 * them. Most builders make a detached root, hang children and components on it, then hand the
 * finished parts to the controller on the root. The score fly-in goes another way: it is built
 * straight under a live parent and has no path. Pictures and sounds are loaded quietly, and the
 * code carries on without those that are missing.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The object templates of play, built in code and registered with the content loader.</summary>
public static class GameplayTemplates
{
    public const string ScoreAnimationPath = "Gameplay/ScoreAnimation";
    /// <summary>
    /// Two folders that differ by one letter: this one prefixes the template paths, while
    /// BackgroundPictures prefixes the texture and the sidecar text that the template is built
    /// from.
    /// </summary>
    public const string BackgroundFolder = "Gameplay/Background/";
    public const string BackgroundPictures = "Gameplay/Backgrounds/";
    public const string StonePath1 = "Gameplay/Stones/LetterStone_1";
    public const string StonePath2 = "Gameplay/Stones/LetterStone_2";
    public const string PraiseFolder = "Gameplay/Praise/";
    /// <summary>
    /// Put in front of a whole look path, so a gameplay monster and the plain look it wraps are
    /// registered under different paths.
    /// </summary>
    public const string GameplayMonsterFolder = "Gameplay/MonsterGameplay/";
    /// <summary>
    /// RegisterAll makes a gameplay template for this id only if MonsterFactory.AssetIds contains
    /// it.
    /// </summary>
    public const string DefaultLookAsset = "m1";

    /// <summary>
    /// Each name serves as the end of the template path, as the name of the root object and as the
    /// name of the picture and its sidecar, so a rename has to cover all of them.
    /// </summary>
    public static readonly string[] BackgroundNames = { "Background_1", "Background_2", "Background_3", "Background_4" };

    /// <summary>Praise words with the names of the spoken clips that go with them.</summary>
    public static readonly (string Name, string Word, string[] Clips)[] Praises =
    {
        ("Praise_Great", "Great!", new[] { "great1", "great2", "great3" }),
        ("Praise_GoodJob", "Good job!", new[] { "good job", "good work", "good answer", "good1" }),
        ("Praise_Amazing", "Amazing!", new[] { "amazing", "amazing work" }),
        ("Praise_Fantastic", "Fantastic!", new[] { "fantastic1", "fantastic2", "fantastic3", "fantastic answer", "fantastic work" }),
        ("Praise_WellDone", "Well done!", new[] { "well done 2", "well done 3" }),
    };

    /// <summary>
    /// Used both for the stone's label and for the controller's default font colour, so a new stone
    /// already has the colour its controller treats as default.
    /// </summary>
    public static readonly Color StoneText = new(0.24f, 0.14f, 0.07f, 1);

    /// <summary>Registers every template of play.</summary>
    public static void RegisterAll(ContentLoader content)
    {
        content.RegisterTemplate(ScoreAnimationPath, () => BuildScoreBubble(content));
        content.RegisterTemplate(StonePath1, () => BuildStone(content, 1));
        content.RegisterTemplate(StonePath2, () => BuildStone(content, 2));
        foreach (var name in BackgroundNames)
        {
            var n = name;
            content.RegisterTemplate(BackgroundFolder + n, () => BuildBackground(content, n));
        }
        foreach (var p in Praises)
        {
            var praise = p;
            // The text lookup sits inside the lambda, so the word is fetched when the template is
            // built and not at registration.
            content.RegisterTemplate(PraiseFolder + praise.Name, () => BuildPraise(content, PackTexts.Get(content, praise.Name, praise.Word), praise.Clips));
        }
        // The gameplay monsters below wrap looks that they load by path, so the looks are
        // registered first.
        MonsterFactory.RegisterLooks(content);
        foreach (var id in MonsterFactory.AssetIds)
            for (var stage = 1; stage <= MonsterFactory.Stages; stage++)
            {
                // Stages run from 1 to Stages inclusive. The path is worked out here and not in
                // the lambda, because a for variable is shared by all its rounds: a lambda that
                // read stage later would see the value after the loop.
                var lookPath = MonsterFactory.LookPath(id, stage);
                // A missing look yields an empty object instead of null. Such an object has no
                // MonsterSpritesController, which is why GameplayMonsterFor checks for one.
                content.RegisterTemplate(GameplayMonsterFolder + lookPath, () => BuildGameplayMonster(content, lookPath) ?? GameObject.CreateDetached("monster"));
            }
    }

    /// <summary>The gameplay monster that shows the current look of <paramref name="monster"/> (the default look without one).</summary>
    public static GameObject? GameplayMonsterFor(ContentLoader content, Monster? monster)
    {
        // A null monster and one with an empty AssetId both end at the look of m1, stage 1.
        var lookPath = monster != null && monster.AssetId.Length > 0 ? monster.LookPath(monster.CurrentStage) : MonsterFactory.LookPath(DefaultLookAsset, 1);
        var template = content.LoadTemplate(GameplayMonsterFolder + lookPath, quiet: true);
        if (template == null) return null;
        var sprites = template.GetComponent<MonsterSpritesController>();
        // Null is assigned too, so a call without a monster clears whatever the controller held.
        if (sprites != null) sprites.Monster = monster;
        return template;
    }

    /// <summary>
    /// Touches are off unless asked for, so shadows, outlines and glows do not catch input meant
    /// for what lies beneath. Only the stone's body and the thought bubble pass true. A null sprite
    /// is allowed, for slots that are filled later.
    /// </summary>
    private static Image AddImage(GameObject o, Texture? sprite, bool touch = false)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = touch;
        return image;
    }

    /// <summary>
    /// Word wrap is off, so a text wider than its box stays on one line; the font size has to suit
    /// the longest word.
    /// </summary>
    private static Label AddLabel(GameObject o, float size, Color color)
    {
        var label = o.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        return label;
    }

    // ---------- stones ----------

    public static GameObject BuildStone(ContentLoader content, int set) =>
        BuildStone<LetterController>(content, set, "LetterStone_" + set.ToString(CultureInfo.InvariantCulture));

    /// <summary>A stone of set <paramref name="set"/> whose controller is a <typeparamref name="T"/> (a booster is a stone too).</summary>
    public static GameObject BuildStone<T>(ContentLoader content, int set, string name) where T : LetterController, new()
    {
        var root = GameObject.CreateDetached(name);
        root.Place(Vector2.Zero, new Vector2(120, 120));
        // The children are laid out in a 120 unit square and the scale then shows it at 120 × 0.9
        // = 108 units in the parent.
        root.LocalScale = new Vector2(0.9f);
        var letter = root.AddComponent<T>();
        // The blinking fades the whole stone; made with the template so that no frame of play has to add it.
        letter.CanvasGroup = root.AddComponent<CanvasGroup>();

        // The shadow, body, outline and texts hang under Visual while the bursts hang under the
        // root, so moving or scaling Visual leaves the bursts alone.
        var visual = new GameObject("Visual", root);
        visual.Stretch();
        var shadow = new GameObject("Shadow", visual);
        shadow.Place(new Vector2(0, -52), new Vector2(110, 55));
        var shadowImage = AddImage(shadow, content.LoadTexture("Gameplay/Stones/Stone_Shadow", quiet: true));
        shadowImage.Color = new Color(1, 1, 1, 0.6f);
        var body = new GameObject("Body", visual);
        body.Stretch();
        // The body is the one part of the stone that takes touches, so it falls back to a white
        // pixel when its picture is missing; the shadow and outline just stay without a sprite.
        var bodyImage = AddImage(body, content.LoadTexture($"Gameplay/Stones/Stone{set}_Body", quiet: true) ?? Texture.WhitePixel, touch: true);
        var outline = new GameObject("Outline", visual);
        outline.Stretch();
        var outlineImage = AddImage(outline, content.LoadTexture($"Gameplay/Stones/Stone{set}_Outline", quiet: true));
        var text = new GameObject("Text", visual);
        text.Stretch();
        var label = AddLabel(text, 96, StoneText);
        label.OutlineWidth = 3;
        var charspot = new GameObject("CharSpot", visual);
        charspot.Place(Vector2.Zero, new Vector2(84, 84));
        var charImage = AddImage(charspot, null);
        charImage.PreserveAspect = true;
        // Off while it has no sprite, so an empty slot draws nothing over the stone.
        charImage.Enabled = false;

        var showup = new GameObject("ShowupBurst", root);
        showup.Stretch();
        var accept = new GameObject("MergeAccept", root);
        accept.Place(Vector2.Zero, new Vector2(170, 170));
        AddImage(accept, content.LoadTexture("UI/Common/Glow", quiet: true)).Color = new Color(1f, 0.95f, 0.5f, 0.9f);
        // The burst and the AutoHide below share the same length. With a burst of 0.8 and a hide
        // of 0.5, the object would go dark with 0.3 seconds still to play; change both together,
        // here and for the reject flash.
        accept.AddComponent<ParticleBurst>().Duration = 0.5f;
        accept.AddComponent<AutoHide>().Seconds = 0.5f;
        var reject = new GameObject("MergeReject", root);
        reject.Place(Vector2.Zero, new Vector2(170, 170));
        AddImage(reject, content.LoadTexture("UI/Common/Glow", quiet: true)).Color = new Color(1f, 0.35f, 0.3f, 0.9f);
        reject.AddComponent<ParticleBurst>().Duration = 0.5f;
        reject.AddComponent<AutoHide>().Seconds = 0.5f;
        // The flashes show only when a merge asks for them, not on the frame the stone is made.
        accept.SetActive(false);
        reject.SetActive(false);

        // The controller gets its parts by reference, so a part that is added or replaced above
        // must also be handed over here.
        letter.Text = label;
        letter.CharSpot = charImage;
        letter.MainImage = bodyImage;
        letter.OutlineImage = outlineImage;
        letter.Shadow = shadowImage;
        letter.Visual = visual;
        letter.ParticlesShowup = showup.AddComponent<ParticleBurst>();
        letter.ParticlesMergeAccept = accept;
        letter.ParticlesMergeReject = reject;
        letter.SoundAppear = content.LoadClip("Sounds/Effects/Appear", quiet: true);
        letter.SoundSelected = content.LoadClip("Sounds/Effects/Select", quiet: true);
        letter.SoundUnselected = content.LoadClip("Sounds/Effects/PopOut", quiet: true);
        letter.FontColorDefault = StoneText;
        letter.FontColorSelected = Color.White;
        letter.FontOutlineColorDefault = new Color(1, 1, 1, 0.8f);
        letter.FontOutlineColorSelected = new Color(0.45f, 0.2f, 0.05f, 1);
        return root;
    }

    // ---------- score bubble ----------

    /// <summary>The bubble picture with an orange, white-edged number over it, and its animation.</summary>
    private static UIScoreAnimationController AddScoreBubble(ContentLoader content, GameObject root, float fontSize, float outline)
    {
        // Shared by the small bubble and the fly-in. The controller is returned so that each
        // caller can set its own timing or flight on it.
        var score = root.AddComponent<UIScoreAnimationController>();
        var bg = new GameObject("ScoreBg", root);
        bg.Stretch();
        score.ScoreBg = AddImage(bg, content.LoadTexture("UI/Gameplay/ScoreBubble", quiet: true));
        var text = new GameObject("Text", root);
        text.Stretch();
        score.Text = AddLabel(text, fontSize, new Color(0.95f, 0.45f, 0.1f, 1));
        score.Text.OutlineColor = Color.White;
        score.Text.OutlineWidth = outline;
        score.SoundSwish = content.LoadClip("Sounds/Effects/Swish", quiet: true);
        return score;
    }

    public static GameObject BuildScoreBubble(ContentLoader content)
    {
        var root = GameObject.CreateDetached("ScoreAnimation");
        root.Place(new Vector2(0, 40), new Vector2(110, 110));
        // The bubble can lie over the stones, so the whole group lets touches through.
        root.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var score = AddScoreBubble(content, root, 40, 3);
        score.LandTime = 0.6f;
        score.EndTime = 1.2f;
        return root;
    }

    /// <summary>The segment-score fly-in: a larger score that flies from the monster to the score display.</summary>
    public static UIScoreAnimationController BuildScoreFlyIn(ContentLoader content, GameObject parent, Vector2 from, Vector2 to)
    {
        // Made under its parent at once, so it is part of the scene when this returns. It stands
        // at the same point as FlyFrom, so the flight starts without a jump.
        var root = new GameObject("Score FlyIn", parent);
        root.Place(from, new Vector2(170, 170));
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // Fully transparent at first, so nothing shows at the start point until the alpha is
        // raised.
        group.Alpha = 0;
        var score = AddScoreBubble(content, root, 54, 4);
        score.FlyFrom = from;
        score.FlyTo = to;
        score.IsSegmentAnimation = true;
        return score;
    }

    // ---------- praise ----------

    /// <summary>
    /// Where the praise shows: low on the field, below the start button (which comes back while the praise is still
    /// up), left of the monster, and under the path of the score fly-in, which only climbs from beside the monster.
    /// </summary>
    public static readonly Vector2 PraisePlace = new(-60, -222);
    /// <summary>
    /// Shrinks the whole praise, text included: the 520 × 300 root shows as 416 × 240 and the 420 ×
    /// 80 word box as 336 × 64.
    /// </summary>
    public const float PraiseScale = 0.8f;

    public static GameObject BuildPraise(ContentLoader content, string word, string[] clips)
    {
        var root = GameObject.CreateDetached("Praise");
        root.Place(PraisePlace, new Vector2(520, 300));
        root.LocalScale = new Vector2(PraiseScale);
        var praise = root.AddComponent<FeedbackInstance>();
        var burst = new GameObject("Burst", root);
        burst.Stretch();
        var burstImage = AddImage(burst, content.LoadTexture("UI/Gameplay/Praise_Burst", quiet: true));
        // The burst starts with alpha 0, while the word is opaque from the start.
        burstImage.Color = new Color(1, 1, 1, 0);
        var text = new GameObject("Word", root);
        text.Place(new Vector2(0, 0), new Vector2(420, 80));
        var label = AddLabel(text, 54, Color.White);
        label.OutlineColor = new Color(0.55f, 0.1f, 0.2f, 1);
        label.OutlineWidth = 4;
        label.Text = word;
        praise.Outline = burstImage.Sprite;
        praise.OutlineRenderer = burstImage;
        praise.TextRenderer = label;
        var sounds = new List<AudioClip>();
        foreach (var c in clips)
        {
            var clip = content.LoadClip("Sounds/Voice/Feedbacks/Positive/" + c, quiet: true);
            // Missing clips are left out, so Sounds holds no nulls but can be empty. If only one
            // of the two "well done" clips loads, the array has one entry.
            if (clip != null) sounds.Add(clip);
        }
        praise.Sounds = sounds.ToArray();
        return root;
    }

    /// <summary>
    /// Loads the praise templates in the order of Praises and skips those that do not load. After a
    /// skip the later entries move up, so an index into the result need not match the same index in
    /// Praises.
    /// </summary>
    public static GameObject[] PraiseTemplates(ContentLoader content)
    {
        var list = new List<GameObject>();
        foreach (var p in Praises)
        {
            var t = content.LoadTemplate(PraiseFolder + p.Name, quiet: true);
            if (t != null) list.Add(t);
        }
        return list.ToArray();
    }

    // ---------- backgrounds ----------

    /// <summary>A full-screen background picture with its "Launcher" point (from the picture's .json sidecar).</summary>
    public static GameObject BuildBackground(ContentLoader content, string name)
    {
        var root = GameObject.CreateDetached(name);
        root.Stretch();
        var picture = content.LoadTexture(BackgroundPictures + name, quiet: true);
        var image = AddImage(root, picture ?? Texture.WhitePixel);
        // Only the white pixel is tinted, which gives a plain green field; a real picture keeps
        // its own colours.
        if (picture == null) image.Color = new Color(0.55f, 0.78f, 0.5f, 1);
        var launcher = new GameObject("Launcher", root);
        // The launcher has no image; it only marks a point, so its position matters and its 10 ×
        // 10 size is not seen. Its sidecar is loaded by the same path as the picture.
        launcher.Place(ReadLauncher(content.LoadText(BackgroundPictures + name, quiet: true)), new Vector2(10, 10));
        return root;
    }

    /// <summary>The launcher point of a sidecar ("Launcher": [x, y]); the bottom middle of the play field without one.</summary>
    public static Vector2 ReadLauncher(string? json)
    {
        var fallback = new Vector2(-215, -300);
        // Null or blank text, as for a picture without a sidecar, is settled here and never
        // reaches the parser.
        if (string.IsNullOrWhiteSpace(json)) return fallback;
        try
        {
            using var doc = JsonDocument.Parse(json);
            // Property names are matched by exact case, so both spellings are tried and "Launcher"
            // wins if both are usable. A value that is no array, or has fewer than two entries, is
            // passed over; entries after the second are ignored, so [120, -280, 5] gives (120,
            // -280).
            foreach (var key in new[] { "Launcher", "launcher" })
                if (doc.RootElement.TryGetProperty(key, out var a) && a.ValueKind == JsonValueKind.Array && a.GetArrayLength() >= 2)
                    return new Vector2(a[0].GetSingle(), a[1].GetSingle());
        }
        catch (JsonException)
        {
        }
        // Reached when the text is malformed JSON or when neither key holds a usable array.
        return fallback;
    }

    // ---------- the gameplay monster ----------

    /// <summary>A look with the thought bubble and the gameplay controller of the monster.</summary>
    public static GameObject? BuildGameplayMonster(ContentLoader content, string lookPath)
    {
        // Without the look there is nothing to wrap, so the result is null; the lambda in
        // RegisterAll turns that into an empty object.
        var look = content.LoadTemplate(lookPath, quiet: true);
        if (look == null) return null;
        var root = GameObject.CreateDetached("monster");
        // The root takes the size of the look, while the bubble below has a fixed offset and size
        // whatever the look measures.
        root.Place(Vector2.Zero, look.SizeDelta);
        // Added before the bubble is built, because the bubble's button needs this instance for
        // its click handler.
        var callout = root.AddComponent<MonsterCalloutController>();
        var sprites = root.AddComponent<MonsterSpritesController>();

        // The bubble is the first picture under the monster.
        var bubble = new GameObject("Bubble", root);
        bubble.Place(new Vector2(-30, 300), new Vector2(460, 260));
        var bubbleImage = AddImage(bubble, content.LoadTexture("UI/Gameplay/ThoughtBubble", quiet: true) ?? Texture.WhitePixel, touch: true);
        var bubbleButton = bubble.AddComponent<Button>();
        bubbleButton.Transition = ButtonTransition.None;
        bubbleButton.OnClick = callout.OnCalloutClicked;
        var text = new GameObject("Text", bubble);
        text.Place(new Vector2(0, 18), new Vector2(400, 170));
        var label = AddLabel(text, 120, new Color(0.35f, 0.3f, 0.3f, 1));
        label.RichText = true;
        var letterImage = new GameObject("LetterImage", bubble);
        letterImage.Place(new Vector2(0, 18), new Vector2(160, 160));
        var itext = AddImage(letterImage, null);
        itext.PreserveAspect = true;
        itext.Enabled = false;
        var picture = new GameObject("Picture", bubble);
        picture.Place(new Vector2(0, 18), new Vector2(130, 130));
        AddImage(picture, content.LoadTexture("UI/Icons/Sound", quiet: true)).PreserveAspect = true;
        // Starts switched off, and the callout gets no reference to it; code that shows it has to
        // reach it through the bubble.
        picture.SetActive(false);
        var show = new GameObject("ShowPartical", bubble);
        show.Stretch();
        show.AddComponent<ParticleBurst>();
        var hide = new GameObject("HidePartical", bubble);
        hide.Stretch();
        hide.AddComponent<ParticleBurst>();

        // A clone is renamed and moved under the root, so the loaded look keeps its own name and
        // parent. Placing the copy last leaves the bubble as the first child.
        var copy = SceneCloner.Clone(look);
        copy.Name = "Look";
        copy.SetParent(root);
        copy.SetAsLastSibling();

        callout.Text = label;
        callout.TextImage = itext;
        callout.ShowPartical = show;
        callout.HidePartical = hide;
        // An array without nulls, empty if the clip is missing, whereas the single sounds below
        // can be null themselves.
        callout.SoundCorrectAnswers = Clips(content, "Happy");
        callout.SoundWrongAnswer = content.LoadClip("Sounds/Effects/Sad", quiet: true);
        callout.SoundEat = content.LoadClip("Sounds/Effects/Eat", quiet: true);
        callout.SoundCorrentLetter = content.LoadClip("Sounds/Effects/GoodBite", quiet: true);
        callout.SoundCorrentLetterFinish = content.LoadClip("Sounds/Effects/Star", quiet: true);
        // The template belongs to no monster yet; GameplayMonsterFor fills this in for each
        // request.
        sprites.Monster = null;
        return root;
    }

    private static AudioClip[] Clips(ContentLoader content, params string[] names)
    {
        var list = new List<AudioClip>();
        foreach (var n in names)
        {
            var c = content.LoadClip("Sounds/Effects/" + n, quiet: true);
            if (c != null) list.Add(c);
        }
        return list.ToArray();
    }
}

/// <summary>Deactivates its object a while after it was switched on (a merge flash).</summary>
public sealed class AutoHide : Component
{
    /// <summary>
    /// Read at the moment the object is enabled, so a change made while it is showing does not move
    /// a hide that is already scheduled.
    /// </summary>
    public float Seconds = 0.5f;

    /// <summary>
    /// Runs at each switch-on, so one flash object can be used again and again: enabled at 2.0
    /// seconds it goes off at 2.5, ready for the next SetActive(true). Hide is called by name, so
    /// it has to stay a method without parameters.
    /// </summary>
    protected override void OnEnable() => Invoke(nameof(Hide), Seconds);

    private void Hide() => GameObject.SetActive(false);
}
