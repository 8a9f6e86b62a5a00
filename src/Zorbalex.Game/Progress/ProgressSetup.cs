using Zorbalex.Game.Access;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Progress;

/// <summary>Puts the progress store and the profile controller of a scene on a given object.</summary>
public static class ProgressSetup
{
    /// <summary>The monsters a new profile owns: the two that no level awards.</summary>
    public static readonly MonsterType[] DefaultStartMonsters = { MonsterType.Magnet, MonsterType.Fire };

    public static UserInfo Build(GameObject root, IEnumerable<MonsterType>? startMonsters = null, bool addAllMonsters = false)
    {
        var scene = root.Scene ?? throw new InvalidOperationException("The object is not in a scene.");
        root.AddComponent<UsersController>();
        var info = root.AddComponent<UserInfo>();
        root.AddComponent<AccessSettings>();
        info.DebugAddAllMonsters = addAllMonsters;
        foreach (var type in startMonsters ?? DefaultStartMonsters)
        {
            var m = Monster.Load(scene.Content, type);
            if (m != null) info.StartMonsters.Add(m);
        }
        return info;
    }
}
