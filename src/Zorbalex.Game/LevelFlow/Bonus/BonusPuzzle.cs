using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Bonus;

/// <summary>
/// The bonus puzzle before a segment: a box opens and up to <see cref="MaxStones"/> stones fly up out of it, faster
/// after 40 and again after 80 percent of them; each one tapped before it leaves scores. Two seconds after the last
/// stone the puzzle fades out in a second, reports done once and removes itself.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class BonusPuzzle : Component
{
    public Action? OnDone;
    public int MaxStones = 100;
    /// <summary>Launch probability per fixed time step.</summary>
    public float Speed = 0.1f;
    public GameObject? StonesHolder;
    public GameObject? Stone;
    public GameObject? OpenBox, CloseBox;
    public ParticleBurst? OpenParticle;
    /// <summary>The title, popped out when the box opens.</summary>
    public UIPopInOut? Title;
    public AudioClip? TitleSound;

    public bool IsStart;
    public bool IsDone;
    /// <summary>Stones launched.</summary>
    public int Count;
    /// <summary>Stones tapped.</summary>
    public int Tapped { get; private set; }
    /// <summary>Points the taps added, with the level factor.</summary>
    public int Scored { get; private set; }

    private CanvasGroup? _cg;
    private float _speed1, _speed2;
    private float _lastLaunchAt;
    private Action<BonusPuzzleStone>? _onClick, _onDestroy;

    public float LaunchThreshold1 => _speed1;
    public float LaunchThreshold2 => _speed2;

    protected override void Awake()
    {
        _cg = GetComponent<CanvasGroup>();
        _speed1 = MaxStones / 100f * 40f;
        _speed2 = MaxStones / 100f * 80f;
        _onClick = StoneClicked;
        _onDestroy = static _ => { };
    }

    protected override void OnEnable()
    {
        Count = 0;
        IsStart = IsDone = false;
        if (CloseBox != null) CloseBox.SetActive(true);
        if (OpenBox != null) OpenBox.SetActive(false);
        if (OpenParticle != null) OpenParticle.GameObject.SetActive(false);
        Sfx.Play(TitleSound);
        // The stones are made now, while the box is still closed, so that launching one makes nothing.
        while (_pool.Count < PoolSize && MakeStone() != null) { }
        Invoke(nameof(Open), 2f);
    }

    public void Open()
    {
        IsStart = true;
        if (OpenBox != null) OpenBox.SetActive(true);
        if (OpenParticle != null)
        {
            OpenParticle.GameObject.SetActive(true);
            OpenParticle.Play();
        }
        if (CloseBox != null) CloseBox.SetActive(false);
        Title?.PopOut();
    }

    /// <summary>The launch probability of a step: higher once more than 40, and again once more than 80 percent flew.</summary>
    public float LaunchChance => Count > _speed2 ? Speed * 2f : Count > _speed1 ? Speed * 1.5f : Speed;

    protected override void FixedUpdate()
    {
        if (!IsStart || Count >= MaxStones || GameplayController.Instance.IsPausePopup) return;
        if (Random.Value >= LaunchChance) return;
        Launch();
    }

    /// <summary>Stones made when the puzzle opens and used again as they leave: more than ever fly at once.</summary>
    public int PoolSize = 20;

    private readonly List<BonusPuzzleStone> _pool = new();

    private BonusPuzzleStone? TakeStone()
    {
        foreach (var s in _pool)
            if (s.IsRemoved && !s.IsInvoking()) return s;
        return MakeStone();
    }

    private BonusPuzzleStone? MakeStone()
    {
        if (Stone == null || StonesHolder == null) return null;
        var stone = Scene.Instantiate(Stone, StonesHolder).GetComponent<BonusPuzzleStone>();
        if (stone == null) return null;
        stone.Pooled = true;
        stone.OnClick = _onClick;
        stone.OnDestroyed = _onDestroy;
        stone.Park();
        _pool.Add(stone);
        return stone;
    }

    private void Launch()
    {
        var stone = TakeStone();
        if (stone == null) return;
        stone.Launch(Stone!.LocalPosition);
        Count++;
        _lastLaunchAt = Time.Time;
    }

    protected override void Update()
    {
        if (!IsStart || IsDone || Count < MaxStones || Time.Time - _lastLaunchAt < 2f) return;
        if (_cg == null)
        {
            Done();
            return;
        }
        _cg.Alpha = MathF.Max(0, _cg.Alpha - Time.DeltaTime);
        if (_cg.Alpha <= 0) Done();
    }

    private void Done()
    {
        if (IsDone) return;
        IsDone = true;
        OnDone?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>A tapped stone bursts where it is; its points are its own to add.</summary>
    private void StoneClicked(BonusPuzzleStone stone)
    {
        Tapped++;
        var parent = stone.GameObject.Parent;
        if (stone.HideParticles == null || parent == null) return;
        var burst = Scene.Instantiate(stone.HideParticles, parent);
        burst.LocalPosition = stone.GameObject.LocalPosition;
        burst.GetComponent<ParticleBurst>()?.Play();
        AutoDestroy.After(burst, 1f);
    }

    internal void AddScored(int points) => Scored += points;
}
