using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The countdown bar: a value from 0 to 100 shown as the fill of its picture.</summary>
public sealed class TimerSlider : Component
{
    public Image? Fill;
    public float MaxValue = 100f;
    public float Value = 100f;

    public void SetValue(float v)
    {
        Value = Math.Clamp(v, 0f, MaxValue);
        if (Fill != null) Fill.FillAmount = Value / MaxValue;
    }
}

/// <summary>One marker position of the segment row: its empty picture, and its full one for a won and a lost segment.</summary>
public sealed class SegmentDisplay
{
    public Texture? SegmentEmpty;
    public Texture? SegmentFull;
    /// <summary>The look of a lost segment; without one a lost segment shows the full picture too.</summary>
    public Texture? SegmentLost;
}

/// <summary>The row of segment markers; a marker turns full when its segment ends, and looks lost when it was lost.</summary>
public sealed class UISegmentsDisplay : Component
{
    public SegmentDisplay[] SegmentsDisplays = Array.Empty<SegmentDisplay>();
    private readonly List<Image> _markers = new();

    public IReadOnlyList<Image> Markers => _markers;

    public void Init(int numSegments)
    {
        foreach (var m in _markers) Scene.DestroyImmediate(m.GameObject);
        _markers.Clear();
        var w = GameObject.Size.X - 25;
        for (var i = 0; i < numSegments; i++)
        {
            var o = new GameObject("Segment " + i, GameObject);
            o.Place(new System.Numerics.Vector2(10 + w / numSegments * i - w / 2, 2.5f), new System.Numerics.Vector2(27.7f, 27.7f));
            o.LocalScale = new System.Numerics.Vector2(0.9f);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = false;
            image.PreserveAspect = true;
            if (i < SegmentsDisplays.Length) image.Sprite = SegmentsDisplays[i].SegmentEmpty;
            _markers.Add(image);
        }
    }

    public void Fill(int index) => Fill(index, true);

    public void Fill(int index, bool won)
    {
        if (index < 0 || index >= SegmentsDisplays.Length || index >= _markers.Count) return;
        var d = SegmentsDisplays[index];
        _markers[index].Sprite = won ? d.SegmentFull : d.SegmentLost ?? d.SegmentFull;
    }
}
