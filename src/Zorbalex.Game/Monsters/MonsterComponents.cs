using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters;

/// <summary>Tells which definition an on-screen monster object shows.</summary>
public sealed class MonsterSpritesController : Component
{
    public Monster? monster;
}

/// <summary>Places the monster object for each screen, at once or by a straight animated move.</summary>
public sealed class MonsterPosition : Component
{
    public Vector2 EndScreen;
    public Vector2 NewMonsterScreen;
    public Vector2 GameScreen;
    public Vector2 MiniGameScreen;

    /// <summary>An animated move is under way towards <see cref="toPos"/>.</summary>
    public bool needUpdate;
    public Vector2 toPos;
    /// <summary>Distance covered per second of an animated move, in canvas units.</summary>
    public float MoveSpeed = 0.5f;

    public const float ArrivedDistance = 0.001f;

    public void setGamePosition(bool inAnimated) => Go(GameScreen, inAnimated);
    public void setEndPosition(bool inAnimated) => Go(EndScreen, inAnimated);
    public void setNewMonsterPosition() => Go(NewMonsterScreen, false);
    public void setMiniGamePosition() => Go(MiniGameScreen, false);

    private void Go(Vector2 point, bool animated)
    {
        if (animated)
        {
            toPos = point;
            needUpdate = true;
            return;
        }
        needUpdate = false;
        gameObject.Position = point;
    }

    protected override void Update()
    {
        if (!needUpdate) return;
        var p = Mathf.MoveTowards(gameObject.Position, toPos, MoveSpeed * Time.DeltaTime);
        gameObject.Position = p;
        if (Vector2.Distance(p, toPos) < ArrivedDistance) needUpdate = false;
    }
}
