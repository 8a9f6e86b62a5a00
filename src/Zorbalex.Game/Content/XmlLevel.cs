using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Zorbalex.Game.Monsters;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>
/// The shape of a level document ("XMLLevel" root with its attributes and "Segments") and its mapping to a
/// <see cref="Level"/> record, with the maximum-score estimate written to the loading log.
/// </summary>
public sealed class XmlLevel
{
    public MonsterInputType MonsterInputType;
    public string CollectableMonster = "";
    public int HideCallout;
    public bool ShuffleSegment;
    /// <summary>Accepted and not used.</summary>
    public string LevelTemplate = "";
    public float SegmentTime;
    public int StoneType;
    public int LettersGroup;
    public List<Segment>? Segments;

    // ---------- loading ----------

    /// <summary>Stepwise: read the resource, wait a frame, map it, wait a frame. A fault is logged and ends the load (see <paramref name="result"/>).</summary>
    public static IEnumerator LoadFromResources(int levelId, string levelPath, Level level, Level? template = null, LoadResult? result = null)
    {
        var log = MaxScoreLog.Instance;
        var (file, bytes) = Read(levelPath);
        if (bytes == null)
        {
            Fail(result, new ContentFormatException(file, 0, "the level document does not exist"));
            yield break;
        }
        yield return null;
        if (!TryMap(levelId, levelPath, file, bytes, level, template, log, result)) yield break;
        yield return null;
    }

    /// <summary>The same at once, without waits. False when the document is missing or faulty (logged).</summary>
    public static bool LoadFromResourcesAtOnce(int levelId, string levelPath, Level level, Level? template = null, LoadResult? result = null)
    {
        var log = MaxScoreLog.Instance;
        var (file, bytes) = Read(levelPath);
        if (bytes == null)
        {
            Fail(result, new ContentFormatException(file, 0, "the level document does not exist"));
            return false;
        }
        return TryMap(levelId, levelPath, file, bytes, level, template, log, result);
    }

    /// <summary>The file a resource is read from (named from the content folder, for the log) and its bytes, none when missing.</summary>
    internal static (string File, byte[]? Bytes) Read(string resourcePath)
    {
        var content = Scene.Current?.Content;
        if (content == null) return (resourcePath, null);
        return (ContentFiles.NameOf(content, resourcePath), content.LoadBytes(resourcePath, quiet: true));
    }

    /// <summary>
    /// Stepwise: fetch the document from the level server, wait a frame, map it (the URL stands for the path), wait a
    /// frame. With <paramref name="serverFailed"/>, a request that failed or a body that is no level document is
    /// handed to it with the reason instead of failing the load. The request is given up when
    /// <paramref name="deadline"/> (a time of <see cref="Stopwatch.GetTimestamp"/>) passes first.
    /// </summary>
    public static IEnumerator LoadFromWebResponse(int levelId, string levelUrl, Level level, Level? template = null, LoadResult? result = null,
        Action<string>? serverFailed = null, long deadline = long.MaxValue, string? deadlineReason = null)
    {
        var scene = Scene.Current;
        scene?.Log.Write("begin xml: " + levelUrl);
        if (scene == null) yield break;
        var log = scene.GetInstance<MaxScoreLog>();
        var request = scene.Http.Get(levelUrl, ContentLimits.MaxDocumentBytes);
        while (!request.Done)
        {
            if (Stopwatch.GetTimestamp() >= deadline)
            {
                request.Cancel();
                var why = deadlineReason ?? "no answer in time";
                if (serverFailed != null) serverFailed(why);
                else Fail(result, new ContentFormatException(levelUrl, 0, why));
                yield break;
            }
            yield return null;
        }
        if (request.Error != null && serverFailed != null)
        {
            serverFailed(request.Error);
            yield break;
        }
        var body = request.Body ?? Array.Empty<byte>();
        yield return null;
        if (serverFailed == null)
        {
            if (!TryMap(levelId, levelUrl, levelUrl, body, level, template, log, result)) yield break;
        }
        else
        {
            try
            {
                Map(levelId, levelUrl, levelUrl, new XmlValues(levelUrl).Load(body), level, template, log);
            }
            catch (ContentFormatException e)
            {
                serverFailed(e.Line > 0 ? $"line {e.Line.ToString(CultureInfo.InvariantCulture)}: {e.Reason}" : e.Reason);
                yield break;
            }
        }
        yield return null;
    }

    private static bool TryMap(int levelId, string path, string file, byte[] bytes, Level level, Level? template, MaxScoreLog log, LoadResult? result)
    {
        try
        {
            var doc = new XmlValues(file).Load(bytes);
            Map(levelId, path, file, doc, level, template, log);
            return true;
        }
        catch (ContentFormatException e)
        {
            Fail(result, e);
            return false;
        }
    }

    /// <summary>Logs a document that does not load and notes it for the scene: the run cannot go on without it.</summary>
    internal static void Fail(LoadResult? result, ContentFormatException e)
    {
        var scene = Scene.Current;
        if (scene != null)
        {
            scene.Log.Write("Content could not be loaded - " + e.Message);
            if (scene.TryGetInstance<ContentLoadStatus>(out var status)) status.Fail(e);
        }
        if (result != null) result.Error ??= e;
    }

