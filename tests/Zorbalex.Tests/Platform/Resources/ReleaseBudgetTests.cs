using Zorbalex.Platform.Resources;

namespace Zorbalex.Tests.Platform.Resources;

public class ReleaseBudgetTests
{
    /// <summary>Lets go of what the budget chooses at that tick, naming each in the order chosen.</summary>
    private static List<string> ReleaseAll(ReleaseBudget<string> budget, long now)
    {
        var gone = new List<string>();
        while (budget.Next(now) is { } e)
        {
            budget.Remove(e);
            gone.Add(e.Item);
        }
        return gone;
    }

    [Fact]
    public void Past_the_budget_the_least_recently_used_go_first_but_never_the_kept_the_busy_or_the_recently_used()
    {
        var budget = new ReleaseBudget<string>(budgetBytes: 100, keepFor: 10);
        var glyphs = budget.Add("glyphs", 40, now: 0, kept: true);
        var splash = budget.Add("splash", 30, now: 0);
        var map = budget.Add("map", 30, now: 5);
        // within the budget nothing goes, however old
        Assert.Empty(ReleaseAll(budget, 1000));

        var music = budget.Add("music", 30, now: 20);
        var level = budget.Add("level", 30, now: 38);
        splash.Use(35);
        music.Busy = 1;
        // 160 held: "map" (last used at 5) goes first, then "splash" (35), which is only old enough at 45;
        // "glyphs" is kept, "music" busy, and "level" too recent to go
        Assert.Equal(new[] { "map" }, ReleaseAll(budget, 40));
        Assert.Equal(130, budget.Bytes);
        Assert.Equal(new[] { "splash" }, ReleaseAll(budget, 45));
        Assert.Equal(100, budget.Bytes);
        Assert.Empty(ReleaseAll(budget, 1000));

        // a use never moves the time back, and what its owner removes is not counted as released
        level.Use(10);
        Assert.Equal(38, level.LastUsed);
        budget.Add("extra", 50, now: 50);
        music.Busy = 0;
        Assert.Equal(new[] { "music", "level" }, ReleaseAll(budget, 60));
        budget.Remove(glyphs, released: false);
        budget.Remove(glyphs, released: false);
        Assert.Equal(50, budget.Bytes);
        Assert.Equal(1, budget.Count);
        Assert.Equal(4, budget.Released);
    }
}
