using Zorbalex.Game.Audio;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Gameplay;

/// <summary>Sound effects of play, through the scene's audio controller.</summary>
public static class Sfx
{
    /// <summary>Plays a clip as an effect (on a short-lived source of its own when the scene has no audio controller).</summary>
    public static AudioSource? Play(AudioClip? clip, float volume = 1f, float pitch = 1f, bool allowDestroy = true)
    {
        if (clip == null) return null;
        var scene = Scene.Current;
        if (scene == null) return null;
        // Play also runs in scenes built without the game's audio (a level checked on its own).
        if (scene.TryGetInstance<AudioController>(out var audio)) return audio.PlaySound(clip, volume, pitch, allowDestroy);
        var o = new GameObject("Sound: " + clip.Name);
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Pitch = pitch;
        src.Volume = volume;
        src.Play();
        if (allowDestroy) AutoDestroy.After(o, clip.Length);
        return src;
    }

    /// <summary>Loads a clip by resource path; none (and one log line) when it is missing.</summary>
    public static AudioClip? Load(string path) => Scene.Current?.Content.LoadClip(path);
}
