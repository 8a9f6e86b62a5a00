using Zorbalex.Platform.Core;

namespace Zorbalex.Platform.Audio;

/// <summary>A sound clip from content. The backend attaches its decoded sound to <see cref="Native"/>.</summary>
public sealed class AudioClip
{
    public string Path { get; }
    public string FilePath { get; }
    public float Length { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public bool IsOgg { get; }
    public object? Native { get; set; }

    public AudioClip(string path, string filePath, float length, int sampleRate, int channels, bool isOgg)
    {
        Path = path;
        FilePath = filePath;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
        IsOgg = isOgg;
    }

    /// <summary>Where a WAV clip's samples start in its file, and how many bytes of them there are (checked against the file).</summary>
    public long DataOffset { get; init; }
    public long DataLength { get; init; }
    /// <summary>Bits per sample of a WAV clip's data: 8 or 16.</summary>
    public int BitsPerSample { get; init; } = 16;

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Reads a WAV or OGG file's length and format from its headers; none when it is not one the game can play.</summary>
    public static AudioClip? FromFile(string path, string file) => TryRead(path, file, out var clip, out _) ? clip : null;

    /// <summary>The clip of a sound file; false with the reason in words when the file is damaged or of a format that cannot be played.</summary>
    public static bool TryRead(string path, string file, out AudioClip? clip, out string why)
    {
        clip = null;
        if (!SoundFile.TryRead(file, out var f, out why)) return false;
        clip = new AudioClip(path, file, (float)f.Seconds, f.SampleRate, f.Channels, f.IsOgg)
        {
            DataOffset = f.DataOffset,
            DataLength = f.DataLength,
            BitsPerSample = f.BitsPerSample,
        };
        return true;
    }

    public override string ToString() => Path;
}

/// <summary>The sound output. The null device keeps no sound; clip timing lives in <see cref="AudioSource"/>.</summary>
public interface IAudioDevice
{
    bool IsNull { get; }
    IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop);
}

public interface IAudioVoice
{
    void Pause();
    void Resume();
    void Stop();
    float Volume { set; }
    float Pitch { set; }
}

/// <summary>A device that plays nothing and remembers what it was asked to play, for tests and silent machines.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private readonly List<string> _played = new();

    public bool IsNull => true;
    public IReadOnlyList<string> Played => _played;

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        _played.Add(clip.Path);
        return new NullVoice();
    }

    private sealed class NullVoice : IAudioVoice
    {
        public void Pause() { }
        public void Resume() { }
        public void Stop() { }
        public float Volume { set { } }
        public float Pitch { set { } }
    }
}

/// <summary>A sound source on an object: one clip at a time with loop, volume and pitch, plus one-shots.</summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _paused;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    public bool Mute;

    public bool IsPlaying { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public new float Time { get; set; }
    public float Length => Clip?.Length ?? 0;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != null) _voice.Volume = Mute ? 0 : _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null) _voice.Pitch = value;
        }
    }

    protected override void OnCopied()
    {
        _voice = null;
        IsPlaying = false;
        _paused = false;
        Time = 0;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        StopVoice();
        if (Clip == null) return;
        _voice = Scene.Audio.Play(Clip, Mute ? 0 : _volume, _pitch, Loop);
        IsPlaying = true;
        _paused = false;
        Time = 0;
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Scene.Audio.Play(clip, Mute ? 0 : _volume * volumeScale, _pitch, false);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        _voice?.Pause();
        IsPlaying = false;
        _paused = true;
    }

    public void UnPause()
    {
        if (!_paused) return;
        _voice?.Resume();
        IsPlaying = true;
        _paused = false;
    }

    public void Stop()
    {
        StopVoice();
        IsPlaying = false;
        _paused = false;
        Time = 0;
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip == null) return;
        Time += Scene.Time.DeltaTime * Math.Max(0.01f, _pitch);
        if (Time < Clip.Length) return;
        if (Loop)
        {
            Time = Clip.Length > 0 ? Time % Clip.Length : 0;
        }
        else
        {
            Stop();
        }
    }

    protected internal override void OnDisable() => Stop();
}
