using System.Numerics;
using Zorbalex.Game;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Storage;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.UI.Frame;

/// <summary>The start of the game: the loading popup covers the splash while the level table and the first assets load.</summary>
public class BootLoadingTests
{
    [Fact]
    public void The_first_frame_shows_the_loading_popup_until_the_levels_and_the_profiles_monsters_are_in()
    {
        using var dir = new TempDir();
        // a returning child whose profile owns a monster that no early level names
        var prefs = new PreferenceStore(Path.Combine(dir.Path, GameHost.PreferencesFileName));
        prefs.SetInt(KeyNames.LastProfileId, 0);
        prefs.SetString(KeyNames.Build(Keys.Monster, 0, ((int)MonsterType.Knight).ToString()), MonsterType.Knight.ToString());
        prefs.Save();

        using var g = new GameFlowTests.Game(dir.Path);
        var loading = g.UI.LoadingPopup;
        Assert.NotNull(loading);
        var play = g.Find(g.UI.SplashPanel!, SplashPanelBuilder.PlayButtonName);
        Assert.Same(loading, g.UI.OpenPopup);
        Assert.True(loading.ActiveInHierarchy);
        Assert.Same(g.UI.SplashPanel, g.Panel);
        Assert.Equal("Loading...", g.Find(loading, "Loading Text").GetComponent<Label>()!.Text);
        Assert.False(play.ActiveInHierarchy);
        Assert.False(g.Gameplay.AllLevelsLoaded);
        // the first assets: the definitions of the profile's monsters
        Assert.NotNull(g.Host.Content.Load<Monster>(Monster.ResourceFolder + MonsterType.Knight, quiet: true));

        // it covers the splash for as long as the levels load, and goes as soon as they are in
        var framesCovered = 0;
        Assert.True(g.Host.StepUntil(() =>
        {
            if (g.Gameplay.AllLevelsLoaded) return true;
            Assert.True(loading.ActiveSelf, "the loading popup went before the levels were in");
            framesCovered++;
            return false;
        }, 10));
        // the pack's level table is read many documents a frame (a frame or two on a quiet machine, a few dozen on a
        // very busy one, as the budget is wall time), not two frames a level as when each document waited for its own
        var levels = g.Gameplay.Levels.Length;
        Assert.True(framesCovered < levels, $"{levels} levels took {framesCovered} frames to load");
        g.Host.Step(2);
        Assert.Null(g.UI.OpenPopup);
        Assert.False(loading.ActiveSelf);
        Assert.Same(g.UI.SplashPanel, g.Panel);
        Assert.True(play.ActiveInHierarchy);
    }

    [Fact]
    public void A_load_that_never_ends_leaves_the_loading_popup_after_its_time_with_the_label_pulsing_meanwhile()
    {
        using var host = TestHosts.New();
        UIController ui = null!;
        GameObject splash = null!;
        host.Build(scene =>
        {
            var root = new GameObject("Controllers");
            // this play controller reads no level documents: its level table is never in
            FrameCollaborators.Add(root);
            var canvas = TestHosts.Canvas(scene);
            var frame = new GameObject("UIController", root);
            frame.SetActive(false);
            ui = frame.AddComponent<UIController>();
            splash = ui.SplashPanel = TestHosts.Box(canvas, "Panel - Splash", Vector2.Zero, new Vector2(1280, 720));
            FrameBuilders.BuildLoadingPopup(canvas, ui);
            frame.SetActive(true);
        });
        host.Step();
        var popup = ui.LoadingPopup!;
        var loader = popup.GetComponent<SceneLoader>()!;
        var label = popup.FindDeep("Loading Text")!.GetComponent<Label>()!;
        Assert.Same(popup, ui.OpenPopup);

        // the label fades in and out, two seconds a cycle
        host.StepSeconds(0.5f);
        Assert.InRange(label.Color.A, 0.4f, 0.6f);
        host.StepSeconds(0.5f);
        Assert.InRange(label.Color.A, 0.9f, 1f);
        host.StepSeconds(0.5f);
        Assert.InRange(label.Color.A, 0.4f, 0.6f);

        host.StepSeconds(loader.MinimumTime - 1.6f);
        Assert.Same(popup, ui.OpenPopup);
        host.StepSeconds(0.2f);
        Assert.Null(ui.OpenPopup);
        Assert.False(popup.ActiveSelf);
        Assert.Same(splash, ui.CurrentPanel);
    }
}
