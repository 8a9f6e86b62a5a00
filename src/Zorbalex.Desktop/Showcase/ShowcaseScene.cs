/*
 * Builds a small playable canvas of 1280×720, its origin in the middle and y upwards, and reports
 * what happened on it. Build makes the objects and joins their components through public fields,
 * so the monster has to exist before the stone that points to it. After that the components run
 * themselves: dragging drives ShowcaseStone, which calls ShowcaseMonster and then StoneReturn,
 * while the timer, the marquee and the blinking follow the clock. Report reads the counters and
 * flags that ShowcaseMonster, ShowcasePopup and BackCounter keep.
 */
using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.Desktop.Showcase;

/// <summary>
/// A scene that uses every facility of the window: a letter stone dragged into a monster's mouth that eats it
/// with a sound and a burst of stars, a popup that pops in, a radial countdown, rich text, outlined text, a
/// right-to-left Arabic label, a clipped, scrolling strip of letters and looping music.
/// </summary>
public sealed class ShowcaseScene : ISceneSetup
{
    public static readonly Vector2 StoneHome = new(250, -200);
    public static readonly Vector2 MonsterPosition = new(-250, -40);
    public static readonly Vector2 PopupPosition = new(330, 140);
    /// <summary>
    /// Measured from the popup's centre, so the button sits at (330, 62) on the canvas once the
    /// popup is at full size.
    /// </summary>
    public static readonly Vector2 OkOffset = new(0, -78);
    private const string MonsterLook = "Gameplay/MonstersGO/Monster_m1_1/";

    // "welcome" in Arabic, in contextual presentation forms, logical order; the label shows it right to left
    internal const string ArabicWelcome = "\uFEE3\uFEAE\uFEA3\uFE92\uFE8E \uFE91\uFEDA";

