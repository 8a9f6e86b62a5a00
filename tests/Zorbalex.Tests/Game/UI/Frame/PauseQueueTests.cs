/*
 * Checks two pieces of frame UI behaviour on a headless host: actions queued on Common while a
 * pausing popup is open, and a UiKit button with Interactable off and then on. Each test builds
 * its own scene inside host.Build, steps it so the components are running, then drives the objects
 * directly and looks at the result. Time moves only through host.Step, so the number of steps
 * between two assertions is part of what is tested.
 */
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.UI.Frame;

public class PauseQueueTests
{
    [Fact]
    public void Queued_actions_wait_for_a_pausing_popup_and_then_run_one_per_frame()
    {
        using var host = TestHosts.New();
        GameObject popup = null!;
        host.Build(scene =>
        {
            GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false, PanelStartsInactive = true });
            popup = new GameObject("Popup", scene.Find("Canvas")!);
            // The popup is inactive before PauseMaker is added, so the pause begins only when the
            // test activates it.
            popup.SetActive(false);
            popup.AddComponent<PauseMaker>();
        });
        host.Step();
        var gameplay = host.Scene.GetInstance<GameplayController>()!;
        var common = host.Scene.GetInstance<Common>()!;
        var ran = new List<int>();

        popup.SetActive(true);
        Assert.True(gameplay.IsPausePopup);
        for (var i = 0; i < 3; i++)
        {
            // The lambda captures the variable, and a for loop shares one i, so without this copy
            // the three actions would each add 3.
            var n = i;
            common.AddNonPauseAction(() => ran.Add(n));
        }
        // Five frames would be enough to drain three actions at one per frame, so an empty list
        // shows that the pause holds them back.
        host.Step(5);
        Assert.Empty(ran);

        popup.SetActive(false);
        Assert.False(gameplay.IsPausePopup);
        host.Step();
        // One frame after the pause ends just the first action has run, which fixes both the rate
        // and the first-in, first-out order.
        Assert.Equal(new[] { 0 }, ran);
        host.Step();
        host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, ran);
    }

    [Fact]
    public void A_button_that_is_not_interactable_neither_shrinks_nor_clicks()
    {
        using var host = TestHosts.New();
        Button button = null!;
        host.Build(scene =>
        {
            GameplaySetup.Build(scene, new GameplaySetupOptions { LoadContentAtStart = false, PanelStartsInactive = true });
            var frame = new GameObject("Frame").AddComponent<UIController>();
            frame.ClickSound = new AudioClip("Sounds/Effects/Click", "click.wav", 0.1f, 22050, 1, false);
            button = UiKit.RoundButton(scene.Find("Canvas")!, "Button", "Play", Vector2.Zero, 150, UiKit.Green, () => { });
        });
        host.Step(2);
        // The same list is checked after both presses, so the final Assert.Single covers the whole
        // test: no click from the first press, one from the second.
        var played = host.NullAudio!.Played;

        button.Interactable = false;
        host.PointerDownAt(button.GameObject);
        Assert.Equal(1f, button.GameObject.LocalScale.X);
        host.PointerUp();
        Assert.Empty(played);

        button.Interactable = true;
        host.PointerDownAt(button.GameObject);
        Assert.Equal(0.9f, button.GameObject.LocalScale.X);
        host.PointerUp();
        Assert.Equal(1f, button.GameObject.LocalScale.X);
        Assert.Single(played);
    }
}
