using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Audio;

/// <summary>
/// Music and sound effects for the whole game: one looping music source with cross-fades, one short-lived source
/// per effect, the player's music and sound switches, and the spoken praise clips.
/// </summary>
[Needs(typeof(UserInfo))]
public sealed class AudioController : Component
{
    public static AudioController Instance => Scene.CurrentInstance<AudioController>();

    public const string PositiveFeedbackFolder = "Sounds/Voice/Feedbacks/Positive/";
    /// <summary>Seconds a fade-out takes from full volume to silence.</summary>
    public const float FadeOutSeconds = 1.5f;
    /// <summary>Volume gained per second while fading in.</summary>
    public const float FadeInPerSecond = 0.5f;

    /// <summary>The one source that plays music; made on this object when the scene sets none.</summary>
    public AudioSource? MusicSource;
    /// <summary>The clip the music source plays, or last played.</summary>
    public AudioClip? Music;
    /// <summary>The clip to start once the running fade-out reaches silence.</summary>
    public AudioClip? NextMusic;
    public float MusicVolume = 0.7f;
    /// <summary>1 fading in, -1 fading out, 0 steady.</summary>
    public int MusicFadeDirection;
    /// <summary>Music held by the web view: neither started nor faded while set.</summary>
    public bool WebPaused;

    public readonly string[] PositiveFeedbacks =
    {
        "amazing work", "amazing", "fantastic answer", "fantastic work", "fantastic1", "fantastic2", "fantastic3",
        "good answer", "good job", "good work", "good1", "great1", "great2", "great3", "well done 2", "well done 3",
    };

    protected override void Awake()
    {
        Scene.SetInstance(this);
        if (MusicSource == null)
        {
            MusicSource = GameObject.GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
            MusicSource.Volume = 0;
        }
        MusicSource.Loop = true;
    }

    protected override void OnDestroy() => Scene.ClearInstance(this);

    private bool MusicEnabled => UserInfo.Instance.IsMusicEnable();
    private bool SoundEnabled => UserInfo.Instance.IsSoundEnable();

    /// <summary>Starts <paramref name="clip"/> as music at once; no clip pauses the music.</summary>
    public void PlayMusic(AudioClip? clip)
    {
        if (MusicSource == null) return;
        if (clip == null)
        {
            MusicFadeDirection = 0;
            MusicSource.Pause();
            return;
        }
        Music = clip;
        MusicSource.Stop();
        MusicSource.Clip = clip;
        MusicSource.Loop = true;
        if (!WebPaused) MusicSource.Play();
        MusicFadeDirection = 1;
    }

    /// <summary>Switches the music with a fade (or restarts or resumes the running clip when it is the same).</summary>
    public void ChangeMusic(AudioClip? newMusic, bool restartMusic, float volume)
    {
        if (MusicSource == null) return;
        MusicVolume = volume;
        if (SameClip(newMusic, Music))
        {
            if (!restartMusic)
            {
                MusicSource.UnPause();
                MusicFadeDirection = 1;
            }
            else
            {
                MusicSource.Volume = MusicVolume;
                if (!WebPaused) PlayMusic(Music);
            }
            return;
        }
        if (MusicEnabled)
        {
            NextMusic = newMusic;
            MusicFadeDirection = -1;
        }
        else
        {
            MusicSource.Volume = MusicVolume;
            if (!WebPaused) PlayMusic(newMusic);
        }
    }

    private static bool SameClip(AudioClip? a, AudioClip? b)
    {
        if (a == null || b == null) return a == null && b == null;
        return ReferenceEquals(a, b) || a.Path == b.Path;
    }

    public void StopMusic() => MusicSource?.Stop();

