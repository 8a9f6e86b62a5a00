using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>Where level documents come from; the frame registers one per scene from its debug switches.</summary>
public sealed class LevelSourceSwitches
{
    public bool OpenAllLevels;
    public bool UseOnlineLevels;
}

/// <summary>Front end of content loading: every level and the letters, spread over frames, and one level on demand.</summary>
public static class XmlTool
{
    public const string LevelsFolder = "Gameplay/Levels/level";
    public const string LettersPath = "Gameplay/letters";

    /// <summary>Base address of the development level server used in network mode.</summary>
    public static string NetPath = "http://localhost:8081";

    /// <summary>True only when both the open-all-levels and the online-levels switches of the scene are on.</summary>
    public static bool IsLevelsFromNetwork
    {
        get
        {
            var s = Scene.Current?.GetInstance<LevelSourceSwitches>();
            return s != null && s.OpenAllLevels && s.UseOnlineLevels;
        }
    }

    public static string LevelPath(int index) => LevelsFolder + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stepwise: fills every slot of <paramref name="levels"/> in index order (a document per slot, two frames each at
    /// least), noting the tutorial markers. After the last one the loading log is written and
    /// <paramref name="onAllLoaded"/> runs (the splash start button appears). A fault ends the sequence there and
    /// <paramref name="onAllLoaded"/> is not called.
    /// </summary>
    public static IEnumerator LoadLevelsXml(Level?[] levels, Level? template = null, Action? onAllLoaded = null, LoadResult? result = null)
    {
        result ??= new LoadResult();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < levels.Length; i++)
        {
            var level = new Level();
            levels[i] = level;
            if (IsLevelsFromNetwork)
                yield return XmlLevel.LoadFromWebResponse(i + 1, NetPath + "/level" + i.ToString(CultureInfo.InvariantCulture) + ".xml", level, template, result);
            else
                yield return XmlLevel.LoadFromResources(i + 1, LevelPath(i), level, template, result);
            if (result.Failed) yield break;
            TutorialSettings.NoteLevel(i, level.MonsterInputType);
        }
        var log = Scene.Current?.Log;
        log?.Write(XmlLevel.LevelMaxScore);
        result.Completed = true;
        onAllLoaded?.Invoke();
        log?.Write("Loaded Time: " + clock.Elapsed.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture));
    }

    /// <summary>Stepwise: reads the letters document into the right-to-left tables.</summary>
    public static IEnumerator LoadLettersXml(LoadResult? result = null)
    {
        result ??= new LoadResult();
        yield return XmlLetters.LoadFromResources(LettersPath, result);
        if (!result.Failed) result.Completed = true;
    }

    /// <summary>A new record for table index <paramref name="LevelId"/>, read at once (empty when the document is missing or faulty; logged).</summary>
    public static Level LoadLevelXml(int levelId, Level? template = null, LoadResult? result = null)
    {
        var level = new Level();
        Scene.Current?.Log.Write("Reading: " + levelId.ToString(CultureInfo.InvariantCulture));
        if (XmlLevel.LoadFromResourcesAtOnce(levelId + 1, LevelPath(levelId), level, template, result) && result != null) result.Completed = true;
        TutorialSettings.NoteLevel(levelId, level.MonsterInputType);
        return level;
    }
}
