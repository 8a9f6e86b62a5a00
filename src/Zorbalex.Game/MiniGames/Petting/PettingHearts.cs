/*
 * Plays short rise-and-fade animations on a fixed set of images. Pop restarts the next image in
 * turn, Update ages the running ones and hides each when its time is up, and both draw through
 * Step. The lists _age and _from match Hearts by index, and a negative age marks an idle slot.
 */
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Petting;

/// <summary>Hearts that float up from a petted spot and fade; a few made once and reused.</summary>
public sealed class PettingHearts : Component
{
    public readonly List<Image> Hearts = new();
    public float Seconds = 1.1f;
    public float Rise = 160f;

    private readonly List<float> _age = new();
    private readonly List<Vector2> _from = new();
    private int _next;

    public void Pop(Vector2 canvasPoint)
    {
        if (Hearts.Count == 0) return;
        // Slots are made at the first pop, so Hearts may be filled late but must not shrink
        // afterwards.
        while (_age.Count < Hearts.Count)
        {
            _age.Add(-1f);
            _from.Add(Vector2.Zero);
        }
        var i = _next;
        // Goes round the list, so with more pops than hearts the oldest one restarts mid-flight.
        _next = (_next + 1) % Hearts.Count;
        _age[i] = 0f;
        // a little to the side each time, so that quick pats do not stack
        _from[i] = canvasPoint + new Vector2(Random.Range(-30f, 30f), 0);
        Hearts[i].GameObject.SetActive(true);
        Step(i);
    }

    protected override void Update()
    {
        for (var i = 0; i < _age.Count; i++)
        {
            if (_age[i] < 0f) continue;
            _age[i] += Time.DeltaTime;
            if (_age[i] >= Seconds)
            {
                _age[i] = -1f;
                Hearts[i].GameObject.SetActive(false);
                continue;
            }
            Step(i);
        }
    }

    protected override void OnDisable()
    {
        for (var i = 0; i < _age.Count; i++)
        {
            _age[i] = -1f;
            Hearts[i].GameObject.SetActive(false);
        }
    }

    private void Step(int i)
    {
        // Share of life, 0 to 1: full size 1.2 is reached at 0.25, fading starts at 0.6.
        var k = _age[i] / Seconds;
        var heart = Hearts[i];
        heart.GameObject.Position = _from[i] + new Vector2(12f * MathF.Sin(k * 9f), Rise * k);
        var s = 0.6f + 0.6f * MathF.Min(1f, k * 4f);
        heart.GameObject.LocalScale = new Vector2(s, s);
        heart.Color = new Color(1, 1, 1, k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f);
    }
}
