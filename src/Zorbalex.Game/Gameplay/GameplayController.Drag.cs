using Zorbalex.Game.Content;
using Zorbalex.Platform;

namespace Zorbalex.Game.Gameplay;

// Reactions of other stones to a dragged one: merging, gathering a word, cancelling.
public sealed partial class GameplayController
{
    /// <summary>The value every booster stone's definition carries.</summary>
    public const string BoosterLetterName = "Booster";

    /// <summary>Called by a stone each time it follows the pointer during a drag.</summary>
    public void onDragLetter(LetterController dragedLetter)
    {
        if (dragedLetter.stone == null) return;
        doDragMagnet(dragedLetter);
        var screen = Scene.Input.PointerPosition;
        CopyLetters(_lettersScratch);
        var wordKind = IsWordKind;
        var required = CurrentSegment?.MonsterRequiredLetters ?? Array.Empty<string>();
        for (var i = 0; i < _lettersScratch.Count; i++)
        {
            var met = _lettersScratch[i];
            if (met == dragedLetter || met.stone == null || met.State == LetterState.Selected || met.IsDestroyed) continue;
            if (!Meets(dragedLetter, met, screen)) continue;
            if (dragedLetter.stone.value == BoosterLetterName || met.stone.value == BoosterLetterName)
                continue; // boosters arrive with their own Part of play
            if (!wordKind)
            {
                if (met.stone.value == dragedLetter.stone.value)
                {
                    margeLetters(met, dragedLetter);
                    Sfx.Play(SoundMargeLetters);
                    continue;
                }
                if (shildBoosterDuration > 0) continue;
                cancelDrag();
                met.addMergeParticlesReject();
                Sfx.Play(SoundCancelDrag);
                return;
            }
            if (Array.IndexOf(required, met.stone.value) >= 0 && Array.IndexOf(required, dragedLetter.stone.value) >= 0)
            {
                dragedLetter.addCollectLetter(met.stone);
                met.numSubLetters = 1;
                met.Select();
                met.SetVisible(false);
                var points = IncreaseLevelScore(GameplaySettings.LetterComboScore, true);
                dragedLetter.addScorebubble(points);
                continue;
            }
            if (shildBoosterDuration > 0) continue;
            cancelDrag();
            return;
        }
    }

    /// <summary>A stone is met when the pointer lies in its rectangle; a tutorial stone when both positions agree in whole units.</summary>
    private static bool Meets(LetterController dragged, LetterController other, System.Numerics.Vector2 screen)
    {
        if (!other.GameObject.ActiveInHierarchy) return false;
        if (dragged.isTutorial)
        {
            var a = dragged.CurrentPosition;
            var b = other.CurrentPosition;
            return (int)a.X == (int)b.X && (int)a.Y == (int)b.Y;
        }
        return other.GameObject.ContainsCanvasPoint(PlayField.FromScreen(other.GameObject, screen));
    }

    /// <summary>The first drag after a magnet booster pulls one matching stone to the dragged one.</summary>
    public void doDragMagnet(LetterController dragedLetter)
    {
        if (!toDoMagnet) return;
        toDoMagnet = false;
        if (!IsWordKind)
        {
            foreach (var l in _letters)
                if (l != dragedLetter && l.stone != null && l.stone.value == dragedLetter.stone?.value)
                {
                    l.magnetToLetter(dragedLetter);
                    return;
                }
            return;
        }
        var monster = CurrentActive;
        if (monster == null) return;
        if (!monster.IsGoodLetter(dragedLetter))
        {
            cancelDrag();
            return;
        }
        foreach (var l in _letters)
        {
            if (l == dragedLetter || !monster.IsGoodNextLetter(l, dragedLetter.numSubLetters + 1)) continue;
            l.numSubLetters = 1;
            l.magnetToLetter(dragedLetter);
            dragedLetter.addCollectLetter(l.stone!);
            dragedLetter.addScorebubble(IncreaseLevelScore(GameplaySettings.LetterComboScore, true));
            return;
        }
    }

    /// <summary>Merges <paramref name="fromLetter"/> into <paramref name="toLetter"/>: it grows, scores 10 and the other goes.</summary>
    public void margeLetters(LetterController fromLetter, LetterController toLetter)
    {
        toLetter.addSubLetter();
        var points = IncreaseLevelScore(GameplaySettings.LetterComboScore, true);
        toLetter.addMergeParticlesAccept();
        toLetter.addScorebubble(points);
        // Inactive at once, so the merged stone no longer counts as a stone on the field.
        fromLetter.GameObject.SetActive(false);
        Destroy(fromLetter.GameObject);
    }

    /// <summary>Ends every drag: every stone stops being dragged and is unselected (rolled back).</summary>
    public void cancelDrag()
    {
        CopyLetters(_dragScratch);
        foreach (var l in _dragScratch) l.cancelDrag();
    }

    public void cancelDrag(LetterController? dragedLetter) => cancelDrag();

    public void onBeginDragLetter(LetterController dragedLetter) { }

    public void onEndDragLetter(LetterController dragedLetter) { }

    private readonly List<LetterController> _dragScratch = new();
}
