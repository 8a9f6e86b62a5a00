using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Game.LevelFlow.LevelEnd;

namespace Zorbalex.Tests.Game.Monsters;

public class MonsterSelectionPreparationTests
{
    /// <summary>The files of the pictures drawn by the switched-on objects and images under <paramref name="root"/>, clear ones left out.</summary>
    private static HashSet<string> Drawn(GameObject root)
    {
        var files = new HashSet<string>();
        void Walk(GameObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<Image>() is { Enabled: true, Sprite.FilePath: { } f } image && image.Color.A > 0) files.Add(f);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return files;
    }

    /// <summary>Steps until <paramref name="panel"/> is switched on; the pictures asked for before that frame.</summary>
    private static HashSet<string> AskedBefore(EndsHarness h, List<string> asked, GameObject panel, int frames = 300)
    {
        var before = new HashSet<string>();
        for (var i = 0; i < frames && !panel.ActiveInHierarchy; i++)
        {
            before = asked.ToHashSet();
            h.Host.Step();
        }
        Assert.True(panel.ActiveInHierarchy);
        return before;
    }

    [Fact]
    public void The_pictures_of_the_selections_monsters_and_then_of_the_levels_field_are_asked_for_before_they_are_shown()
    {
        using var h = new EndsHarness();
        var asked = new List<string>();
        h.Host.Content.PictureFound = t => asked.Add(t.FilePath ?? t.Path);
        h.Do(() => h.UI.GoToLevel(3, true));
        // under the curtain: what was asked before the frame that switches the panel on
        var before = AskedBefore(h, asked, h.Selection);
        var bar = h.Using(() => MonsterBar.Instance);
        var strip = h.Selection.GetComponent<UIMonsterSelection>()!.IconStrip!;
        var shown = Drawn(bar.Content!);
        shown.UnionWith(Drawn(strip.Content!));
        Assert.Contains(shown, f => f.Contains("MonstersGO", StringComparison.Ordinal));
        // the ground shows a level background drawn at random
        var ground = h.Selection.GetComponent<UIMonsterSelection>()!.Ground!.Sprite!.FilePath!;
        Assert.Contains("Background_", ground, StringComparison.Ordinal);
        shown.Add(ground);
        Assert.Empty(shown.Except(before));

        // the choice goes to the game panel without a curtain, a second later: the field's pictures are asked for by then
        h.Host.StepSeconds(0.6f);
        h.Click(h.Selection, UIMonsterSelection.OkButtonName);
        var game = h.World.Gameplay.GamePanel;
        before = AskedBefore(h, asked, game);
        var field = Drawn(game);
        // and the stones and the monster's thought bubble, as they come onto the field
        static bool Stone(string f) => f.Contains("Stones", StringComparison.Ordinal);
        static bool Bubble(string f) => f.Contains("ThoughtBubble", StringComparison.Ordinal);
        Assert.True(h.WaitFor(() => Drawn(game).Any(Stone) && Drawn(game).Any(Bubble), 10));
        field.UnionWith(Drawn(game).Where(f => Stone(f) || Bubble(f)));
        Assert.Empty(field.Except(before));
    }
}
