/*
 * Builds the game's world into the host's scene and answers the launcher's questions about it.
 * Build must run first: until it has stored the world, Ready is false and Report yields nothing,
 * while Failure looks only at the scene's load status.
 */
using System.Globalization;
using Zorbalex.Game;
using Zorbalex.Game.Content;
using Zorbalex.Game.Launch;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop;

/// <summary>The game itself: every screen, from the splash on (or straight into one level with --level).</summary>
internal sealed class GameScene : ISceneSetup
{
    private readonly LaunchOptions _options;
    private GameWorld? _world;

    public GameScene(LaunchOptions options) => _options = options;

    public void Build(GameHost host) => _world = GameSetup.Build(host.Scene, _options.ToGameOptions());

    public string? Failure(GameHost host) =>
        host.Scene.TryGetInstance<ContentLoadStatus>(out var status) && status.Failed ? status.Message : null;

    /// <summary>
    /// Loaded levels alone are not enough, as an open popup holds this back too; a world with no
    /// frame counts as having no popup.
    /// </summary>
    public bool Ready(GameHost host) =>
        _world != null && _world.Gameplay.Controller.AllLevelsLoaded && _world.Frame?.OpenPopup == null;

    public IEnumerable<string> Report(GameHost host)
    {
        if (_world == null) yield break;
        // As this is an iterator, the scene is entered only once the caller starts enumerating,
        // and is left when the enumeration ends or is disposed.
        using var _ = host.Scene.Enter();
        var inv = CultureInfo.InvariantCulture;
        yield return "panel " + (_world.Frame?.CurrentPanel?.Name ?? "-").Replace(' ', '_');
        yield return "popup " + (_world.Frame?.OpenPopup?.Name ?? "-").Replace(' ', '_');
        var user = UserInfo.Instance;
        yield return "profile " + user.CurrentProfile.ToString(inv);
        yield return "highest_open_level " + user.GetHighestOpenLevel().ToString(inv);
        // Levels count from 0 here, so the key's level 1 is index 0.
        yield return "level1_stars " + user.GetLevelStars(0).ToString(inv);
        var gameplay = _world.Gameplay.Controller;
        yield return "level_index " + gameplay.CurrentLevelIndex.ToString(inv);
        yield return "level_score " + gameplay.CurrentLevelScore.ToString(inv);
        // every level document read (the splash's play button is up)
        yield return "levels_loaded " + (gameplay.AllLevelsLoaded ? "1" : "0");
    }
}
