/*
 * Plays the complete game headless, from the splash through profile, map and monster choice into a
 * level and back to the map. The nested Game owns the host, builds the world in its constructor
 * and offers the pointer steps, which other test classes use too. A step usually goes Find, Click,
 * Settle: the click starts a change of screen, and Settle must run it to its end before the next
 * panel or popup is checked. The data directory is a fresh temporary one, so the run starts
 * without saved profiles.
 */
using Zorbalex.Game;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game;

/// <summary>The whole game as the launcher builds it, over the shipped content, played with the pointer.</summary>
public class GameFlowTests
{
    internal sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Null until the build callback in the constructor has run; UI, Gameplay and Panel read
        /// through it.
        /// </summary>
        public GameWorld World = null!;

        public Game(string data, GameOptions? options = null, string language = "en")
        {
            Host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), DataDirectory = data, Language = language });
            Host.Build(scene => World = GameSetup.Build(scene, options));
            // One step right after the build lets the first frame run before a test looks at the
            // panels.
            Host.Step();
        }

        public UIController UI => World.Frame!;
        public GameplayController Gameplay => World.Gameplay.Controller;
        public GameObject Panel => UI.CurrentPanel!;

        public UserInfo Store
        {
            get
            {
                // The instance is looked up while the scene is entered. The scope closes on
                // return, so the caller holds the object outside it.
                using var _ = Host.Scene.Enter();
                return UserInfo.Instance!;
            }
        }

        /// <summary>Lets pop-ins and a running screen transition finish.</summary>
        public void Settle(float seconds = 1.2f)
        {
            Host.StepSeconds(seconds);
            // The fixed time comes first, because a transition may start a little after the click;
            // then up to 3 more seconds are allowed for one still running. A missing effect object
            // counts as finished.
            Assert.True(Host.StepUntil(() => UI.ScreenTransitionEffect == null || !UI.ScreenTransitionEffect.ActiveSelf, 3f));
        }

        public void Click(GameObject o)
        {
            // A click on a hidden object is refused here by name, as otherwise the test would go
            // wrong some steps later with a less telling message.
            Assert.True(o.ActiveInHierarchy, o.Path + " is not shown");
            Host.Click(o);
            Host.StepSeconds(0.05f);
        }

        /// <summary>A new child's way to the map: the splash's play button, then the first profile.</summary>
        public void ToMapWithFirstProfile()
        {
            var play = Find(UI.SplashPanel!, SplashPanelBuilder.PlayButtonName);
            // Find returns the button before it is shown, so its presence proves nothing and the
            // wait has to be on its visibility.
            Assert.True(Host.StepUntil(() => play.ActiveInHierarchy, 10), "the play button never appeared");
            Settle();
            Click(play);
            Settle();
            Click(Find(UI.SelectProfilePopup!, ProfileSelectionPopupBuilder.ButtonPrefix + 0));
            Settle();
            Assert.Same(UI.MapPanel, Panel);
        }

        /// <summary>
        /// A missing object ends the test with the searched name and the root's path, so callers
        /// need no null check.
        /// </summary>
        public GameObject Find(GameObject root, string name) => root.FindDeep(name) ?? throw new Xunit.Sdk.XunitException("no " + name + " under " + root.Path);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void First_run_reaches_level_one_through_the_splash_profile_and_map_and_quits_back_to_the_map()
    {
        using var dir = new TempDir();
        using var g = new Game(dir.Path);
        Assert.Same(g.UI.SplashPanel, g.Panel);
        var play = g.Find(g.UI.SplashPanel!, SplashPanelBuilder.PlayButtonName);
        Assert.True(g.Host.StepUntil(() => play.ActiveInHierarchy, 10), "the play button never appeared");
        g.Settle();

        g.Click(play);
        g.Settle();
        Assert.Same(g.UI.SelectProfilePopup, g.UI.OpenPopup);
        g.Click(g.Find(g.UI.SelectProfilePopup!, ProfileSelectionPopupBuilder.ButtonPrefix + 0));
        g.Settle();
        Assert.Same(g.UI.MapPanel, g.Panel);
        // The profile button with suffix 0 was clicked, so the store must now name profile 0 as
        // the current one.
        Assert.Equal(0, g.Store.CurrentProfile);

        // pins are named by level index
        g.Click(g.Find(g.UI.MapPanel!, LevelButtonController.NamePrefix + 0));
        g.Settle();
        // a new profile owns its starting monsters, so the pin offers the choice of monster first
        Assert.Same(g.UI.MonsterSelectionPanel, g.Panel);
        g.Settle(1f);
        g.Click(g.Find(g.UI.MonsterSelectionPanel!, UIMonsterSelection.OkButtonName));
        g.Settle();
        Assert.Same(g.UI.GamePanel, g.Panel);
        Assert.Equal(0, g.Gameplay.CurrentLevelIndex);
        Assert.True(g.Host.StepUntil(() => g.World.Gameplay.Stones.Count > 0, 10), "no stones came");

        // pause, quit the level, confirm
        g.Click(g.Find(g.UI.GamePanel!, UIController.PauseButtonName));
        g.Settle(0.8f);
        Assert.Same(g.UI.PausePopup, g.UI.OpenPopup);
        Assert.True(g.Gameplay.IsPausePopup);
        // Quitting takes two popups: the map button of the pause popup opens the confirmation, and
        // its yes button leaves the level.
        g.Click(g.Find(g.UI.PausePopup!, "Button - Map"));
        g.Settle(0.8f);
        Assert.Same(g.UI.ConfirmationPopup, g.UI.OpenPopup);
        g.Click(g.Find(g.UI.ConfirmationPopup!, "Button - Yes"));
        g.Settle();
        Assert.Same(g.UI.MapPanel, g.Panel);
        Assert.False(g.UI.GamePanel!.ActiveSelf);
        Assert.False(g.Gameplay.IsPausePopup);
        // Leaving must also clear the field, or stones of the abandoned level would still be there
        // when the next one starts.
        Assert.Empty(g.World.Gameplay.Stones);
    }
}
