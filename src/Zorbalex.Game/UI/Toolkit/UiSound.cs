using Zorbalex.Game.Audio;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.UI.Toolkit;

/// <summary>Plays the toolkit's sounds through the audio controller when there is one.</summary>
public static class UiSound
{
    public static void Play(Scene scene, AudioClip? clip)
    {
        if (clip == null) return;
        // The toolkit also runs in scenes without the game's audio (it is then silent).
        if (scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(clip);
    }
}