    public void Build(GameHost host)
    {
        var content = host.Content;
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.Stretch();

        root.AddComponent<BackCounter>();
        var music = root.AddComponent<AudioSource>();
        music.Clip = content.LoadClip("Sounds/Music/Menu");
        music.Loop = true;
        music.Volume = 0.4f;
        music.PlayOnAwake = true;

        // Siblings made later lie over earlier ones, so the backdrop comes first. Sky and ground
        // have a colour but no texture, and take no raycasts, so that they are not what a press
        // lands on.
        var sky = Picture(root, "Sky", null, Vector2.Zero, new Vector2(1280, 720), new Color(0.80f, 0.92f, 0.98f));
        sky.GetComponent<Image>()!.RaycastTarget = false;
        var ground = Picture(root, "Ground", null, new Vector2(0, -290), new Vector2(1280, 140), new Color(0.55f, 0.80f, 0.45f));
        ground.GetComponent<Image>()!.RaycastTarget = false;

        Text(root, "Title", "Feed the monster!", new Vector2(0, 310), new Vector2(900, 80), 58, new Color(1f, 0.85f, 0.25f),
            outline: new Color(0.25f, 0.15f, 0.35f));

        // the monster: its layers over each other, mouth and eyes swapped by the component (each of them shares one
        // box with the pictures it is swapped for)
        var monster = new GameObject("monster", root).Place(MonsterPosition, new Vector2(400, 400));
        var points = MonsterLookPoints.Parse(content.LoadText(MonsterLook + "look", quiet: true));
        Layer(monster, "Body", content.LoadTexture(MonsterLook + "body"), points, "body");
        var eyes = Layer(monster, "Eyes", content.LoadTexture(MonsterLook + "eyes_open"), points, "eyes_open");
        var mouth = Layer(monster, "MouthPicture", content.LoadTexture(MonsterLook + "mouth_closed"), points, "mouth_closed");
        // An empty marker whose position IsNearMouth measures from. It lies at (-250, -143.4) on
        // the canvas, and the burst sits on the same spot so the stars fly out of the mouth.
        var mouthPoint = new GameObject("Mouth", monster).Place(new Vector2(0, -103.4f), new Vector2(10, 10));
        var burst = new GameObject("Burst", monster).Place(new Vector2(0, -103.4f), new Vector2(10, 10));
        var emitter = burst.AddComponent<ParticleEmitter>();
        // No start on awake, no loop and a rate of 0 leave Eat's call to Emit(40) as the source of
        // stars. The limit of 80 has room for two such bursts.
        emitter.PlayOnAwake = false;
        emitter.Loop = false;
        emitter.RateOverTime = 0;
        emitter.MaxParticles = 80;
        emitter.StartLifetime = new FloatRange(0.5f, 0.9f);
        emitter.StartSpeed = new FloatRange(180f, 360f);
        emitter.StartSize = new FloatRange(18f, 34f);
        emitter.AngularVelocity = new FloatRange(-180f, 180f);
        emitter.Spread = 360;
        emitter.Gravity = new Vector2(0, -420);
        emitter.Texture = content.LoadTexture("UI/Common/Particle_Star");
        emitter.StartColor = new Color(1f, 0.85f, 0.2f);
        // The keys run over a particle's life from 0 to 1: a star that lives 0.9 s stays opaque
        // until about 0.63 s, then fades out.
        emitter.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(0.7f, Color.White), new ColorKey(1, Color.White.WithAlpha(0)) };
        emitter.SizeOverLifetime = new[] { new LifeKey(0, 0.6f), new LifeKey(0.2f, 1f), new LifeKey(1, 0.4f) };
        var monsterComp = monster.AddComponent<ShowcaseMonster>();
        monsterComp.Eyes = eyes.GetComponent<Image>();
        monsterComp.MouthPicture = mouth.GetComponent<Image>();
        monsterComp.Mouth = mouthPoint;
        monsterComp.Burst = emitter;
        monsterComp.EyesOpen = content.LoadTexture(MonsterLook + "eyes_open");
        monsterComp.EyesClosed = content.LoadTexture(MonsterLook + "eyes_closed");
        monsterComp.MouthClosed = content.LoadTexture(MonsterLook + "mouth_closed");
        monsterComp.MouthOpen = content.LoadTexture(MonsterLook + "mouth_open");
        monsterComp.MouthChew = content.LoadTexture(MonsterLook + "mouth_chew");
        monsterComp.EatSound = content.LoadClip("Sounds/Effects/Eat");
        // Eat looks for the audio source on the monster's own object; without this one the bite
        // would be silent.
        monster.AddComponent<AudioSource>();

        // the letter stone
        var stone = new GameObject("Stone", root).Place(StoneHome, new Vector2(120, 120));
        var shadow = Picture(stone, "Shadow", content.LoadTexture("Gameplay/Stones/Stone_Shadow"), new Vector2(0, -56), new Vector2(120, 60), Color.White.WithAlpha(0.6f));
        shadow.GetComponent<Image>()!.RaycastTarget = false;
        // The body keeps its raycast setting, unlike the shadow and the outline, so there is a
        // picture for a press to hit. The drag handlers sit on its parent, the stone.
        Picture(stone, "Body", content.LoadTexture("Gameplay/Stones/Stone1_Body"), Vector2.Zero, new Vector2(120, 120), Color.White);
        var outlinePic = Picture(stone, "Outline", content.LoadTexture("Gameplay/Stones/Stone1_Outline"), Vector2.Zero, new Vector2(120, 120), Color.White);
        outlinePic.GetComponent<Image>()!.RaycastTarget = false;
        Text(stone, "Letter", "a", new Vector2(0, 4), new Vector2(120, 120), 88, new Color(0.22f, 0.14f, 0.32f));
        var drag = stone.AddComponent<ShowcaseStone>();
        drag.Monster = monsterComp;
        drag.Home = StoneHome;

