using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop.Showcase;

/// <summary>
/// Nothing but the window and its letterbox: no picture, no font, no sound. What it takes to start and to stay
/// resident is what the window, the OpenGL driver and the runtime take before the game's content, the floor under
/// every screen of the game.
/// </summary>
public sealed class EmptyScene : ISceneSetup
{
    public void Build(GameHost host)
    {
    }
}
