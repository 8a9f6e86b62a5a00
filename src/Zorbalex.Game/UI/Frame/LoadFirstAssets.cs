using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.UI.Frame;

/// <summary>
/// Reads the current profile's collected monsters when the game starts, so that their definitions are in before
/// the first screen that shows them needs them.
/// </summary>
[Needs(typeof(UserInfo))]
public sealed class LoadFirstAssets : Component
{
    public bool IsDone;

    protected override void Start()
    {
        _ = UserInfo.Instance.CollectedFriends;
        IsDone = true;
    }
}
