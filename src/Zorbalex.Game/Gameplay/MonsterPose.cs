using Zorbalex.Game.Monsters;
using Zorbalex.Platform.Animations;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The monster's pose in play and the animation values that show it: idle, mouth open for food, a good bite or a
/// spit, and finished. A pose other than open or finished falls back to idle after 0.8 s, sometimes with a fidget.
/// </summary>
public sealed class MonsterPose
{
    private readonly MonsterCalloutController _owner;
    private Animator? _body;

    public MonsterCalloutController.MonsterState State = MonsterCalloutController.MonsterState.Idle;
    /// <summary>Time in the current pose.</summary>
    public float IdleStateTimer;

    public MonsterPose(MonsterCalloutController owner) => _owner = owner;

    /// <summary>The animated body: the first animator under the on-screen monster.</summary>
    public Animator? Body
    {
        get
        {
            if (_body != null && !_body.IsDestroyed) return _body;
            var shown = _owner.Scene.Find("monster");
            _body = shown?.GetComponentInChildren<Animator>() ?? _owner.GameObject.GetComponentInChildren<Animator>();
            return _body;
        }
        set => _body = value;
    }

    /// <summary>Whether the animated body has its mouth open for food.</summary>
    public bool IsMouthOpen => Body?.GetInteger("EatState") == MonsterAnimStates.EatOpen;

    public void Set(MonsterCalloutController.MonsterState state)
    {
        var body = Body;
        if (state != State)
        {
            IdleStateTimer = 0;
            State = state;
            if (body == null) return;
            switch (state)
            {
                case MonsterCalloutController.MonsterState.Idle:
                    SetIdleValues(body);
                    break;
                case MonsterCalloutController.MonsterState.Eating:
                    body.SetInteger("EatState", MonsterAnimStates.EatOpen);
                    body.SetInteger("IdleState", 0);
                    break;
                case MonsterCalloutController.MonsterState.EatGood:
                    body.SetInteger("EatState", EatingValue(_owner.MonsterRecord?.EatStates, MonsterAnimStates.DefaultEatStates));
                    break;
                case MonsterCalloutController.MonsterState.EatBad:
                    body.SetInteger("EatState", EatingValue(_owner.MonsterRecord?.NoEatStates, MonsterAnimStates.DefaultNoEatStates));
                    break;
            }
            return;
        }
        if (state == MonsterCalloutController.MonsterState.Idle)
        {
            IdleStateTimer = 0;
            if (body != null) SetIdleValues(body);
        }
    }

    /// <summary>
    /// A value drawn from the monster's list. The segment's end waits for the eating animation to finish, so a value
    /// that plays none (or a monster without a list) falls back to the look's own eating animations.
    /// </summary>
    private int EatingValue(List<int>? list, int[] fallback)
    {
        var random = _owner.Random;
        if (list is { Count: > 0 })
        {
            var v = list[random.Range(0, list.Count)];
            if (MonsterAnimStates.IsEatingAnimation(v)) return v;
        }
        return fallback[random.Range(0, fallback.Length)];
    }

    private static void SetIdleValues(Animator body)
    {
        body.SetInteger("IdleState", 0);
        body.SetInteger("EmotionState", 0);
        body.SetInteger("EatState", 0);
    }

    /// <summary>The fixed step: the pose returns to idle after 0.8 s, with a fidget three times in ten.</summary>
    public void FixedStep(float dt)
    {
        if (State is MonsterCalloutController.MonsterState.Eating or MonsterCalloutController.MonsterState.Finished) return;
        IdleStateTimer += dt;
        if (IdleStateTimer < 0.8f) return;
        State = MonsterCalloutController.MonsterState.Idle;
        IdleStateTimer = 0;
        var body = Body;
        if (body == null) return;
        body.SetInteger("EatState", 0);
        var m = _owner.MonsterRecord;
        var random = _owner.Random;
        if (random.Value < 0.3f && m is { IdleStates.Count: > 0 })
            body.SetInteger("IdleState", m.IdleStates[random.Range(0, m.IdleStates.Count)]);
        else
            body.SetInteger("IdleState", 0);
    }

    /// <summary>The segment was lost to the clock: finished, mouth closed, the sad look until the monster goes.</summary>
    public void SadAtTimeUp()
    {
        Set(MonsterCalloutController.MonsterState.Finished);
        var body = Body;
        if (body == null) return;
        body.SetInteger("IdleState", 0);
        body.SetInteger("EatState", 0);
        body.SetInteger("EmotionState", MonsterAnimStates.EmotionSad);
    }

    /// <summary>The mouth closes once the eating animation has ended.</summary>
    public void OnEatDone() => Body?.SetInteger("EatState", 0);
}
