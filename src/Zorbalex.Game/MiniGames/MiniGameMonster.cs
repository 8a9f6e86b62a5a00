using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames;

/// <summary>The picked monster while a game plays with it.</summary>
public static class MiniGameMonster
{
    /// <summary>
    /// Stops the carousel's idle draws on the monster, which would reset its mouth and reactions every second;
    /// gives the stopped controller back for <see cref="ReleaseIdle"/>.
    /// </summary>
    public static MonsterCollectionController? HoldIdle(GameObject? monster)
    {
        var idle = monster?.GetComponent<MonsterCollectionController>();
        if (idle == null || !idle.Enabled) return null;
        idle.Enabled = false;
        return idle;
    }

    public static void ReleaseIdle(MonsterCollectionController? idle)
    {
        if (idle != null && !idle.IsDestroyed) idle.Enabled = true;
    }
}
