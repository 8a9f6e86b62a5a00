using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters;

/// <summary>Tells which definition an on-screen monster object shows.</summary>
public sealed class MonsterSpritesController : Component
{
    public Monster? Monster;
}

/// <summary>Places the monster object for each screen, at once or by a straight animated move.</summary>
public sealed class MonsterPosition : Component
{
    public Vector2 EndScreen;
    public Vector2 NewMonsterScreen;
    public Vector2 GameScreen;
    public Vector2 MiniGameScreen;

    /// <summary>An animated move is under way towards <see cref="ToPos"/>.</summary>
    public bool NeedUpdate;
    public Vector2 ToPos;
    /// <summary>Distance covered per second of an animated move, in canvas units.</summary>
    public float MoveSpeed = 0.5f;

    public const float ArrivedDistance = 0.001f;

    public void SetGamePosition(bool inAnimated) => Go(GameScreen, inAnimated);
    public void SetEndPosition(bool inAnimated) => Go(EndScreen, inAnimated);
    public void SetNewMonsterPosition() => Go(NewMonsterScreen, false);
    public void SetMiniGamePosition() => Go(MiniGameScreen, false);

    private void Go(Vector2 point, bool animated)
    {
        if (animated)
        {
            ToPos = point;
            NeedUpdate = true;
            return;
        }
        NeedUpdate = false;
        GameObject.Position = point;
    }

    protected override void Update()
    {
        if (!NeedUpdate) return;
        var p = Mathf.MoveTowards(GameObject.Position, ToPos, MoveSpeed * Time.DeltaTime);
        GameObject.Position = p;
        if (Vector2.Distance(p, ToPos) < ArrivedDistance) NeedUpdate = false;
    }
}
