using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Game.LevelFlow.LevelEnd;

namespace Zorbalex.Tests.Game.Monsters;

public class MonsterSelectionPreparationTests
{
    /// <summary>The files of the pictures drawn by the switched-on objects under <paramref name="root"/>.</summary>
    private static HashSet<string> Drawn(GameObject root)
    {
        var files = new HashSet<string>();
        void Walk(GameObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<Image>()?.Sprite?.FilePath is { } f) files.Add(f);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(root);
        return files;
    }

    [Fact]
    public void The_pictures_of_the_selections_monsters_are_asked_for_before_the_panel_is_switched_on()
    {
        using var h = new EndsHarness();
        var asked = new List<string>();
        h.Host.Content.PictureFound = t => asked.Add(t.FilePath ?? t.Path);
        h.Do(() => h.UI.GoToLevel(3, true));
        // under the curtain: what was asked before the frame that switches the panel on
        var before = new HashSet<string>();
        for (var i = 0; i < 120 && !h.Selection.ActiveInHierarchy; i++)
        {
            before = asked.ToHashSet();
            h.Host.Step();
        }
        Assert.True(h.Selection.ActiveInHierarchy);

        var bar = h.Using(() => MonsterBar.Instance);
        var strip = h.Selection.GetComponent<UIMonsterSelection>()!.IconStrip!;
        var monsters = Drawn(bar.Content!);
        monsters.UnionWith(Drawn(strip.Content!));
        Assert.Contains(monsters, f => f.Contains("MonstersGO", StringComparison.Ordinal));
        Assert.Empty(monsters.Except(before));
    }
}
