using System.Numerics;
using Zorbalex.Game;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.LevelFlow.LevelEnd;

/// <summary>
/// The running game with the level-end, selection, discovery and status screens, profile 0 chosen (it owns the
/// starting monsters), and a plain stand-in for the map. A level is finished by setting its results and calling the
/// gameplay controller's level end, as the last segment does.
/// </summary>
public sealed class EndsHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public GameWorld World { get; private set; } = null!;
    public UIController UI => World.Frame!;
    public GameplayController Gc => World.Gameplay.Controller;
    public Scene Scene => Host.Scene;
    public GameObject Map { get; private set; } = null!;
    public GameObject LevelEnd { get; private set; } = null!;
    public GameObject Selection { get; private set; } = null!;
    public GameObject Discovery { get; private set; } = null!;
    public GameObject Status { get; private set; } = null!;
    public UILevelEndController End => LevelEnd.GetComponent<UILevelEndController>()!;
    public UserInfo User => UserInfo.Instance!;

    public EndsHarness(int seed = 3)
    {
        Host = new HeadlessHost(new HostOptions
        {
            ContentRoot = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found"),
            Seed = seed,
        });
        Host.Build(scene =>
        {
            World = GameSetup.Build(scene);
            var canvas = World.Canvas;
            Map = TestHosts.Box(canvas, "Panel - Map", Vector2.Zero, new Vector2(1280, 720));
            Map.SetActive(false);
            UI.MapPanel = Map;
            Selection = UI.MonsterSelectionPanel!;
            LevelEnd = UI.LevelEndPopup!;
            Discovery = UI.DiscoverNewFriendsPanel!;
            Status = UI.MonsterStatusPopup!;
            UI.SplashPanel = Map;
            UsersController.Instance!.CurrentProfileId = 0;
        });
        Host.Step();
    }

    public T Using<T>(Func<T> f)
    {
        using var _ = Scene.Enter();
        return f();
    }

    public void Do(Action a)
    {
        using var _ = Scene.Enter();
        a();
    }

    public Monster Collected(MonsterType type) => Using(() => User.CollectedFriends.Single(m => m.MonsterType == type));

    public bool WaitFor(Func<bool> condition, float seconds = 5) => Host.StepUntil(condition, seconds);

    /// <summary>Steps until the panel is shown and the screen transition has finished uncovering it.</summary>
    public bool WaitForPanel(GameObject panel, float seconds = 3) =>
        WaitFor(() => panel.ActiveInHierarchy && UI.CurrentPanel == panel && UI.ScreenTransitionEffect?.ActiveSelf != true, seconds);

    /// <summary>Goes into play at a level (without selection) with one of the collected monsters.</summary>
    public Monster Play(int levelIndex, MonsterType type = MonsterType.Magnet)
    {
        var monster = Collected(type);
        Do(() =>
        {
            Gc.CurrentMonster = monster;
            UI.GoToLevel(levelIndex, false);
        });
        Assert.True(WaitForPanel(World.Gameplay.GamePanel));
        return monster;
    }

    /// <summary>Ends the level in play with that many won segments and that score, as its last segment would.</summary>
    public void Finish(int wonSegments, int score, bool allowMaxStars = true)
    {
        Do(() =>
        {
            var won = new bool[GameplayController.MaxSegments];
            for (var i = 0; i < wonSegments; i++) won[i] = true;
            Gc.GameplayPosition.SuccessSegments = won;
            Gc.GameplayPosition.LevelScore = score;
            Gc.GameplayPosition.AllowMaxStars = allowMaxStars;
            Gc.LevelEnd();
        });
        Assert.True(WaitFor(() => LevelEnd.ActiveInHierarchy, 3));
    }

    /// <summary>Steps until the popup's sequence has run out (no step queued or waiting).</summary>
    public bool WaitForSequenceEnd(float seconds = 20) =>
        WaitFor(() => End.StatusQueue.Count == 0 && !End.IsInvoking() && !End.IsZooming && End.FlashAnimation == null
            && End.IsStatusPopupShow, seconds);

    /// <summary>The canvas rectangle an object's rectangle (or a part of it, in its own space) is drawn in.</summary>
    public static Rect Drawn(GameObject o, Rect? part = null)
    {
        var r = part ?? o.LocalRect;
        var m = o.WorldMatrix;
        Span<Vector2> c = stackalloc Vector2[]
        {
            Vector2.Transform(new Vector2(r.X, r.Y), m), Vector2.Transform(new Vector2(r.XMax, r.Y), m),
            Vector2.Transform(new Vector2(r.X, r.YMax), m), Vector2.Transform(new Vector2(r.XMax, r.YMax), m),
        };
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Where a monster look's figure is drawn: it fills the lower middle of its box, down to the feet.</summary>
    public static Rect Figure(GameObject monster)
    {
        var box = monster.LocalRect;
        return Drawn(monster, new Rect(box.X + 0.2f * box.Width, box.Y + 0.03f * box.Height, 0.6f * box.Width, 0.52f * box.Height));
    }

    public static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    public static bool Inside(Rect outer, Rect inner, float slack = 1f) =>
        inner.X >= outer.X - slack && inner.XMax <= outer.XMax + slack && inner.Y >= outer.Y - slack && inner.YMax <= outer.YMax + slack;

    public Button ButtonOf(GameObject screen, string name) => screen.FindDeep(name)!.GetComponent<Button>()!;

    public void Click(GameObject screen, string name) => Host.Click(screen.FindDeep(name)!);

    /// <summary>A component that threw is logged, not raised; a test of these screens fails on it.</summary>
    public void Dispose()
    {
        var faults = Host.Log.Lines.Where(l => l.StartsWith("Exception in", StringComparison.Ordinal)).ToList();
        Host.Dispose();
        Assert.Empty(faults);
    }
}
