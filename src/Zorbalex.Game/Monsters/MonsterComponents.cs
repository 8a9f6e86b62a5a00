using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Input;

namespace Zorbalex.Game.Monsters;

/// <summary>Tells which definition an on-screen monster object shows.</summary>
public sealed class MonsterSpritesController : Component
{
    public Monster? Monster;
}

/// <summary>
/// Places the monster object for each screen, at once or by a straight animated move. The places are points of
/// <see cref="Frame"/>'s space (the canvas when there is none), so that a monster on a zooming screen keeps its place.
/// </summary>
public sealed class MonsterPosition : Component
{
    /// <summary>Canvas units per scene unit, the unit of the authored speeds (a camera of size 5 shows 720 units).</summary>
    public const float UnitsPerSceneUnit = Camera.DefaultOrthographicSize / 5f;

    public Vector2 EndScreen;
    public Vector2 NewMonsterScreen;
    public Vector2 GameScreen;
    public Vector2 MiniGameScreen;
    /// <summary>The object whose space the places are given in; none for the canvas.</summary>
    public GameObject? Frame;

    /// <summary>An animated move is under way towards <see cref="ToPos"/>.</summary>
    public bool NeedUpdate;
    public Vector2 ToPos;
    /// <summary>Distance covered per second of an animated move, in scene units.</summary>
    public float MoveSpeed = 0.5f;

    public const float ArrivedDistance = 0.001f;

    public void SetGamePosition(bool inAnimated) => Go(GameScreen, inAnimated);
    public void SetEndPosition(bool inAnimated) => Go(EndScreen, inAnimated);
    public void SetNewMonsterPosition() => Go(NewMonsterScreen, false);
    public void SetMiniGamePosition() => Go(MiniGameScreen, false);

    /// <summary>Where the object stands, in the places' space.</summary>
    public Vector2 Place
    {
        get => Frame != null && Matrix3x2.Invert(Frame.WorldMatrix, out var inverse) ? Vector2.Transform(GameObject.Position, inverse) : GameObject.Position;
        set => GameObject.Position = Frame != null ? Vector2.Transform(value, Frame.WorldMatrix) : value;
    }

    private void Go(Vector2 point, bool animated)
    {
        if (animated)
        {
            ToPos = point;
            NeedUpdate = true;
            return;
        }
        NeedUpdate = false;
        Place = point;
    }

    protected override void Update()
    {
        if (!NeedUpdate) return;
        var p = Mathf.MoveTowards(Place, ToPos, MoveSpeed * UnitsPerSceneUnit * Time.DeltaTime);
        Place = p;
        if (Vector2.Distance(p, ToPos) < ArrivedDistance) NeedUpdate = false;
    }
}