        // the countdown ring
        var ringBack = Picture(root, "TimerBack", content.LoadTexture("UI/Common/Circle"), new Vector2(-520, 215), new Vector2(150, 150), new Color(0.25f, 0.2f, 0.35f, 0.35f));
        ringBack.GetComponent<Image>()!.RaycastTarget = false;
        var ring = Picture(root, "Timer", content.LoadTexture("UI/Common/Circle"), new Vector2(-520, 215), new Vector2(150, 150), new Color(0.95f, 0.45f, 0.25f));
        var ringImage = ring.GetComponent<Image>()!;
        // The ring is a filled circle over a dimmer full one; ShowcaseTimer sets how much of it
        // shows. That component must be on this same object, since it gets the image with
        // GetComponent.
        ringImage.Type = ImageType.Filled;
        ringImage.FillMethod = FillMethod.Radial360;
        ringImage.FillOrigin = FillOrigin.RadialTop;
        ringImage.FillClockwise = true;
        ringImage.RaycastTarget = false;
        var ringLabel = Text(root, "TimerText", "4", new Vector2(-520, 215), new Vector2(150, 150), 64, Color.White, outline: new Color(0.3f, 0.15f, 0.1f));
        var timer = ring.AddComponent<ShowcaseTimer>();
        timer.Label = ringLabel.GetComponent<Label>();

        // OnEndDrag replaces this whole text, markup included, so a change of wording or style has
        // to be made in both places.
        var score = Text(root, "Score", "Score <size=44><color=#E07000>0</color></size>", new Vector2(-520, 100), new Vector2(260, 60), 32, new Color(0.2f, 0.15f, 0.3f));
        drag.ScoreLabel = score.GetComponent<Label>();

        // the popup
        var popup = new GameObject("Popup", root).Place(PopupPosition, new Vector2(460, 260));
        // ShowcasePopup sets the alpha of this group, so the panel, texts and button become
        // visible and vanish as one.
        popup.AddComponent<CanvasGroup>();
        var panel = Picture(popup, "Panel", content.LoadTexture("UI/Common/Panel"), Vector2.Zero, new Vector2(460, 260), Color.White);
        var panelImage = panel.GetComponent<Image>()!;
        panelImage.Type = ImageType.Sliced;
        panelImage.SliceBorder = new Vector4(130, 130, 130, 130);
        Text(popup, "Title", "Well done!", new Vector2(0, 72), new Vector2(400, 64), 48, new Color(0.98f, 0.62f, 0.15f), outline: new Color(0.3f, 0.16f, 0.1f));
        Text(popup, "Message", "Drag the stone into the monster's mouth. It is hungry for letters!", new Vector2(0, 2), new Vector2(380, 76), 25,
            new Color(0.25f, 0.2f, 0.35f));
        var ok = Picture(popup, "OK", content.LoadTexture("UI/Common/Button_Wide"), OkOffset, new Vector2(190, 65), Color.White);
        Text(ok, "Text", "OK", new Vector2(0, 3), new Vector2(190, 65), 36, new Color(0.2f, 0.45f, 0.15f));
        var button = ok.AddComponent<Button>();
        var pop = popup.AddComponent<ShowcasePopup>();
        button.OnClick = pop.Close;

        // right-to-left Arabic
        var arabic = Text(root, "Arabic", ArabicWelcome, new Vector2(330, -20), new Vector2(420, 80), 60, new Color(0.15f, 0.35f, 0.55f));
        var arabicLabel = arabic.GetComponent<Label>()!;
        arabicLabel.Font = "Fonts/Amiri-Regular";
        arabicLabel.RightToLeft = true;
        arabicLabel.WordWrap = false;

