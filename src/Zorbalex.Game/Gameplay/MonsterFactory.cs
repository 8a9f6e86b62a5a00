using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The values the monster's animator understands. "IdleState": 0 breathing, 1 hop, 2 look around, 3 yawn.
/// "EatState": 0 mouth closed, 1 mouth open (waiting for food), 2 chew, 3 good bite, 4 spit. "EmotionState": 0 none,
/// 1 happy, 2 angry, 3 bored, 4 sad, 5 start meal, 6 to 9 the petting reactions (purr, giggle, wiggle, squish). Bools "IsMiniGame" (livelier idle) and "IsSad" (a tear).
/// The eating clips call "EndEat" at their end, the spit calls "SpitsMeal" when the stone flies out, and the
/// start-meal clip calls "MealStart" at its end.
/// </summary>
public static class MonsterAnimStates
{
    public const int IdleHop = 1, IdleLook = 2, IdleYawn = 3;
    public const int EatClosed = 0, EatOpen = 1, EatChew = 2, EatGoodBite = 3, EatSpit = 4;
    public const int EmotionHappy = 1, EmotionAngry = 2, EmotionBored = 3, EmotionSad = 4, EmotionMealStart = 5;
    public const int EmotionPurr = 6, EmotionGiggle = 7, EmotionWiggle = 8, EmotionSquish = 9;

    public static readonly int[] DefaultIdleStates = { IdleHop, IdleLook, IdleYawn };
    public static readonly int[] DefaultEatStates = { EatChew, EatGoodBite };
    public static readonly int[] DefaultNoEatStates = { EatSpit };

    /// <summary>Whether an "EatState" value plays an eating animation that ends with "EndEat".</summary>
    public static bool IsEatingAnimation(int value) => value is EatChew or EatGoodBite or EatSpit;

    /// <summary>The emotion-state value of a mood.</summary>
    public static int ForMood(MonsterEmotionTypes mood) => mood switch
    {
        MonsterEmotionTypes.Happy => EmotionHappy,
        MonsterEmotionTypes.Angry => EmotionAngry,
        MonsterEmotionTypes.Bored => EmotionBored,
        MonsterEmotionTypes.Sad => EmotionSad,
        _ => 0,
    };
}

/// <summary>Clip keys that show and hide a layer by its alpha; each value holds until the next key.</summary>
internal static class ClipSteps
{
    public static AnimationClip Shown(this AnimationClip clip, string path, params (float Time, bool Value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].Time, keys[i].Value ? 1 : 0, Ease.Linear, step: true);
        return clip.Curve(path, AnimatedProperty.Alpha, k);
    }
}

/// <summary>
/// Relays the monster's animation signals to the gameplay controller, and holds the monster still while a popup
/// pauses play: the level behind the pause popup does not move (and so is not drawn again); it goes on from the
/// same pose when the popup closes, its signals held until then.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class MonsterAnimation : Component
{
    private Animator? _animator;
    private bool _held;
    private float _speed = 1;

    public void EndEat() => GameplayController.Instance.OnEatAnimationEnd();
    public void MealStart() => GameplayController.Instance.OnMealStartAnimationEnd();
    public void SpitsMeal() => GameplayController.Instance.SpitsMeal();

    protected override void Update()
    {
        var paused = GameplayController.Instance.IsPausePopup;
        if (paused == _held) return;
        _animator ??= GetComponent<Animator>();
        if (_animator == null) return;
        if (paused)
        {
            _speed = _animator.Speed;
            _animator.Speed = 0;
        }
        else
        {
            _animator.Speed = _speed;
        }
        _held = paused;
    }
}

/// <summary>Where the parts of a monster look sit, from the look folder's look.json (canvas units from the centre).</summary>
public sealed class MonsterLookPoints
{
    public float Size = 400;
    public Vector2 Mouth = new(0, -100);
    public Vector2 Eyes = new(0, -60);
    public Vector2 Hand = new(100, -130);
    public float Feet = -188;
    /// <summary>
    /// Each picture layer's box (centre and size in look units), by layer name: a layer's file holds only the part
    /// of the look's square its drawing covers. A layer without a box covers the whole square.
    /// </summary>
    public readonly Dictionary<string, (Vector2 Centre, Vector2 Size)> Layers = new(StringComparer.Ordinal);
    /// <summary>The petting game's touch zones (centre and size in look units), by zone kind name.</summary>
    public readonly Dictionary<string, (Vector2 Centre, Vector2 Size)> Zones = new(StringComparer.Ordinal);

