using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>Now and then plays one of a displayed monster's idle animations (a hop, a look around, a yawn).</summary>
public sealed class MonsterCollectionController : Component
{
    public Animator? animController;
    public float idleStateTimer;
    public Monster? monster;

    /// <summary>Seconds between two draws.</summary>
    public float Interval = 1f;
    /// <summary>Chance that a draw plays an idle animation rather than plain breathing.</summary>
    public float IdleChance = 0.4f;

    protected override void Start() => animController ??= GetComponentInChildren<Animator>(true);

    protected override void FixedUpdate()
    {
        if (monster == null || animController == null) return;
        idleStateTimer += Time.FixedDeltaTime;
        if (idleStateTimer < Interval) return;
        animController.SetInteger("EatState", 0);
        animController.SetInteger("EmotionState", 0);
        var idle = 0;
        if (monster.IdleStates.Count > 0 && Random.Value <= IdleChance) idle = monster.IdleStates[Random.Range(0, monster.IdleStates.Count)];
        animController.SetInteger("IdleState", idle);
        idleStateTimer = 0;
    }
}
