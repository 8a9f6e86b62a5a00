using System.Numerics;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Platform.Particles;

/// <summary>A value picked evenly between two ends for each particle (one number makes both ends).</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value) : this(value, value) { }

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static implicit operator FloatRange(float value) => new(value);
    public static implicit operator FloatRange((float Min, float Max) range) => new(range.Min, range.Max);

    internal readonly float Pick(ref ParticleRandom rng) => Min == Max ? Min : Min + (Max - Min) * rng.NextFloat();
}

/// <summary>A number of particles emitted at once, at a time of each run of the emitter.</summary>
public struct EmitterBurst
{
    public float Time;
    public int Count;

    public EmitterBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}

/// <summary>A colour at a point of a particle's life (0 born, 1 dying).</summary>
public struct ColorKey
{
    public float Time;
    public Color Color;

    public ColorKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}

/// <summary>A multiplier at a point of a particle's life (0 born, 1 dying).</summary>
public struct LifeKey
{
    public float Time;
    public float Value;

    public LifeKey(float time, float value)
    {
        Time = time;
        Value = value;
    }
}

public enum EmitterShape
{
    /// <summary>Every particle starts at the object's pivot.</summary>
    Point,
    /// <summary>Particles start anywhere inside a circle of <see cref="ParticleEmitter.Radius"/>.</summary>
    Circle,
    /// <summary>Particles start anywhere inside a rectangle of <see cref="ParticleEmitter.BoxSize"/> centred on the pivot.</summary>
    Rectangle,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the object.</summary>
    Local,
    /// <summary>Particles stay where they were born when the object moves (trails).</summary>
    World,
}

/// <summary>A small generator of its own per emitter, seeded from the scene's, so effects do not disturb the game's draws.</summary>
internal struct ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed) => _state = (uint)seed == 0 ? 0x9E3779B9u : (uint)seed;

    public float NextFloat()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / (1 << 24));
    }
}