    public static MonsterLookPoints Parse(string? json)
    {
        var p = new MonsterLookPoints();
        if (string.IsNullOrWhiteSpace(json)) return p;
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return p;
            if (root.TryGetProperty("size", out var s) && s.ValueKind == JsonValueKind.Number) p.Size = s.GetSingle();
            if (TryPoint(root, "mouth", out var m)) p.Mouth = m;
            if (TryPoint(root, "eyes", out var e)) p.Eyes = e;
            if (TryPoint(root, "hand", out var h)) p.Hand = h;
            if (root.TryGetProperty("feet", out var f) && f.ValueKind == JsonValueKind.Number) p.Feet = f.GetSingle();
            ReadBoxes(root, "layers", p.Layers);
            ReadBoxes(root, "zones", p.Zones);
        }
        catch (JsonException)
        {
        }
        return p;
    }

    /// <summary>
    /// Reads the object <paramref name="property"/> of boxes, "name": [centre x, centre y, width, height] in look units
    /// (y up), into <paramref name="boxes"/>; a box that is not four finite numbers with a positive size is left out.
    /// </summary>
    private static void ReadBoxes(JsonElement root, string property, Dictionary<string, (Vector2 Centre, Vector2 Size)> boxes)
    {
        if (!root.TryGetProperty(property, out var all) || all.ValueKind != JsonValueKind.Object) return;
        foreach (var z in all.EnumerateObject())
        {
            var v = z.Value;
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4) continue;
            var n = new float[4];
            var ok = true;
            for (var i = 0; i < 4; i++)
            {
                ok &= v[i].ValueKind == JsonValueKind.Number && float.IsFinite(n[i] = v[i].GetSingle());
            }
            if (ok && n[2] > 0 && n[3] > 0) boxes[z.Name] = (new Vector2(n[0], n[1]), new Vector2(n[2], n[3]));
        }
    }

    private static bool TryPoint(JsonElement root, string name, out Vector2 v)
    {
        v = default;
        if (!root.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() < 2) return false;
        v = new Vector2(a[0].GetSingle(), a[1].GetSingle());
        return true;
    }
}

/// <summary>
/// Builds the on-screen monster: the look of one monster stage from its picture layers, with the points "Mouth"
/// and "Hand" and the animated body "Monster", registered as the template "Gameplay/MonstersGO/Monster_&lt;id&gt;_&lt;stage&gt;".
/// </summary>
public static class MonsterFactory
{
    public const string LooksFolder = "Gameplay/MonstersGO/";
    public static readonly string[] AssetIds = { "m1", "m2", "m3", "m4", "m5", "m6" };
    public const int Stages = 4;

    /// <summary>A look's picture layers, each a file of its folder, bottom first.</summary>
    public static readonly IReadOnlyList<string> LayerNames = new[]
    {
        "body", "eyes_open", "eyes_closed", "brows_angry", "mouth_closed", "mouth_open", "mouth_chew", "mouth_sad", "mouth_happy", "tear",
    };

    public static string LookPath(string assetId, int stage) =>
        LooksFolder + "Monster_" + assetId + "_" + stage.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers the look template of every monster stage.</summary>
    public static void RegisterLooks(ContentLoader content)
    {
        foreach (var id in AssetIds)
            for (var stage = 1; stage <= Stages; stage++)
            {
                var assetId = id;
                var n = stage;
                content.RegisterTemplate(LookPath(id, stage), () => BuildLook(content, assetId, n));
            }
    }

