namespace Zorbalex.Game.Gameplay;

/// <summary>
/// What the boosters of the current segment have switched on: the frozen countdown, the slowed stones, the shield
/// that lets a drag pass wrong stones, and the magnet of the next drag. Every segment starts with none.
/// </summary>
public sealed class BoosterEffects
{
    public bool IsFreezeTimer;
    public float SlowBoosterDuration;
    public float ShieldBoosterDuration;
    public bool ToDoMagnet;

    public void Reset()
    {
        IsFreezeTimer = ToDoMagnet = false;
        SlowBoosterDuration = ShieldBoosterDuration = 0;
    }

    /// <summary>The slow and shield effects run down with the countdown, even while it is frozen.</summary>
    public void RunDown(float dt)
    {
        if (SlowBoosterDuration > 0) SlowBoosterDuration -= dt;
        if (ShieldBoosterDuration > 0) ShieldBoosterDuration -= dt;
    }
}
