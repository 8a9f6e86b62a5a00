using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Gameplay;

/// <summary>The praise pop-up after a won segment: the burst fades in, then burst and word fade out together.</summary>
public sealed class FeedbackInstance : Component
{
    public Texture? outline;
    public Image? outlineRenderer;
    /// <summary>The praise word.</summary>
    public Label? textRenderer;
    public AudioClip[] sounds = Array.Empty<AudioClip>();
    public Color transc;
    public Color fullc;
    public float livetime;
    public bool fadingin = true;

    /// <summary>One of the praise sounds, drawn at random.</summary>
    public AudioClip? fsound => sounds.Length == 0 ? null : sounds[Scene.Random.Range(0, sounds.Length)];

    protected override void Start()
    {
        transc = new Color(1, 1, 1, 0);
        fullc = new Color(1, 1, 1, 1);
        if (outlineRenderer != null && outline != null) outlineRenderer.Sprite = outline;
    }

    protected override void Update()
    {
        livetime += Time.DeltaTime;
        if (fadingin)
        {
            if (outlineRenderer != null) outlineRenderer.Color = Color.Lerp(transc, fullc, livetime);
            if (livetime > 1)
            {
                fadingin = false;
                livetime = 0;
            }
            return;
        }
        var c = Color.Lerp(fullc, transc, livetime);
        if (outlineRenderer != null) outlineRenderer.Color = c;
        if (textRenderer != null) textRenderer.Color = textRenderer.Color.WithAlpha(c.A);
        if (livetime > 1) Destroy(GameObject);
    }
}

/// <summary>A spoken-feedback pop-up: shows the picture that belongs to a feedback clip for two seconds.</summary>
public sealed class Feedback : Component
{
    public List<GameObject> Feedbacks = new();

    /// <summary>Templates by name, built by the first pop-up of a scene; the first template of a name wins.</summary>
    public Dictionary<string, GameObject>? feedbacks_d => Scene.GetInstance<FeedbackTable>()?.Templates;

    protected override void Awake()
    {
        GameObject.LocalScale = System.Numerics.Vector2.Zero;
        if (Scene.GetInstance<FeedbackTable>() != null) return;
        var table = new FeedbackTable();
        foreach (var t in Feedbacks)
            if (t != null) table.Templates.TryAdd(t.Name, t);
        Scene.SetInstance(table);
    }

    public void init(string fileName)
    {
        var map = feedbacks_d;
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
