using Zorbalex.Game.Content;
using Zorbalex.Platform;

namespace Zorbalex.Game.Gameplay;

// Reactions of other stones to a dragged one: merging, gathering a word, cancelling.
public sealed partial class GameplayController
{
    /// <summary>The value every booster stone's definition carries.</summary>
    public const string BoosterLetterName = "Booster";

    /// <summary>Called by a stone each time it follows the pointer during a drag.</summary>
    public void OnDragLetter(LetterController dragedLetter)
    {
        if (dragedLetter.Stone == null) return;
        DoDragMagnet(dragedLetter);
        var screen = Scene.Input.PointerPosition;
        CopyLetters(_lettersScratch);
        var wordKind = IsWordKind;
        var required = CurrentSegment?.MonsterRequiredLetters ?? Array.Empty<string>();
        for (var i = 0; i < _lettersScratch.Count; i++)
        {
            var met = _lettersScratch[i];
            if (met == dragedLetter || met.Stone == null || met.State == LetterState.Selected || met.IsDestroyed) continue;
            if (!Meets(dragedLetter, met, screen)) continue;
            if (dragedLetter.Stone.Value == BoosterLetterName || met.Stone.Value == BoosterLetterName)
                continue; // boosters arrive with their own Part of play
            if (!wordKind)
            {
                if (met.Stone.Value == dragedLetter.Stone.Value)
                {
                    MergeLetters(met, dragedLetter);
                    Sfx.Play(SoundMergeLetters);
                    continue;
                }
                if (ShieldBoosterDuration > 0) continue;
                CancelDrag();
                met.AddMergeParticlesReject();
                Sfx.Play(SoundCancelDrag);
                return;
            }
            if (Array.IndexOf(required, met.Stone.Value) >= 0 && Array.IndexOf(required, dragedLetter.Stone.Value) >= 0)
            {
                dragedLetter.AddCollectLetter(met.Stone);
                met.NumSubLetters = 1;
                met.Select();
                met.SetVisible(false);
                var points = IncreaseLevelScore(GameplaySettings.LetterComboScore, true);
                dragedLetter.AddScoreBubble(points);
                continue;
            }
            if (ShieldBoosterDuration > 0) continue;
            CancelDrag();
            return;
        }
    }

    /// <summary>A stone is met when the pointer lies in its rectangle; a tutorial stone when both positions agree in whole units.</summary>
    private static bool Meets(LetterController dragged, LetterController other, System.Numerics.Vector2 screen)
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
    public void DoDragMagnet(LetterController dragedLetter)
    {
        if (!ToDoMagnet) return;
        ToDoMagnet = false;
        if (!IsWordKind)
        {
            foreach (var l in _letters)
                if (l != dragedLetter && l.Stone != null && l.Stone.Value == dragedLetter.Stone?.Value)
                {
                    l.MagnetToLetter(dragedLetter);
                    return;
                }
            return;
        }
        var monster = CurrentActive;
        if (monster == null) return;
        if (!monster.IsGoodLetter(dragedLetter))
        {
            CancelDrag();
            return;
        }
        foreach (var l in _letters)
        {
            if (l == dragedLetter || !monster.IsGoodNextLetter(l, dragedLetter.NumSubLetters + 1)) continue;
            l.NumSubLetters = 1;
            l.MagnetToLetter(dragedLetter);
            dragedLetter.AddCollectLetter(l.Stone!);
            dragedLetter.AddScoreBubble(IncreaseLevelScore(GameplaySettings.LetterComboScore, true));
            return;
        }
    }

    /// <summary>Merges <paramref name="fromLetter"/> into <paramref name="toLetter"/>: it grows, scores 10 and the other goes.</summary>
    public void MergeLetters(LetterController fromLetter, LetterController toLetter)
    {
        toLetter.AddSubLetter();
        var points = IncreaseLevelScore(GameplaySettings.LetterComboScore, true);
        toLetter.AddMergeParticlesAccept();
        toLetter.AddScoreBubble(points);
        // Inactive at once, so the merged stone no longer counts as a stone on the field.
        fromLetter.GameObject.SetActive(false);
        Destroy(fromLetter.GameObject);
    }

    /// <summary>Ends every drag: every stone stops being dragged and is unselected (rolled back).</summary>
    public void CancelDrag()
    {
        CopyLetters(_dragScratch);
        foreach (var l in _dragScratch) l.CancelDrag();
    }

    public void CancelDrag(LetterController? dragedLetter) => CancelDrag();

    public void OnBeginDragLetter(LetterController dragedLetter) { }

    public void OnEndDragLetter(LetterController dragedLetter) { }

    private readonly List<LetterController> _dragScratch = new();
}
