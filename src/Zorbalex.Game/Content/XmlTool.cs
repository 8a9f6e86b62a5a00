using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>Where level documents come from; the frame registers one per scene from its debug switches.</summary>
public sealed class LevelSourceSwitches
{
    /// <summary>The development level server, when the game is given no address.</summary>
    public const string DefaultNetPath = "http://localhost:8081";

    public bool OpenAllLevels;
    public bool UseOnlineLevels;
    /// <summary>Base address of the level server used in network mode.</summary>
    public string NetPath = DefaultNetPath;
}

/// <summary>Front end of content loading: every level and the letters, spread over frames, and one level on demand.</summary>
public static class XmlTool
{
    public const string LevelsFolder = "Gameplay/Levels/level";
    public const string LettersPath = "Gameplay/letters";

    /// <summary>True only when both the open-all-levels and the online-levels switches of the scene are on.</summary>
    public static bool IsLevelsFromNetwork => LevelServer() != null;

    /// <summary>The scene's level server address in network mode; null when levels come from the pack.</summary>
    private static string? LevelServer()
    {
        // Switches are only registered when the game is started with them.
        var scene = Scene.Current;
        return scene != null && scene.TryGetInstance<LevelSourceSwitches>(out var s) && s.OpenAllLevels && s.UseOnlineLevels ? s.NetPath : null;
    }

    public static string LevelPath(int index) => LevelsFolder + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stepwise: fills every slot of <paramref name="levels"/> in index order (a document per slot, two frames each at
    /// least), noting the tutorial markers. After the last one the loading log is written and
    /// <paramref name="onAllLoaded"/> runs (the splash start button appears). A fault ends the sequence there and
    /// <paramref name="onAllLoaded"/> is not called. In network mode the first level the server does not give (no
    /// answer, an error status, no level document) is named in one log line, and that level and the rest come from
    /// the pack's own documents.
    /// </summary>
    public static IEnumerator LoadLevelsXml(Level?[] levels, Level? template = null, Action? onAllLoaded = null, LoadResult? result = null)
    {
        result ??= new LoadResult();
        var markers = TutorialSettings.Instance;
        var scoreLog = MaxScoreLog.Instance;
        var netPath = LevelServer();
        var clock = Stopwatch.StartNew();
        string? serverFault = null;
        for (var i = 0; i < levels.Length; i++)
        {
            var level = new Level();
            levels[i] = level;
            var fromServer = false;
            if (netPath != null && serverFault == null)
            {
                var url = netPath + "/level" + i.ToString(CultureInfo.InvariantCulture) + ".xml";
                yield return XmlLevel.LoadFromWebResponse(i + 1, url, level, template, result, reason => serverFault = reason);
                fromServer = serverFault == null;
                if (!fromServer)
                {
                    Scene.Current?.Log.Write($"Level server failed - '{url}': {serverFault}; the pack's own level documents are used");
                    levels[i] = level = new Level();
                }
            }
            if (!fromServer)
                yield return XmlLevel.LoadFromResources(i + 1, LevelPath(i), level, template, result);
            if (result.Failed) yield break;
            markers.NoteLevel(i, level.MonsterInputType);
        }
        var log = Scene.Current?.Log;
        log?.Write(scoreLog.LevelMaxScore);
        result.Completed = true;
        onAllLoaded?.Invoke();
        log?.Write("Loaded Time: " + clock.Elapsed.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture));
    }

    /// <summary>Stepwise: reads the letters document into the scene's right-to-left tables.</summary>
    public static IEnumerator LoadLettersXml(LoadResult? result = null)
    {
        result ??= new LoadResult();
        yield return XmlLetters.LoadFromResources(LettersPath, result);
        if (!result.Failed) result.Completed = true;
    }

    /// <summary>A new record for table index <paramref name="LevelId"/>, read at once (empty when the document is missing or faulty; logged).</summary>
    public static Level LoadLevelXml(int levelId, Level? template = null, LoadResult? result = null)
    {
        var markers = TutorialSettings.Instance;
        var level = new Level();
        Scene.Current?.Log.Write("Reading: " + levelId.ToString(CultureInfo.InvariantCulture));
        if (XmlLevel.LoadFromResourcesAtOnce(levelId + 1, LevelPath(levelId), level, template, result) && result != null) result.Completed = true;
        markers.NoteLevel(levelId, level.MonsterInputType);
        return level;
    }
}
