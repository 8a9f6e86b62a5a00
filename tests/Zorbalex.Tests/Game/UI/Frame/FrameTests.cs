/*
 * Checks how the UI controller switches panels behind a screen transition, opens and closes popups
 * and guards the pause button. Each test that needs a controller builds its own Frame, so no state
 * passes from one to another. ShowPanel only starts a switch, and the host must be stepped until
 * the screen is covered before the new panel appears. ShowPanelWithoutTransitionEffect and the
 * popup calls take effect at once, so the pause tests begin with them and step few frames or none.
 */
using System.Numerics;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.UI.Frame;

public class FrameTests
{
    private sealed class Frame : IDisposable
    {
        public readonly HeadlessHost Host = TestHosts.New();
        public UIController UI = null!;
        public GameObject Splash = null!, Map = null!, Game = null!, Pause = null!, Confirm = null!, Settings = null!, Transition = null!;
        public Button PauseButton = null!;
        public UIScreenTransitionEffect Effect = null!;

        /// <summary>
        /// The order matters. The controller's object stays inactive until its panels and popups
        /// are assigned, so it never becomes active with those fields null. FindPauseButton comes
        /// after GamePanel is set, because the button lies inside that panel under the name the
        /// controller defines. The panels are created active, so HideAllPanels clears them, and
        /// after the first step the splash is the current panel.
        /// </summary>
        public Frame()
        {
            Host.Build(scene =>
            {
                FrameCollaborators.Add(new GameObject("Controllers"));
                var canvas = TestHosts.Canvas(scene);
                GameObject Panel(string name) => TestHosts.Box(canvas, name, Vector2.Zero, new Vector2(1280, 720));
                Splash = Panel("Panel - Splash");
                Map = Panel("Panel - Map");
                Game = Panel("Panel - Game");
                PauseButton = TestHosts.Box(Game, UIController.PauseButtonName, new Vector2(-580, 300), new Vector2(80, 80)).AddComponent<Button>();
                Pause = Panel("Popup - Pause");
                Pause.AddComponent<UIPauseController>();
                Settings = Panel("Popup - Settings");
                Confirm = Panel("Popup - Confirmation");
                var confirm = Confirm.AddComponent<UIConfirmationPopup>();
                Transition = Panel("Screen Transition");
                Transition.AddComponent<CanvasGroup>();
                Effect = Transition.AddComponent<UIScreenTransitionEffect>();

                var frameObject = new GameObject("UIController");
                frameObject.SetActive(false);
                UI = frameObject.AddComponent<UIController>();
                UI.SplashPanel = Splash;
                UI.MapPanel = Map;
                UI.GamePanel = Game;
                UI.PausePopup = Pause;
                UI.SettingsPopup = Settings;
                UI.ConfirmationPopup = Confirm;
                UI.ConfirmationPopupController = confirm;
                UI.ScreenTransitionEffect = Transition;
                frameObject.SetActive(true);
                UI.FindPauseButton();
                UI.HideAllPanels();
            });
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Splash_shows_at_once_and_later_panels_wait_for_the_covering_moment()
    {
        using var f = new Frame();
        Assert.True(f.Splash.ActiveSelf);
        Assert.False(f.Transition.ActiveSelf);
        Assert.Same(f.Splash, f.UI.CurrentPanel);

        f.UI.ShowPanel(f.Map);
        // Right after the call the curtain is active but the old panel still shows, so the switch
        // has been asked for and not yet made.
        Assert.True(f.Transition.ActiveSelf);
        Assert.True(f.Splash.ActiveSelf);
        Assert.False(f.Map.ActiveSelf);
        var switched = f.Host.StepUntil(() => f.Map.ActiveSelf, 2);
        Assert.True(switched);
        Assert.False(f.Splash.ActiveSelf);
        // switched behind a covered screen
        Assert.Equal(1f, f.Transition.GetComponent<CanvasGroup>()!.Alpha, 0.01f);
        Assert.True(f.Host.StepUntil(() => !f.Transition.ActiveSelf, 2));
    }

    [Fact]
    public void A_switch_asked_for_while_the_curtain_lifts_is_not_lost()
    {
        using var f = new Frame();
        f.UI.ShowPanel(f.Map);
        Assert.True(f.Host.StepUntil(() => f.Map.ActiveSelf, 2));
        // Three frames after the switch the curtain is still active. The second request falls into
        // that window, when a transition is already running, and must still lead to its own
        // switch.
        f.Host.Step(3);
        Assert.True(f.Transition.ActiveSelf);
        f.UI.ShowPanel(f.Game);
        Assert.True(f.Host.StepUntil(() => f.Game.ActiveSelf, 2));
        Assert.False(f.Map.ActiveSelf);
        Assert.True(f.Host.StepUntil(() => !f.Transition.ActiveSelf, 2));
    }

    [Fact]
    public void A_map_page_swap_switches_no_panel()
    {
        using var f = new Frame();
        // The swap is announced before the curtain is activated. NextPanel is then set by hand to
        // show that it is ignored: after 1.5 seconds the splash is still up. The flag is clear
        // again by then, so it cannot carry over into the next transition.
        f.Effect.MapSwapMe();
        f.Transition.SetActive(true);
        f.UI.NextPanel = f.Game;
        f.Host.StepSeconds(1.5f);
        Assert.False(f.Transition.ActiveSelf);
        Assert.True(f.Splash.ActiveSelf);
        Assert.False(f.Game.ActiveSelf);
        Assert.False(f.Effect.MapSwap);
    }

    [Fact]
    public void Pause_is_blocked_while_open_and_after_undo_until_a_popup_closes()
    {
        using var f = new Frame();
        // Makes the game panel current without stepping a frame, so pausing can be tried straight
        // away.
        f.UI.ShowPanelWithoutTransitionEffect(f.Game);
        f.UI.TryPause();
        Assert.True(f.Pause.ActiveSelf);
        Assert.False(f.PauseButton.Interactable);
        Assert.True(f.UI.IsAlreadyPaused);

        f.UI.ClosePopup(f.Pause);
        Assert.False(f.Pause.ActiveSelf);
        Assert.True(f.PauseButton.Interactable);

        // UndoThePause leaves pausing blocked although no popup is open, so the next TryPause has
        // no effect.
        f.UI.UndoThePause();
        f.UI.TryPause();
        Assert.False(f.Pause.ActiveSelf);
        // closing any popup, even one that is not open, lifts the block
        f.UI.ClosePopup(f.Settings);
        f.UI.TryPause();
        Assert.True(f.Pause.ActiveSelf);
    }

    [Fact]
    public void Confirmation_from_the_pause_popup_replaces_it_and_cancel_leaves_none()
    {
        using var f = new Frame();
        f.UI.ShowPanelWithoutTransitionEffect(f.Game);
        f.UI.TryPause();
        f.UI.QuitLevelClick();
        Assert.False(f.Pause.ActiveSelf);
        Assert.True(f.Confirm.ActiveSelf);
        // The target is set when the question opens, but the panel changes only on confirming;
        // cancelling below leaves the game panel active.
        Assert.Same(f.Map, f.UI.ConfirmationPopupController!.NextPanelToShow);

        // Back closes the confirmation and does not bring the pause popup back. With no popup
        // open, the pause button must work again, or the player could not pause any more.
        f.Host.PressBack();
        Assert.False(f.Confirm.ActiveSelf);
        Assert.Null(f.UI.OpenPopup);
        Assert.True(f.PauseButton.Interactable);
        Assert.True(f.Game.ActiveSelf);
    }

    [Fact]
    public void Confirming_a_quit_goes_to_the_map_and_runs_the_callback_once()
    {
        using var f = new Frame();
        f.UI.ShowPanelWithoutTransitionEffect(f.Game);
        var calls = 0;
        f.UI.QuitGameClick();
        // Assigned after the popup has been opened and before Confirm, which is the call that uses
        // it.
        f.UI.ConfirmationPopupController!.OnConfirm = () => calls++;
        f.UI.ConfirmationPopupController.Confirm();
        // Confirm goes through the transition, so the map needs stepping to appear.
        Assert.True(f.Host.StepUntil(() => f.Map.ActiveSelf, 2));
        Assert.False(f.Game.ActiveSelf);
        Assert.Equal(1, calls);
        // The callback is cleared after use, so a later confirmation with another purpose does not
        // run it again.
        Assert.Null(f.UI.ConfirmationPopupController.OnConfirm);
    }

    [Fact]
    public void Pause_popup_closes_on_the_back_key_and_is_drawn_on_top()
    {
        using var f = new Frame();
        f.UI.ShowPanelWithoutTransitionEffect(f.Game);
        f.UI.TryPause();
        f.Host.Step();
        var canvas = f.Pause.Parent!;
        // Later siblings are drawn over earlier ones. The pause popup was created before the
        // settings, the confirmation and the curtain, so finding it last shows that opening it
        // moved it to the end.
        Assert.Same(f.Pause, canvas.GetChild(canvas.ChildCount - 1));
        f.Host.PressBack();
        Assert.False(f.Pause.ActiveSelf);
        Assert.False(f.UI.IsAlreadyPaused);
    }

    /// <summary>
    /// The correction begins somewhere between the aspects 0.45 and 0.501: the narrower screen gets
    /// about 0.796 of the width, while 0.501 and the wide 16:9 keep the full scale of 1.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.796f)]
    [InlineData(0.501f, 1f)]
    [InlineData(16f / 9f, 1f)]
    public void Very_tall_screens_narrow_the_canvas(float aspect, float scale) =>
        Assert.Equal(scale, UIController.WidthCorrection(aspect), 0.0005f);
}
