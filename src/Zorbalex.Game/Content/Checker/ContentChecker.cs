using System.Collections;
using System.Globalization;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Zorbalex.Game.Access;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Text;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Content.Checker;

/// <summary>What a content check covers.</summary>
public sealed class CheckOptions
{
    /// <summary>The content folder; found from the program's folder when unset.</summary>
    public string? ContentRoot { get; set; }
    public string Language { get; set; } = "en";
    /// <summary>Check only this level (its number, counting from 1).</summary>
    public int? LevelNumber { get; set; }
    /// <summary>Play every level with the scripted player after the document checks.</summary>
    public bool Play { get; set; } = true;
    public float SecondsPerStone { get; set; } = 1.5f;
    public int Seed { get; set; } = 1;
    /// <summary>The language pack; the pack of <see cref="Language"/> when unset.</summary>
    public LangPack? Pack { get; set; }
    /// <summary>Also print how each segment went.</summary>
    public bool Verbose { get; set; }
    /// <summary>Also print every move of the scripted player.</summary>
    public bool Trace { get; set; }
    /// <summary>
    /// The paces every level is played at: each must be won with 3 stars at every one. The first is the one whose
    /// play is reported in full; the others add a line each to the verbose report, and a fault when they fall short.
    /// </summary>
    public Pace[] Paces { get; set; } = Enum.GetValues<Pace>();
    /// <summary>How many levels are played at once, each on a thread of its own; the processor count when unset.</summary>
    public int? Jobs { get; set; }
}

/// <summary>
/// The content checker behind "zorbalex check-content": reads every level and the letters document with the game's
/// own loaders, checks that everything they need exists (spawn points, voice clips, letter pictures, templates,
/// glyphs of the pack's font), then plays every level headless with a scripted child, several levels at once, each in
/// a host of its own, and reports the stars in level order.
/// </summary>
public static class ContentChecker
{
    private static readonly System.Buffers.SearchValues<char> PathCharacters = System.Buffers.SearchValues.Create("/\\.");

    public const string Usage = "usage: zorbalex check-content [--lang CODE] [--level N] [--content DIR] [--seed N] [--pace NAME|all] [--jobs N] [--no-play] [--verbose] [--trace]";
    public const string TutorialVoice = "Sounds/Voice/Instructions/zorbalex";
    /// <summary>The same instruction for a child who feeds by tapping.</summary>
    public const string TutorialTapVoice = "Sounds/Voice/Instructions/zorbalex_tap";

