/*
 * Builds a headless scene whose items keep per-frame updates, repeating calls, coroutines and
 * tweens all running at once. Build creates the canvas, panels and items and returns the host
 * without stepping it; the caller drives the frames. Each component then restarts its own work
 * without end, and public counters let a check confirm that the work took place. Random periods
 * keep the items from all firing in the same frame.
 */
using System.Collections;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Tweens;
using Zorbalex.Platform.UI;

namespace Zorbalex.TestSupport;

/// <summary>
/// A busy scene for timing and allocation checks: every object has a per-frame step doing a little work, a repeating
/// delayed call, a routine looping on timed waits and tweens restarted whenever they end (one by completion method
/// name, one by completion callback).
/// </summary>
public static class FrameLoad
{
    public sealed class Worker : Component
    {
        public float Phase;
        public float Sum;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Sum += MathF.Sin(Phase) * 0.5f;
            // Writing the running sum to the rotation changes the object's transform as well as
            // the component's own fields.
            GameObject.LocalRotation = Sum;
        }
    }

    public sealed class Ticker : Component
    {
        public int Ticks;

        /// <summary>
        /// Tick is reached by its name; the first delay is up to 0.5 s and the period 0.2 to 0.5 s.
        /// </summary>
        protected override void Start() => InvokeRepeating(nameof(Tick), Random.Range(0f, 0.5f), 0.2f + Random.Range(0f, 0.3f));

        private void Tick() => Ticks++;
    }

    public sealed class Looper : Component
    {
        public int Loops;
        /// <summary>
        /// Created once and yielded on every round, so the loop itself allocates no new wait.
        /// </summary>
        private WaitForSeconds _wait = null!;

        protected override void Start()
        {
            _wait = new WaitForSeconds(0.05f + Random.Range(0f, 0.2f));
            StartCoroutine(Loop());
        }

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return _wait;
                Loops++;
                yield return null;
            }
        }
    }

    public sealed class Bouncer : Component
    {
        public int Moves, Fades;
        /// <summary>
        /// Holds one delegate for all fades; passing the method itself would create a new one at
        /// each restart.
        /// </summary>
        private Action _fadeAgain = null!;
        private bool _out;

        protected override void Start()
        {
            _fadeAgain = FadeAgain;
            MoveAgain();
            FadeAgain();
        }

        private void MoveAgain()
        {
            Moves++;
            // Flips first, so the first move goes out to (20, 10) and the next returns to zero.
            _out = !_out;
            Tween.MoveLocalTo(GameObject, _out ? new Vector2(20, 10) : Vector2.Zero, 0.3f + Random.Range(0f, 0.4f), Ease.InOutQuad,
                onComplete: nameof(MoveAgain));
        }

        private void FadeAgain()
        {
            Fades++;
            // Odd counts fade to 0.4 and even ones back to 1, so each fade has a real change to
            // make.
            Tween.FadeTo(GameObject, (Fades & 1) == 0 ? 1f : 0.4f, 0.25f + Random.Range(0f, 0.3f), then: _fadeAgain);
        }
    }

    /// <summary>A host whose scene holds <paramref name="objects"/> such objects under a canvas, in panels of 100.</summary>
    public static HeadlessHost Build(int objects, string contentRoot)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = contentRoot, Seed = 7 });
        host.Build(_ =>
        {
            var canvas = new GameObject("Canvas").Stretch();
            canvas.AddComponent<Canvas>();
            GameObject? panel = null;
            for (var i = 0; i < objects; i++)
            {
                // Item 0 opens the first panel, so panel is set before any item uses it; 250
                // objects give 3 panels.
                if (i % 100 == 0) panel = new GameObject("Panel" + i / 100, canvas).Stretch();
                // A grid of 40 columns and 20 rows at 30 units: item 85 is in column 5, row 2, at
                // (-450, -240). From item 800 on, positions repeat and items overlap.
                var o = new GameObject("Item" + i, panel!).Place(new Vector2(i % 40 * 30 - 600, i / 40 % 20 * 30 - 300), new Vector2(24, 24));
                o.AddComponent<Image>();
                o.AddComponent<Worker>();
                o.AddComponent<Ticker>();
                o.AddComponent<Looper>();
                o.AddComponent<Bouncer>();
            }
        });
        return host;
    }
}
