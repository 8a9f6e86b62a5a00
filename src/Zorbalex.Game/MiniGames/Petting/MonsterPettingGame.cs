using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Game.Tutorial;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.MiniGames.Petting;

/// <summary>
/// The petting game: the camera zooms in on the monster, and taps and strokes on the zones of its body make it react
/// and cheer. The fifth pat restores its mood, the eighth closes the game two seconds later. The first times, the
/// hand teaches one zone after another; how far the teaching got is kept per profile.
/// </summary>
[Needs(typeof(UserInfo), typeof(UsersController), typeof(UIController), typeof(TutorialController))]
public sealed class MonsterPettingGame : BaseMiniGame
{
    public static MonsterPettingGame Instance => Scene.CurrentInstance<MonsterPettingGame>();

    /// <summary>The camera's size zoomed in; a tall look is shown a little less close, so that its feet stay on the screen.</summary>
    public const float ZoomedCameraSize = Camera.DefaultOrthographicSize * 2.6f / 5f;
    /// <summary>Share of the screen's height the monster's body may fill.</summary>
    public float BodyFill = 0.86f;
    /// <summary>Seconds of the zoom.</summary>
    public float ZoomSeconds = 0.55f;

    public AudioClip? Cheering;
    /// <summary>The zones are its direct children, in teaching order; it is laid over the monster at the start.</summary>
    public GameObject? PettingZones;
    public int NeededPats = 5;
    public int PatsToClose = 8;
    public int Count;
    /// <summary>Shows the monster and the zones as the zooming camera sees them.</summary>
    public CameraStage? Stage;
    public PettingHearts? Hearts;
    public float CloseDelay = 2f;
    /// <summary>Look units shown above the head zone.</summary>
    public float BodyHeadroom = 30f;

