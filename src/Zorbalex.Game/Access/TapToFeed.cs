using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.Access;

/// <summary>
/// Picking stones without dragging, for hands that cannot hold a press while moving: a tap on a stone picks it (it
/// stays selected where it is), a tap on the monster feeds what is picked (the release over the monster does that
/// already), a tap on a second equal stone merges it into the picked one in a letter puzzle, and in a word puzzle
/// adds it to the picked letters, fed in the order they were tapped. A tap on another stone picks that one instead,
/// a tap on the picked stone or beside the stones puts it back. Dragging works as before.
/// </summary>
public sealed class TapToFeed
{
    /// <summary>How far the pointer may travel between press and release for the touch to count as a tap.</summary>
    public const float TapSlop = 24f;
    public const float LiftScale = 1.15f;

    private readonly GameplayController _gc;
    private readonly List<LetterController> _scratch = StoneField.NewScratch();
    private Vector2 _downAt;
    private float _downTime;

    public TapToFeed(GameplayController gc) => _gc = gc;

    /// <summary>The picked stone that taps on other stones join; none while nothing is picked.</summary>
    public LetterController? Held { get; private set; }

    /// <summary>Per frame, before the release is looked at: remembers where and when the touch began.</summary>
    public void Watch(InputState input)
    {
        if (!input.GetMouseButtonDown(0)) return;
        _downAt = input.PointerPosition;
        _downTime = _gc.Time.Time;
    }

    /// <summary>
    /// A release away from the monster: true when it was a tap that picked a stone and the selection is to stay;
    /// false (the selection is put back, as without the setting) for a drag, a tap beside the stones, or when off.
    /// </summary>
    public bool KeepsSelection(InputState input)
    {
        // a tap made by the keyboard focus or a switch always picks: there is no other way to feed then
        if (!AccessSettings.Instance.TapToFeed && !input.IsMadeTap)
        {
            Held = null;
            return false;
        }
        var tapped = JustPicked();
        if (tapped == null || Vector2.Distance(input.PointerPosition, _downAt) > TapSlop)
        {
            Held = null;
            return false;
        }
        Pick(tapped);
        return true;
    }

    /// <summary>A stone picked by a tap (or a key): it joins or replaces the one held.</summary>
    public void Pick(LetterController tapped)
    {
        tapped.RollBackLetter();
        // the pick lifts (its selected colours are the glow); putting it back sets the scale back
        if (tapped.Visual != null) tapped.Visual.LocalScale = new Vector2(LiftScale);
        var held = Held;
        if (held == null || held == tapped || held.IsDestroyed || held.State != LetterState.Selected || held.Stone == null || tapped.Stone == null)
        {
            Held = tapped;
            return;
        }
        if (_gc.IsWordKind) return; // the word's letters stay picked together, fed in the order tapped
        if (tapped.Stone.Value == held.Stone.Value)
        {
            _gc.Drag.MergeLetters(tapped, held);
            Gameplay.Sfx.Play(_gc.SoundMergeLetters);
            return;
        }
        held.UnSelect();
        Held = tapped;
    }

    /// <summary>The stone this touch selected, if any: selected at or after the press.</summary>
    private LetterController? JustPicked()
    {
        _gc.Field.CopyTo(_scratch);
        foreach (var l in _scratch)
            if (l.State == LetterState.Selected && l.TimeSelected >= _downTime && !l.IsDestroyed) return l;
        return null;
    }

    /// <summary>The picked stones went to the monster (or the segment moved on): nothing is held.</summary>
    public void Forget() => Held = null;
}