        // a clipped strip of letters scrolling by
        var strip = Picture(root, "Strip", content.LoadTexture("UI/Common/White"), new Vector2(0, -318), new Vector2(640, 64), new Color(1, 1, 1, 0.55f));
        strip.GetComponent<Image>()!.RaycastTarget = false;
        // The mask cuts the 1500 wide line of letters down to the 640 wide strip. The text is
        // aligned left and not wrapped, so it starts at the label's left edge and stays on one
        // line as the marquee moves it.
        strip.AddComponent<RectMask>();
        var letters = Text(strip, "Letters", "a b c d e f g h i j k l m n o p q r s t u v w x y z", new Vector2(0, 0), new Vector2(1500, 64), 40,
            new Color(0.3f, 0.25f, 0.45f));
        var lettersLabel = letters.GetComponent<Label>()!;
        lettersLabel.WordWrap = false;
        lettersLabel.Alignment = TextAnchor.MiddleLeft;
        letters.AddComponent<ShowcaseMarquee>();
    }

    /// <summary>
    /// Gives one "name value" line for each fact, with invariant number formatting so the lines
    /// read the same under any system language. A missing monster, popup or counter gives 0, while
    /// a stone that is not found gives no line.
    /// </summary>
    public IEnumerable<string> Report(GameHost host)
    {
        var stone = host.Scene.Find("Canvas/Stone");
        var monster = host.Scene.FindObjectOfType<ShowcaseMonster>();
        // Closing ends by making the popup inactive, so the search has to include inactive
        // objects; otherwise a closed popup would not be found and would be reported as 0.
        var popup = host.Scene.FindObjectOfType<ShowcasePopup>(includeInactive: true);
        if (stone != null)
        {
            var p = InputScriptPlayer.FromCanvas(stone.Position);
            yield return string.Create(CultureInfo.InvariantCulture, $"stone {p.X:0.#} {p.Y:0.#}");
        }
        yield return "eaten " + (monster?.Eaten ?? 0).ToString(CultureInfo.InvariantCulture);
        yield return "popup_closed " + (popup?.Closed == true ? 1 : 0).ToString(CultureInfo.InvariantCulture);
        yield return "back " + (host.Scene.FindObjectOfType<BackCounter>()?.Presses ?? 0).ToString(CultureInfo.InvariantCulture);
    }

    // ---------- building blocks ----------

    internal static GameObject Picture(GameObject parent, string name, Texture? texture, Vector2 position, Vector2 size, Color color)
    {
        var o = new GameObject(name, parent).Place(position, size);
        var img = o.AddComponent<Image>();
        img.Sprite = texture;
        img.Color = color;
        return o;
    }

    private static GameObject Layer(GameObject parent, string name, Texture? texture, MonsterLookPoints points, string layer)
    {
        // The box comes from the monster's look points under the layer's name, not from fixed
        // numbers as in Picture.
        var o = MonsterFactory.PlaceLayer(new GameObject(name, parent), points, layer);
        var img = o.AddComponent<Image>();
        img.Sprite = texture;
        img.RaycastTarget = false;
        return o;
    }

    internal static GameObject Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color, Color? outline = null)
    {
        var o = new GameObject(name, parent).Place(position, size);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.Color = color;
        l.BestFit = true;
        if (outline != null)
        {
            l.OutlineColor = outline.Value;
            // The outline grows with the font but is at least 1.5 wide: size 48 gives 2 and size
            // 64 about 2.67, while sizes below 36 get the minimum.
            l.OutlineWidth = MathF.Max(1.5f, fontSize / 24f);
        }
        return l.GameObject;
    }
}

/// <summary>The showcase monster: blinks, opens its mouth when a stone comes near, chews what it is fed.</summary>
public sealed class ShowcaseMonster : Component
{
    public Image? Eyes;
    public Image? MouthPicture;
    public GameObject? Mouth;
    public ParticleEmitter? Burst;
    public Texture? EyesOpen, EyesClosed, MouthOpen, MouthClosed, MouthChew;
    public AudioClip? EatSound;
    public int Eaten { get; private set; }
    public const float MouthReach = 90f;

    private int _chews;
    /// <summary>
    /// Set by Eat and cleared by the last Chew; meanwhile Anticipate leaves the mouth alone.
    /// </summary>
    private bool _eating;

    /// <summary>
    /// The first blink comes after 2 s, then one every 3.2 s. Blink, OpenEyes and Chew are called
    /// by name, so they must stay free of parameters. The eyes are shut for 0.15 s, well within the
    /// interval.
    /// </summary>
    protected override void Start() => InvokeRepeating(nameof(Blink), 2f, 3.2f);

