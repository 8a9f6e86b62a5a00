using System.Diagnostics.CodeAnalysis;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>The language pack of a build: names, level count, picture letters and the tracing game.</summary>
public sealed class LangPack
{
    public string LanguageName = "ZBXDefault";
    public string ApplicationName = "Zorbalex";
    public int VersionNumber = 1;
    /// <summary>Letters and words are drawn as pictures instead of text.</summary>
    public bool ImageBasedRendering;
    /// <summary>The map shows double pages when this exceeds 77.</summary>
    public int NumLevels = 77;
    public bool HasTracingGame = true;
    /// <summary>Resource path of the font labels use when they name none.</summary>
    public string Font = "Fonts/Andika-Regular";

    /// <summary>The English pack.</summary>
    public static LangPack English() => new()
    {
        LanguageName = "English",
        ApplicationName = "Zorbalex",
        VersionNumber = 1,
        ImageBasedRendering = false,
        NumLevels = 77,
        HasTracingGame = true,
    };

    /// <summary>The Arabic pack: 28 letters and the hamza seats taught in 9 groups up to whole short words, drawn right to left.</summary>
    public static LangPack Arabic() => new()
    {
        LanguageName = "Arabic",
        ApplicationName = "Zorbalex",
        VersionNumber = 1,
        ImageBasedRendering = false,
        NumLevels = 52,
        HasTracingGame = true,
        Font = "Fonts/Amiri-Regular",
    };

    /// <summary>The pack of a language code; the record's defaults for a code without a pack of its own.</summary>
    public static LangPack ForLanguage(string? code) => code switch
    {
        "en" => English(),
        "ar" => Arabic(),
        _ => new LangPack(),
    };
}

/// <summary>The scene component that holds the language pack.</summary>
public sealed class LangPackParser : Component
{
    public LangPack CurrentLangPack = new();

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    /// <summary>The scene's holder; throws naming it when the scene has none.</summary>
    public static LangPackParser Instance => Scene.CurrentInstance<LangPackParser>();

    /// <summary>
    /// The current scene's holder, looked up among the scene's objects on first use. Having none is a legitimate
    /// state (the pack's defaults apply); it is written to the log once per scene.
    /// </summary>
    public static bool TryGet([NotNullWhen(true)] out LangPackParser? parser)
    {
        parser = null;
        var scene = Scene.Current;
        if (scene == null) return false;
        if (!scene.TryGetInstance(out parser)) parser = scene.FindObjectOfType<LangPackParser>(includeInactive: true);
        if (parser == null)
        {
            if (!scene.TryGetInstance<MissingReported>(out _))
            {
                scene.Log.Write("missing langpack parser script in scene");
                scene.SetInstance(new MissingReported());
            }
            return false;
        }
        scene.SetInstance(parser);
        return true;
    }

    /// <summary>The current pack (the record's defaults when the scene has no holder).</summary>
    public static LangPack Current => TryGet(out var parser) ? parser.CurrentLangPack : new LangPack();

    public static bool IsImgRenderer => Current.ImageBasedRendering;

    /// <summary>Marks a scene whose missing holder was already written to the log (once is enough).</summary>
    private sealed class MissingReported { }
    public static bool HasTracingGame => Current.HasTracingGame;
}
