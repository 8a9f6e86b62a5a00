/*
 * Checks that the scene-wide collaborators are wired, with a headless host in place of a window.
 * The first test composes the game from the shipped content under two sets of options, runs it for
 * a while and asks the scene for each type that the present components declare through
 * NeedsAttribute. The second builds play alone, without its services, and expects the build itself
 * to throw.
 */
using Zorbalex.Game;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game;

/// <summary>The game's scene-wide collaborators: every need the components declare is wired, or setup fails by name.</summary>
public class SceneWiringTests
{
    private static HeadlessHost ShippedHost() =>
        new(new HostOptions { ContentRoot = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found") });

    [Fact]
    public void The_composed_game_passes_the_check_from_the_menus_and_straight_into_a_level()
    {
        foreach (var options in new[] { new GameOptions(), new GameOptions { StartLevel = 0 } })
        {
            using var host = ShippedHost();
            host.Build(scene => GameSetup.Build(scene, options));
            host.Step(30);

            // Inactive objects are searched too, so that components on closed panels count, and a
            // type used many times is examined once.
            var declaring = host.Scene.FindObjectsOfType<Component>(includeInactive: true)
                .Select(c => c.GetType()).Distinct().Where(t => NeedsAttribute.Of(t).Length > 0).ToList();
            // The check has something to check: the frame and play both lean on scene-wide instances.
            Assert.Contains(typeof(GameplayController), declaring);
            Assert.Contains(typeof(StartButton), declaring);
            foreach (var t in declaring)
                foreach (var need in NeedsAttribute.Of(t))
                    Assert.True(host.Scene.HasInstance(need), $"{t.Name} needs {need.Name}");
            // The instances above are looked up at one moment, after the 30 frames; the log covers
            // the run from the build on.
            Assert.DoesNotContain(host.Log.Lines, l => l.Contains("is registered in the scene", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Play_built_without_its_progress_store_fails_at_setup_naming_both()
    {
        using var host = TestHosts.New();
        // No frame is stepped here: the exception has to leave Build, before play could run half
        // wired.
        var e = Assert.Throws<InvalidOperationException>(() =>
            host.Build(scene => GameplaySetup.Build(scene, new GameplaySetupOptions { AddServices = false, LoadContentAtStart = false })));
        Assert.Contains($"{nameof(GameplayController)} needs {nameof(UserInfo)}", e.Message);
    }
}
