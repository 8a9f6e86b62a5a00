using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Tests.Game.Gameplay;

/// <summary>
/// A headless game panel playing one level, with a scripted child: it presses start, drags stones along a path
/// between the rows of the field and lets them go over the monster's mouth.
/// </summary>
public sealed class PlayHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public GameplayScene Game { get; private set; } = null!;
    public GameplayController Gc => Game.Controller;
    public Scene Scene => Host.Scene;

    private PlayHarness(int seed)
    {
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found"),
            Seed = seed,
        });
    }

    /// <summary>A panel playing the level given as a document, at <paramref name="levelIndex"/>.</summary>
    public static PlayHarness ForDocument(string xml, int levelIndex = 4, int seed = 7)
    {
        var h = new PlayHarness(seed);
        h.Host.Build(scene =>
        {
            h.Game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false, NumOfLevels = levelIndex + 1 });
            var level = XmlLevel.SerializeLevelFromXml(levelIndex + 1, "fixture", new StringReader(xml), null, GameplaySetup.DefaultColours());
            h.Gc.SetLevel(levelIndex, level);
            h.Game.StartLevel(levelIndex);
        });
        return h;
    }

    /// <summary>A panel with several levels given as documents, playing the first of them.</summary>
    public static PlayHarness ForDocuments(IReadOnlyList<(int Index, string Xml)> levels, int seed = 7)
    {
        var h = new PlayHarness(seed);
        h.Host.Build(scene =>
        {
            h.Game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false, NumOfLevels = levels.Max(l => l.Index) + 1 });
            foreach (var (index, xml) in levels)
                h.Gc.SetLevel(index, XmlLevel.SerializeLevelFromXml(index + 1, "fixture", new StringReader(xml), null, GameplaySetup.DefaultColours()));
            h.Game.StartLevel(levels[0].Index);
        });
        return h;
    }

    /// <summary>A panel playing level <paramref name="levelIndex"/> of the shipped English pack.</summary>
    public static PlayHarness ForShippedLevel(int levelIndex, int seed = 7)
    {
        var h = new PlayHarness(seed);
        h.Host.Build(scene =>
        {
            h.Game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false });
            h.Game.StartLevel(levelIndex);
        });
        return h;
    }

    /// <summary>A panel playing, as a level of its own, the busiest segment of the shipped pack.</summary>
    public static PlayHarness ForBusiestShippedSegment(int seed = 7, bool withBooster = false)
    {
        var h = new PlayHarness(seed);
        h.Host.Build(scene =>
        {
            h.Game = GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false });
            var levels = Enumerable.Range(0, h.Gc.NumOfLevels).Select(h.Gc.GetLevel).ToArray();
            var (li, si) = BusiestSegment.Find(levels, withBooster ? BusiestSegment.HasBooster : null);
            h.Gc.SetLevel(li, BusiestSegment.Only(levels[li]!, si));
            h.Game.StartLevel(li);
        });
        return h;
    }

    public GameplayController.GameState State => Gc.State;

    public bool StartButtonRunning => Game.StartButton.IsActive;

    /// <summary>Steps until the start button runs its steps; false when the segment never got there.</summary>
    public bool WaitForStartButton(float maxSeconds = 5) => Host.StepUntil(() => Game.StartButton.IsActive, maxSeconds);

    public void PressStart() => Host.Click(Game.StartButton.GameObject);

    /// <summary>Steps until play runs and every stone sits touchable at its station.</summary>
    public bool WaitForPlay(float maxSeconds = 10) =>
        Host.StepUntil(() => State == GameplayController.GameState.SegmentIdle && Gc.LiveLetters.Count > 0 &&
                             Gc.LiveLetters.All(l => l.IsActive && l.State == LetterState.Idle), maxSeconds);

    public IReadOnlyList<LetterController> Stones => Gc.LiveLetters.ToList();

    public List<LetterController> StonesOf(string value) => Gc.LiveLetters.Where(l => l.Stone?.Value == value).ToList();

    /// <summary>The monster's mouth on the play field.</summary>
    public Vector2 Mouth => PlayField.Of(GameplayController.FindMonsterChild("Mouth")!);

    /// <summary>The segment starts: start button pressed at once, then play.</summary>
    public void BeginSegment()
    {
        Assert.True(WaitForStartButton(), $"start button never ran (state {State})");
        PressStart();
        Assert.True(WaitForPlay(), $"play never started (state {State}, stones {Gc.LiveLetters.Count})");
    }

    /// <summary>Presses a stone and drags it out through the gap beside it and below the field, without touching others.</summary>
    public void Press(LetterController stone) => Host.PointerDownAt(stone.GameObject);

    /// <summary>A path out of the field from a stone: beside it, down the column gap, under the bottom row.</summary>
    public static List<Vector2> PathOut(Vector2 from) => new()
    {
        from + new Vector2(65, 0),
        new Vector2(from.X + 65, -300),
    };

    /// <summary>Drags with the pointer held along canvas points.</summary>
    public void DragThrough(IReadOnlyList<Vector2> points, int framesPerLeg = 6) => Host.DragAlong(points, framesPerLeg);

    public void Release() => Host.PointerUp();

    /// <summary>Feeds one stone: press, drag out of the field and to the mouth, let go there.</summary>
    public void Feed(LetterController stone)
    {
        var from = stone.CurrentPosition;
        Press(stone);
        var path = PathOut(from);
        path.Add(new Vector2(Mouth.X, -300));
        path.Add(Mouth);
        DragThrough(path);
        Release();
    }

    /// <summary>Feeds every stone of a value, one run each, waiting for the monster between runs.</summary>
    public void FeedAll(string value)
    {
        foreach (var stone in StonesOf(value))
        {
            Assert.True(Host.StepUntil(() => State == GameplayController.GameState.SegmentIdle, 5), $"monster still busy (state {State})");
            Feed(stone);
        }
    }

    /// <summary>Points with the level factor of the level being played, as the game adds them: p + 0.01 × level number × p.</summary>
    public float WithFactor(float points) => points + 0.01f * (Gc.CurrentLevelIndex + 1) * points;

    /// <summary>Steps until the segment has ended and the next one is loaded or the level is over.</summary>
    public bool WaitForSegmentEnd(float maxSeconds = 10)
    {
        var index = Gc.CurrentSegmentIndex;
        return Host.StepUntil(() => Gc.CurrentSegmentIndex != index ||
                                    State is GameplayController.GameState.LevelWinAnimation or GameplayController.GameState.EndSegment && !Gc.HasNextSegment(),
            maxSeconds);
    }

    /// <summary>
    /// Plays the whole level as a child who knows the answers: start pressed at once, then the wanted stones fed one
    /// by one (a word's letters in order). Returns false when a segment never ends.
    /// </summary>
    public bool PlayThrough(float maxSecondsPerSegment = 60)
    {
        var level = Gc.CurrentLevel!;
        for (var s = 0; s < level.Segments.Length; s++)
        {
            if (!WaitForStartButton()) return false;
            PressStart();
            if (!Host.StepUntil(() => State == GameplayController.GameState.SegmentIdle, 5)) return false;
            var segment = Gc.CurrentSegment!;
            var required = segment.MonsterRequiredLetters;
            var wordKind = Gc.IsWordKind;
            var deadline = Scene.Time.Time + maxSecondsPerSegment;
            var fed = 0;
            while (Gc.CurrentSegmentIndex == s && State is not (GameplayController.GameState.LevelWinAnimation or GameplayController.GameState.EndSegment))
            {
                if (Scene.Time.Time > deadline) return false;
                if (State != GameplayController.GameState.SegmentIdle)
                {
                    Host.Step();
                    continue;
                }
                // A child waits until the stones have landed: a stone still flying in would be met on the way.
                if (Gc.LiveLetters.Any(l => !l.IsShownUp() || !l.IsActive || l.State == LetterState.Showup))
                {
                    Host.Step();
                    continue;
                }
                var want = wordKind ? (fed < required.Length ? required[fed] : null) : required[0];
                var stone = want == null ? null : Gc.LiveLetters.FirstOrDefault(l => l.Stone?.Value == want && l.IsActive && l.State == LetterState.Idle);
                if (stone == null)
                {
                    Host.Step();
                    continue;
                }
                Feed(stone);
                fed++;
            }
        }
        return Host.StepUntil(() => State is GameplayController.GameState.LevelWinAnimation or GameplayController.GameState.EndSegment, 5);
    }

    public void Dispose() => Host.Dispose();
}