/// <summary>
/// A particle effect: bursts and a steady rate of quads that fly, fall, spin, grow or shrink and change colour over
/// their life. Runs on scene time with a fixed pool of particles (no allocation while it runs) and draws itself
/// in the object's space (or in the canvas, for <see cref="ParticleSpace.World"/>).
/// </summary>
public sealed class ParticleEmitter : Component, IDrawContributor, IAnimationStep
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private double _time;
    private double _delayLeft;
    private double _rateCarry;
    private ParticleRandom _rng;
    private bool _seeded;
    private bool _atStart;
    private bool _startedOnce;
    private int _runnerSlot = -1;

    // ---------- settings ----------

    public bool PlayOnAwake = true;
    /// <summary>Seconds of one run; a looping emitter starts a new run at the end of each.</summary>
    public float Duration = 1f;
    public bool Loop = true;
    public float StartDelay;
    /// <summary>Particles per second while the run lasts.</summary>
    public float RateOverTime = 10f;
    public EmitterBurst[] Bursts = Array.Empty<EmitterBurst>();
    public int MaxParticles = 100;

    public FloatRange StartLifetime = 1f;
    /// <summary>Canvas units per second.</summary>
    public FloatRange StartSpeed = 100f;
    /// <summary>Width and height of a particle in canvas units.</summary>
    public FloatRange StartSize = 16f;
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation = 0f;
    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity = 0f;
    public Color StartColor = Color.White;

    public EmitterShape Shape = EmitterShape.Point;
    public float Radius;
    public Vector2 BoxSize = Vector2.Zero;
    /// <summary>Direction of flight in degrees (0 right, 90 up).</summary>
    public float Direction = 90f;
    /// <summary>Full width in degrees of the cone around <see cref="Direction"/>; 360 sends particles every way.</summary>
    public float Spread;
    /// <summary>Particles fly away from the pivot instead of along <see cref="Direction"/> (for circle and rectangle shapes).</summary>
    public bool Outward;
    /// <summary>Canvas units per second squared, in the simulation space.</summary>
    public Vector2 Gravity = Vector2.Zero;
    /// <summary>Share of the speed lost per second (0 keeps it).</summary>
    public float Damping;

    /// <summary>Colour over life, multiplied with <see cref="StartColor"/>; none keeps the start colour.</summary>
    public ColorKey[]? ColorOverLifetime;
    /// <summary>Size multiplier over life; none keeps the start size.</summary>
    public LifeKey[]? SizeOverLifetime;
    /// <summary>The particle picture; none draws a soft round dot.</summary>
    public Texture? Texture;
    public ParticleSpace SimulationSpace = ParticleSpace.Local;
    public float SimulationSpeed = 1f;

    /// <summary>A soft white dot, the picture of particles that name none.</summary>
    public static readonly Texture DefaultTexture = MakeDot(32);

    // ---------- state ----------

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or until a run that does not loop has ended and its particles have died.</summary>
    public bool IsPlaying => _playing;
    /// <summary>Whether the run is still making particles.</summary>
    public bool IsEmitting => _playing && _delayLeft <= 0 && (Loop || _time < Duration);
    /// <summary>Emitting or with particles still alive.</summary>
    public bool IsAlive => IsEmitting || (_playing && _delayLeft > 0) || _count > 0;
    public int ParticleCount => _count;
    /// <summary>Seconds into the present run.</summary>
    public float RunTime => (float)(Loop && Duration > 0 ? _time % Duration : Math.Min(_time, Duration));

    int IAnimationStep.RunnerSlot { get => _runnerSlot; set => _runnerSlot = value; }

    protected override void OnCopied()
    {
        _particles = Array.Empty<Particle>();
        _count = 0;
        _playing = false;
        _time = 0;
        _delayLeft = 0;
        _rateCarry = 0;
        _seeded = false;
        _atStart = false;
        _startedOnce = false;
        _runnerSlot = -1;
        Bursts = (EmitterBurst[])Bursts.Clone();
        ColorOverLifetime = (ColorKey[]?)ColorOverLifetime?.Clone();
        SizeOverLifetime = (LifeKey[]?)SizeOverLifetime?.Clone();
    }

    protected internal override void OnEnable()
    {
        Scene.Animators.Add(this);
        // the first run waits for the start step, so that settings made right after the object was built count
        if (_startedOnce && PlayOnAwake) Restart();
    }

    protected internal override void Start()
    {
        _startedOnce = true;
        if (PlayOnAwake && !_playing) Restart();
    }

    private void Restart()
    {
        Clear();
        _playing = false;
        Play();
    }

    protected internal override void OnDisable() => GameObject.Scene?.Animators.Remove(this);

    // ---------- control ----------

    /// <summary>Starts a run; does nothing while one is already playing.</summary>
    public void Play()
    {
        if (_playing) return;
        _playing = true;
        _time = 0;
        _rateCarry = 0;
        _delayLeft = Math.Max(0, StartDelay);
        _atStart = true;
        Reseed();
    }

    /// <summary>Stops making particles; those alive live out their life.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and removes every particle.</summary>
    public void Stop(bool clear)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Makes some particles now, playing or not.</summary>
    public void Emit(int count) => EmitAged(count, 0, 0);

    /// <summary>
    /// Makes particles born between <paramref name="oldestAge"/> and <paramref name="youngestAge"/> seconds ago, so that
    /// a long frame gives the same picture as many short ones.
    /// </summary>
    private void EmitAged(int count, double oldestAge, double youngestAge)
    {
        if (count <= 0) return;
        if (!_seeded) Reseed();
        EnsurePool();
        var toWorld = SimulationSpace == ParticleSpace.World ? GameObject.WorldMatrix : Matrix3x2.Identity;
        for (var i = 0; i < count && _count < _particles.Length; i++)
        {
            var age = count == 1 ? youngestAge : oldestAge + (youngestAge - oldestAge) * i / (count - 1);
            Spawn(toWorld, (float)age);
        }
    }

    /// <summary>Advances the effect by some seconds now (the scene does this every frame while it is active).</summary>
    public void Simulate(float seconds) => ((IAnimationStep)this).Advance(seconds);

    void IAnimationStep.Advance(float deltaTime)
    {
        var dt = Math.Max(0, deltaTime * SimulationSpeed);
        if (dt <= 0) return;
        StepParticles(dt);
        if (!_playing) return;

        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = (float)-_delayLeft;
            _delayLeft = 0;
        }

        // the run's first step takes the bursts at time 0 as well (in the frame the run was asked for)
        var t0 = _atStart ? -1 : _time;
        _atStart = false;
        var t1 = _time + dt;
        _time = t1;
        var duration = Math.Max(1e-4, Duration);
        var begin = Math.Max(0, t0);
        var end = Loop ? t1 : Math.Min(t1, duration);
        if (end > begin) EmitRate(begin, end, t1);
        if (end > t0) EmitBursts(t0, end, t1);
        if (!Loop && t1 >= duration && _count == 0) _playing = false;
    }

    private void StepParticles(float dt)
    {
        var ps = _particles;
        var damp = Damping > 0 ? MathF.Max(0, 1 - Damping * dt) : 1f;
        var gravity = Gravity * dt;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                ps[i] = ps[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    /// <summary>The steady rate over the run time (begin, end]; <paramref name="now"/> is the run time after this step.</summary>
    private void EmitRate(double begin, double end, double now)
    {
        if (RateOverTime <= 0) return;
        var first = _rateCarry;
        _rateCarry += RateOverTime * (end - begin);
        // a hair of tolerance so that 30 a second for 2 s is 60 whatever the frame size
        var n = (int)(_rateCarry + 1e-6);
        if (n <= 0) return;
        _rateCarry = Math.Max(0, _rateCarry - n);
        // particle j is due when the carried amount reaches j + 1
        var perSecond = RateOverTime;
        var oldest = now - (begin + (1 - first) / perSecond);
        var youngest = now - (begin + (n - first) / perSecond);
        EmitAged(n, Math.Max(0, oldest), Math.Max(0, youngest));
    }

    /// <summary>Bursts whose time lies in (from, to] of the run, once per run passed (a negative start includes time 0).</summary>
    private void EmitBursts(double from, double to, double now)
    {
        var bursts = Bursts;
        if (bursts.Length == 0) return;
        var duration = Math.Max(1e-4, Duration);
        if (from < 0)
        {
            foreach (var b in bursts)
                if (b.Time <= 0) EmitAged(b.Count, now, now);
            from = 0;
        }
        if (!Loop)
        {
            foreach (var b in bursts)
                if (b.Time > from && b.Time <= to && b.Time <= duration) EmitAged(b.Count, now - b.Time, now - b.Time);
            return;
        }
        var k0 = (long)Math.Floor(from / duration);
        var k1 = (long)Math.Floor(to / duration);
        if (k1 - k0 > 8) k0 = k1 - 8;
        for (var k = k0; k <= k1; k++)
        {
            var offset = k * duration;
            var lo = from - offset;
            var hi = to - offset;
            foreach (var b in bursts)
                if (b.Time > lo && b.Time <= hi && b.Time < duration)
                {
                    var age = now - (offset + b.Time);
                    EmitAged(b.Count, age, age);
                }
        }
    }

    private void Spawn(in Matrix3x2 toWorld, float age)
    {
        var life = MathF.Max(1e-3f, StartLifetime.Pick(ref _rng));
        var pos = Vector2.Zero;
        switch (Shape)
        {
            case EmitterShape.Circle:
                {
                    var a = _rng.NextFloat() * MathF.Tau;
                    var r = Radius * MathF.Sqrt(_rng.NextFloat());
                    pos = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                    break;
                }
            case EmitterShape.Rectangle:
                pos = new Vector2((_rng.NextFloat() - 0.5f) * BoxSize.X, (_rng.NextFloat() - 0.5f) * BoxSize.Y);
                break;
        }
        float angle;
        if (Outward && pos != Vector2.Zero) angle = MathF.Atan2(pos.Y, pos.X);
        else angle = (Direction + (_rng.NextFloat() - 0.5f) * Spread) * Mathf.Deg2Rad;
        var speed = StartSpeed.Pick(ref _rng);
        var vel = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
        var size = StartSize.Pick(ref _rng);
        var rotation = StartRotation.Pick(ref _rng);
        var spin = AngularVelocity.Pick(ref _rng);
        // born earlier within a long frame, or already dead by its end
        if (age >= life) return;
        if (SimulationSpace == ParticleSpace.World)
        {
            pos = Vector2.Transform(pos, toWorld);
            vel = Vector2.TransformNormal(vel, toWorld);
            size *= new Vector2(toWorld.M11, toWorld.M12).Length();
        }
        if (age > 0)
        {
            pos += vel * age + Gravity * (0.5f * age * age);
            vel += Gravity * age;
            rotation += spin * age;
        }
        ref var p = ref _particles[_count++];
        p.Position = pos;
        p.Velocity = vel;
        p.Age = age;
        p.Life = life;
        p.Size = size;
        p.Rotation = rotation;
        p.Spin = spin;
    }

    private void EnsurePool()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    private void Reseed()
    {
        var scene = GameObject.Scene;
        _rng = new ParticleRandom(scene != null ? scene.Random.Range(1, int.MaxValue) : 1);
        _seeded = true;
    }

    // ---------- drawing ----------

    public void Collect(DrawList list, Matrix3x2 objectToCanvas, float alpha)
    {
        if (_count == 0) return;
        var baseMatrix = objectToCanvas;
        if (SimulationSpace == ParticleSpace.World && Matrix3x2.Invert(GameObject.WorldMatrix, out var inv))
            baseMatrix = inv * objectToCanvas;
        var texture = Texture ?? DefaultTexture;
        var colours = ColorOverLifetime;
        var sizes = SizeOverLifetime;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var life = p.Age / p.Life;
            var c = StartColor;
            if (colours != null && colours.Length > 0) c *= EvaluateColour(colours, life);
            var a = c.A * alpha;
            if (a <= 0.001f) continue;
            var size = p.Size;
            if (sizes != null && sizes.Length > 0) size *= EvaluateLife(sizes, life);
            if (size <= 0) continue;
            var m = Matrix3x2.CreateRotation(p.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(p.Position) * baseMatrix;
            list.AddQuad(m, new Rect(-size / 2, -size / 2, size, size), texture, c.WithAlpha(a));
        }
    }

    internal static Color EvaluateColour(ColorKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var span = keys[i].Time - a.Time;
            return span <= 0 ? keys[i].Color : Color.Lerp(a.Color, keys[i].Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    internal static float EvaluateLife(LifeKey[] keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var span = keys[i].Time - a.Time;
            return span <= 0 ? keys[i].Value : a.Value + (keys[i].Value - a.Value) * (t - a.Time) / span;
        }
        return keys[^1].Value;
    }

    private static Texture MakeDot(int size)
    {
        var px = new byte[size * size * 4];
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                var a = Mathf.Clamp01(1 - d);
                a = a * a * (3 - 2 * a);
                var o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255);
            }
        return new Texture("(particle)", null, size, size, px) { PixelsPerUnit = 1 };
    }
}
