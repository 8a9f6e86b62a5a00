using Microsoft.Xna.Framework.Audio;
using NVorbis;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Desktop.Audio;

/// <summary>
/// Sound through MonoGame's OpenAL: WAV clips and short OGG clips are decoded and played as sound effects;
/// long OGG clips (music) are streamed from the file, looping without a gap when asked. Past
/// <see cref="BudgetBytes"/> of decoded samples, the clips not heard for a while are let go of, least recently
/// heard first (never one a voice is playing), and decoded again when they are played again.
/// </summary>
internal sealed class OpenAlAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>OGG clips longer than this are streamed rather than decoded whole.</summary>
    private const float StreamAbove = 12f;
    /// <summary>What the decoded clips may hold before some go.</summary>
    public const long BudgetBytes = 1L << 20;
    /// <summary>A clip heard within this many frames (ten seconds at full pace) is kept, whatever the budget.</summary>
    private const long KeepFrames = 600;

    private readonly ReleaseBudget<AudioClip> _budget = new(BudgetBytes, KeepFrames);
    private readonly Dictionary<AudioClip, ReleaseBudget<AudioClip>.Entry> _decoded = new();
    private long _frame;

    /// <summary>Bytes of decoded samples held now, and how many clips were let go of so far.</summary>
    public long DecodedBytes => _budget.Bytes;
    public int Released => _budget.Released;

    private readonly DebugLog _log;
    private readonly List<Voice> _voices = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    /// <summary>Clips being decoded on a worker, by clip; taken by the first play.</summary>
    private readonly Dictionary<AudioClip, Task<Pcm>> _decoding = new();

    private OpenAlAudioDevice(DebugLog log) => _log = log;

    public bool IsNull => false;

    /// <summary>The OpenAL device, or the null device (and one log line) when the machine has no sound output.</summary>
    public static IAudioDevice Create(DebugLog log)
    {
        try
        {
            // touching the master volume brings the OpenAL device up, or throws when there is none
            SoundEffect.MasterVolume = 1f;
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            log.Write("Sound through OpenAL");
            return new OpenAlAudioDevice(log);
        }
        catch (Exception e)
        {
            log.Write("No sound device, sound is off: " + e.GetType().Name + ": " + e.Message);
            return new NullAudioDevice();
        }
    }

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Sweep();
        try
        {
            Voice voice = clip.IsOgg && (clip.Length > StreamAbove || StillDecoding(clip))
                ? new StreamVoice(clip.FilePath, loop)
                : new EffectVoice(Effect(clip), loop, _decoded[clip]);
            try
            {
                voice.Volume = volume;
                voice.Pitch = pitch;
                voice.Start();
            }
            catch
            {
                voice.Done(_frame);
                voice.Dispose();
                throw;
            }
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_reported.Add(clip.Path)) _log.Write($"Sound could not be played - '{clip.Path}': {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Updates streamed voices, lets go of finished ones and of clips past the budget; called once a frame.</summary>
    public void Update()
    {
        _frame++;
        for (var i = 0; i < _voices.Count; i++) _voices[i].Pump();
        Sweep();
        var released = false;
        while (_budget.Next(_frame) is { } oldest)
        {
            _budget.Remove(oldest);
            _decoded.Remove(oldest.Item);
            if (oldest.Item.Native is SoundEffect effect) effect.Dispose();
            oldest.Item.Native = null;
            released = true;
        }
        if (released) NativeHeap.GiveBack();
    }

    private void Sweep()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (!_voices[i].Finished) continue;
            _voices[i].Done(_frame);
            _voices[i].Dispose();
            _voices.RemoveAt(i);
        }
    }

    /// <summary>
    /// Starts decoding a clip on a worker, so that its first play finds it ready. An OGG clip played before its
    /// decoding is done streams from its file meanwhile; a WAV clip (a plain read) waits for it.
    /// </summary>
    public void Prefetch(AudioClip clip)
    {
        if (clip.IsOgg && clip.Length > StreamAbove) return;
        if (clip.Native is SoundEffect { IsDisposed: false } || _decoding.ContainsKey(clip)) return;
        _decoding[clip] = Rendering.Workers.Run(() => Decode(clip));
    }

    /// <summary>An OGG clip not decoded yet: its decoding starts (when it has not) and this play streams it.</summary>
    private bool StillDecoding(AudioClip clip)
    {
        if (clip.Native is SoundEffect { IsDisposed: false }) return false;
        Prefetch(clip);
        return !_decoding[clip].IsCompleted;
    }

    /// <summary>A clip's samples as 16-bit PCM, with their rate and channels (any thread).</summary>
    private readonly record struct Pcm(byte[] Bytes, int SampleRate, int Channels, Exception? Error);

    private static Pcm Decode(AudioClip clip)
    {
        try
        {
            if (!clip.IsOgg) return new Pcm(ReadWavData(clip), clip.SampleRate, clip.Channels, null);
            using var reader = new VorbisReader(clip.FilePath);
            return new Pcm(DecodeAll(reader, clip), reader.SampleRate, reader.Channels, null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // said when the clip is played, as a failure to play it
            return new Pcm(Array.Empty<byte>(), 0, 0, e);
        }
    }

    private SoundEffect Effect(AudioClip clip)
    {
        if (clip.Native is SoundEffect ready && !ready.IsDisposed)
        {
            _decoded[clip].Use(_frame);
            return ready;
        }
        var start = FrameLoads.Now();
        var pcm = _decoding.Remove(clip, out var task) ? task.Result : Decode(clip);
        if (pcm.Error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(pcm.Error);
        var channels = pcm.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo;
        // the samples where the checked headers put them, not where the file's own header claims: a header that
        // lies about its length must not make the output allocate what it claims
        var effect = clip.IsOgg
            ? new SoundEffect(pcm.Bytes, pcm.SampleRate, channels)
            : new SoundEffect(pcm.Bytes, 0, pcm.Bytes.Length, pcm.SampleRate, channels, 0, 0);
        clip.Native = effect;
        _decoded[clip] = _budget.Add(clip, pcm.Bytes.Length, _frame);
        FrameLoads.Sounds++;
        FrameLoads.SoundMs += FrameLoads.Since(start);
        return effect;
    }

    /// <summary>A WAV clip's samples as 16-bit PCM; only as many bytes as the file has (it may have changed since it was checked).</summary>
    private static byte[] ReadWavData(AudioClip clip)
    {
        using var fs = File.OpenRead(clip.FilePath);
        var length = (int)Math.Clamp(Math.Min(clip.DataLength, fs.Length - clip.DataOffset), 0, int.MaxValue);
        var frame = clip.Channels * (clip.BitsPerSample / 8);
        var data = new byte[length - length % frame];
        fs.Position = clip.DataOffset;
        fs.ReadExactly(data);
        if (clip.BitsPerSample == 16) return data;
        // 8-bit WAV samples are unsigned
        var wide = new byte[data.Length * 2];
        for (var i = 0; i < data.Length; i++)
        {
            var s = (short)((data[i] - 128) << 8);
            wide[i * 2] = (byte)s;
            wide[i * 2 + 1] = (byte)(s >> 8);
        }
        return wide;
    }

    private static byte[] DecodeAll(VorbisReader reader, AudioClip clip)
    {
        // room for what the checked length says, not for what the decoder's own count may claim
        var expected = (long)Math.Ceiling(clip.Length * reader.SampleRate + 1) * reader.Channels;
        var samples = new List<short>((int)Math.Clamp(expected, 0, StreamAbove * 2 * 192000));
        var buf = new float[4096 * reader.Channels];
        int n;
        while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0)
            for (var i = 0; i < n; i++) samples.Add(ToShort(buf[i]));
        var bytes = new byte[samples.Count * 2];
        Buffer.BlockCopy(samples.ToArray(), 0, bytes, 0, bytes.Length);
        return bytes;
    }

    internal static short ToShort(float f) => (short)Math.Clamp((int)MathF.Round(f * 32767f), short.MinValue, short.MaxValue);

    /// <summary>The engine's pitch is a speed factor (1 is normal); OpenAL's here is in octaves from -1 to 1.</summary>
    internal static float Octaves(float pitch) => pitch <= 0 ? -1f : Math.Clamp(MathF.Log2(pitch), -1f, 1f);

    public void Dispose()
    {
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
    }

    private abstract class Voice : IAudioVoice, IDisposable
    {
        protected bool Stopped;
        public abstract void Start();
        public abstract void Pause();
        public abstract void Resume();
        public abstract void Stop();
        public abstract float Volume { set; }
        public abstract float Pitch { set; }
        public abstract bool Finished { get; }
        public virtual void Pump() { }
        /// <summary>The voice has finished at that frame.</summary>
        public virtual void Done(long frame) { }
        public abstract void Dispose();
    }

    private sealed class EffectVoice : Voice
    {
        private readonly SoundEffectInstance _instance;
        private readonly ReleaseBudget<AudioClip>.Entry _clip;

        /// <summary>The clip's samples are kept while the voice plays.</summary>
        public EffectVoice(SoundEffect effect, bool loop, ReleaseBudget<AudioClip>.Entry clip)
        {
            _instance = effect.CreateInstance();
            _instance.IsLooped = loop;
            _clip = clip;
            _clip.Busy++;
        }

        public override void Done(long frame)
        {
            _clip.Use(frame);
            _clip.Busy--;
        }

        public override void Start() => _instance.Play();
        public override void Pause() { if (!_instance.IsDisposed) _instance.Pause(); }
        public override void Resume() { if (!_instance.IsDisposed && !Stopped) _instance.Resume(); }

        public override void Stop()
        {
            Stopped = true;
            if (!_instance.IsDisposed) _instance.Stop();
        }

        public override float Volume { set { if (!_instance.IsDisposed) _instance.Volume = Math.Clamp(value, 0f, 1f); } }
        public override float Pitch { set { if (!_instance.IsDisposed) _instance.Pitch = Octaves(value); } }
        public override bool Finished => _instance.IsDisposed || (_instance.State == SoundState.Stopped);
        public override void Dispose() => _instance.Dispose();
    }

    private sealed class StreamVoice : Voice
    {
        private const int ChunkFrames = 8192;
        private readonly VorbisReader _reader;
        private readonly DynamicSoundEffectInstance _instance;
        private readonly bool _loop;
        private readonly float[] _floats;
        private readonly byte[] _bytes;
        private bool _ended;
        private bool _paused;

        public StreamVoice(string file, bool loop)
        {
            _reader = new VorbisReader(file);
            _loop = loop;
            _instance = new DynamicSoundEffectInstance(_reader.SampleRate, _reader.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
            _floats = new float[ChunkFrames * _reader.Channels];
            _bytes = new byte[_floats.Length * 2];
        }

        public override void Start()
        {
            Pump();
            _instance.Play();
        }

        /// <summary>Keeps three chunks queued; at the end of the file starts again when looping.</summary>
        public override void Pump()
        {
            if (Stopped || _instance.IsDisposed) return;
            while (!_ended && _instance.PendingBufferCount < 3)
            {
                var n = _reader.ReadSamples(_floats, 0, _floats.Length);
                if (n <= 0)
                {
                    if (_loop && _reader.TotalSamples > 0)
                    {
                        _reader.SamplePosition = 0;
                        continue;
                    }
                    _ended = true;
                    break;
                }
                for (var i = 0; i < n; i++)
                {
                    var s = ToShort(_floats[i]);
                    _bytes[i * 2] = (byte)s;
                    _bytes[i * 2 + 1] = (byte)(s >> 8);
                }
                _instance.SubmitBuffer(_bytes, 0, n * 2);
            }
        }

        public override void Pause()
        {
            _paused = true;
            if (!_instance.IsDisposed) _instance.Pause();
        }

        public override void Resume()
        {
            _paused = false;
            if (!_instance.IsDisposed && !Stopped) _instance.Resume();
        }

        public override void Stop()
        {
            Stopped = true;
            if (!_instance.IsDisposed) _instance.Stop();
        }

        public override float Volume { set { if (!_instance.IsDisposed) _instance.Volume = Math.Clamp(value, 0f, 1f); } }
        public override float Pitch { set { if (!_instance.IsDisposed) _instance.Pitch = Octaves(value); } }

        public override bool Finished => Stopped || _instance.IsDisposed || (_ended && !_paused && _instance.PendingBufferCount == 0);

        public override void Dispose()
        {
            _instance.Dispose();
            _reader.Dispose();
        }
    }
}
