using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Zorbalex.Game.Access;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Content;
using Zorbalex.Game.LevelFlow.Bonus;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Gameplay;

/// <summary>What <see cref="GameplaySetup.Build"/> makes.</summary>
public sealed class GameplaySetupOptions
{
    /// <summary>The object that carries the controllers; a new root "Controllers" when none is given.</summary>
    public GameObject? ControllersRoot;
    /// <summary>The canvas root the game panel goes under; a new root "Canvas" when none is given.</summary>
    public GameObject? CanvasRoot;
    /// <summary>Also add the language pack, audio, progress store and non-pause queue when the scene has none.</summary>
    public bool AddServices = true;
    /// <summary>Read every level document and the letters document when the controller starts.</summary>
    public bool LoadContentAtStart = true;
    public int NumOfLevels = 77;
    /// <summary>The game panel starts inactive (the frame shows it); otherwise it is shown at once.</summary>
    public bool PanelStartsInactive;
}

/// <summary>The objects of the game panel, for the frame, the launcher and tests.</summary>
public sealed class GameplayScene
{
    public required GameplayController Controller { get; init; }
    public required Timer Timer { get; init; }
    public required GameObject Canvas { get; init; }
    public required GameObject GamePanel { get; init; }
    public required GameObject LettersPanel { get; init; }
    public required GameObject MonsterPanel { get; init; }
    public required StartButton StartButton { get; init; }
    public required HoleButtonController HoleButton { get; init; }
    /// <summary>
    /// Also the controller's LevelScoreText, whose text UpdateScoreDisplay reads back as the number
    /// reached so far; writing to it moves the start of the climb.
    /// </summary>
    public required Label ScoreLabel { get; init; }
    public required TimerSlider TimerSlider { get; init; }
    public required UISegmentsDisplay SegmentsDisplay { get; init; }
    /// <summary>The label with the number of segments left, the current one included.</summary>
    public required Label PuzzleCountdown { get; init; }
    /// <summary>
    /// The same array as the controller's LettersLocations, so a change to an element shows in
    /// both.
    /// </summary>
    public required GameObject[] SpawnPoints { get; init; }

    /// <summary>Starts level index <paramref name="levelIndex"/> at once (the game panel shown, the level loaded).</summary>
    public void StartLevel(int levelIndex)
    {
        // Set before the panel is shown, because the panel's activation loads whichever level this
        // index names. The setter also stores the level through UserInfo.Instance, so the scene
        // needs a UserInfo even when AddServices was off.
        Controller.CurrentLevelIndex = levelIndex;
        if (!GamePanel.ActiveSelf)
        {
            GamePanel.SetActive(true);
            // With this component on the panel, showing it already loads the level, and going on
            // would load it twice. Without it, or when the panel was showing before the call, the
            // load below does the work.
            if (GamePanel.GetComponent<UIGamePanelController>() != null) return;
        }
        Controller.LoadLevel(levelIndex);
    }

    /// <summary>The stone objects now on the field (active ones only).</summary>
    public IReadOnlyList<LetterController> Stones => Controller.LiveLetters;
}

/// <summary>Builds the game panel and its controllers in a scene: the play field, the monster's place, the displays.</summary>
public static class GameplaySetup
{
    /// <summary>
    /// Content path of the JSON text that ReadSpawnPoints parses.
    /// </summary>
    public const string SpawnPointsPath = "Gameplay/spawnpoints";

    /// <summary>Where the monster stands, its mouth hole, and the top bar, in canvas units from the centre.</summary>
    public static readonly Vector2 MonsterPlace = new(440, -170);
    public static readonly Vector2 StartButtonPlace = new(-215, 10);
    public static readonly Vector2 ScorePlace = new(-500, 320);
    public static readonly Vector2 TimerPlace = new(0, 322);
    /// <summary>
    /// Works out to (-388, 264), by the right end of the 200-wide marker row centred at (-500,
    /// 265). Static fields are initialised in the order they are written, so this must stay below
    /// ScorePlace; above it, the sum would start from (0, 0).
    /// </summary>
    public static readonly Vector2 SegmentsLeftPlace = ScorePlace + new Vector2(112, -56);

