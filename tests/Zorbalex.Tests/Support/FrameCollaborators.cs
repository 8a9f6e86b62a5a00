using Zorbalex.Game.Audio;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;

namespace Zorbalex.Tests.Support;

/// <summary>
/// The scene-wide collaborators the frame and its screens declare they need, for tests that build screens without
/// the whole game: audio, the progress store, the content services and a play controller that reads no level documents.
/// </summary>
public static class FrameCollaborators
{
    /// <summary>Adds them to <paramref name="root"/> (audio, progress and content only when the scene has none); returns the play controller.</summary>
    public static GameplayController Add(GameObject root, int numOfLevels = 77)
    {
        var scene = root.Scene ?? throw new InvalidOperationException("The object is not in a scene.");
        if (!scene.TryGetInstance<AudioController>(out _)) AudioSetup.Build(root);
        if (!scene.TryGetInstance<UserInfo>(out _)) ProgressSetup.Build(root);
        if (!scene.TryGetInstance<LangPackParser>(out _)) ContentSetup.Build(root);
        if (!scene.TryGetInstance<Zorbalex.Game.Services.Analytics>(out _)) Zorbalex.Game.Services.ServicesSetup.Build(root);
        root.AddComponent<Zorbalex.Game.Gameplay.Timer>();
        var gameplay = root.AddComponent<GameplayController>();
        gameplay.LoadContentAtStart = false;
        gameplay.NumOfLevels = numOfLevels;
        return gameplay;
    }
}