    public void Blink()
    {
        if (Eyes == null) return;
        Eyes.Sprite = EyesClosed;
        Invoke(nameof(OpenEyes), 0.15f);
    }

    public void OpenEyes()
    {
        if (Eyes != null) Eyes.Sprite = EyesOpen;
    }

    /// <summary>
    /// Takes a point in canvas coordinates; a distance of exactly 90 still counts as near. From its
    /// home the stone is about 503 away.
    /// </summary>
    public bool IsNearMouth(Vector2 canvasPoint) => Mouth != null && Vector2.Distance(Mouth.Position, canvasPoint) <= MouthReach;

    /// <summary>Opens the mouth while something edible is close.</summary>
    public void Anticipate(bool near)
    {
        // While chewing, the mouth picture belongs to Chew; a stone passing by would otherwise
        // break the animation.
        if (_eating || MouthPicture == null) return;
        MouthPicture.Sprite = near ? MouthOpen : MouthClosed;
    }

    public void Eat()
    {
        Eaten++;
        _eating = true;
        _chews = 0;
        GetComponent<AudioSource>()?.PlayOneShot(EatSound);
        Burst?.Emit(40);
        // A bite during an earlier chew starts the count again. Without the cancel two repeating
        // calls would run at once and the chewing would end too soon.
        CancelInvoke(nameof(Chew));
        InvokeRepeating(nameof(Chew), 0f, 0.14f);
    }

    /// <summary>
    /// Runs every 0.14 s from the bite on: odd steps show the chewing mouth, even ones the closed
    /// mouth. The eighth step, about 0.98 s in, stops the repetition and lets Anticipate work
    /// again, before the stone returns at 1.5 s.
    /// </summary>
    public void Chew()
    {
        if (MouthPicture == null) return;
        _chews++;
        MouthPicture.Sprite = _chews % 2 == 1 ? MouthChew : MouthClosed;
        if (_chews < 8) return;
        CancelInvoke(nameof(Chew));
        MouthPicture.Sprite = MouthClosed;
        _eating = false;
    }
}

/// <summary>The draggable letter stone: follows the pointer, is eaten when let go over the mouth, else stays where it was put.</summary>
public sealed class ShowcaseStone : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public ShowcaseMonster? Monster;
    public Label? ScoreLabel;
    public Vector2 Home;
    private Vector2 _grab;

    public void OnBeginDrag(PointerEventData e)
    {
        // hold the stone where it was pressed, not where the drag was recognised
        _grab = GameObject.Position - (e.PressPosition - new Vector2(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2));
        // Moves the stone over its siblings, so it is not hidden behind the popup or the strip
        // while dragged.
        GameObject.SetAsLastSibling();
        Tween.ScaleTo(GameObject, new Vector2(1.12f, 1.12f), 0.12f);
    }

    public void OnDrag(PointerEventData e)
    {
        GameObject.Position = e.CanvasPosition + _grab;
        Monster?.Anticipate(Monster.IsNearMouth(GameObject.Position));
    }

    public void OnEndDrag(PointerEventData e)
    {
        // The place of release decides, so the stone is moved there before the distance is
        // measured. The scale goes back to normal before the early return, because a stone dropped
        // elsewhere has to shrink too.
        GameObject.Position = e.CanvasPosition + _grab;
        Tween.ScaleTo(GameObject, Vector2.One, 0.12f);
        if (Monster == null || !Monster.IsNearMouth(GameObject.Position)) return;
        // Eat raises the count first, so the first stone shows a score of 10 and the second 20.
        Monster.Eat();
        if (ScoreLabel != null)
            ScoreLabel.Text = "Score <size=44><color=#E07000>" + (Monster.Eaten * 10).ToString(CultureInfo.InvariantCulture) + "</color></size>";
        GameObject.SetActive(false);
        StoneReturn.Schedule(this, 1.5f);
    }

    /// <summary>Puts the stone back at home with a pop.</summary>
    public void Return()
    {
        GameObject.SetActive(true);
        // The stone was hidden at the mouth, so its place is reset as well as its size. It grows
        // from a fifth of its size and overshoots a little before it settles.
        GameObject.Position = Home;
        GameObject.LocalScale = new Vector2(0.2f, 0.2f);
        Tween.ScaleTo(GameObject, Vector2.One, 0.35f, Ease.OutBack);
    }
}