    /// <summary>
    /// Every call adds a fresh panel, background holder and GameplayController, even when the
    /// caller supplies the canvas and controllers roots, so call it once per scene.
    /// </summary>
    public static GameplayScene Build(Scene scene, GameplaySetupOptions? options = null)
    {
        options ??= new GameplaySetupOptions();
        // The objects below are created without naming a scene, so this scope must be open before
        // the first of them and last until the method returns.
        using var _ = scene.Enter();
        var content = scene.Content;
        // Registration comes first because the stone, praise and monster templates are fetched
        // from this content loader further down.
        GameplayTemplates.RegisterAll(content);
        BoosterAssets.RegisterAll(content);
        BonusTemplates.RegisterAll(content);

        if (scene.MainCamera == null)
        {
            var cameraObject = new GameObject("Main Camera");
            cameraObject.AddComponent<Camera>();
        }

        var canvas = options.CanvasRoot;
        if (canvas == null)
        {
            canvas = new GameObject("Canvas");
            canvas.Stretch();
            canvas.AddComponent<Canvas>();
        }

        var controllers = options.ControllersRoot ?? new GameObject("Controllers");
        // Goes before the controller is added, since GameplayController lists UserInfo, Analytics
        // and others in its Needs attribute.
        if (options.AddServices) AddServices(scene, controllers);

        // A sibling of the game panel and not its child, so hiding the panel leaves the background
        // alone. Being moved to first place keeps it behind whatever a supplied canvas already
        // holds.
        var backgrounds = new GameObject("Backgrounds", canvas);
        backgrounds.Stretch();
        backgrounds.SetAsFirstSibling();

        var panel = new GameObject("GamePanel", canvas);
        panel.Stretch();
        // Done while the panel is still empty, so everything added below is built under a hidden
        // parent.
        if (options.PanelStartsInactive) panel.SetActive(false);

        var spawnRoot = new GameObject("Spawn Points", panel);
        spawnRoot.Stretch();
        var spawns = BuildSpawnPoints(content, spawnRoot);

        var monsters = new GameObject("Panel - Monsters", panel);
        monsters.Place(MonsterPlace, new Vector2(400, 400));

        var letters = new GameObject("Letters", panel);
        letters.Stretch();

        var hole = new GameObject("Monster Hole Button", panel);
        // The mouth is an offset from MonsterPlace, read from the default monster's look document.
        // An offset of (10, 60) would centre the hole at (450, -110). The position is worked out
        // once here, from the default look.
        var look = MonsterLookPoints.Parse(content.LoadText(MonsterFactory.LookPath(GameplayTemplates.DefaultLookAsset, 1) + "/look", quiet: true));
        hole.Place(MonsterPlace + look.Mouth, new Vector2(200, 170));
        var holeImage = hole.AddComponent<Image>();
        // A fully transparent picture gives the hole an area without showing anything. Unlike the
        // decorative images, it keeps RaycastTarget as it is, because the hole has to notice the
        // pointer.
        holeImage.Sprite = Texture.WhitePixel;
        holeImage.Color = new Color(1, 1, 1, 0);
        var holeButton = hole.AddComponent<HoleButtonController>();

        var (scoreLabel, segments) = BuildScoreDisplay(content, panel);
        var segmentsLeft = BuildSegmentsLeft(content, panel);
        var (slider, ticks1, ticks2) = BuildTimer(content, panel);
        var start = BuildStartButton(content, panel);
        // The two points come to (320, -10), up and left of the monster, and (-460, 320), on the
        // score plate; both move along if the places above are changed.
        var flyIn = GameplayTemplates.BuildScoreFlyIn(content, panel, MonsterPlace + new Vector2(-120, 160), ScorePlace + new Vector2(40, 0));

        // A supplied controllers root may already carry a Timer, which is then reused.
        var timer = controllers.GetComponent<Timer>() ?? controllers.AddComponent<Timer>();
        var gc = controllers.AddComponent<GameplayController>();
        // The controller's constructor has already run by now. That is harmless because its level
        // table reads NumOfLevels through a delegate, when it needs the number.
        gc.NumOfLevels = options.NumOfLevels;
        // Start reads this flag and DefaultLevelTemplates, so both have to be set before the
        // controller starts.
        gc.LoadContentAtStart = options.LoadContentAtStart;
        gc.DefaultLevelTemplates = DefaultColours();
        gc.LetterPrefab1 = Templates(content, GameplayTemplates.StonePath1);
        gc.LetterPrefab2 = Templates(content, GameplayTemplates.StonePath2);
        gc.FeedbackBase = GameplayTemplates.PraiseTemplates(content);
        gc.LettersLocations = spawns;
        gc.LettersPanel = letters;
        gc.MonsterPanel = monsters;
        gc.MonsterPrefab = GameplayTemplates.GameplayMonsterFor(content, null);
        gc.LevelScoreText = scoreLabel;
        gc.SegmentsDisplay = segments;
        gc.ScoreAnimation = flyIn;
        gc.ShowupBetweenLetterDelay = 0.25f;
        gc.MonsterHoleButton = holeButton;
        gc.StartButton = start;
        gc.SoundTimeUp = content.LoadClip("Sounds/Effects/TimeUp", quiet: true);
        gc.SoundMergeLetters = content.LoadClip("Sounds/Effects/Merge", quiet: true);
        gc.SoundCancelDrag = content.LoadClip("Sounds/Effects/PopOut", quiet: true);
        gc.SoundSpitsMeal = content.LoadClip("Sounds/Effects/Spit", quiet: true);
        gc.SoundScoreCount = content.LoadClip("Sounds/Effects/ScoreCount", quiet: true);
        gc.Backgrounds = GameplayTemplates.BackgroundNames;
        gc.CanvasCamera = scene.MainCamera;
        gc.TimerSlider = slider;
        TimerWarning.AddTo(slider.GameObject, gc);
        gc.TimerTicks1 = ticks1;
        gc.TimerTicks2 = ticks2;
        gc.GamePanel = panel;
        gc.BackgroundHolder = backgrounds;
        gc.PuzzleCountdown = segmentsLeft;
        holeButton.SetShown(false);
        // The booster and bonus builders receive the controller itself, so they come after its
        // fields have been filled.
        BoosterSetup.Build(content, gc, panel, letters, slider.GameObject);
        BonusTemplates.Place(content, gc, panel);
        // Levels have their own tune; it fades in whenever the panel is shown.
        AudioSetup.AddPanelMusic(panel, AudioSetup.PlayMusic);

        return new GameplayScene
        {
            Controller = gc,
            Timer = timer,
            Canvas = canvas,
            GamePanel = panel,
            LettersPanel = letters,
            MonsterPanel = monsters,
            StartButton = start,
            HoleButton = holeButton,
            ScoreLabel = scoreLabel,
            TimerSlider = slider,
            SegmentsDisplay = segments,
            PuzzleCountdown = segmentsLeft,
            SpawnPoints = spawns,
        };
    }

