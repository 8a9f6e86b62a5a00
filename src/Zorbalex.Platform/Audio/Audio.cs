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

    public string Name => System.IO.Path.GetFileName(Path);

    /// <summary>Reads a WAV or OGG file's length and format from its headers; none when it is not one.</summary>
    public static AudioClip? FromFile(string path, string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length > 12 && bytes[0] == 'R' && bytes[1] == 'I' && bytes[2] == 'F' && bytes[3] == 'F') return FromWav(path, file, bytes);
            if (bytes.Length > 58 && bytes[0] == 'O' && bytes[1] == 'g' && bytes[2] == 'g' && bytes[3] == 'S') return FromOgg(path, file, bytes);
        }
        catch (IOException)
        {
        }
        return null;
    }

    private static AudioClip? FromWav(string path, string file, byte[] b)
    {
        var pos = 12;
        int channels = 0, rate = 0, bits = 0;
        long dataLen = -1;
        while (pos + 8 <= b.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            var len = BitConverter.ToInt32(b, pos + 4);
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(b, pos + 10);
                rate = BitConverter.ToInt32(b, pos + 12);
                bits = BitConverter.ToInt16(b, pos + 22);
            }
            else if (id == "data")
            {
                dataLen = Math.Min(len, b.Length - pos - 8);
                break;
            }
            pos += 8 + len + (len & 1);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0 || dataLen < 0) return null;
        var seconds = dataLen / (double)(rate * channels * (bits / 8));
        return new AudioClip(path, file, (float)seconds, rate, channels, false);
    }

    private static AudioClip? FromOgg(string path, string file, byte[] b)
    {
        // identification header: "\x01vorbis" in the first page's packet
        var idx = IndexOf(b, "\u0001vorbis"u8, 0, Math.Min(b.Length, 200));
        if (idx < 0) return null;
        int channels = b[idx + 11];
        var rate = BitConverter.ToInt32(b, idx + 12);
        // the last page's granule position is the total number of samples
        long granule = -1;
        for (var p = b.Length - 27; p >= 0; p--)
        {
            if (b[p] == 'O' && b[p + 1] == 'g' && b[p + 2] == 'g' && b[p + 3] == 'S')
            {
                granule = BitConverter.ToInt64(b, p + 6);
                break;
            }
        }
        if (rate <= 0 || granule < 0) return null;
        return new AudioClip(path, file, (float)(granule / (double)rate), rate, channels, true);
    }

    private static int IndexOf(byte[] hay, ReadOnlySpan<byte> needle, int from, int to)
    {
        var i = hay.AsSpan(from, to - from).IndexOf(needle);
        return i < 0 ? -1 : i + from;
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