    /// <summary>A detached look named "monster": "Monster" (animated body), "Mouth" (tagged collider) and "Hand".</summary>
    public static GameObject BuildLook(ContentLoader content, string assetId, int stage)
    {
        var folder = LookPath(assetId, stage) + "/";
        var points = MonsterLookPoints.Parse(content.LoadText(folder + "look", quiet: true));
        var size = new Vector2(points.Size);
        var root = GameObject.CreateDetached("monster");
        root.Place(Vector2.Zero, size);
        root.AddComponent<MonsterSpritesController>();

        var body = new GameObject("Monster", root);
        body.Stretch();
        var animator = body.AddComponent<Animator>();
        body.AddComponent<MonsterAnimation>();

        var rig = new GameObject("Rig", body);
        rig.Stretch();
        // Breathing and hops scale about the feet.
        rig.Pivot = new Vector2(0.5f, Math.Clamp((points.Feet + points.Size / 2) / points.Size, 0f, 1f));
        foreach (var layer in LayerNames)
        {
            var o = new GameObject(LayerObjectName(layer), rig);
            PlaceLayer(o, points, layer);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Sprite = content.LoadTexture(folder + layer, quiet: true);
            if (image.Sprite == null) Placeholder(o, image, layer);
            // Layers are switched by their alpha, so that the animation never activates or deactivates objects.
            if (layer is not ("body" or "eyes_open" or "mouth_closed")) image.Color = image.Color.WithAlpha(0);
        }

        var mouth = new GameObject("Mouth", root);
        mouth.Place(points.Mouth, new Vector2(points.Size * 0.3f, points.Size * 0.22f));
        mouth.Tag = "Monster";
        mouth.AddComponent<CircleCollider2D>().Radius = points.Size * 0.18f;

        var hand = new GameObject("Hand", root);
        hand.Place(points.Hand, new Vector2(20, 20));

        animator.Controller = Controller;
        return root;
    }

    /// <summary>
    /// Spans a layer's object over its box of the look's square (<see cref="MonsterLookPoints.Layers"/>), or over the
    /// whole square when it has none; either way it follows the look's size.
    /// </summary>
    public static GameObject PlaceLayer(GameObject o, MonsterLookPoints points, string layer)
    {
        o.Stretch();
        if (points.Layers.TryGetValue(layer, out var box))
        {
            o.AnchorMin = new Vector2(0.5f) + (box.Centre - box.Size / 2) / points.Size;
            o.AnchorMax = new Vector2(0.5f) + (box.Centre + box.Size / 2) / points.Size;
        }
        return o;
    }

    /// <summary>The name of a layer's object inside the rig ("mouth_open" is "MouthOpen").</summary>
    public static string LayerObjectName(string layer) => layer switch
    {
        "body" => "Body",
        "eyes_open" => "Eyes",
        "eyes_closed" => "EyesClosed",
        "brows_angry" => "Brows",
        "mouth_closed" => "MouthClosed",
        "mouth_open" => "MouthOpen",
        "mouth_chew" => "MouthChew",
        "mouth_sad" => "MouthSad",
        "mouth_happy" => "MouthHappy",
        "tear" => "Tear",
        _ => layer,
    };

    /// <summary>A look without its pictures still shows a body, eyes and mouths as coloured shapes.</summary>
    private static void Placeholder(GameObject o, Image image, string layer)
    {
        image.Sprite = Texture.WhitePixel;
        switch (layer)
        {
            case "body":
                image.Color = new Color(0.45f, 0.75f, 0.4f);
                o.Place(Vector2.Zero, new Vector2(300, 300));
                break;
            case "eyes_open":
            case "eyes_closed":
                image.Color = layer == "eyes_open" ? Color.White : new Color(0.3f, 0.5f, 0.25f);
                o.Place(new Vector2(0, 60), new Vector2(160, layer == "eyes_open" ? 50 : 10));
                break;
            case "brows_angry":
                image.Color = new Color(0.2f, 0.15f, 0.1f);
                o.Place(new Vector2(0, 100), new Vector2(170, 12));
                break;
            case "tear":
                image.Color = new Color(0.5f, 0.75f, 1f);
                o.Place(new Vector2(60, 20), new Vector2(16, 26));
                break;
            default:
                image.Color = layer == "mouth_happy" ? new Color(0.9f, 0.3f, 0.35f) : new Color(0.35f, 0.1f, 0.1f);
                o.Place(new Vector2(0, -100), new Vector2(120, layer is "mouth_open" or "mouth_chew" ? 70 : 20));
                break;
        }
    }

