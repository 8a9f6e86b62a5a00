/*
 * Tests the particle emitter by stepping a scene without a window and looking at particle counts,
 * state flags and draw commands. Most tests call Build, which makes a seeded host with one
 * configured emitter, then step the scene and compare the result with numbers worked out from
 * rate, duration and lifetime. Sprites and Centre turn the collected draw list into particle quads
 * and their positions. The last test builds its own larger scene of animators and emitters, where
 * EventCounter shows that the animation events ran while memory use was being measured.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Particles;

/// <summary>Counts animation events without allocating.</summary>
public sealed class EventCounter : Component
{
    public int Ticks;
    /// <summary>
    /// Sums the arguments and not the calls: a clip that sends Hit with 3 adds 3 per pass.
    /// </summary>
    public int Hits;

    /// <summary>
    /// The allocation test's clip names Tick and Hit as strings, so a rename here has to be made
    /// there too.
    /// </summary>
    public void Tick() => Ticks++;
    public void Hit(int n) => Hits += n;
}

public class ParticleTests
{
    /// <summary>
    /// The setup runs inside the scene build, right after the component is added and before the
    /// first step, so it can set values that matter from time zero, such as PlayOnAwake or a burst
    /// at 0. The seed is fixed by default, which keeps random lifetimes and directions the same
    /// from run to run.
    /// </summary>
    private static (HeadlessHost Host, ParticleEmitter Emitter) Build(Action<ParticleEmitter> setup, int seed = 12345, Vector2 position = default)
    {
        var host = TestHosts.New(seed: seed);
        ParticleEmitter emitter = null!;
        host.Build(s =>
        {
            var canvas = TestHosts.Canvas(s);
            var o = new GameObject("Effect", canvas);
            o.Place(position, new Vector2(10, 10));
            emitter = o.AddComponent<ParticleEmitter>();
            setup(emitter);
        });
        return (host, emitter);
    }

    /// <summary>
    /// Keeps just the quads drawn with the emitter's default texture, so a test that gives its
    /// particles another texture would find none here.
    /// </summary>
    private static DrawCommand[] Sprites(Scene scene)
    {
        var list = new DrawList();
        SceneRenderer.Collect(scene, list);
        return list.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite && c.Texture == ParticleEmitter.DefaultTexture).ToArray();
    }

    /// <summary>
    /// The rectangle is in the command's own space; its transform takes the centre to the
    /// coordinates the tests place their objects in.
    /// </summary>
    private static Vector2 Centre(in DrawCommand c) => Vector2.Transform(c.Rect.Center, c.Transform);

    [Fact]
    public void BurstLivesItsLifetimeAndARunThatDoesNotLoopThenEnds()
    {
        var (host, e) = Build(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 0;
            p.Bursts = new[] { new EmitterBurst(0, 12), new EmitterBurst(0.7f, 3) };
            p.StartLifetime = 0.5f;
        });
        host.Step();
        Assert.Equal(12, e.ParticleCount);
        Assert.True(e.IsPlaying);
        // The first twelve live 0.5 s and are gone by now, but the run lasts 1 s and the second
        // burst is still due, so the emitter goes on emitting with no particles.
        host.StepSeconds(0.55f);
        Assert.Equal(0, e.ParticleCount);
        Assert.True(e.IsEmitting);
        host.StepSeconds(0.2f); // past 0.7 s
        Assert.Equal(3, e.ParticleCount);
        // The three particles born at 0.7 s die at 1.2 s and the run ended at 1 s. At about 1.35 s
        // nothing is left, so the emitter is neither playing nor alive.
        host.StepSeconds(0.6f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.False(e.IsAlive);
    }

    [Theory]
    [InlineData(1f / 60f, 180)]
    [InlineData(0.25f, 12)]
    [InlineData(0.7f, 4)]
    [InlineData(3f, 1)]
    public void SteadyRateMakesTheSameNumberWhateverTheFrameSize(float dt, int frames)
    {
        // The frames add up to 3 s, or 2.8 s for the 0.7 s ones, so each case passes the end of
        // the 2 s run. The expected count is 30 x 2 = 60; a single 3 s frame that ignored the end
        // would make 90. The long lifetime and the high cap keep deaths and the pool size out of
        // the count.
        var (host, e) = Build(p =>
        {
            p.Loop = false;
            p.Duration = 2f;
            p.RateOverTime = 30;
            p.StartLifetime = 100f;
            p.MaxParticles = 1000;
        });
        for (var i = 0; i < frames; i++) host.Scene.Step(dt);
        Assert.Equal(60, e.ParticleCount);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying); // its particles are still alive
    }

    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f, 1)]
    public void ParticlesBornInALongFrameAreAgedAsIfTheFrameWereShort(float dt, int frames)
    {
        // 20 a second for 1 s, each living 0.25 s: at 1 s only those born in the last quarter second remain
        var (host, e) = Build(p =>
        {
            p.Loop = false;
            p.Duration = 1f;
            p.RateOverTime = 20;
            p.StartLifetime = 0.25f;
        });
        for (var i = 0; i < frames; i++) host.Scene.Step(dt);
        // 20 x 0.25 gives 5, and the one born right at the edge, at 0.75 s, may count or not. If a
        // 1 s frame gave its newborns no age, all 20 would still be there.
        Assert.InRange(e.ParticleCount, 4, 5);
    }

    [Fact]
    public void LifetimesSpreadOverTheirRange()
    {
        var (host, e) = Build(p =>
        {
            p.Loop = false;
            p.RateOverTime = 0;
            p.Bursts = new[] { new EmitterBurst(0, 200) };
            p.MaxParticles = 500;
            p.StartLifetime = (0.5f, 1f);
        });
        // Before the shortest lifetime of 0.5 s all 200 must live, and after the longest of 1 s,
        // at 1.05 s, none. At 0.75 s, halfway through the range, some must have died and some not;
        // the wide bounds avoid relying on the exact spread.
        host.StepSeconds(0.45f);
        Assert.Equal(200, e.ParticleCount);
        host.StepSeconds(0.3f);
        Assert.InRange(e.ParticleCount, 20, 180);
        host.StepSeconds(0.3f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void LoopingEmitterRepeatsItsBurstsEveryRun()
    {
        // Loop is not set, so the test relies on its default being on. Each 0.5 s run gives 5
        // particles at its start and 2 at 0.25 s, each living 0.1 s. So 0.45 s shows none, 0.55 s
        // shows the 5 of the second run, and 1.05 s those of the third.
        var (host, e) = Build(p =>
        {
            p.Duration = 0.5f;
            p.RateOverTime = 0;
            p.Bursts = new[] { new EmitterBurst(0, 5), new EmitterBurst(0.25f, 2) };
            p.StartLifetime = 0.1f;
        });
        var seen = new List<int>();
        // Steps whole frames up to each moment. The small tolerance stops a rounding error in the
        // summed time from adding one frame too many at moments such as 0.25 s.
        foreach (var t in new[] { 0.05f, 0.25f, 0.3f, 0.45f, 0.55f, 0.75f, 1.05f })
        {
            while (host.Scene.Time.Time < t - 1e-4f) host.Step();
            seen.Add(e.ParticleCount);
        }
        Assert.Equal(new[] { 5, 2, 2, 0, 5, 2, 5 }, seen);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void EmitWorksWithoutPlayingAndThePoolIsCapped()
    {
        var (host, e) = Build(p =>
        {
            p.PlayOnAwake = false;
            p.StartLifetime = 0.2f;
            p.MaxParticles = 50;
        });
        host.Step(5);
        Assert.Equal(0, e.ParticleCount);
        // Emit adds its particles at once, without a step, and does not start a run: the emitter
        // is alive because of its particles but not playing.
        e.Emit(3);
        Assert.Equal(3, e.ParticleCount);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
        host.StepSeconds(0.3f);
        Assert.False(e.IsAlive);
        // The first three have died by now, so the full 50 places are free and the other 450 are
        // dropped.
        e.Emit(500);
        Assert.Equal(50, e.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionAndLetsParticlesLiveOutUnlessCleared()
    {
        var (host, e) = Build(p =>
        {
            p.RateOverTime = 60;
            p.StartLifetime = 0.5f;
        });
        host.StepSeconds(1);
        var before = e.ParticleCount;
        // 60 a second living 0.5 s each settle at about 30; the margin of two covers births and
        // deaths at the frame edges.
        Assert.InRange(before, 28, 32);
        e.Stop();
        // Stop ends playing at once, though particles are still alive. A run that reaches its own
        // end goes on playing until its particles are gone.
        Assert.False(e.IsPlaying);
        host.Step();
        Assert.InRange(e.ParticleCount, 1, before);
        host.StepSeconds(0.5f);
        Assert.Equal(0, e.ParticleCount);

        e.Play();
        host.StepSeconds(0.3f);
        Assert.True(e.ParticleCount > 0);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void ParticlesDrawInTheObjectSpaceWithColourAndSizeOverLife()
    {
        // One particle, looked at halfway through its 1 s life. It moves 100 x 0.5 = 50 units
        // along x, from 100 to 150; its size is 16 x 0.5 = 8; and between white and a clear red,
        // green and alpha are both 0.5 while red stays 1.
        var (host, _) = Build(p =>
        {
            p.Loop = false;
            p.RateOverTime = 0;
            p.Bursts = new[] { new EmitterBurst(0, 1) };
            p.Direction = 0;
            p.StartSpeed = 100;
            p.StartSize = 16;
            p.StartLifetime = 1;
            p.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, new Color(1, 0, 0, 0)) };
            p.SizeOverLifetime = new[] { new LifeKey(0, 1), new LifeKey(1, 0) };
        }, position: new Vector2(100, 50));
        host.Scene.Step(0.5f);

        var quad = Assert.Single(Sprites(host.Scene));
        var centre = Centre(quad);
        Assert.Equal(150f, centre.X, 2);
        Assert.Equal(50f, centre.Y, 2);
        Assert.Equal(8f, quad.Rect.Width, 3);
        Assert.Equal(1f, quad.Color.R, 3);
        Assert.Equal(0.5f, quad.Color.G, 3);
        Assert.Equal(0.5f, quad.Color.A, 3);
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 300f)]
    [InlineData(ParticleSpace.World, 100f)]
    public void WorldSpaceParticlesStayBehindWhenTheObjectMoves(ParticleSpace space, float expectedX)
    {
        var (host, e) = Build(p =>
        {
            p.SimulationSpace = space;
            p.Loop = false;
            p.RateOverTime = 0;
            p.Bursts = new[] { new EmitterBurst(0, 1) };
            p.StartSpeed = 0;
        }, position: new Vector2(100, 0));
        // This step gives birth to the particle at x = 100, so it has to come before the move. The
        // particle has no speed, so afterwards x is 300 if it follows the object and 100 if it
        // stays in the world.
        host.Step();
        e.GameObject.LocalPosition = new Vector2(300, 0);
        host.Step();
        Assert.Equal(expectedX, Centre(Assert.Single(Sprites(host.Scene))).X, 2);
    }

    [Fact]
    public void TheSameSeedGivesTheSameEffect()
    {
        // Builds a new host on each call, so nothing but the seed links or separates two runs.
        static Vector2[] Run(int seed)
        {
            var (host, _) = Build(p =>
            {
                p.Shape = EmitterShape.Circle;
                p.Radius = 30;
                p.Spread = 360;
                p.StartSpeed = (50f, 200f);
                p.RateOverTime = 40;
            }, seed);
            host.StepSeconds(0.5f);
            return Sprites(host.Scene).Select(c => Centre(c)).ToArray();
        }

        var a = Run(7);
        // About 40 x 0.5 = 20 particles are expected. Without this check, two empty arrays would
        // pass as equal.
        Assert.True(a.Length >= 15);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void CopyOfAPlayingEffectRunsOnItsOwn()
    {
        var (host, e) = Build(p =>
        {
            p.Loop = false;
            p.RateOverTime = 0;
            p.Bursts = new[] { new EmitterBurst(0, 4) };
            p.StartLifetime = 5;
        });
        host.Step(3);
        GameObject copy = null!;
        host.Build(s => copy = s.Instantiate(e.GameObject, e.GameObject.Parent));
        var c = copy.GetComponent<ParticleEmitter>()!;
        // The original has fired its burst and holds 4 particles, but the copy starts with none
        // and begins its own run.
        Assert.Equal(0, c.ParticleCount);
        Assert.NotSame(e.Bursts, c.Bursts);

        // Set before the copy's first step, while its burst at time 0 is still to come. The copy
        // then makes 9 and the original keeps its 4, which gives the 13 quads drawn.
        c.Bursts[0].Count = 9;
        host.Step();
        Assert.Equal(9, c.ParticleCount);
        Assert.Equal(4, e.ParticleCount);
        Assert.Equal(13, Sprites(host.Scene).Length);
    }

    [Fact]
    public void ASceneOfAnimatorsAndEmittersStepsWithoutAllocating()
    {
        var host = TestHosts.New();
        var clip = new AnimationClip("Bob", 0.5f, loop: true)
            .Position("Body", (0, Vector2.Zero), (0.25f, new Vector2(0, 10)), (0.5f, Vector2.Zero))
            .Alpha("Body", (0, 1f), (0.5f, 0.5f))
            .Event(0.1f, "Tick").Event(0.3f, "Hit", 3);
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", clip);
        var other = controller.AddState("Other", clip);
        // Each state hands over to the other after one pass of the clip, so state changes keep
        // happening while allocations are measured.
        idle.AddTransition(other).AfterExitTime(1);
        other.AddTransition(idle).AfterExitTime(1);
        var list = new DrawList();
        var counters = new List<EventCounter>();
        host.Build(s =>
        {
            var canvas = TestHosts.Canvas(s);
            for (var i = 0; i < 6; i++)
            {
                var m = new GameObject("monster" + i, canvas);
                new GameObject("Body", m).AddComponent<Image>();
                // The counter sits on the same object as the Animator whose clip sends the events,
                // not on the Body child that the clip moves.
                counters.Add(m.AddComponent<EventCounter>());
                m.AddComponent<Animator>().Controller = controller;
                var legacy = new GameObject("Pulse", m).AddComponent<Animation>();
                legacy.AddClip(new AnimationClip("Pulse", 1f, loop: true).Scale("", (0, 1f), (0.5f, 1.2f), (1, 1f)));
            }
            for (var i = 0; i < 24; i++)
            {
                var fx = new GameObject("fx" + i, canvas).AddComponent<ParticleEmitter>();
                fx.RateOverTime = 30;
                fx.Bursts = new[] { new EmitterBurst(0, 5) };
                fx.Duration = 0.7f;
                fx.Spread = 360;
                fx.Gravity = new Vector2(0, -100);
                fx.ColorOverLifetime = new[] { new ColorKey(0, Color.White), new ColorKey(1, Color.Clear) };
                fx.SizeOverLifetime = new[] { new LifeKey(0, 1), new LifeKey(1, 2) };
                // Half of the emitters simulate in world space and half in local space, so both
                // ways are measured.
                fx.SimulationSpace = i % 2 == 0 ? ParticleSpace.World : ParticleSpace.Local;
            }
        });
        // A warm-up of 240 steps, so that lists and pools can grow to their working size and
        // first-time costs are paid before the measurement starts.
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            SceneRenderer.Collect(host.Scene, list);
        }

        // Counts what this thread allocates, so work on other threads does not disturb the result,
        // and would not be noticed either.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            SceneRenderer.Collect(host.Scene, list);
        }
        // Taken before the checks below, because their messages and lambda would allocate as well.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against a scene that allocates nothing because it draws nothing: on average there
        // must be more than ten commands per emitter.
        Assert.True(list.Count > 24 * 10, $"{list.Count} draw commands");
        // 14 s of a 0.5 s clip played by two states in turn: 28 passes, each event once per pass
        Assert.All(counters, c => Assert.Equal((28, 28 * 3), (c.Ticks, c.Hits)));
        Assert.Equal(0, allocated);
    }
}
