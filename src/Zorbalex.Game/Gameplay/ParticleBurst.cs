/*
 * Fires sparkles through an emitter that Awake finds on the object or builds. The settings below
 * are read here only while building, so they must be set before Awake and do not alter an emitter
 * already present. Play and Emit then drive that emitter.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// A one-shot effect of play: a burst of sparkles from a particle emitter on the same object (made here when the
/// object has none). <see cref="Duration"/> is how long one burst lasts.
/// </summary>
public sealed class ParticleBurst : Component
{
    public float Duration = 0.4f;
    public int Count = 12;
    public float Speed = 160f;
    public float Size = 18f;
    public Color Tint = new(1f, 0.93f, 0.55f, 1f);
    public string Picture = "UI/Common/Particle_Star";

    private ParticleEmitter? _emitter;

    protected override void Awake() => _emitter = GetComponent<ParticleEmitter>() ?? MakeEmitter();

    private ParticleEmitter MakeEmitter()
    {
        var e = AddComponent<ParticleEmitter>();
        e.PlayOnAwake = false;
        e.Loop = false;
        e.Duration = Duration;
        e.RateOverTime = 0;
        e.Bursts = new[] { new EmitterBurst(0, Count) };
        // With Count 12 the cap is 24: a full burst plus 12 more from Emit.
        e.MaxParticles = Count * 2;
        // At 0.4 s, lives run from 0.24 to 0.4 s, so sparkles born at time 0 are gone by Duration.
        e.StartLifetime = new FloatRange(Duration * 0.6f, Duration);
        e.StartSpeed = new FloatRange(Speed * 0.5f, Speed);
        e.StartSize = new FloatRange(Size * 0.6f, Size);
        e.StartRotation = new FloatRange(0, 360);
        e.AngularVelocity = new FloatRange(-180, 180);
        e.StartColor = Tint;
        e.Shape = EmitterShape.Circle;
        e.Radius = 20;
        e.Spread = 360;
        e.Outward = true;
        e.Damping = 2f;
        e.ColorOverLifetime = new[] { new ColorKey(0, Tint), new ColorKey(0.7f, Tint), new ColorKey(1, Tint.WithAlpha(0)) };
        e.SizeOverLifetime = new[] { new LifeKey(0, 1), new LifeKey(1, 0.3f) };
        e.Texture = Scene.Content.LoadTexture(Picture, quiet: true);
        return e;
    }

    public bool IsPlaying => _emitter != null && _emitter.IsAlive;

    public void Play()
    {
        // Before Awake the request is dropped, not queued.
        if (_emitter == null) return;
        // Stopping first lets a repeated call restart a burst still running.
        _emitter.Stop(true);
        _emitter.Play();
    }

    public void Emit(int count) => _emitter?.Emit(count);
}