    protected override void Update()
    {
        if (WebPaused || MusicSource == null) return;
        if (!MusicEnabled)
        {
            MusicSource.Volume = 0;
            return;
        }
        var dt = Time.DeltaTime;
        if (MusicFadeDirection == -1)
        {
            if (MusicSource.Volume > 0) MusicSource.Volume -= dt / FadeOutSeconds;
            if (MusicSource.Volume <= 0) PlayMusic(NextMusic);
        }
        else if (MusicFadeDirection == 1)
        {
            if (MusicSource.Volume < MusicVolume)
                MusicSource.Volume = Math.Min(MusicVolume, MusicSource.Volume + dt * FadeInPerSecond);
            if (MusicSource.Volume >= MusicVolume) MusicFadeDirection = 0;
        }
    }

    public void PlaySound(AudioClip? clip) => PlaySound(clip, 1f, 1f, true);

    public AudioSource? PlaySound(AudioClip? clip, bool allowDestroy) => PlaySound(clip, 1f, 1f, allowDestroy);

    /// <summary>Plays an effect on a new object of its own; with <paramref name="allowDestroy"/> the object goes after the clip's length.</summary>
    public AudioSource? PlaySound(AudioClip? clip, float volume, float pitch, bool allowDestroy)
    {
        if (clip == null) return null;
        GameObject go;
        using (Scene.Enter()) go = new GameObject("Sound: " + clip.Name);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Pitch = pitch;
        source.Volume = SoundEnabled ? volume : 0f;
        source.Play();
        if (allowDestroy) go.AddComponent<DestroyAfter>().Seconds = clip.Length;
        ClipStarted?.Invoke(clip);
        return source;
    }

    /// <summary>Told of every effect and voice as it starts, heard or not (the captions write what is said).</summary>
    public event Action<AudioClip>? ClipStarted;

    /// <summary>Plays a random praise clip for "positive" and gives its name; any other kind plays nothing and gives "".</summary>
    public string PlayFeedback(string soundType)
    {
        var name = "";
        var path = "";
        if (soundType == "positive")
        {
            name = PositiveFeedbacks[Random.Range(0, PositiveFeedbacks.Length)];
            path = PositiveFeedbackFolder + name;
        }
        var clip = path.Length > 0 ? LoadAudioClipFrom(path) : null;
        if (clip != null)
        {
            PlaySound(clip, 1f, 1f, true);
            return name;
        }
        Log.Write("Sound Clip: '" + path + "' is missing");
        return "";
    }

    public AudioClip? LoadAudioClipFrom(string path) => string.IsNullOrEmpty(path) ? null : Scene.Content.LoadClip(path, quiet: true);

    public void LoadAndPlayAudioClip(string path)
    {
        var clip = LoadAudioClipFrom(path);
        if (clip != null) PlaySound(clip);
    }

    /// <summary>Applies the music and sound switches now: music at 1 or 0, every other source at 1 or 0.</summary>
    public void UpdateVolume()
    {
        var sound = SoundEnabled ? 1f : 0f;
        if (MusicSource != null) MusicSource.Volume = MusicEnabled ? 1f : 0f;
        foreach (var s in Scene.FindObjectsOfType<AudioSource>(includeInactive: true))
            if (!ReferenceEquals(s, MusicSource)) s.Volume = sound;
    }

    public void PauseFromWeb()
    {
        MusicSource?.Pause();
        WebPaused = true;
    }

    /// <summary>
    /// Resumes after the web view. A track set while the view held the music was never started, so it starts now
    /// (unless the music had been paused on purpose).
    /// </summary>
    public void ResumeFromWeb()
    {
        WebPaused = false;
        if (MusicSource == null) return;
        MusicSource.UnPause();
        if (!MusicSource.IsPlaying && MusicSource.Clip != null && MusicFadeDirection != 0) MusicSource.Play();
    }
}

/// <summary>Destroys its object a given number of seconds after it starts.</summary>
public sealed class DestroyAfter : Component
{
    public float Seconds;
    private float _elapsed;

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed >= Seconds) Destroy(GameObject);
    }
}

/// <summary>Placed on a panel: switches the music to the panel's clip when the panel becomes active.</summary>
[Needs(typeof(AudioController))]
public sealed class PanelMusicController : Component
{
    public AudioClip? Music;
    public float Volume = 0.7f;

    protected override void OnEnable() => AudioController.Instance.ChangeMusic(Music, false, Volume);
}