    /// <summary>
    /// Binds the document read from <paramref name="reader"/> and fills <paramref name="level"/> (made when null);
    /// its estimate goes to <paramref name="log"/> when one is given (a caller reading outside a running scene keeps
    /// none). Throws <see cref="ContentFormatException"/>.
    /// </summary>
    public static Level SerializeLevelFromXml(int levelId, string levelPath, TextReader reader, Level? level = null, Level? template = null,
        MaxScoreLog? log = null)
    {
        level ??= new Level();
        Map(levelId, levelPath, levelPath, new XmlValues(levelPath).Load(reader), level, template, log);
        return level;
    }

    private static void Map(int levelId, string levelPath, string file, XDocument doc, Level level, Level? template, MaxScoreLog? log)
    {
        var shape = Bind(file, doc);
        level.LevelId = levelId;
        level.LettersGroup = shape.LettersGroup;
        level.MonsterInputType = shape.MonsterInputType;
        level.HideCallout = shape.HideCallout;
        level.ShuffleSegment = shape.ShuffleSegment;
        level.SegmentTime = shape.SegmentTime > 0 ? shape.SegmentTime : GameplaySettings.CountdownDefault;
        level.StoneType = shape.StoneType;
        if (!string.IsNullOrEmpty(shape.CollectableMonster) && IsMonsterTypeName(shape.CollectableMonster))
        {
            var content = Scene.Current?.Content;
            level.CollectableMonster = content == null ? null : Monster.Load(content, shape.CollectableMonster);
        }
        level.Segments = shape.Segments!.ToArray();
        foreach (var s in level.Segments) s.InputType = level.MonsterInputType;

        var score = level.MonsterInputType.IsWordKind() ? CalcWordMaxScore(level) : CalcLetterMaxScore(level);
        log?.Add(levelId, levelPath, score);

        level.LoadTemplate(template);
    }

    private static bool IsMonsterTypeName(string name)
    {
        foreach (var n in Enum.GetNames<MonsterType>())
            if (n == name) return n != nameof(MonsterType.NONE);
        return false;
    }

    /// <summary>The document bound to the shape. Throws <see cref="ContentFormatException"/> naming the line of the fault.</summary>
    public static XmlLevel Bind(string path, XDocument doc)
    {
        var v = new XmlValues(path);
        var root = doc.Root ?? throw new ContentFormatException(path, 0, "the document has no root element");
        if (root.Name.LocalName != "XMLLevel")
            throw v.Fault(root, $"root element is <{root.Name.LocalName}>, expected <XMLLevel>");
        var shape = new XmlLevel();
        var type = XmlValues.Attr(root, "monsterInputType");
        if (type != null)
        {
            if (!Enum.TryParse<MonsterInputType>(type.Value, false, out var t) || !Enum.GetNames<MonsterInputType>().Contains(type.Value))
                throw v.Fault(type, $"monsterInputType \"{XmlValues.Shown(type.Value)}\" is not a puzzle kind");
            shape.MonsterInputType = t;
        }
        shape.CollectableMonster = XmlValues.Attr(root, "CollectableMonster")?.Value ?? "";
        shape.HideCallout = v.Int(XmlValues.Attr(root, "HideCallout"));
        shape.ShuffleSegment = v.Bool(XmlValues.Attr(root, "ShuffleSegment"));
        shape.LevelTemplate = XmlValues.Attr(root, "LevelTemplete")?.Value ?? "";
        shape.SegmentTime = v.Float(XmlValues.Attr(root, "SegmentTime"));
        shape.StoneType = v.Int(XmlValues.Attr(root, "StoneType"));
        shape.LettersGroup = v.Int(XmlValues.Attr(root, "LettersGroup"));

        var segments = XmlValues.Child(root, "Segments") ?? throw v.Fault(root, "the level has no <Segments> element");
        shape.Segments = new List<Segment>();
        foreach (var se in XmlValues.Children(segments, "Segment"))
        {
            if (shape.Segments.Count == ContentLimits.MaxSegments)
                throw v.Fault(se, $"the level has more than {Num(ContentLimits.MaxSegments)} segments, the most a level may have");
            shape.Segments.Add(BindSegment(v, se));
        }
        return shape;
    }

