using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Audio;

/// <summary>Puts the audio controller of a scene on a given object.</summary>
public static class AudioSetup
{
    public const string MenuMusic = "Sounds/Music/Menu";
    public const string PlayMusic = "Sounds/Music/Play";

    /// <summary>Adds the controller with its music source to <paramref name="root"/>; <see cref="AudioController.Music"/> is the menu tune when it exists.</summary>
    public static AudioController Build(GameObject root)
    {
        var scene = root.Scene ?? throw new InvalidOperationException("The object is not in a scene.");
        var source = root.AddComponent<AudioSource>();
        source.Loop = true;
        source.Volume = 0;
        var controller = root.AddComponent<AudioController>();
        controller.MusicSource = source;
        controller.Music = scene.Content.LoadClip(MenuMusic, quiet: true);
        return controller;
    }

    /// <summary>Puts on each panel a music controller with the clip at <paramref name="clipPath"/>: it plays whenever the panel is shown.</summary>
    public static void AddPanelMusic(string clipPath, params GameObject?[] panels)
    {
        foreach (var panel in panels)
            if (panel != null) AddPanelMusic(panel, clipPath);
    }

    public static PanelMusicController AddPanelMusic(GameObject panel, string clipPath, float volume = 0.7f)
    {
        var scene = panel.Scene ?? throw new InvalidOperationException("The panel is not in a scene.");
        var music = panel.AddComponent<PanelMusicController>();
        music.Music = scene.Content.LoadClip(clipPath, quiet: true);
        music.Volume = volume;
        return music;
    }
}
