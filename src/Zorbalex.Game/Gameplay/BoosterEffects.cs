using Zorbalex.Game.Content;
using Zorbalex.Platform.Core;
using GameState = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// What the boosters of the current segment do and have switched on: the frozen countdown, the slowed stones, the
/// shield that lets a drag pass wrong stones, the magnet of the next drag, the burnt stone, the bubble shown again,
/// the bonus points and the lost segment. Every segment starts with none.
/// </summary>
public sealed class BoosterEffects
{
    public bool IsFreezeTimer;
    public float SlowBoosterDuration;
    public float ShieldBoosterDuration;
    public bool ToDoMagnet;

    private readonly GameplayController _gc;
    private readonly List<LetterController> _scratch = StoneField.NewScratch();
    private bool _lost;

    public BoosterEffects(GameplayController gc) => _gc = gc;

    /// <summary>Raised when a booster fires, with the booster and the stone it met (none when it was fed).</summary>
    public event Action<BoosterController, LetterController?>? Fired;

    public void Reset()
    {
        IsFreezeTimer = ToDoMagnet = false;
        SlowBoosterDuration = ShieldBoosterDuration = 0;
        _lost = false;
        _gc.FreezeGauge?.Stop();
    }

    /// <summary>The slow and shield effects run down with the countdown, even while it is frozen.</summary>
    public void RunDown(float dt)
    {
        if (SlowBoosterDuration > 0) SlowBoosterDuration -= dt;
        if (ShieldBoosterDuration > 0) ShieldBoosterDuration -= dt;
    }

    /// <summary>Whether play runs, so that a booster may act (a segment being won or lost takes no more effects).</summary>
    private bool InPlay => _gc.State is GameState.SegmentIdle or GameState.CollectLetters or GameState.LetterComingToMonster or GameState.EatingLetter;

    /// <summary>
    /// A booster fires: its effect runs, then its stone goes and its sound plays. <paramref name="dragged"/> is the
    /// stone that met it during a drag; none when it was fed to the monster or was itself the dragged stone.
    /// </summary>
    public void Fire(BoosterController booster, LetterController? dragged)
    {
        if (booster.IsDestroyed || booster.State == LetterState.Eaten) return;
        if (InPlay)
        {
            switch (booster.Kind)
            {
                case BoosterType.FreezeTime:
                    DoFreezeBooster();
                    break;
                case BoosterType.FireWrongLetter:
                    DoFireBooster(booster, dragged);
                    break;
                case BoosterType.LoseSegment:
                    LoseSegment(fed: false);
                    break;
                case BoosterType.MagnetLetter:
                    ToDoMagnet = true;
                    AddBoosterEffect(booster, 0, dragged);
                    break;
                case BoosterType.SlowMovement:
                    SlowBoosterDuration = GameplaySettings.BoosterSlowMovementDuration;
                    AddBoosterEffect(booster, GameplaySettings.BoosterSlowMovementDuration, dragged);
                    break;
                case BoosterType.ShowCallout:
                    _gc.CurrentActive?.ReshowCallout();
                    AddBoosterEffect(booster, 0, dragged);
                    break;
                case BoosterType.BonusLetter:
                    DoBonusLetterBooster(booster);
                    break;
                case BoosterType.Shield:
                    ShieldBoosterDuration = GameplaySettings.BoosterShieldDuration;
                    AddBoosterEffect(booster, GameplaySettings.BoosterShieldDuration, dragged);
                    break;
            }
            Fired?.Invoke(booster, dragged);
        }
        booster.GameObject.SetActive(false);
        booster.Eaten();
        booster.PlaySound();
    }

    public void DoFreezeBooster() => _gc.FreezeGauge?.StartFreeze();

    /// <summary>
    /// The lose booster ends the segment lost, once: fed to the monster it is spat out and the loss follows as after
    /// a wrong stone (the spit's end ends the segment); met during a drag the stones go at once, the monster looks
    /// sad and the segment ends shortly after. Either way no success is marked.
    /// </summary>
    public void LoseSegment(bool fed)
    {
        var gc = _gc;
        if (_lost) return;
        _lost = true;
        if (fed)
        {
            gc.AddNonPauseAction(gc.SegmentLose);
            return;
        }
        gc.SegmentLose();
        gc.CurrentActive?.SadAtTimeUp();
        gc.Invoke(nameof(GameplayController.OnEatAnimationEnd), 0.6f);
    }

    /// <summary>Whether this segment was lost by a lose booster.</summary>
    public bool LostByBooster => _lost;

    /// <summary>Burns the first idle wrong stone that is neither the booster, nor the dragged stone, nor a booster.</summary>
    public void DoFireBooster(BoosterController booster, LetterController? dragged)
    {
        var gc = _gc;
        gc.Field.CopyTo(_scratch);
        LetterController? victim = null;
        foreach (var l in _scratch)
        {
            if (l == booster || l == dragged || l is BoosterController || l.IsDestroyed || l.IsDraggable) continue;
            if (l.State != LetterState.Idle || !l.IsActive || !gc.IsDistractor(l)) continue;
            victim = l;
            break;
        }
        if (victim == null) return;
        var template = booster.Model?.EffectOnLetterPrefab;
        var parent = victim.GameObject.Parent;
        if (template != null && parent != null)
        {
            var flame = gc.Scene.Instantiate(template, parent);
            flame.LocalPosition = victim.GameObject.LocalPosition;
            flame.LocalScale *= victim.GameObject.LocalScale.X;
            // In front of the stone's place, as the stone goes.
            flame.SetAsLastSibling();
        }
        victim.DisappearLost(0);
        victim.GameObject.SetActive(false);
        Component.Destroy(victim.GameObject);
    }

    /// <summary>The stone's "bonusScore" (200 when it gives none) with the level factor, at once, in a bubble where the booster was.</summary>
    public void DoBonusLetterBooster(BoosterController booster)
    {
        var p = 0;
        if (booster.Stone?.BonusScore is { } text) int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out p);
        if (p == 0) p = GameplaySettings.BonusLetterBoosterScore;
        var points = _gc.IncreaseLevelScore(p, true);
        var parent = booster.GameObject.Parent;
        var template = _gc.Scene.Content.LoadTemplate(GameplayTemplates.ScoreAnimationPath, quiet: true);
        if (parent == null || template == null) return;
        var bubble = _gc.Scene.Instantiate(template, parent);
        bubble.Position = booster.CurrentPosition + bubble.LocalPosition;
        AutoDestroy.After(bubble, 1.4f);
        bubble.GetComponent<UIScoreAnimationController>()?.Play(points);
    }

    /// <summary>
    /// The kind's effect picture on the stone the booster acts on: the stone that met it, else the stone being dragged;
    /// it travels with that stone, for <paramref name="destroyAfter"/> seconds (0: until the stone goes).
    /// </summary>
    public GameObject? AddBoosterEffect(BoosterController booster, float destroyAfter, LetterController? dragged)
    {
        var template = booster.Model?.EffectOnLetterPrefab;
        if (template == null) return null;
        var target = dragged;
        if (target == null)
        {
            foreach (var l in _gc.Field.Live)
                if (l != booster && l.IsDraggable && !l.IsDestroyed)
                {
                    target = l;
                    break;
                }
        }
        if (target == null) return null;
        var copy = _gc.Scene.Instantiate(template, target.GameObject);
        copy.LocalPosition = System.Numerics.Vector2.Zero;
        // Behind the stone's picture, a halo round it: its letter stays easy to read.
        copy.SetAsFirstSibling();
        if (destroyAfter > 0) AutoDestroy.After(copy, destroyAfter);
        return copy;
    }
}
