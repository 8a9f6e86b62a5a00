using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Bonus;

/// <summary>
/// One stone of the bonus puzzle: it flies straight up to a point at the top and is gone there; tapped on the way it
/// scores once, shows its points and bursts.
/// </summary>
[Needs(typeof(GameplayController))]
public sealed class BonusPuzzleStone : Component, IPointerDownHandler
{
    public Action<BonusPuzzleStone>? OnClick;
    public Action<BonusPuzzleStone>? OnDestroyed;
    /// <summary>Scene units per second.</summary>
    public float Speed = 500f;
    public int ScoreToAdd = 50;
    public Image? Image;
    public GameObject? HideParticles;
    /// <summary>Pictures a stone may wear, one drawn when it is made.</summary>
    public Texture?[] Looks = Array.Empty<Texture?>();

    public Vector2 Target;
    public bool IsClicked;
    public int ScoreForBubble;
    /// <summary>A stone the puzzle keeps for the next launch: removing it only puts it away.</summary>
    public bool Pooled;
    private bool _removed;

    /// <summary>Off from <paramref name="from"/> (local) to a point at the top, wearing one of its looks.</summary>
    public void Launch(Vector2 from)
    {
        _removed = false;
        IsClicked = false;
        ScoreForBubble = 0;
        GameObject.LocalPosition = from;
        Target = new Vector2(Random.Range(-350f, 350f), 315f);
        if (Image != null)
        {
            if (Looks.Length > 0) Image.Sprite = Looks[Random.Range(0, Looks.Length)];
            Image.RaycastTarget = true;
            Image.Enabled = true;
        }
    }

    /// <summary>Put away until launched: hidden and untouchable, but left active (switching objects on and off costs).</summary>
    public void Park()
    {
        _removed = true;
        if (Image == null) return;
        Image.Enabled = false;
        Image.RaycastTarget = false;
    }

    protected override void Update()
    {
        if (IsClicked || _removed || GameplayController.Instance.IsPausePopup) return;
        var p = GameObject.LocalPosition;
        GameObject.LocalPosition = Mathf.MoveTowards(p, Target, Speed * Time.DeltaTime);
        if (GameObject.LocalPosition.Y >= Target.Y - 2f) Remove();
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsClicked && OnClick != null)
        {
            GameObject.SetAsLastSibling();
            OnClick(this);
            var gc = GameplayController.Instance;
            ScoreForBubble = gc.IncreaseLevelScore(ScoreToAdd, true);
            GetComponentInParent<BonusPuzzle>()?.AddScored(ScoreForBubble);
            ShowScore();
            if (Image != null) Image.RaycastTarget = false;
            IsClicked = true;
        }
        Invoke(nameof(Remove), 0.3f);
    }

    /// <summary>
    /// The floating score, beside the stone rather than on it: the stone goes 0.3 s after the tap, and the score
    /// is to be read for its whole 1.4 s.
    /// </summary>
    private void ShowScore()
    {
        var parent = GameObject.Parent;
        var template = Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath, quiet: true);
        if (parent == null || template == null) return;
        var copy = Scene.Instantiate(template, parent);
        copy.LocalPosition += GameObject.LocalPosition;
        AutoDestroy.After(copy, 1.4f);
        copy.GetComponent<UIScoreAnimationController>()?.Play(ScoreForBubble);
    }

    public void Remove()
    {
        if (_removed) return;
        _removed = true;
        OnDestroyed?.Invoke(this);
        if (Pooled) Park();
        else Destroy(GameObject);
    }

    /// <summary>Gone from the puzzle: flown out, or tapped and burst.</summary>
    public bool IsRemoved => _removed;
}
