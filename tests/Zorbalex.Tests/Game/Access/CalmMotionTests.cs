/*
 * Checks that the reduced motion setting replaces the popup's bounce with a fade and makes the
 * camera zoom finish without moving anything. Start builds a headless scene with the setting
 * applied and a popup still hidden; each test then triggers its animation and steps the host frame
 * by frame. The popup test runs both settings so that the calm result is held against the normal
 * one.
 */
using System.Numerics;
using Zorbalex.Game.Access;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Input;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Access;

public class CalmMotionTests
{
    private static (HeadlessHost Host, GameObject Popup, GameObject Window) Start(bool calm)
    {
        var host = TestHosts.New();
        GameObject popup = null!, window = null!;
        host.Build(scene =>
        {
            ProgressSetup.Build(new GameObject("progress"), Array.Empty<MonsterType>());
            // Set before any animation component is added, so the setting is in place whenever one
            // reads it.
            scene.GetInstance<AccessSettings>().ReducedMotion = calm;
            var canvas = TestHosts.Canvas(scene);
            popup = TestHosts.Box(canvas, "Popup", Vector2.Zero, new Vector2(600, 400));
            TestHosts.Box(popup, "Backdrop", Vector2.Zero, new Vector2(600, 400));
            window = TestHosts.Box(popup, "Window", Vector2.Zero, new Vector2(500, 300));
            // Hidden before the panel component is added, so that the opening is triggered by the
            // test's own SetActive(true) and can be sampled from its first frame.
            popup.SetActive(false);
            popup.AddComponent<UIPopupPanel>();
        });
        host.Step();
        return (host, popup, window);
    }

    [Fact]
    public void A_popup_bounces_in_as_always_and_with_calm_motion_fades_in_at_its_size()
    {
        foreach (var calm in new[] { false, true })
        {
            var (host, popup, window) = Start(calm);
            // Disposes this round's host before the next setting builds another.
            using var _ = host;
            popup.SetActive(true);
            var scales = new List<float>();
            var alphas = new List<float>();
            for (var i = 0; i < 40; i++)
            {
                host.Step();
                scales.Add(window.LocalScale.X);
                // Combines the groups on the window and its parents, so a fade is seen whichever
                // of them carries it.
                alphas.Add(CanvasGroup.EffectiveAlpha(window));
            }
            // Both variants must have settled at full size and full alpha by the fortieth frame.
            Assert.Equal(1f, scales[^1], 3);
            Assert.Equal(1f, alphas[^1], 3);
            if (calm)
            {
                Assert.All(scales, s => Assert.Equal(1f, s, 3));
                Assert.True(alphas[0] < 0.5f, $"the first frame's alpha is {alphas[0]}");
            }
            else
            {
                // the bounce passes 1.1 on the way; no fade
                Assert.True(scales.Max() > 1.05f && scales[0] < 0.9f, string.Join(" ", scales));
                Assert.All(alphas, a => Assert.Equal(1f, a, 3));
            }
        }
    }

    [Fact]
    public void With_calm_motion_a_zoom_leaves_the_camera_as_it_is_and_ends_at_once()
    {
        var (host, popup, _) = Start(calm: true);
        using var hostScope = host;
        // The objects below are created outside the Build callback, so the scene is entered for
        // them. Being declared later, this scope ends before the host is disposed.
        using var entered = host.Scene.Enter();
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        host.Scene.MainCamera = camera;
        var size = camera.OrthographicSize;
        var done = false;
        // Placed beside the popup rather than under it, because the popup is still inactive here.
        var zoom = new GameObject("Circle", popup.Parent!).AddComponent<UIZoomIn>();
        zoom.OnDone = () => done = true;
        // Asks for half the current size, so a zoom that did run would show as a changed camera
        // size.
        zoom.Init(size / 2);
        // Two frames are enough only if the zoom ends at once instead of playing out.
        host.Step(2);
        Assert.True(done);
        Assert.Equal(size, camera.OrthographicSize);
    }
}