    /// <summary>
    /// Each service is tested separately, so a scene that has audio but no progress store gets just
    /// the missing ones. New services go on the controllers root.
    /// </summary>
    private static void AddServices(Scene scene, GameObject root)
    {
        if (scene.FindObjectOfType<LangPackParser>(true) == null) ContentSetup.Build(root);
        // Only what the scene lacks: a caller may have added its own.
        if (!scene.TryGetInstance<AudioController>(out _)) AudioSetup.Build(root);
        if (!scene.TryGetInstance<UserInfo>(out _)) ProgressSetup.Build(root);
        // When Common is present, GameplayController.AddNonPauseAction passes its actions there;
        // otherwise the controller queues them itself.
        if (!scene.TryGetInstance<Common>(out _)) root.AddComponent<Common>();
        if (!scene.TryGetInstance<Analytics>(out _)) ServicesSetup.Build(root);
    }

    /// <summary>
    /// A missing template gives an empty array, not an array holding null, so code that checks the
    /// length needs no further test.
    /// </summary>
    private static GameObject[] Templates(ContentLoader content, string path)
    {
        var t = content.LoadTemplate(path, quiet: true);
        return t == null ? Array.Empty<GameObject>() : new[] { t };
    }

    /// <summary>The level template's colours: warm sand stones that turn orange when touched.</summary>
    public static Level DefaultColours() => new()
    {
        ActiveTintColor = new Color(1f, 0.85f, 0.3f, 1),
        StoneLetterMainColorDefault = new Color(0.98f, 0.9f, 0.7f, 1),
        StoneLetterMainColorSelected = new Color(1f, 0.62f, 0.25f, 1),
        StoneLetterMainOutlineColorDefault = new Color(0.62f, 0.42f, 0.25f, 1),
        StoneLetterMainOutlineColorSelected = new Color(1f, 1f, 1f, 1),
    };

