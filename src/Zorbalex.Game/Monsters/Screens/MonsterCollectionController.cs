using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>Now and then plays one of a displayed monster's idle animations (a hop, a look around, a yawn).</summary>
public sealed class MonsterCollectionController : Component
{
    public Animator? AnimController;
    public float IdleStateTimer;
    public Monster? Monster;

    /// <summary>Seconds between two draws.</summary>
    public float Interval = 1f;
    /// <summary>Chance that a draw plays an idle animation rather than plain breathing.</summary>
    public float IdleChance = 0.4f;

    protected override void Start() => AnimController ??= GetComponentInChildren<Animator>(true);

    protected override void FixedUpdate()
    {
        if (Monster == null || AnimController == null) return;
        IdleStateTimer += Time.FixedDeltaTime;
        if (IdleStateTimer < Interval) return;
        AnimController.SetInteger("EatState", 0);
        AnimController.SetInteger("EmotionState", 0);
        var idle = 0;
        if (Monster.IdleStates.Count > 0 && Random.Value <= IdleChance) idle = Monster.IdleStates[Random.Range(0, Monster.IdleStates.Count)];
        AnimController.SetInteger("IdleState", idle);
        IdleStateTimer = 0;
    }
}
