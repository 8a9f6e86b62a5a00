using System.Numerics;

namespace Zorbalex.Game.Access;

/// <summary>
/// A thing the keyboard focus taps somewhere else than its own rectangle: a surface over the whole screen that takes
/// touches only to pass them on (the tracing game's) tells the ring the part of it that is worth a tap, and when.
/// </summary>
public interface IFocusArea
{
    /// <summary>Puts the four canvas corners of the part to tap into <paramref name="corners"/>; false while there is none.</summary>
    bool TryGetFocusArea(Span<Vector2> corners);
}