    /// <summary>The spawn points with their ids, from "Gameplay/spawnpoints" (a grid when it is missing).</summary>
    public static GameObject[] BuildSpawnPoints(ContentLoader content, GameObject parent)
    {
        var points = ReadSpawnPoints(content.LoadText(SpawnPointsPath, quiet: true));
        var marker = content.LoadTexture("UI/Gameplay/HoleButton", quiet: true);
        var list = new List<GameObject>();
        foreach (var (id, p) in points)
        {
            var o = new GameObject("Spawn " + id.ToString(CultureInfo.InvariantCulture), parent);
            o.Place(p, new Vector2(120, 120));
            var image = o.AddComponent<Image>();
            image.Sprite = marker;
            // The marker lies in the play field, so it must not catch the pointer in place of a
            // stone.
            image.RaycastTarget = false;
            // The picture is for authoring only: hidden from the start, or the panel's first frame shows every hole.
            image.Enabled = false;
            // The id identifies the spawn point. Its place in the array merely follows the
            // document: in the fallback grid, id 1 is at index 0, but a document may list ids in
            // another order.
            o.AddComponent<LetterSpawn>().Id = id;
            list.Add(o);
        }
        return list.ToArray();
    }

    /// <summary>
    /// Expects an object such as {"points":[{"id":1,"x":-540,"y":205}]}. Null or blank text, a
    /// missing or empty "points", and malformed content all lead to the built-in grid, so the
    /// result has at least one point. Ids are taken as they come, without a check for duplicates.
    /// </summary>
    public static List<(int Id, Vector2 Point)> ReadSpawnPoints(string? json)
    {
        var list = new List<(int, Vector2)>();
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                using var doc = JsonDocument.Parse(json);
                if (doc.RootElement.TryGetProperty("points", out var points) && points.ValueKind == JsonValueKind.Array)
                    foreach (var p in points.EnumerateArray())
                        list.Add((p.GetProperty("id").GetInt32(), new Vector2(p.GetProperty("x").GetSingle(), p.GetProperty("y").GetSingle())));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                // Points read before the bad entry are already in the list. Dropping them makes a
                // broken document fall back to the full grid; if the third entry lacked its "id",
                // the first two would otherwise pass as a complete set.
                list.Clear();
            }
        }
        if (list.Count > 0) return list;
        // Without the file: six columns of four rows over the play field, ids row by row from the top left.
        for (var row = 0; row < 4; row++)
            for (var col = 0; col < 6; col++)
                list.Add((row * 6 + col + 1, new Vector2(-540 + 130 * col, 205 - 130 * row)));
        // Gives 24 points. Id 9 is row 1, column 2 (6 + 2 + 1), at (-280, 75); the last, id 24, is
        // at (110, -185).
        return list;
    }

    private static (Label, UISegmentsDisplay) BuildScoreDisplay(ContentLoader content, GameObject panel)
    {
        var plate = new GameObject("Score", panel);
        plate.Place(ScorePlace, new Vector2(260, 70));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Sprite = content.LoadTexture("UI/Gameplay/ScorePanel", quiet: true) ?? Texture.WhitePixel;
        plateImage.RaycastTarget = false;
        var text = new GameObject("Score Label", plate);
        text.Place(new Vector2(10, 0), new Vector2(220, 60));
        var label = text.AddComponent<Label>();
        label.FontSize = 44;
        label.Color = new Color(0.35f, 0.2f, 0.08f, 1);
        // The score display parses this text to learn where to climb from, so it starts as a
        // number.
        label.Text = "0";

        var row = new GameObject("Segments", panel);
        row.Place(ScorePlace + new Vector2(0, -55), new Vector2(200, 36));
        var display = row.AddComponent<UISegmentsDisplay>();
        var empty = content.LoadTexture("UI/Gameplay/SegmentMarker_Empty", quiet: true);
        var full = content.LoadTexture("UI/Gameplay/SegmentMarker_Won", quiet: true);
        var lost = content.LoadTexture("UI/Gameplay/SegmentMarker_Lost", quiet: true);
        // One slot for each segment a level may have. Every slot is its own object, while the
        // three textures are loaded once and shared; a texture that is missing stays null here.
        display.SegmentsDisplays = new SegmentDisplay[GameplayController.MaxSegments];
        for (var i = 0; i < display.SegmentsDisplays.Length; i++)
            display.SegmentsDisplays[i] = new SegmentDisplay { SegmentEmpty = empty, SegmentFull = full, SegmentLost = lost };
        return (label, display);
    }

    /// <summary>A round badge after the segment markers with the number of segments still to play.</summary>
    private static Label BuildSegmentsLeft(ContentLoader content, GameObject panel)
    {
        var badge = new GameObject("Segments Left", panel);
        badge.Place(SegmentsLeftPlace, new Vector2(38, 38));
        var disc = badge.AddComponent<Image>();
        disc.Sprite = content.LoadTexture("UI/Common/Circle", quiet: true) ?? Texture.WhitePixel;
        disc.Color = new Color(0.55f, 0.35f, 0.2f, 1);
        disc.RaycastTarget = false;
        var text = new GameObject("Label", badge);
        text.Stretch();
        var label = text.AddComponent<Label>();
        label.FontSize = 26;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        // Blank until a count is written through the controller's PuzzleCountdown.
        label.Text = "";
        return label;
    }

    private static (TimerSlider, GameObject, GameObject) BuildTimer(ContentLoader content, GameObject panel)
    {
        var bar = new GameObject("Timer", panel);
        bar.Place(TimerPlace, new Vector2(620, 44));
        var back = bar.AddComponent<Image>();
        back.Sprite = content.LoadTexture("UI/Gameplay/TimerBack", quiet: true) ?? Texture.WhitePixel;
        back.RaycastTarget = false;
        var fillObject = new GameObject("Fill", bar);
        fillObject.Stretch();
        var fill = fillObject.AddComponent<Image>();
        fill.Sprite = content.LoadTexture("UI/Gameplay/TimerFill", quiet: true) ?? Texture.WhitePixel;
        fill.Color = new Color(0.45f, 0.85f, 0.35f, 1);
        // Filled horizontally from the left, so a falling value drains the bar toward its left
        // edge. UpdateTimerSlider sends 100 at the start of a segment and 0 at its end.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.RaycastTarget = false;
        // Sits on the bar and not on the fill, so slider.GameObject, to which Build attaches the
        // timer warning and which it hands to the boosters, is the whole timer.
        var slider = bar.AddComponent<TimerSlider>();
        slider.Fill = fill;

        var clock = new GameObject("Clock", bar);
        // The bar reaches 310 units to either side of its centre, so at -330 the clock straddles
        // its left end.
        clock.Place(new Vector2(-330, 0), new Vector2(64, 64));
        var clockImage = clock.AddComponent<Image>();
        clockImage.Sprite = content.LoadTexture("UI/Gameplay/TimerClock", quiet: true);
        clockImage.RaycastTarget = false;
        var tick = content.LoadTexture("UI/Gameplay/TimerTick", quiet: true);
        // The pivot lies a tenth of the length above the lower end, 1.8 units for the hand of 18,
        // so changing LocalRotation swings the hand about the clock's middle and not about its
        // own.
        GameObject Hand(string name, float length)
        {
            var o = new GameObject(name, clock);
            o.Place(new Vector2(0, -2), new Vector2(6, length), pivot: new Vector2(0.5f, 0.1f));
            var image = o.AddComponent<Image>();
            image.Sprite = tick;
            image.Color = new Color(0.3f, 0.2f, 0.15f, 1);
            image.RaycastTarget = false;
            return o;
        }
        // UpdateTimerSlider turns the first hand by 1 and the second by 2 per call, so the longer
        // hand runs twice as fast.
        return (slider, Hand("Ticks 1", 18), Hand("Ticks 2", 24));
    }

    private static StartButton BuildStartButton(ContentLoader content, GameObject panel)
    {
        var o = new GameObject("Button - Start", panel);
        o.Place(StartButtonPlace, new Vector2(160, 160));
        o.AddComponent<CanvasGroup>();
        var image = o.AddComponent<Image>();
        var looks = new Texture?[4];
        // The files are numbered from 1 and the array from 0: looks[0] is StartButton_1. A missing
        // look stays null in the array; the white pixel below replaces just the first picture
        // shown.
        for (var i = 0; i < 4; i++) looks[i] = content.LoadTexture("UI/Gameplay/StartButton_" + (i + 1).ToString(CultureInfo.InvariantCulture), quiet: true);
        image.Sprite = looks[0] ?? Texture.WhitePixel;
        var button = o.AddComponent<Button>();
        var start = o.AddComponent<StartButton>();
        start.Button = button;
        start.Image = image;
        start.StepLooks = looks;
        start.PlayLook = content.LoadTexture("UI/Gameplay/StartButton_Play", quiet: true);
        // Hidden once it is wired up; loading a segment is what brings the button into play.
        o.SetActive(false);
        return start;
    }
}