    /// <summary>
    /// Runs the check for the arguments after "check-content"; 0 when the pack is clean (or for --help), 1 with
    /// faults, 2 for bad arguments. The report goes to <paramref name="output"/>, a refusal to <paramref name="errors"/>
    /// (the output when none is given).
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter? errors = null)
    {
        errors ??= output;
        if (args is ["--help" or "-h"])
        {
            output.WriteLine(Usage);
            return 0;
        }
        if (!TryParse(args, out var options, out var error))
        {
            errors.WriteLine("zorbalex check-content: " + error);
            errors.WriteLine(Usage);
            return 2;
        }
        CheckReport report;
        try
        {
            report = Check(options, output);
        }
        catch (ArgumentException e)
        {
            errors.WriteLine("zorbalex check-content: " + e.Message);
            return 2;
        }
        var played = report.Levels.Count(l => l.Played);
        output.WriteLine(report.Clean
            ? $"checked {Num(report.Levels.Count)} level(s), played {Num(played)}: no faults"
            : $"checked {Num(report.Levels.Count)} level(s), played {Num(played)}: {Num(report.Faults.Count)} fault(s)");
        return report.Clean ? 0 : 1;
    }

    public static bool TryParse(string[] args, out CheckOptions options, out string error)
    {
        options = new CheckOptions();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--lang":
                    var lang = Value();
                    if (string.IsNullOrWhiteSpace(lang) || lang.AsSpan().IndexOfAny(PathCharacters) >= 0)
                    {
                        error = "--lang needs a language code";
                        return false;
                    }
                    options.Language = lang;
                    break;
                case "--level":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = "--level needs a level number (1 or more)";
                        return false;
                    }
                    options.LevelNumber = n;
                    break;
                case "--content":
                    var dir = Value();
                    if (string.IsNullOrEmpty(dir))
                    {
                        error = "--content needs a folder";
                        return false;
                    }
                    options.ContentRoot = dir;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return false;
                    }
                    options.Seed = seed;
                    break;
                case "--pace":
                    var pace = Value();
                    if (pace == "all") options.Paces = Enum.GetValues<Pace>();
                    else if (Enum.TryParse<Pace>(pace, true, out var one) && Enum.IsDefined(one) && !int.TryParse(pace, out _)) options.Paces = new[] { one };
                    else
                    {
                        error = "--pace needs one of " + string.Join(", ", Enum.GetNames<Pace>().Select(n => n.ToLowerInvariant())) + " or all";
                        return false;
                    }
                    break;
                case "--jobs":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var jobs) || jobs < 1)
                    {
                        error = "--jobs needs a number of levels to play at once (1 or more)";
                        return false;
                    }
                    options.Jobs = jobs;
                    break;
                case "--trace":
                    options.Trace = options.Verbose = true;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--no-play":
                    options.Play = false;
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }
        return true;
    }

    /// <summary>Checks the pack, writing each level's line and each fault to <paramref name="output"/> as it goes.</summary>
    public static CheckReport Check(CheckOptions options, TextWriter? output = null)
    {
        var root = options.ContentRoot ?? ContentLoader.FindContentRoot()
            ?? throw new ArgumentException("no content found: " + ContentLoader.DescribeContentSearch() + " (or give one with --content)");
        if (!Directory.Exists(root)) throw new ArgumentException($"the content folder '{options.ContentRoot}' does not exist");
        var packs = ContentLoader.Languages(root);
        if (!packs.Contains(options.Language))
            throw new ArgumentException($"there is no language pack '{options.Language}' in {root}; " +
                                        (packs.Count == 0 ? "it holds none" : "the packs are: " + string.Join(", ", packs)));
        var pack = options.Pack ?? LangPack.ForLanguage(options.Language);
        if (options.LevelNumber is int only && only > pack.NumLevels)
            throw new ArgumentException($"--level {Num(only)}: the pack has {Num(pack.NumLevels)} levels");

        var report = new CheckReport();
        var printed = 0;
        void Flush()
        {
            if (output == null) return;
            for (; printed < report.Faults.Count; printed++) output.WriteLine(report.Faults[printed].ToString());
        }

        // in a scene of its own, before the pack's scene is entered
        if (pack.HasTracingGame) TracingCheck.Check(root, options, report);

        using var host = NewHost(root, options);
        GameplayScene? game = null;
        host.Build(scene =>
        {
            var controllers = new GameObject("Controllers");
            ContentSetup.Build(controllers, pack);
            game = GameplaySetup.Build(scene, new GameplaySetupOptions { ControllersRoot = controllers, LoadContentAtStart = false, NumOfLevels = pack.NumLevels });
        });
        using var entered = host.Scene.Enter();
        var content = host.Content;

        CheckLetters(host, report);
        var spawnIds = CheckSpawnPoints(content, report);
        var font = pack.ImageBasedRendering ? null : ReadFont(content, report);
        if (font != null) CheckPackTexts(content, font, report);
        CheckPackClips(content, report);
        CheckPackTemplates(content, report);
        CheckPackMedia(content, report);
        // every other sound file the game may play (voices); a file the media check named already is not named twice
        foreach (var (file, path, why) in content.UnreadableSounds().Where(u => report.Faults.All(f => f.File != u.File)).ToList())
            report.Add(new CheckFault(file, 0, 0, 0, $"the sound '{path}' cannot be played: {why}"));
        Flush();

        // The documents are read in this host, one after another; each level is then played in a host of its own.
        var first = options.LevelNumber is int n ? n - 1 : 0;
        var last = options.LevelNumber is int m ? m - 1 : pack.NumLevels - 1;
        var levels = new List<LevelCheck>();
        for (var index = first; index <= last; index++)
        {
            var check = new LevelCheck
            {
                Outcome = new LevelOutcome { Level = index + 1 },
                Trace = options.Trace && output != null ? new StringWriter { NewLine = output.NewLine } : null,
            };
            check.Document = LoadLevel(host, index, check.Found);
            if (check.Document != null) new LevelRules(content, check.Found, spawnIds, font, pack.ImageBasedRendering).Check(check.Document);
            levels.Add(check);
        }

        var packFaults = report.Faults.ToArray();
        var jobs = options.Jobs ?? Environment.ProcessorCount;
        var checks = options.Play ? PlayInLevelOrder(levels, jobs, c => PlayLevel(root, options, pack, c, packFaults)) : levels;
        foreach (var check in checks)
        {
            report.Levels.Add(check.Outcome);
            if (check.Trace != null) output?.Write(check.Trace.ToString());
            output?.WriteLine(check.Outcome.ToString());
            if (options.Verbose)
                foreach (var line in check.Outcome.Details)
                    output?.WriteLine("  " + line);
            foreach (var fault in check.Found.Faults) report.Add(fault);
            Flush();
        }
        return report;
    }

    /// <summary>One level's part of the check, kept apart until its turn in the report.</summary>
    private sealed class LevelCheck
    {
        public required LevelOutcome Outcome { get; init; }
        /// <summary>The document as the game read it; null when it does not load (then the level is not played).</summary>
        public LevelDocument? Document { get; set; }
        /// <summary>The level's own faults, in the order found.</summary>
        public CheckReport Found { get; } = new();
        /// <summary>The moves and log lines of its play, written out at its turn.</summary>
        public StringWriter? Trace { get; init; }
        /// <summary>What went wrong outside the play itself (the host could not be built), thrown at its turn.</summary>
        public ExceptionDispatchInfo? Failure { get; set; }
    }

    /// <summary>
    /// Plays the levels on up to <paramref name="jobs"/> threads, each level in a host of its own (the game keeps
    /// nothing outside its scene), and gives them back in level order, each as soon as it and those before it are done.
    /// </summary>
    private static IEnumerable<LevelCheck> PlayInLevelOrder(IReadOnlyList<LevelCheck> levels, int jobs, Action<LevelCheck> play)
    {
        var done = levels.Select(_ => new ManualResetEventSlim()).ToArray();
        using var stop = new CancellationTokenSource();
        var next = -1;
        void Work()
        {
            int i;
            while (!stop.IsCancellationRequested && (i = Interlocked.Increment(ref next)) < levels.Count)
            {
                try
                {
                    if (levels[i].Document != null) play(levels[i]);
                }
                catch (Exception e)
                {
                    levels[i].Failure = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    done[i].Set();
                }
            }
        }
        var workers = Enumerable.Range(0, Math.Min(jobs, levels.Count))
            .Select(_ => Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default))
            .ToArray();
        try
        {
            for (var i = 0; i < levels.Count; i++)
            {
                done[i].Wait();
                levels[i].Failure?.Throw();
                yield return levels[i];
            }
        }
        finally
        {
            // Stopped early (a failure, or the caller gave up): let the levels under way end, start no more.
            stop.Cancel();
            Task.WaitAll(workers);
            foreach (var d in done) d.Dispose();
        }
    }

    private static HeadlessHost NewHost(string root, CheckOptions options) =>
        new(new HostOptions { ContentRoot = root, Language = options.Language, Seed = options.Seed });

    /// <summary>The file behind a text resource, named from the content folder (where it should be when it is missing).</summary>
    public static string FileOf(ContentLoader content, string resourcePath, string missingExtension = ".xml") =>
        ContentFiles.NameOf(content, resourcePath, missingExtension);

    // ---------- documents ----------

    private static void CheckLetters(HeadlessHost host, CheckReport report)
    {
        var result = new LoadResult();
        RunToEnd(XmlLetters.LoadFromResources(XmlTool.LettersPath, result));
        if (result.Error is { } e) report.Add(new CheckFault(FileOf(host.Content, XmlTool.LettersPath), e.Line, 0, 0, e.Reason));
    }

    private static LevelDocument? LoadLevel(HeadlessHost host, int index, CheckReport found)
    {
        var content = host.Content;
        var path = XmlTool.LevelPath(index);
        var file = FileOf(content, path);
        var level = new Level();
        var result = new LoadResult();
        if (!XmlLevel.LoadFromResourcesAtOnce(index + 1, path, level, GameplaySetup.DefaultColours(), result))
        {
            var e = result.Error;
            found.Add(new CheckFault(file, e?.Line ?? 0, index + 1, 0, (e?.Reason ?? "the level document does not load") + ": the game stops loading levels here"));
            return null;
        }
        var (rootLine, segments, stones, monster, levelTime) = LevelDocument.ReadLines(content.LoadBytes(path, quiet: true)!);
        return new LevelDocument
        {
            Index = index,
            ResourcePath = path,
            File = file,
            Level = level,
            CollectableMonster = monster,
            RootLine = rootLine,
            LevelTime = levelTime,
            SegmentLines = segments,
            StoneLines = stones,
        };
    }

    private static void RunToEnd(IEnumerator routine)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(routine);
        while (stack.Count > 0)
        {
            if (!stack.Peek().MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (stack.Peek().Current is IEnumerator inner) stack.Push(inner);
        }
    }

    // ---------- pack-wide resources ----------

    private static HashSet<int> CheckSpawnPoints(ContentLoader content, CheckReport report)
    {
        const string path = GameplaySetup.SpawnPointsPath;
        var text = content.LoadText(path, quiet: true);
        var file = "shared/" + path + ".json";
        if (text == null)
        {
            report.Add(new CheckFault(file, 0, 0, 0, "the spawn points are missing (the game falls back to a grid)"));
        }
        else
        {
            file = FileOf(content, path, ".json");
            try
            {
                using var json = JsonDocument.Parse(text);
                var seen = new HashSet<int>();
                if (!json.RootElement.TryGetProperty("points", out var points) || points.ValueKind != JsonValueKind.Array)
                    report.Add(new CheckFault(file, 0, 0, 0, "there is no \"points\" list (the game falls back to a grid)"));
                else
                    foreach (var p in points.EnumerateArray())
                    {
                        if (!p.TryGetProperty("id", out var id) || !id.TryGetInt32(out var value) ||
                            !p.TryGetProperty("x", out var x) || x.ValueKind != JsonValueKind.Number ||
                            !p.TryGetProperty("y", out var y) || y.ValueKind != JsonValueKind.Number)
                            report.Add(new CheckFault(file, 0, 0, 0, $"a point lacks a whole-number \"id\" or a numeric \"x\" or \"y\": {p.GetRawText()}"));
                        else if (!seen.Add(value))
                            report.Add(new CheckFault(file, 0, 0, 0, $"spawn point {Num(value)} is listed twice"));
                    }
            }
            catch (JsonException e)
            {
                report.Add(new CheckFault(file, (int)(e.LineNumber ?? -1) + 1, 0, 0, "not well-formed JSON: " + e.Message));
            }
        }
        // The levels are checked against the points the game will really have.
        return GameplaySetup.ReadSpawnPoints(text).Select(p => p.Id).ToHashSet();
    }

    private static TrueTypeCmap? ReadFont(ContentLoader content, CheckReport report)
    {
        var file = content.FindFont(content.DefaultFont);
        if (file == null)
        {
            report.Add(new CheckFault(content.Language + "/" + content.DefaultFont + ".ttf", 0, 0, 0, "the pack's font is missing"));
            return null;
        }
        try
        {
            return TrueTypeCmap.ReadFile(file);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or OverflowException)
        {
            report.Add(new CheckFault(Path.GetRelativePath(content.Root, file).Replace('\\', '/'), 0, 0, 0, "the font cannot be read: " + e.Message));
            return null;
        }
    }

    /// <summary>Every screen word of the pack (titles, praise) has a glyph in the pack's font, as it is shown.</summary>
    private static void CheckPackTexts(ContentLoader content, TrueTypeCmap font, CheckReport report)
    {
        var file = content.Language + "/" + PackTexts.Resource + ".json";
        foreach (var (key, text) in PackTexts.All(content))
            foreach (var c in font.Missing(text))
                report.Add(new CheckFault(file, 0, 0, 0, $"the font has no glyph for '{c}' (U+{char.ConvertToUtf32(c, 0):X4}) in the text '{key}'"));
    }

    private static void CheckPackClips(ContentLoader content, CheckReport report)
    {
        var clips = new List<string> { TutorialVoice, TutorialTapVoice, FrameBuilders.AreYouSureVoice };
        var praise = AudioController.Instance.PositiveFeedbacks;
        clips.AddRange(praise.Select(n => AudioController.PositiveFeedbackFolder + n));
        foreach (var p in GameplayTemplates.Praises)
            clips.AddRange(p.Clips.Select(n => AudioController.PositiveFeedbackFolder + n));
        foreach (var clip in clips.Distinct())
            if (content.LoadClip(clip, quiet: true) == null)
                report.Add(new CheckFault(clip, 0, 0, 0, "the voice clip is missing"));
    }

    /// <summary>Folders of the pack whose every file the game may play or draw: the sounds and the pictures of the screens.</summary>
    private static readonly (string Folder, string[] Extensions, bool Sound)[] MediaFolders =
    {
        ("Sounds", new[] { ".wav", ".ogg" }, true),
        ("UI", new[] { ".png" }, false),
    };

    /// <summary>Loads every sound (effects, tunes, voices) and screen picture of the pack as the game would and checks that each decodes whole.</summary>
    private static void CheckPackMedia(ContentLoader content, CheckReport report)
    {
        foreach (var (folder, extensions, sound) in MediaFolders)
        {
            // the pack's own file stands in for a shared one of the same name, as it does in the game
            var paths = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var top in new[] { content.Language, "shared" })
            {
                var dir = Path.Combine(content.Root, top, folder);
                if (!Directory.Exists(dir)) continue;
                foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(f);
                    if (extensions.Contains(ext.ToLowerInvariant()))
                        paths.Add(Path.GetRelativePath(Path.Combine(content.Root, top), f).Replace('\\', '/')[..^ext.Length]);
                }
            }
            foreach (var path in paths)
            {
                var file = content.FindFile(path, extensions);
                if (file == null) continue;
                // a sound whose whole file is sound and that still does not play is named below with the reason
                var fault = MediaCheck.FileFault(file) ?? (sound || content.LoadTexture(path, quiet: true) != null ? null : "the picture cannot be read");
                if (fault != null) report.Add(new CheckFault(Path.GetRelativePath(content.Root, file).Replace('\\', '/'), 0, 0, 0, fault));
                // a large window draws the picture's high-density copy instead
                var high = sound ? null : content.LoadTexture(path, quiet: true)?.HighDensityFilePath;
                if (high != null && MediaCheck.FileFault(high) is { } highFault)
                    report.Add(new CheckFault(Path.GetRelativePath(content.Root, high).Replace('\\', '/'), 0, 0, 0, highFault));
            }
        }
    }

    private static void CheckPackTemplates(ContentLoader content, CheckReport report)
    {
        var rules = new LevelRules(content, report, new HashSet<int>(), null, false);
        var paths = new List<string>
        {
            GameplayTemplates.ScoreAnimationPath,
            GameplayTemplates.GameplayMonsterFolder + MonsterFactory.LookPath(GameplayTemplates.DefaultLookAsset, 1),
        };
        paths.AddRange(GameplayTemplates.Praises.Select(p => GameplayTemplates.PraiseFolder + p.Name));
        foreach (var path in paths)
            if (!rules.TemplateExists(path, out var why))
                report.Add(new CheckFault(path, 0, 0, 0, "the template " + why));
        foreach (var name in GameplayTemplates.BackgroundNames)
        {
            var path = GameplayTemplates.BackgroundFolder + name;
            if (!rules.TemplateExists(path, out var why))
                report.Add(new CheckFault(path, 0, 0, 0, "the background template " + why));
            else if (content.LoadTemplate(path, quiet: true)!.FindDeep("Launcher") == null)
                report.Add(new CheckFault(path, 0, 0, 0, "the background has no \"Launcher\" point"));
        }
    }

    // ---------- play ----------

    /// <summary>Plays one level in a host of its own. Runs on a worker thread: it writes to nothing but the level's own check.</summary>
    private static void PlayLevel(string root, CheckOptions options, LangPack pack, LevelCheck check, IReadOnlyList<CheckFault> packFaults)
    {
        var paces = options.Paces.Length > 0 ? options.Paces : new[] { Pace.Normal };
        PlayLevelAt(paces[0], root, options, pack, check, packFaults);
        var doc = check.Document!;
        foreach (var pace in paces.Skip(1))
        {
            var other = new LevelCheck { Outcome = new LevelOutcome { Level = doc.Number }, Document = doc };
            PlayLevelAt(pace, root, options, pack, other, packFaults);
            var name = pace.ToString().ToLowerInvariant();
            var o = other.Outcome;
            check.Outcome.Details.Add(o.Played
                ? $"pace {name}: {o.Stars.ToString(CultureInfo.InvariantCulture)} stars, score {o.Score.ToString(CultureInfo.InvariantCulture)}"
                : $"pace {name}: not played");
            // what the level lacks whatever the pace was said at the first pace; here only what this pace changes
            if (o.Stars < 3 && check.Outcome.Stars >= 3)
                foreach (var f in other.Found.Faults)
                    check.Found.Add(f with { Reason = $"at the {name} pace: " + f.Reason });
        }
    }

    private static void PlayLevelAt(Pace pace, string root, CheckOptions options, LangPack pack, LevelCheck check, IReadOnlyList<CheckFault> packFaults)
    {
        var doc = check.Document!;
        var outcome = check.Outcome;
        var report = check.Found;
        var trace = pace == (options.Paces.Length > 0 ? options.Paces[0] : Pace.Normal) ? check.Trace : null;
        using var host = NewHost(root, options);
        GameplayScene? game = null;
        var loaded = false;
        host.Build(scene =>
        {
            var controllers = new GameObject("Controllers");
            ContentSetup.Build(controllers, pack);
            game = GameplaySetup.Build(scene, new GameplaySetupOptions
            {
                ControllersRoot = controllers,
                LoadContentAtStart = false,
                NumOfLevels = Math.Max(pack.NumLevels, doc.Index + 1),
            });
            // A record of its own: play changes the records it plays (the spawn points handed out, the shuffled order).
            var level = new Level();
            loaded = XmlLevel.LoadFromResourcesAtOnce(doc.Number, doc.ResourcePath, level, GameplaySetup.DefaultColours());
            game.Controller.SetLevel(doc.Index, level);
            // A level with the monster's own booster is played with a ready monster, so that the booster comes.
            if (loaded && level.Segments.Any(seg => seg.Stones.Any(LevelRules.IsMonsterBooster)))
            {
                var monster = Monster.Load(scene.Content, (MonsterType)(1 + doc.Index % 6));
                if (monster != null)
                {
                    monster.IsReady = true;
                    game.Controller.CurrentMonster = monster;
                }
            }
            // no profile is chosen in the checker's scene: the pace holds for its run and is stored nowhere
            AccessSettings.Instance.Pace = pace;
        });
        if (!loaded || game == null) return;

        var player = new ScriptedPlayer(host, game) { SecondsPerStone = options.SecondsPerStone };
        if (trace != null) player.Trace = line => trace.WriteLine("  level " + Num(doc.Number) + " " + line);
        LevelPlay play;
        try
        {
            play = player.Play(doc.Index);
        }
        catch (Exception e)
        {
            report.Add(new CheckFault(doc.File, 0, doc.Number, 0, $"the game failed while the level was played: {e.GetType().Name}: {e.Message}"));
            return;
        }
        outcome.Played = true;
        outcome.Stars = play.Stars;
        outcome.Score = play.Score;

        foreach (var s in play.Segments)
        {
            var n = s.DocumentIndex + 1;
            outcome.Details.Add(string.Format(CultureInfo.InvariantCulture, "segment {0}: {1}, fed {2} of {3} ({4} merged{7}), {5:0.0} of {6:0.#} s",
                n, s.Problem ?? "won", s.Fed, s.Needed, s.Merges, s.SecondsUsed, s.SegmentTime,
                s.Boosters > 0 ? ", " + Num(s.Boosters) + " booster(s)" : ""));
            if (play.Stars < 3 && s.Problem is { } problem)
                report.Add(new CheckFault(doc.File, doc.SegmentLine(s.DocumentIndex), doc.Number, n, "a perfect player gets no 3 stars: " + problem));
        }
        foreach (var (playIndex, line) in play.LogLines)
        {
            trace?.WriteLine("  level " + Num(doc.Number) + " log: " + line);
            if (!IsTrouble(line) || AlreadyReported(packFaults.Concat(report.Faults), doc, line)) continue;
            var d = play.DocumentIndexOf(playIndex);
            report.Add(new CheckFault(doc.File, d >= 0 ? doc.SegmentLine(d) : doc.RootLine, doc.Number, d + 1, "while played: " + line));
        }
        if (play.Stars >= 3) return;
        var segments = doc.Level.Segments.Length;
        if (segments < GameplayController.MaxSegments)
            report.Add(new CheckFault(doc.File, doc.RootLine, doc.Number, 0,
                $"the level has {Num(segments)} segment(s); 3 stars need {Num(GameplayController.MaxSegments)} won segments"));
        else if (!play.Ended)
            report.Add(new CheckFault(doc.File, doc.RootLine, doc.Number, 0, "the level never came to its end"));
        else if (play.Segments.All(s => s.Problem == null))
            report.Add(new CheckFault(doc.File, doc.RootLine, doc.Number, 0, $"a perfect player got only {Num(play.Stars)} star(s)"));
    }

    /// <summary>Debug-log lines of play that tell of something missing or broken.</summary>
    public static bool IsTrouble(string line) =>
        line.Contains("missing", StringComparison.OrdinalIgnoreCase) || line.StartsWith("Can't load", StringComparison.Ordinal) ||
        line.StartsWith("Exception", StringComparison.Ordinal) || line.Contains("could not", StringComparison.OrdinalIgnoreCase);

    /// <summary>True when the line names a resource (in quotes) that a fault of the same level already names.</summary>
    private static bool AlreadyReported(IEnumerable<CheckFault> faults, LevelDocument doc, string line)
    {
        var open = line.IndexOf('\'');
        var close = open < 0 ? -1 : line.IndexOf('\'', open + 1);
        if (close <= open + 1) return false;
        var named = line.Substring(open, close - open + 1);
        return faults.Any(f => (f.Level == doc.Number || f.Level == 0) && (f.Reason.Contains(named, StringComparison.Ordinal) || f.File == named.Trim('\'')));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
