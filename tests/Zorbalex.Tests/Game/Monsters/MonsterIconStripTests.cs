using System.Numerics;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Game.LevelFlow.LevelEnd;

namespace Zorbalex.Tests.Game.Monsters;

public class MonsterIconStripTests
{
    private static float Alpha(GameObject icon) => icon.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void On_the_selection_the_strip_follows_the_carousel_leads_it_when_dragged_and_grows_the_chosen_icon()
    {
        using var h = new EndsHarness();
        h.Do(() => h.UI.GoToLevel(3, true));
        Assert.True(h.WaitForPanel(h.Selection));
        h.Host.StepSeconds(0.5f);
        var bar = h.Using(() => MonsterBar.Instance);
        var strip = h.Selection.GetComponent<UIMonsterSelection>()!.IconStrip!;
        Assert.True(strip.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { MonsterType.Magnet, MonsterType.Fire }, strip.Monsters.Select(m => m.MonsterType));
        // One icon per monster between two empty cells; the one in front is plain, the other dimmed.
        Assert.Equal(4, strip.Content!.ChildCount);
        Assert.Equal(0, strip.ForegroundIndex);
        Assert.Equal(1f, Alpha(strip.IconAt(0)!));
        Assert.True(Alpha(strip.IconAt(1)!) < 1f);

        // The carousel's arrow: the strip glides to the next icon.
        h.Click(h.Selection, MonsterSelectionPanelBuilder.NextButtonName);
        Assert.True(h.WaitFor(() => strip.ForegroundIndex == 1 && MathF.Abs(strip.Scroll!.NormalizedPosition.X - strip.RestPosition(1)) < 0.01f, 3));
        Assert.Equal(1f, Alpha(strip.IconAt(1)!));
        Assert.True(Alpha(strip.IconAt(0)!) < 1f);

        // Dragging the strip back by a cell brings the carousel back to the first monster.
        var at = strip.GameObject.Position;
        h.Host.PointerDown(at + new Vector2(-50, 0));
        h.Host.DragAlong(new[] { at + new Vector2(60, 0) }, 8);
        h.Host.PointerUp();
        Assert.Equal(0, strip.CurrentIndex);
        Assert.Equal(0, bar.CurrentMonsterIndex);
        Assert.True(h.WaitFor(() => bar.IsLocatedCalled && MathF.Abs(bar.CurrentMonster!.Position.X) < 0.01f, 4));
        Assert.Equal(MonsterType.Magnet, bar.CurrentDefinition!.MonsterType);

        // The choice: the chosen icon grows to 1.8 over a second, then the strip goes.
        var chosen = strip.IconAt(0)!;
        h.Click(h.Selection, UIMonsterSelection.OkButtonName);
        h.Host.StepSeconds(0.5f);
        Assert.InRange(chosen.LocalScale.X, 1.05f, 1.5f);
        Assert.True(h.WaitFor(() => !strip.GameObject.ActiveSelf, 1f));
        Assert.Equal(1f, chosen.LocalScale.X);
    }

    [Fact]
    public void With_one_monster_the_strip_stays_away()
    {
        using var h = new EndsHarness();
        h.Do(() =>
        {
            var magnet = h.User.CollectedFriends.Single(m => m.MonsterType == MonsterType.Magnet);
            // Another profile, with the one monster.
            Zorbalex.Game.Progress.UsersController.Instance.CurrentProfileId = 1;
            h.User.AddFriendToCollection(magnet);
            Assert.Equal(1, h.User.CollectionLength);
            h.UI.GoToLevel(3, true);
        });
        Assert.True(h.WaitForPanel(h.Selection));
        Assert.False(h.Selection.GetComponent<UIMonsterSelection>()!.IconStrip!.GameObject.ActiveSelf);
    }
}
