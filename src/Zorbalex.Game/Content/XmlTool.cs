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

    /// <summary>
    /// The time the level server has for the whole table. A local server gives it in well under a second; past this
    /// the pack's own levels are used, so a server that keeps answering just in time cannot hold the splash for long.
    /// </summary>
    public TimeSpan ServerDeadline = DefaultServerDeadline;

    public static readonly TimeSpan DefaultServerDeadline = TimeSpan.FromSeconds(15);
}

/// <summary>Front end of content loading: every level and the letters, spread over frames, and one level on demand.</summary>
public static class XmlTool
{
    public const string LevelsFolder = "Gameplay/Levels/level";
    public const string LettersPath = "Gameplay/letters";

    /// <summary>True only when both the open-all-levels and the online-levels switches of the scene are on.</summary>
    public static bool IsLevelsFromNetwork => LevelServer() != null;

    /// <summary>The scene's level server switches in network mode; null when levels come from the pack.</summary>
    private static LevelSourceSwitches? LevelServer()
    {
        // Switches are only registered when the game is started with them.
        var scene = Scene.Current;
        return scene != null && scene.TryGetInstance<LevelSourceSwitches>(out var s) && s.OpenAllLevels && s.UseOnlineLevels ? s : null;
    }

    public static string LevelPath(int index) => LevelsFolder + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>How long the level table may read documents in one frame before it waits for the next.</summary>
    public static readonly TimeSpan LevelReadBudget = TimeSpan.FromMilliseconds(8);

    /// <summary>
    /// Stepwise: fills every slot of <paramref name="levels"/> in index order (the pack's documents as many a frame as
    /// <see cref="LevelReadBudget"/> allows, a served one per request), noting the tutorial markers. After the last one the loading log is written and
    /// <paramref name="onAllLoaded"/> runs (the splash start button appears). A fault ends the sequence there and
    /// <paramref name="onAllLoaded"/> is not called. In network mode the table comes from the server whole or not at
    /// all: the first level it does not give (no answer, an error status, no level document, the table's time run
    /// out) is named in one log line, and every level comes from the pack's own documents.
    /// </summary>
    public static IEnumerator LoadLevelsXml(Level?[] levels, Level? template = null, Action? onAllLoaded = null, LoadResult? result = null)
    {
        result ??= new LoadResult();
        var markers = TutorialSettings.Instance;
        var scoreLog = MaxScoreLog.Instance;
        var server = LevelServer();
        var clock = Stopwatch.StartNew();
        var fromServer = false;
        if (server != null)
        {
            var served = new Level[levels.Length];
            var seconds = server.ServerDeadline.TotalSeconds;
            var deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
            var late = "the table of " + levels.Length.ToString(CultureInfo.InvariantCulture) + " levels did not come within " +
                       seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";
            string? fault = null;
            for (var i = 0; i < levels.Length && fault == null; i++)
            {
                var url = server.NetPath + "/level" + i.ToString(CultureInfo.InvariantCulture) + ".xml";
                served[i] = new Level();
                yield return XmlLevel.LoadFromWebResponse(i + 1, url, served[i], template, result, reason => fault = reason, deadline, late);
                if (fault != null) Scene.Current?.Log.Write($"Level server failed - '{url}': {fault}; the pack's own level documents are used");
            }
            if (fault == null)
            {
                for (var i = 0; i < levels.Length; i++)
                {
                    levels[i] = served[i];
                    markers.NoteLevel(i, served[i].MonsterInputType);
                }
                fromServer = true;
            }
            else
            {
                // the lines of the levels the server did give are not the table's
                scoreLog.Clear();
            }
        }
        // the pack's own documents take well under a millisecond each: as many as fit in a frame's budget are read
        // in one go, so the table is in within a frame or two rather than two frames a level
        var frameStart = Stopwatch.GetTimestamp();
        for (var i = 0; i < levels.Length && !fromServer; i++)
        {
            if (Stopwatch.GetElapsedTime(frameStart) > LevelReadBudget)
            {
                yield return null;
                frameStart = Stopwatch.GetTimestamp();
            }
            var level = new Level();
            levels[i] = level;
            if (!XmlLevel.LoadFromResourcesAtOnce(i + 1, LevelPath(i), level, template, result) || result.Failed) yield break;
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
