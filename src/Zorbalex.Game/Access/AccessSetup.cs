using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Access;

/// <summary>Puts the ways to play that show on screen into a game: the caption line and the keyboard focus with its ring.</summary>
public static class AccessSetup
{
    public static void Build(GameObject canvas, GameObject controllers, GameObject? gamePanel)
    {
        VoiceCaptions.Build(canvas, controllers, gamePanel);
        var focus = controllers.AddComponent<KeyboardFocus>();
        focus.Ring = FocusRing.Build(canvas);
    }
}