    private static AnimatorController? _controller;

    /// <summary>The shared state machine of every monster look.</summary>
    public static AnimatorController Controller => _controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Monster");
        c.AddInt("IdleState").AddInt("EatState").AddInt("EmotionState").AddBool("IsMiniGame").AddBool("IsSad");
        var baseLayer = c.BaseLayer;

        var idle = baseLayer.AddState("Idle", Clips.Idle);
        var idleMini = baseLayer.AddState("IdleMiniGame", Clips.IdleMiniGame);
        var hop = baseLayer.AddState("IdleHop", Clips.IdleHop);
        var look = baseLayer.AddState("IdleLook", Clips.IdleLook);
        var yawn = baseLayer.AddState("IdleYawn", Clips.IdleYawn);
        var open = baseLayer.AddState("MouthOpen", Clips.MouthOpen);
        var chew = baseLayer.AddState("Eat", Clips.Eat);
        var bite = baseLayer.AddState("GoodBite", Clips.GoodBite);
        var spit = baseLayer.AddState("Spit", Clips.Spit);
        var meal = baseLayer.AddState("MealStart", Clips.MealStart);
        var happy = baseLayer.AddState("Happy", Clips.Happy);
        var angry = baseLayer.AddState("Angry", Clips.Angry);
        var bored = baseLayer.AddState("Bored", Clips.Bored);
        var sad = baseLayer.AddState("Sad", Clips.Sad);
        baseLayer.DefaultState = idle;
        // A petting reaction plays to its end however short the touch was; a stroke that goes on plays it again.
        foreach (var (value, clip) in new[]
                 {
                     (MonsterAnimStates.EmotionPurr, Clips.Purr), (MonsterAnimStates.EmotionGiggle, Clips.Giggle),
                     (MonsterAnimStates.EmotionWiggle, Clips.Wiggle), (MonsterAnimStates.EmotionSquish, Clips.Squish),
                 })
        {
            var reaction = baseLayer.AddState(clip.Name, clip);
            baseLayer.AddAnyStateTransition(reaction).WhenEquals("EmotionState", value).WhenEquals("EatState", 0);
            reaction.AddTransition(idle).AfterExitTime();
        }

        // Eating wins over moods; the eating states hold their last pose until "EatState" changes.
        baseLayer.AddAnyStateTransition(spit).WhenEquals("EatState", MonsterAnimStates.EatSpit);
        baseLayer.AddAnyStateTransition(chew).WhenEquals("EatState", MonsterAnimStates.EatChew);
        baseLayer.AddAnyStateTransition(bite).WhenEquals("EatState", MonsterAnimStates.EatGoodBite);
        baseLayer.AddAnyStateTransition(open).WhenEquals("EatState", MonsterAnimStates.EatOpen);
        baseLayer.AddAnyStateTransition(meal).WhenEquals("EmotionState", MonsterAnimStates.EmotionMealStart).WhenEquals("EatState", 0);
        baseLayer.AddAnyStateTransition(happy).WhenEquals("EmotionState", MonsterAnimStates.EmotionHappy).WhenEquals("EatState", 0);
        baseLayer.AddAnyStateTransition(angry).WhenEquals("EmotionState", MonsterAnimStates.EmotionAngry).WhenEquals("EatState", 0);
        baseLayer.AddAnyStateTransition(bored).WhenEquals("EmotionState", MonsterAnimStates.EmotionBored).WhenEquals("EatState", 0);
        baseLayer.AddAnyStateTransition(sad).WhenEquals("EmotionState", MonsterAnimStates.EmotionSad).WhenEquals("EatState", 0);

        foreach (var s in new[] { open, chew, bite, spit })
            s.AddTransition(idle).WhenEquals("EatState", 0);
        foreach (var s in new[] { meal, happy, angry, bored, sad })
            s.AddTransition(idle).WhenEquals("EmotionState", 0);