    private static Segment BindSegment(XmlValues v, XElement se)
    {
        var spawnIds = XmlValues.Attr(se, "spawnIds");
        if (spawnIds != null && spawnIds.Value.Length > 0) StrictSpawnIds(v, spawnIds);
        var segment = new Segment
        {
            SpawnIds = spawnIds?.Value,
            SegmentTime = v.Float(XmlValues.Attr(se, "SegmentTime")),
        };
        var stones = new List<Stone>();
        foreach (var st in XmlValues.Children(XmlValues.Child(se, "Stones"), "string"))
        {
            if (stones.Count == ContentLimits.MaxStonesPerSegment)
                throw v.Fault(st, $"the segment has more than {Num(ContentLimits.MaxStonesPerSegment)} stones, the most a segment may have");
            var spawnId = XmlValues.Attr(st, "spawnId");
            if (spawnId != null) StrictSpawnIds(v, spawnId);
            stones.Add(new Stone
            {
                Value = Text(v, st, "stone"),
                SpawnId = spawnId?.Value,
                BonusScore = XmlValues.Attr(st, "bonusScore")?.Value,
                DelayIn = v.Float(XmlValues.Attr(st, "delayIn")),
                DelayRepeat = v.Float(XmlValues.Attr(st, "delayRepet")),
                Speed = v.Float(XmlValues.Attr(st, "speed")),
                HideAfter = v.Float(XmlValues.Attr(st, "hideAfter")),
                ChanceToShow = v.Float(XmlValues.Attr(st, "chanceToShow")),
                Loop = v.Bool(XmlValues.Attr(st, "loop")),
                HideAfterBlinks = v.Int(XmlValues.Attr(st, "hideAfterBlinks")),
            });
        }
        segment.Stones = stones.ToArray();
        segment.MonsterRequiredLetters = Strings(v, XmlValues.Child(se, "MonsterRequiredLetters"));
        segment.MonsterAllLetters = Strings(v, XmlValues.Child(se, "MonsterAllLetters"));
        return segment;
    }

    /// <summary>A spawn-point list of a document is read strictly: a piece that is not a number would name no point.</summary>
    private static void StrictSpawnIds(XmlValues v, XAttribute list)
    {
        if (SpawnIdList.TryParseStrict(list.Value, out _, out var piece)) return;
        var what = piece.Length == 0 ? "has an empty piece" : $"has '{XmlValues.Shown(piece)}', which is not a number";
        throw v.Fault(list, $"{list.Name.LocalName} \"{XmlValues.Shown(list.Value)}\" {what}: it names no spawn point");
    }

    /// <summary>The text of a stone or letter entry, refused past <see cref="ContentLimits.MaxTextLength"/>.</summary>
    private static string Text(XmlValues v, XElement e, string what)
    {
        var text = e.Value;
        if (text.Length > ContentLimits.MaxTextLength)
            throw v.Fault(e, $"the {what} text is {Num(text.Length)} characters long, past the {Num(ContentLimits.MaxTextLength)} a {what} may have");
        return text;
    }

    private static string[] Strings(XmlValues v, XElement? list)
    {
        if (list == null) return Array.Empty<string>();
        var result = new List<string>();
        foreach (var e in XmlValues.Children(list, "string"))
        {
            if (result.Count == ContentLimits.MaxLettersPerSegment)
                throw v.Fault(e, $"<{list.Name.LocalName}> has more than {Num(ContentLimits.MaxLettersPerSegment)} entries, the most it may have");
            result.Add(Text(v, e, "letter"));
        }
        return result.ToArray();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---------- maximum-score estimates (for the loading log) ----------

    /// <summary>The estimate for a letter-kind level: success, early start, time left, merges and the wanted stones, with the level factor.</summary>
    public static int CalcLetterMaxScore(Level level)
    {
        var c = 0;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var segment in level.Segments)
        {
            var t = level.TimeOf(segment);
            c += GameplaySettings.SuccessScoreFor(level.MonsterInputType) + GameplaySettings.ShutterButtonAddScore1 +
                 GameplaySettings.PuzzleLeftTimeScore * (int)t;
            counts.Clear();
            foreach (var stone in segment.Stones)
            {
                if (stone.IsBooster()) continue;
                var key = stone.Value ?? "";
                counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
            }
            var wanted = segment.MonsterRequiredLetters.Length > 0 ? segment.MonsterRequiredLetters[0] : null;
            foreach (var (value, n) in counts)
            {
                c += (n - 1) * GameplaySettings.LetterComboScore;
                if (value == wanted) c += n == 1 ? GameplaySettings.LetterScore : n * GameplaySettings.LetterInComboScore;
            }
        }
        float cf = c;
        return (int)(cf + cf * GameplaySettings.LevelScoreFactor * level.LevelId);
    }

    /// <summary>The estimate for a word-kind level, with the factor and truncation applied per segment.</summary>
    public static int CalcWordMaxScore(Level level)
    {
        var total = 0;
        foreach (var segment in level.Segments)
        {
            var t = level.TimeOf(segment);
            var n = segment.MonsterRequiredLetters.Length;
            float x = GameplaySettings.SuccessScoreFor(level.MonsterInputType) + GameplaySettings.ShutterButtonAddScore1 +
                      GameplaySettings.PuzzleLeftTimeScore * (int)t + GameplaySettings.LetterComboScore * (n - 1) +
                      n * GameplaySettings.LetterInWordComboScore;
            total += (int)(x + x * (GameplaySettings.LevelScoreFactor * level.LevelId));
        }
        return total;
    }
}

/// <summary>The outcome of a loading sequence: the first fault that ended it, if any.</summary>
public sealed class LoadResult
{
    public ContentFormatException? Error { get; set; }
    public bool Failed => Error != null;
    /// <summary>Set when the whole sequence ran to its end.</summary>
    public bool Completed { get; set; }
}