/// <summary>Brings an inactive stone back later (an inactive object's own delayed calls are dropped, so another object waits).</summary>
public sealed class StoneReturn : Component
{
    public ShowcaseStone? Stone;

    public static void Schedule(ShowcaseStone stone, float seconds)
    {
        // The wait runs on the parent, which stays active while the stone is hidden, so the stone
        // must have one. The component is added at the first bite and used again later; it
        // remembers one stone at a time.
        var parent = stone.GameObject.Parent!;
        var r = parent.GetComponent<StoneReturn>() ?? parent.AddComponent<StoneReturn>();
        r.Stone = stone;
        r.Invoke(nameof(Back), seconds);
    }

    public void Back() => Stone?.Return();
}

/// <summary>Counts presses of the Back key (Escape), for the report.</summary>
public sealed class BackCounter : Component
{
    public int Presses { get; private set; }

    protected override void Update()
    {
        // Adds one for a frame in which the key goes down, so holding it does not go on counting.
        if (Scene.Input.GetBackKeyDown()) Presses++;
    }
}

/// <summary>A countdown ring that empties clockwise from the top and starts again.</summary>
public sealed class ShowcaseTimer : Component
{
    public Label? Label;
    public float Period = 4f;

    protected override void Update()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        // Worked out from the clock rather than summed up, so uneven frames cause no drift. With a
        // period of 4, a time of 5.5 s leaves 2.5: the ring is 0.625 full and the label, rounded
        // up, says 3. The period must be above 0, as it is divided by.
        var left = Period - (float)(Time.TimeAsDouble % Period);
        img.FillAmount = left / Period;
        if (Label != null) Label.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A popup that pops in a moment after start and pops out when closed.</summary>
public sealed class ShowcasePopup : Component
{
    public bool Closed { get; private set; }

    protected override void Start()
    {
        // Made tiny and transparent at the start, so nothing shows in the 0.3 s before PopIn.
        GameObject.LocalScale = new Vector2(0.01f, 0.01f);
        var g = GetComponent<CanvasGroup>();
        if (g != null) g.Alpha = 0;
        Invoke(nameof(PopIn), 0.3f);
    }

    public void PopIn()
    {
        Tween.ScaleTo(GameObject, Vector2.One, 0.45f, Ease.OutBack);
        // The fade is shorter than the growth, so the popup is already opaque while it overshoots
        // and settles.
        Tween.FadeTo(GameObject, 1f, 0.25f);
    }

    public void Close()
    {
        if (Closed) return;
        // Set before the animation, so a second click during the 0.25 s does nothing and Report
        // counts the popup as closed at once. The object is switched off only when the shrinking
        // is done, or the animation would not be seen.
        Closed = true;
        Tween.ScaleTo(GameObject, new Vector2(0.01f, 0.01f), 0.25f, Ease.InBack, then: () => GameObject.SetActive(false));
        Tween.FadeTo(GameObject, 0f, 0.25f);
    }
}

/// <summary>Slides a strip of text leftwards inside its clipping parent, round and round.</summary>
public sealed class ShowcaseMarquee : Component
{
    public float Speed = 90f;

    protected override void Update()
    {
        var parentWidth = GameObject.Parent?.Size.X ?? 0;
        var width = GameObject.Size.X;
        var span = parentWidth + width;
        // One lap is the parent's width plus the text's, here 640 + 1500 = 2140, or about 24 s at
        // speed 90. The centre runs from 1070, where the text's left edge touches the strip's
        // right edge, to -1070, where it has just left on the other side, so the jump back happens
        // out of sight.
        var x = (parentWidth + width) / 2 - (float)(Time.TimeAsDouble * Speed % span);
        GameObject.LocalPosition = new Vector2(x, 0);
    }
}
