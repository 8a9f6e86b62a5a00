using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The praise pop-up after a won segment: the burst fades in, then burst and word fade out together.</summary>
public sealed class FeedbackInstance : Component
{
    public Texture? Outline;
    public Image? OutlineRenderer;
    /// <summary>The praise word.</summary>
    public Label? TextRenderer;
    public AudioClip[] Sounds = Array.Empty<AudioClip>();
    public Color TransColor;
    public Color FullColor;
    public float Lifetime;
    public bool FadingIn = true;

    /// <summary>One of the praise sounds, drawn at random.</summary>
    public AudioClip? FSound => Sounds.Length == 0 ? null : Sounds[Scene.Random.Range(0, Sounds.Length)];

    protected override void Start()
    {
        TransColor = new Color(1, 1, 1, 0);
        FullColor = new Color(1, 1, 1, 1);
        if (OutlineRenderer != null && Outline != null) OutlineRenderer.Sprite = Outline;
    }

    protected override void Update()
    {
        Lifetime += Time.DeltaTime;
        if (FadingIn)
        {
            if (OutlineRenderer != null) OutlineRenderer.Color = Color.Lerp(TransColor, FullColor, Lifetime);
            if (Lifetime > 1)
            {
                FadingIn = false;
                Lifetime = 0;
            }
            return;
        }
        var c = Color.Lerp(FullColor, TransColor, Lifetime);
        if (OutlineRenderer != null) OutlineRenderer.Color = c;
        if (TextRenderer != null) TextRenderer.Color = TextRenderer.Color.WithAlpha(c.A);
        if (Lifetime > 1) Destroy(GameObject);
    }
}

/// <summary>A spoken-feedback pop-up: shows the picture that belongs to a feedback clip for two seconds.</summary>
public sealed class Feedback : Component
{
    public List<GameObject> Feedbacks = new();

    /// <summary>Templates by name, built by the first pop-up of a scene; the first template of a name wins.</summary>
    public Dictionary<string, GameObject>? FeedbacksD => Scene.TryGetInstance<FeedbackTable>(out var table) ? table.Templates : null;

    protected override void Awake()
    {
        GameObject.LocalScale = System.Numerics.Vector2.Zero;
        // The first pop-up of a scene makes the table; the others share it.
        if (Scene.TryGetInstance<FeedbackTable>(out _)) return;
        var table = new FeedbackTable();
        foreach (var t in Feedbacks)
            if (t != null) table.Templates.TryAdd(t.Name, t);
        Scene.SetInstance(table);
    }

    public void Init(string fileName)
    {
        var map = FeedbacksD;
        if (map == null || !map.TryGetValue(fileName, out var template))
        {
            Destroy(GameObject);
            return;
        }
        Scene.Instantiate(template, GameObject);
        Invoke(nameof(Close), 2f);
    }

    private void Close() => Destroy(GameObject);

    private sealed class FeedbackTable
    {
        public readonly Dictionary<string, GameObject> Templates = new();
    }
}