    private bool _zoomPending;
    // where the camera looks when zoomed in, and how tall the body it shows is, in world units
    private Vector2 _bodyCentre;
    private float _bodyHeight;
    private GameObject? _monster;
    private GameObject? _monsterHome;
    private int _monsterHomeIndex;
    private MonsterCollectionController? _idle;
    private readonly List<MonsterPettingZone> _zones = new();
    private readonly Dictionary<string, Dictionary<string, (Vector2 Centre, Vector2 Size)>> _layouts = new(StringComparer.Ordinal);

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnEnable()
    {
        StartMiniGame();
        TakeMonster();
        // its object is switched on with this one, after this step: the zoom starts on the first frame
        _zoomPending = true;
        Count = 0;
        ActiveteZones(true);
        AnimController?.SetInteger("EmotionState", 0);
        if (TitleImage != null)
        {
            TitleImage.SetActive(true);
            ScaleKeys.Set(TitleImage, 1f);
        }
        TrackScreen("Monster Petting - Profile: ");
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        StopAllCoroutines();
        _zoomPending = false;
        AnimController?.SetInteger("EmotionState", 0);
        TutorialController.Instance.EndTutorial();
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            camera.OrthographicSize = Camera.DefaultOrthographicSize;
            camera.GameObject.LocalPosition = Vector2.Zero;
        }
        Stage?.Follow();
        GiveMonsterBack();
    }

    protected override void Update()
    {
        if (!_zoomPending) return;
        _zoomPending = false;
        StartCoroutine(ZoomIn());
    }

    /// <summary>The camera closes in on the monster's body, easing in, as the level end's zoom does.</summary>
    private IEnumerator ZoomIn()
    {
        var camera = Scene.MainCamera;
        if (camera != null)
        {
            var size0 = camera.OrthographicSize;
            var from = camera.GameObject.LocalPosition;
            var size = MathF.Max(ZoomedCameraSize, _bodyHeight / (2f * BodyFill));
            for (var t = Time.DeltaTime / ZoomSeconds; t < 1f; t += Time.DeltaTime / ZoomSeconds)
            {
                var f = t * t * t;
                camera.OrthographicSize = size0 + (size - size0) * f;
                camera.GameObject.LocalPosition = Vector2.Lerp(from, _bodyCentre, f);
                yield return null;
            }
            camera.OrthographicSize = size;
            camera.GameObject.LocalPosition = _bodyCentre;
        }
        OnZoomInDone();
    }

    /// <summary>The monster goes onto the stage, with the zones laid over its look.</summary>
    private void TakeMonster()
    {
        _monster = Scene.Find(MonsterLooks.ObjectName);
        _idle = MiniGameMonster.HoldIdle(_monster);
        if (_monster == null || Stage == null) return;
        Stage.Follow();
        _monsterHome = _monster.Parent;
        _monsterHomeIndex = _monster.SiblingIndex;
        _monster.SetParent(Stage.GameObject, keepWorldPosition: true);
        // behind the zones, the hearts and the hand
        _monster.SiblingIndex = 0;
        LayOutZones(_monster);
    }

    private void GiveMonsterBack()
    {
        MiniGameMonster.ReleaseIdle(_idle);
        _idle = null;
        var monster = _monster;
        _monster = null;
        if (monster == null || monster.IsDestroyed || monster.Parent != Stage?.GameObject) return;
        if (_monsterHome != null && !_monsterHome.IsDestroyed)
        {
            monster.SetParent(_monsterHome, keepWorldPosition: true);
            if (_monsterHomeIndex <= _monsterHome.ChildCount - 1) monster.SiblingIndex = _monsterHomeIndex;
        }
        else monster.SetActive(false);
        _monsterHome = null;
    }

    private void LayOutZones(GameObject monster)
    {
        if (PettingZones == null) return;
        PettingZones.LocalPosition = monster.LocalPosition;
        PettingZones.LocalScale = monster.LocalScale;
        var definition = monster.GetComponent<MonsterSpritesController>()?.Monster;
        var look = definition != null && definition.AssetId.Length > 0 ? definition.LookPath(definition.CurrentStage) : "";
        if (!_layouts.TryGetValue(look, out var layout))
        {
            layout = look.Length > 0 ? PettingZoneKinds.Read(Scene.Content, look) : new();
            if (layout.Count == 0) Log.Write("Petting zones are missing - '" + look + "/look'");
            _layouts[look] = layout;
        }
        // the body runs from the feet line to just over the highest zone (the top of the head)
        float top = 0f, bottom = MonsterLookPoints.Parse(null).Feet;
        foreach (var zone in Zones())
        {
            // a zone the look does not have takes no touch
            if (layout.TryGetValue(zone.Name, out var z))
            {
                zone.GameObject.Place(z.Centre, z.Size);
                top = MathF.Max(top, z.Centre.Y + z.Size.Y / 2 + BodyHeadroom);
                bottom = MathF.Min(bottom, z.Centre.Y - z.Size.Y / 2);
            }
            else zone.GameObject.Place(Vector2.Zero, Vector2.Zero);
        }
        var scale = monster.LossyScale.Y;
        _bodyCentre = monster.Position + new Vector2(0, scale * (top + bottom) / 2);
        _bodyHeight = scale * (top - bottom);
    }

    /// <summary>The zones under <see cref="PettingZones"/>, in order.</summary>
    public List<MonsterPettingZone> Zones()
    {
        _zones.Clear();
        if (PettingZones == null) return _zones;
        for (var i = 0; i < PettingZones.ChildCount; i++)
        {
            var zone = PettingZones.GetChild(i).GetComponent<MonsterPettingZone>();
            if (zone != null) _zones.Add(zone);
        }
        return _zones;
    }

    public void OnZoomInDone()
    {
        Invoke(nameof(HideTitle), 1f);
        StartTutorial();
    }

    public void HideTitle()
    {
        if (TitleImage != null && TitleImage.ActiveSelf)
            StartCoroutine(ScaleKeys.Run(TitleImage, ScaleKeys.PopOut, 5f, 0f, 1f, () => TitleImage.SetActive(false)));
    }

    /// <summary>Teaches the next zone this profile has not been shown, if any.</summary>
    public void StartTutorial()
    {
        if (GameOver) return;
        var zones = Zones();
        var next = UserInfo.Instance.GetLastPettingZoneTutorial() + 1;
        if (next >= 0 && next < zones.Count) zones[next].StartTutorial();
    }

    public void EndTutorial() => TutorialController.Instance.EndTutorial();

    /// <summary>The tutorial's hand shows a zone: a tap on it, or strokes across it.</summary>
    public void Teach(MonsterPettingZone zone)
    {
        var tutorial = TutorialController.Instance;
        switch (zone.Tutorial)
        {
            case MonsterPettingZone.TutorialType.Tap:
                tutorial.PointAt(zone.GameObject, Vector2.Zero);
                break;
            case MonsterPettingZone.TutorialType.Swipe:
                tutorial.StartTutorial(zone.GameObject);
                break;
        }
    }

    /// <summary>A zone reports a reaction (<paramref name="i"/> &gt; 0) or its end (0).</summary>
    public void SetEmotion(MonsterPettingZone zone, int i)
    {
        AnimController?.SetInteger("EmotionState", i);
        if (i <= 0)
        {
            StartTutorial();
            return;
        }
        Count++;
        if (Cheering != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(Cheering);
        Hearts?.Pop(zone.GameObject.Position);
        if (Count == NeededPats)
        {
            AnimController?.SetBool("IsSad", false);
            MiniGameController.Instance.ResetEmotion();
            TrackScreen("Monster Petting Done - Profile: ");
        }
        else if (Count == PatsToClose) Invoke(nameof(Complete), CloseDelay);
        if (zone.IsTutorial)
        {
            var user = UserInfo.Instance;
            user.SetLastPettingZoneTutorial(user.GetLastPettingZoneTutorial() + 1);
        }
    }

    public void Complete()
    {
        if (GameOver) return;
        ActiveteZones(false);
        EndMiniGame();
    }

    public void ActiveteZones() => ActiveteZones(true);

    public void ActiveteZones(bool val)
    {
        if (PettingZones == null) return;
        for (var i = 0; i < PettingZones.ChildCount; i++) PettingZones.GetChild(i).SetActive(val);
    }

    private void TrackScreen(string screen)
    {
        if (Scene.TryGetInstance<Analytics>(out var analytics))
            analytics.TrackScreen(screen + UsersController.Instance.CurrentProfileId.ToString(CultureInfo.InvariantCulture));
    }
}
