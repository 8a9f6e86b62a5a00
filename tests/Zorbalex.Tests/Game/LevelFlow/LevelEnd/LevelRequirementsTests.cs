using System.Globalization;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Platform.Core;

namespace Zorbalex.Tests.Game.LevelFlow.LevelEnd;

/// <summary>What each star of the level end asks for: the number of won puzzles, on the star itself.</summary>
public class LevelRequirementsTests
{
    [Theory]
    [InlineData(5, 3)]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void Each_star_names_the_won_puzzles_it_takes_and_the_level_end_leaves_the_numbers_alone(int won, int stars)
    {
        using var h = new EndsHarness();
        var requirements = h.LevelEnd.GetComponentInChildren<UILevelRequirementsController>(includeInactive: true);
        Assert.NotNull(requirements);
        var labels = new[] { requirements.ScoreStar1Text!, requirements.ScoreStar2Text!, requirements.ScoreStar3Text! };
        for (var k = 1; k <= 3; k++)
        {
            var needed = int.Parse(labels[k - 1].Text, CultureInfo.InvariantCulture);
            // the fewest won puzzles that give k stars, by the rule the level's stars follow
            Assert.True(GameplayPositionStruct.StarsFor(needed, true) >= k, $"star {k}: {needed} won puzzles give fewer stars");
            Assert.True(GameplayPositionStruct.StarsFor(needed - 1, true) < k, $"star {k}: fewer than {needed} won puzzles already give it");
            // it rides on its star, so it pops in with it and shows only where the stars do
            var star = labels[k - 1].GameObject.Parent!;
            Assert.Equal("Star " + k, star.Name);
            Assert.Same(h.LevelEnd.FindDeep("Stars"), star.Parent);
        }

        h.Play(0);
        h.Finish(won, 1000);
        Assert.Equal(stars, h.Gc.CurrentLevelStars);
        h.WaitForSequenceEnd();
        Assert.Equal(new[] { "2", "3", "5" }, labels.Select(l => l.Text));
        Assert.Equal(stars > 0, labels.All(l => l.GameObject.ActiveInHierarchy));
    }
}
