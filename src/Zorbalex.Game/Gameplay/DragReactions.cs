using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// What other stones do when a dragged stone meets them: in letter puzzles an equal stone merges into it and another
/// cancels the drag; in word puzzles the word's letters are gathered and any other cancels; the magnet of a booster
/// pulls one stone to the first drag after it.
/// </summary>
public sealed class DragReactions
{
    /// <summary>The value every booster stone's definition carries.</summary>
    public const string BoosterLetterName = BoosterController.LetterName;

    private readonly GameplayController _gc;
    private readonly List<LetterController> _met = StoneField.NewScratch();
    private readonly List<LetterController> _cancelled = StoneField.NewScratch();

    public DragReactions(GameplayController gc) => _gc = gc;

    /// <summary>Called by a stone each time it follows the pointer during a drag.</summary>
    public void OnDragLetter(LetterController dragged)
    {
        if (dragged.Stone == null) return;
        var gc = _gc;
        DoDragMagnet(dragged);
        var screen = gc.Scene.Input.PointerPosition;
        gc.Field.CopyTo(_met);
        var wordKind = gc.IsWordKind;
        var required = gc.CurrentSegment?.MonsterRequiredLetters ?? Array.Empty<string>();
        for (var i = 0; i < _met.Count; i++)
        {
            var met = _met[i];
            if (met == dragged || met.Stone == null || met.State == LetterState.Selected || !IsTouchable(met)) continue;
            if (!Meets(dragged, met, screen)) continue;
            if (dragged is BoosterController booster)
            {
                TakeOver(booster, met, screen);
                // The finger now drags the met stone; the booster is gone.
                return;
            }
            if (met is BoosterController metBooster)
            {
                gc.CurrentActive?.EatBooster(metBooster, dragged);
                if (gc.State == GameplayController.GameState.SegmentLoseAnimation) return;
                continue;
            }
            if (!wordKind)
            {
                if (met.Stone.Value == dragged.Stone.Value)
                {
                    MergeLetters(met, dragged);
                    Sfx.Play(gc.SoundMergeLetters);
                    continue;
                }
                if (gc.Boosters.ShieldBoosterDuration > 0) continue;
                CancelDrag();
                met.AddMergeParticlesReject();
                Sfx.Play(gc.SoundCancelDrag);
                return;
            }
            if (Array.IndexOf(required, met.Stone.Value) >= 0 && Array.IndexOf(required, dragged.Stone.Value) >= 0)
            {
                dragged.AddCollectLetter(met.Stone);
                met.NumSubLetters = 1;
                met.Select();
                met.SetVisible(false);
                dragged.AddScoreBubble(gc.Score.Increase(GameplaySettings.LetterComboScore, true));
                continue;
            }
            if (gc.Boosters.ShieldBoosterDuration > 0) continue;
            CancelDrag();
            return;
        }
    }

    /// <summary>
    /// A dragged booster meets a stone: the stone moves into the booster's holder and is taken up by the finger, and
    /// the booster fires with no stone as its target (so its effect picture goes on the stone now dragged).
    /// </summary>
    private void TakeOver(BoosterController booster, LetterController met, Vector2 screen)
    {
        var holder = booster.GameObject.Parent;
        var monster = _gc.CurrentActive;
        booster.IsDraggable = false;
        booster.GameObject.SetActive(false);
        if (holder != null) met.GameObject.SetParent(holder, keepWorldPosition: true);
        met.Select();
        met.OnHolderBeginDrag(screen);
        if (monster != null) monster.EatBooster(booster, null);
        else Component.Destroy(booster.GameObject);
    }

    /// <summary>
    /// Only a stone the child could touch takes part: shown up and arrived at its station. One not shown yet waits
    /// invisibly at the launcher point, and one flying in cannot be touched either.
    /// </summary>
    public static bool IsTouchable(LetterController l) => !l.IsDestroyed && l.IsShownUp() && l.IsActive;

    /// <summary>A stone is met when the pointer lies in its rectangle; a tutorial stone when both positions agree in whole units.</summary>
    private static bool Meets(LetterController dragged, LetterController other, Vector2 screen)
    {
        if (!other.GameObject.ActiveInHierarchy) return false;
        if (dragged.IsTutorial)
        {
            var a = dragged.CurrentPosition;
            var b = other.CurrentPosition;
            return (int)a.X == (int)b.X && (int)a.Y == (int)b.Y;
        }
        return other.GameObject.ContainsCanvasPoint(PlayField.FromScreen(other.GameObject, screen));
    }

    /// <summary>The first drag after a magnet booster pulls one matching stone to the dragged one.</summary>
    public void DoDragMagnet(LetterController dragged)
    {
        var gc = _gc;
        if (!gc.Boosters.ToDoMagnet) return;
        gc.Boosters.ToDoMagnet = false;
        gc.Field.CopyTo(_met);
        var field = _met;
        if (!gc.IsWordKind)
        {
            foreach (var l in field)
                if (l != dragged && IsTouchable(l) && l.Stone != null && l.Stone.Value == dragged.Stone?.Value)
                {
                    l.MagnetToLetter(dragged);
                    return;
                }
            return;
        }
        var monster = gc.CurrentActive;
        if (monster == null) return;
        if (!monster.IsGoodLetter(dragged))
        {
            CancelDrag();
            return;
        }
        foreach (var l in field)
        {
            if (l == dragged || !IsTouchable(l) || !monster.IsGoodNextLetter(l, dragged.NumSubLetters + 1)) continue;
            l.NumSubLetters = 1;
            l.MagnetToLetter(dragged);
            dragged.AddCollectLetter(l.Stone!);
            dragged.AddScoreBubble(gc.Score.Increase(GameplaySettings.LetterComboScore, true));
            return;
        }
    }

    /// <summary>Merges <paramref name="fromLetter"/> into <paramref name="toLetter"/>: it grows, scores 10 and the other goes.</summary>
    public void MergeLetters(LetterController fromLetter, LetterController toLetter)
    {
        toLetter.AddSubLetter();
        var points = _gc.Score.Increase(GameplaySettings.LetterComboScore, true);
        toLetter.AddMergeParticlesAccept();
        toLetter.AddScoreBubble(points);
        // Inactive at once, so the merged stone no longer counts as a stone on the field.
        fromLetter.GameObject.SetActive(false);
        Component.Destroy(fromLetter.GameObject);
    }

    /// <summary>Ends every drag: every stone stops being dragged and is unselected (rolled back).</summary>
    public void CancelDrag()
    {
        _gc.Field.CopyTo(_cancelled);
        foreach (var l in _cancelled) l.CancelDrag();
    }
}
