using System.Numerics;
using System.Text;
using System.Text.Json;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Text;
using Zorbalex.Game.UI;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Access;

/// <summary>
/// Writes what the game says as a caption line, large, in the pack's font, while it is said: the letter or the word
/// the monster wants, praise, instructions, numbers. Letters, words and numbers are captioned by their clip's name
/// (the clip of "cat" is "Words/cat"); praise and instructions by the pack's captions file, written by the voice
/// generator with the text it spoke. In play the line stands under the monster, elsewhere at the bottom of the screen.
/// </summary>
[Needs(typeof(AudioController), typeof(AccessSettings))]
public sealed class VoiceCaptions : Component
{
    public const string CaptionsPath = "Sounds/Voice/captions";
    public const string VoiceFolder = "Sounds/Voice/";
    private static readonly string[] NamedFolders = { CalloutVoice.LettersFolder, CalloutVoice.WordsFolder, "Sounds/Voice/Numbers/" };

    /// <summary>Under the monster in play; the bottom middle of the screen elsewhere, and for long lines.</summary>
    public static readonly Vector2 InPlay = GameplaySetup.MonsterPlace + new Vector2(0, -128);
    public static readonly Vector2 Elsewhere = new(0, -300);
    public const int LongLine = 14;

    public Label? Line;
    public GameObject? Box;
    /// <summary>The game panel: while it shows, a short caption stands under the monster.</summary>
    public GameObject? GamePanel;

    private readonly Dictionary<string, string> _captions = new(StringComparer.Ordinal);
    private Action<AudioClip>? _heard;
    private float _left;

    /// <summary>The caption now shown; empty when none.</summary>
    public string Shown => Box != null && Box.ActiveSelf && Line != null ? Line.Text : "";

    protected override void Awake()
    {
        ReadCaptions(Scene.Content.LoadText(CaptionsPath, quiet: true));
        Box?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _heard ??= Heard;
        AudioController.Instance.ClipStarted += _heard;
    }

    protected override void OnDisable()
    {
        if (_heard != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.ClipStarted -= _heard;
    }

    private void ReadCaptions(string? json)
    {
        if (json == null) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("captions", out var captions) || captions.ValueKind != JsonValueKind.Object) throw new JsonException("no \"captions\" object");
            foreach (var p in captions.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) _captions[p.Name] = p.Value.GetString()!;
        }
        catch (JsonException e)
        {
            Log.Write($"Captions could not be read - '{CaptionsPath}': {e.Message}");
        }
    }

    /// <summary>The caption of a clip; null for a clip that says nothing to write (effects, music).</summary>
    public string? CaptionOf(string clipPath)
    {
        if (!clipPath.StartsWith(VoiceFolder, StringComparison.Ordinal)) return null;
        if (_captions.TryGetValue(clipPath, out var text)) return text;
        foreach (var folder in NamedFolders)
            if (clipPath.StartsWith(folder, StringComparison.Ordinal)) return clipPath[folder.Length..].Normalize(NormalizationForm.FormC);
        return null;
    }

    private void Heard(AudioClip clip)
    {
        if (!AccessSettings.Instance.ShowsCaptions) return;
        var text = CaptionOf(clip.Path);
        if (text == null) return;
        Show(text, MathF.Max(2f, clip.Length + 1.2f));
    }

    public void Show(string text, float seconds)
    {
        if (Line == null || Box == null) return;
        Line.Text = Scene.TryGetInstance<Rtl>(out var rtl) ? rtl.Fix(text) : text;
        var inPlay = GamePanel != null && GamePanel.ActiveInHierarchy && text.Length <= LongLine;
        Box.LocalPosition = inPlay ? InPlay : Elsewhere;
        Box.Size = new Vector2(inPlay ? 340 : 1100, 84);
        Box.SetActive(true);
        Box.SetAsLastSibling();
        _left = seconds;
    }

    protected override void Update()
    {
        if (_left <= 0 || Box == null) return;
        _left -= Time.DeltaTime;
        if (_left <= 0) Box.SetActive(false);
    }

    /// <summary>Adds the caption line over everything under <paramref name="canvas"/>, its keeper on <paramref name="owner"/>.</summary>
    public static VoiceCaptions Build(GameObject canvas, GameObject owner, GameObject? gamePanel)
    {
        var box = new GameObject("Caption", canvas);
        box.Place(Elsewhere, new Vector2(1100, 84));
        var back = box.AddComponent<Image>();
        back.Sprite = canvas.Scene?.Content.LoadTexture("UI/Common/Button_Wide", quiet: true) ?? Texture.WhitePixel;
        back.Type = ImageType.Sliced;
        back.SliceBorder = new Vector4(36);
        back.Color = new Color(0.16f, 0.12f, 0.26f, 0.9f);
        back.RaycastTarget = false;
        var line = UiKit.Text(box, "Text", "", Vector2.Zero, new Vector2(1060, 80), 60, Color.White);
        line.GameObject.Stretch();
        line.OutlineColor = new Color(0.12f, 0.09f, 0.2f, 1f);
        line.OutlineWidth = 2f;
        line.BestFit = true;
        line.WordWrap = false;
        line.RaycastTarget = false;
        var captions = owner.AddComponent<VoiceCaptions>();
        captions.Line = line;
        captions.Box = box;
        captions.GamePanel = gamePanel;
        box.SetActive(false);
        return captions;
    }
}
