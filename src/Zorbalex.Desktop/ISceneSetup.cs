using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop;

/// <summary>What the launcher shows: builds the scene into a freshly made host.</summary>
public interface ISceneSetup
{
    /// <summary>Makes the scene's objects; runs with the host's scene current.</summary>
    void Build(GameHost host);

    /// <summary>Lines of "key value" for the end-of-run report (--report).</summary>
    IEnumerable<string> Report(GameHost host) => Array.Empty<string>();

    /// <summary>Whether the scene is ready for the player (the game: its play button can be used); noted once, for the report.</summary>
    bool Ready(GameHost host) => true;

    /// <summary>Why the run could not go on (content that did not load), for the terminal and a failing exit code; none when it could.</summary>
    string? Failure(GameHost host) => null;
}
