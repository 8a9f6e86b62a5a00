using Zorbalex.Game.Audio;
using Zorbalex.Platform;

namespace Zorbalex.Game.UI;

/// <summary>Plays the toolkit's sounds through the audio controller when there is one.</summary>
public static class UiSound
{
    public static void Play(Scene scene, AudioClip? clip)
    {
        if (clip == null) return;
        scene.GetInstance<AudioController>()?.PlaySound(clip);
    }
}