        idle.AddTransition(idleMini).When("IsMiniGame");
        idleMini.AddTransition(idle).WhenNot("IsMiniGame");
        idle.AddTransition(hop).WhenEquals("IdleState", MonsterAnimStates.IdleHop);
        idle.AddTransition(look).WhenEquals("IdleState", MonsterAnimStates.IdleLook);
        idle.AddTransition(yawn).WhenEquals("IdleState", MonsterAnimStates.IdleYawn);
        foreach (var s in new[] { hop, look, yawn })
            s.AddTransition(idle).AfterExitTime();

        // Blinking runs beside the body, except while a mood or a yawn sets the eyes itself.
        var eyes = c.AddLayer("Eyes");
        var blink = eyes.AddState("Blink", Clips.Blink);
        var still = eyes.AddState("EyesStill");
        eyes.DefaultState = blink;
        blink.AddTransition(still).WhenGreater("EmotionState", 0);
        blink.AddTransition(still).WhenEquals("IdleState", MonsterAnimStates.IdleYawn);
        still.AddTransition(blink).WhenEquals("EmotionState", 0).WhenNotEqual("IdleState", MonsterAnimStates.IdleYawn);

        var mood = c.AddLayer("Mood");
        var dry = mood.AddState("NotSad");
        var tear = mood.AddState("Tear", Clips.Tear);
        mood.DefaultState = dry;
        dry.AddTransition(tear).When("IsSad");
        tear.AddTransition(dry).WhenNot("IsSad");
        return c;
    }

    /// <summary>The clips of the monster animator; paths are below the animated body.</summary>
    private static class Clips
    {
        private const string Rig = "Rig";
        private static string P(string layer) => Rig + "/" + layer;

        private static AnimationClip Mouth(AnimationClip clip, params (float Time, string Layer)[] keys)
        {
            // Each key shows one mouth and hides the others until the next key.
            string[] mouths = { "MouthClosed", "MouthOpen", "MouthChew", "MouthSad", "MouthHappy" };
            foreach (var m in mouths)
            {
                var list = new List<(float, bool)>();
                foreach (var k in keys) list.Add((k.Time, k.Layer == m));
                clip.Shown(P(m), list.ToArray());
            }
            return clip;
        }

        public static readonly AnimationClip Idle = new AnimationClip("Idle", 2.4f, loop: true)
            .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1f, 1f)), (1.2f, new Vector2(0.99f, 1.035f)), (2.4f, new Vector2(1f, 1f)));

        public static readonly AnimationClip IdleMiniGame = new AnimationClip("IdleMiniGame", 1.2f, loop: true)
            .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1f, 1f)), (0.6f, new Vector2(1.02f, 0.97f)), (1.2f, new Vector2(1f, 1f)))
            .Rotation(Rig, Ease.InOutSine, (0f, 0f), (0.3f, 2f), (0.9f, -2f), (1.2f, 0f));

        public static readonly AnimationClip IdleHop = new AnimationClip("IdleHop", 0.9f)
            .Position(Rig, Ease.OutQuad, (0f, Vector2.Zero), (0.15f, Vector2.Zero), (0.45f, new Vector2(0, 22)), (0.75f, Vector2.Zero), (0.9f, Vector2.Zero))
            .Scale(Rig, (0f, new Vector2(1f, 1f)), (0.15f, new Vector2(1.06f, 0.92f)), (0.45f, new Vector2(0.97f, 1.05f)), (0.75f, new Vector2(1.05f, 0.94f)), (0.9f, new Vector2(1f, 1f)));

        public static readonly AnimationClip IdleLook = new AnimationClip("IdleLook", 1.2f)
            .Rotation(Rig, Ease.InOutSine, (0f, 0f), (0.3f, 5f), (0.8f, -5f), (1.2f, 0f));

        public static readonly AnimationClip IdleYawn = Mouth(new AnimationClip("IdleYawn", 1.4f)
                .Shown(P("Eyes"), (0f, false), (1.3f, true))
                .Shown(P("EyesClosed"), (0f, true), (1.3f, false))
                .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1f, 1f)), (0.7f, new Vector2(0.98f, 1.06f)), (1.4f, new Vector2(1f, 1f))),
            (0f, "MouthClosed"), (0.25f, "MouthOpen"), (1.1f, "MouthClosed"));

        public static readonly AnimationClip MouthOpen = Mouth(new AnimationClip("MouthOpen", 0.8f, loop: true)
                .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1f, 1f)), (0.4f, new Vector2(1.03f, 1.02f)), (0.8f, new Vector2(1f, 1f))),
            (0f, "MouthOpen"));

        public static readonly AnimationClip Eat = Mouth(new AnimationClip("Eat", 1.0f)
                .Scale(Rig, (0f, new Vector2(1f, 1f)), (0.2f, new Vector2(1.04f, 0.95f)), (0.4f, new Vector2(0.98f, 1.03f)), (0.6f, new Vector2(1.04f, 0.95f)), (0.8f, new Vector2(0.98f, 1.03f)), (1f, new Vector2(1f, 1f)))
                .Event(1.0f, "EndEat"),
            (0f, "MouthChew"), (0.2f, "MouthClosed"), (0.4f, "MouthChew"), (0.6f, "MouthClosed"), (0.8f, "MouthChew"), (0.95f, "MouthClosed"));

        public static readonly AnimationClip GoodBite = Mouth(new AnimationClip("GoodBite", 1.1f)
                .Position(Rig, Ease.OutQuad, (0f, Vector2.Zero), (0.6f, Vector2.Zero), (0.85f, new Vector2(0, 26)), (1.1f, Vector2.Zero))
                .Scale(Rig, (0f, new Vector2(1f, 1f)), (0.2f, new Vector2(1.04f, 0.95f)), (0.4f, new Vector2(1f, 1f)), (0.6f, new Vector2(1.06f, 0.93f)), (0.85f, new Vector2(0.96f, 1.06f)), (1.1f, new Vector2(1f, 1f)))
                .Event(1.1f, "EndEat"),
            (0f, "MouthChew"), (0.2f, "MouthClosed"), (0.4f, "MouthChew"), (0.6f, "MouthHappy"), (1.05f, "MouthClosed"));

        public static readonly AnimationClip Spit = Mouth(new AnimationClip("Spit", 1.2f)
                .Shown(P("Brows"), (0f, false), (0.35f, true), (1.15f, false))
                .Rotation(Rig, (0f, 0f), (0.45f, 0f), (0.55f, -6f), (0.65f, 6f), (0.75f, -4f), (0.85f, 3f), (0.95f, 0f))
                .Scale(Rig, (0f, new Vector2(1f, 1f)), (0.3f, new Vector2(1.03f, 0.96f)), (0.45f, new Vector2(0.95f, 1.07f)), (0.6f, new Vector2(1f, 1f)))
                .Event(0.45f, "SpitsMeal")
                .Event(1.2f, "EndEat"),
            (0f, "MouthChew"), (0.3f, "MouthOpen"), (0.7f, "MouthSad"), (1.15f, "MouthClosed"));

        public static readonly AnimationClip MealStart = Mouth(new AnimationClip("MealStart", 1.0f)
                .Position(Rig, Ease.OutQuad, (0f, Vector2.Zero), (0.25f, new Vector2(0, 24)), (0.5f, Vector2.Zero), (0.7f, new Vector2(0, 14)), (0.9f, Vector2.Zero))
                .Event(1.0f, "MealStart"),
            (0f, "MouthHappy"), (0.75f, "MouthOpen"), (1.0f, "MouthClosed"));

        public static readonly AnimationClip Happy = Mouth(new AnimationClip("Happy", 1.0f, loop: true)
                .Position(Rig, Ease.OutQuad, (0f, Vector2.Zero), (0.3f, new Vector2(0, 28)), (0.6f, Vector2.Zero), (1f, Vector2.Zero))
                .Scale(Rig, (0f, new Vector2(1.05f, 0.94f)), (0.3f, new Vector2(0.97f, 1.05f)), (0.6f, new Vector2(1.05f, 0.94f)), (1f, new Vector2(1f, 1f))),
            (0f, "MouthHappy"));

        public static readonly AnimationClip Angry = Mouth(new AnimationClip("Angry", 0.8f, loop: true)
                .Shown(P("Brows"), (0f, true))
                .Rotation(Rig, (0f, 0f), (0.1f, -3f), (0.2f, 3f), (0.3f, -3f), (0.4f, 0f), (0.8f, 0f))
                .Scale(Rig, (0f, new Vector2(1.03f, 0.97f)), (0.4f, new Vector2(1.05f, 0.95f)), (0.8f, new Vector2(1.03f, 0.97f))),
            (0f, "MouthSad"));

        public static readonly AnimationClip Bored = Mouth(new AnimationClip("Bored", 2.4f, loop: true)
                .Shown(P("Eyes"), (0f, false))
                .Shown(P("EyesClosed"), (0f, true))
                .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1.02f, 0.96f)), (1.2f, new Vector2(1f, 0.99f)), (2.4f, new Vector2(1.02f, 0.96f))),
            (0f, "MouthClosed"), (1.2f, "MouthOpen"), (1.9f, "MouthClosed"));

        public static readonly AnimationClip Sad = Mouth(new AnimationClip("Sad", 2.0f, loop: true)
                .Shown(P("Tear"), (0f, true))
                .Position(P("Tear"), (0f, new Vector2(0, 0)), (2f, new Vector2(0, -40)))
                .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1f, 0.96f)), (1f, new Vector2(1f, 0.94f)), (2f, new Vector2(1f, 0.96f))),
            (0f, "MouthSad"));

        public static readonly AnimationClip Purr = Mouth(new AnimationClip("Purr", 1.2f)
                .Shown(P("Eyes"), (0f, false), (1.1f, true))
                .Shown(P("EyesClosed"), (0f, true), (1.1f, false))
                .Rotation(Rig, Ease.InOutSine, (0f, 0f), (0.4f, 5f), (0.8f, -3f), (1.2f, 0f))
                .Scale(Rig, Ease.InOutSine, (0f, new Vector2(1f, 1f)), (0.6f, new Vector2(1.04f, 0.97f)), (1.2f, new Vector2(1f, 1f))),
            (0f, "MouthHappy"), (1.1f, "MouthClosed"));

        public static readonly AnimationClip Giggle = Mouth(new AnimationClip("Giggle", 0.8f)
                .Shown(P("Eyes"), (0f, false), (0.7f, true))
                .Shown(P("EyesClosed"), (0f, true), (0.7f, false))
                .Rotation(Rig, (0f, 0f), (0.1f, -4f), (0.2f, 4f), (0.3f, -4f), (0.4f, 4f), (0.5f, -2f), (0.6f, 0f), (0.8f, 0f))
                .Position(Rig, Ease.OutQuad, (0f, Vector2.Zero), (0.2f, new Vector2(0, 10)), (0.4f, Vector2.Zero), (0.6f, new Vector2(0, 6)), (0.8f, Vector2.Zero)),
            (0f, "MouthHappy"), (0.7f, "MouthClosed"));

        public static readonly AnimationClip Wiggle = Mouth(new AnimationClip("Wiggle", 0.9f)
                .Rotation(Rig, Ease.InOutSine, (0f, 0f), (0.2f, 9f), (0.45f, -9f), (0.7f, 5f), (0.9f, 0f)),
            (0f, "MouthHappy"), (0.85f, "MouthClosed"));

        public static readonly AnimationClip Squish = Mouth(new AnimationClip("Squish", 0.8f)
                .Scale(Rig, (0f, new Vector2(1f, 1f)), (0.15f, new Vector2(1.12f, 0.86f)), (0.35f, new Vector2(0.94f, 1.1f)), (0.55f, new Vector2(1.04f, 0.97f)), (0.8f, new Vector2(1f, 1f))),
            (0f, "MouthOpen"), (0.3f, "MouthHappy"), (0.75f, "MouthClosed"));

        public static readonly AnimationClip Blink = new AnimationClip("Blink", 3.6f, loop: true)
            .Shown(P("Eyes"), (0f, true), (3.35f, false), (3.5f, true))
            .Shown(P("EyesClosed"), (0f, false), (3.35f, true), (3.5f, false));

        public static readonly AnimationClip Tear = new AnimationClip("Tear", 1.6f, loop: true)
            .Shown(P("Tear"), (0f, true))
            .Position(P("Tear"), (0f, new Vector2(0, 0)), (1.6f, new Vector2(0, -36)));
    }
}
