/*
 * Runs the whole game headless over a copy of the shipped content in which a few sound files are
 * broken, and checks that play still reaches a level. Mirror builds the copy in a temporary
 * directory, mostly from symbolic links, and the test then hosts the game on it and clicks through
 * the panels in the order a player meets them. The verdict comes from the host's log and from the
 * null audio's list of played sounds.
 */
using Zorbalex.Game;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;
using static Zorbalex.Tests.Platform.Audio.SoundBytes;

namespace Zorbalex.Tests.Platform.Audio;

/// <summary>The whole game over the shipped content with some of its sounds damaged: it plays on, those sounds silent.</summary>
public class DamagedSoundInGameTests
{
    /// <summary>The shipped content, every file linked, except the damaged ones, which are written in its place.</summary>
    private static void Mirror(string from, string to, string relative, IReadOnlyDictionary<string, byte[]> damaged)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from))
        {
            var rel = relative + Path.GetFileName(dir) + "/";
            var target = Path.Combine(to, Path.GetFileName(dir));
            // A directory becomes a real one only if a damaged file lies below it; otherwise one
            // link stands for the whole subtree. Writing through a linked directory would change
            // the shipped content itself. The slash that ends rel keeps "shared/Sound/" from
            // matching "shared/Sounds/Effects/Click.wav".
            if (damaged.Keys.Any(k => k.StartsWith(rel, StringComparison.Ordinal))) Mirror(dir, target, rel, damaged);
            else Directory.CreateSymbolicLink(target, dir);
        }
        foreach (var file in Directory.GetFiles(from))
        {
            var target = Path.Combine(to, Path.GetFileName(file));
            // The lookup goes by files that exist in the source, so a damaged key with no shipped
            // counterpart writes nothing.
            if (damaged.TryGetValue(relative + Path.GetFileName(file), out var bytes)) File.WriteAllBytes(target, bytes);
            else File.CreateSymbolicLink(target, file);
        }
    }

    [Fact]
    public void The_game_starts_and_plays_into_a_level_with_damaged_clicks_music_and_voices()
    {
        var shipped = ContentLoader.FindContentRoot()!;
        var damaged = new Dictionary<string, byte[]>
        {
            ["shared/Sounds/Effects/Click.wav"] = GoodWav()[..30],
            ["shared/Sounds/Effects/Swish.wav"] = Wav(Fmt(), Chunk("LIST", Array.Empty<byte>(), -8), Chunk("data", new byte[100])),
            ["shared/Sounds/Music/Menu.ogg"] = Ogg()[..60],
        };
        // every letter's voice: the monster's callout says one of them
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "en/Sounds/Voice/Letters")))
            damaged["en/Sounds/Voice/Letters/" + Path.GetFileName(f)] = Wav(Fmt(), Chunk("data", new byte[100], int.MaxValue));
        using var dir = new TempDir();
        var content = dir.File("content");
        Mirror(shipped, content, "", damaged);

        // Disposed before the temporary directory, since using declarations unwind in reverse
        // order, so the host is gone when its content and data are removed.
        using var host = new HeadlessHost(new HostOptions { ContentRoot = content, DataDirectory = dir.File("data") });
        GameWorld world = null!;
        host.Build(scene => world = GameSetup.Build(scene));
        host.Step();
        var ui = world.Frame!;
        void Click(GameObject? panel, string name)
        {
            // The object is looked up once, so it must already exist under the panel; the wait
            // below is for it to become active. A null panel fails the assertion with the button's
            // name.
            var o = panel?.FindDeep(name);
            Assert.True(o != null && host.StepUntil(() => o.ActiveInHierarchy, 10), name + " never came");
            host.StepSeconds(1.2f);
            host.Click(o!);
            host.StepSeconds(1.2f);
        }
        Click(ui.SplashPanel, SplashPanelBuilder.PlayButtonName);
        Click(ui.SelectProfilePopup, ProfileSelectionPopupBuilder.ButtonPrefix + 0);
        Click(ui.MapPanel, LevelButtonController.NamePrefix + 0);
        Click(ui.MonsterSelectionPanel, UIMonsterSelection.OkButtonName);
        Assert.True(host.StepUntil(() => world.Gameplay.Stones.Count > 0, 10), "no stones came");
        host.StepSeconds(3);

        var unreadable = host.Log.Lines.Where(l => l.StartsWith("Sound could not be read", StringComparison.Ordinal)).ToArray();
        // Click is pressed repeatedly and all the letter voices are damaged, yet one line is
        // expected for each of the three paths.
        foreach (var path in new[] { "Sounds/Effects/Click", "Sounds/Music/Menu", "Sounds/Voice/Letters/" })
            Assert.Single(unreadable, l => l.Contains("'" + path, StringComparison.Ordinal));
        Assert.DoesNotContain(host.NullAudio!.Played, p => p == "Sounds/Effects/Click" || p.StartsWith("Sounds/Voice/Letters/", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
