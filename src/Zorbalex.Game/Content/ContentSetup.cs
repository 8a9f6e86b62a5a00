using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>Puts the content controllers of a scene on given objects.</summary>
public static class ContentSetup
{
    /// <summary>
    /// Adds the language pack holder to <paramref name="root"/> (the pack of the scene's language when none is given)
    /// and its font as the labels' default, and registers what the loaders fill for this scene alone: the right-to-left tables, the tutorial markers,
    /// the loading log and whether the documents loaded.
    /// </summary>
    public static LangPackParser Build(GameObject root, LangPack? pack = null, LevelSourceSwitches? switches = null)
    {
        var scene = root.Scene ?? throw new InvalidOperationException("The object is not in a scene.");
        var parser = root.AddComponent<LangPackParser>();
        parser.CurrentLangPack = pack ?? LangPack.ForLanguage(scene.Content.Language);
        scene.Content.DefaultFont = parser.CurrentLangPack.Font;
        scene.SetInstance(new Rtl { Log = scene.Log });
        scene.SetInstance(new TutorialSettings());
        scene.SetInstance(new MaxScoreLog());
        scene.SetInstance(new ContentLoadStatus { Pack = scene.Content.Language });
        if (switches != null) scene.SetInstance(switches);
        return parser;
    }
}
