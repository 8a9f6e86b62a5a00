using System.Numerics;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Tests.Game.LevelFlow.LevelEnd;

namespace Zorbalex.Tests.Game.Monsters;

public class MonsterCarouselTests
{
    /// <summary>
    /// Swipes on the selection screen of two monsters: the monster it starts on, canvas units moved, frames taken,
    /// frames held still before letting go, and the change of monster.
    /// </summary>
    [Theory]
    [InlineData(0, -150f, 6, 0, 1)]   // short and quick to the left: on to the next, however short
    [InlineData(1, 150f, 6, 0, -1)]   // short and quick to the right: back to the one before
    [InlineData(0, -150f, 60, 0, 0)]  // as short but slow: back where it was
    [InlineData(0, -150f, 6, 20, 0)]  // quick, then held still before letting go: no flick left
    [InlineData(1, -150f, 6, 0, 0)]   // quick past the last monster: it stays
    public void A_short_quick_swipe_changes_the_monster_a_slow_one_does_not(int from, float dx, int frames, int hold, int step)
    {
        using var h = new EndsHarness();
        h.Do(() => h.User.SetLastMonsterIndex(from));
        h.Do(() => h.UI.GoToLevel(3, true));
        Assert.True(h.WaitForPanel(h.Selection));
        h.Host.StepSeconds(0.5f);
        var bar = h.Using(() => MonsterBar.Instance);
        var before = bar.CurrentMonsterIndex;

        var start = new Vector2(0, -170);
        h.Host.PointerDown(start);
        h.Host.DragAlong(new[] { start + new Vector2(dx, 0) }, frames);
        h.Host.Step(hold);
        h.Host.PointerUp();

        Assert.Equal(before + step, bar.CurrentMonsterIndex);
        Assert.True(h.WaitFor(() => bar.IsLocatedCalled, 4));
        Assert.True(MathF.Abs(bar.CurrentMonster!.Position.X) < 0.01f);
        Assert.False(h.Selection.GetComponent<UIMonsterSelection>()!.Selected);
    }
}
