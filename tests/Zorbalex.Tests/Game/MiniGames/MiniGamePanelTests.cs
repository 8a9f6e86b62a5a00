using Zorbalex.Game.Content;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.MiniGames;

public class MiniGamePanelTests
{
    [Fact]
    public void The_panel_shows_the_collected_monsters_with_their_moods_and_the_back_key_returns_to_the_map()
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        using (g.Host.Scene.Enter())
        {
            UsersController.Instance!.CurrentProfileId = 0;
            UserInfo.Instance!.AddFirstFriendsToCollection();
            g.UI.ShowPanelWithoutTransitionEffect(g.UI.MapPanel);
        }
        g.Settle();
        using (g.Host.Scene.Enter())
        {
            // moods follow from the monster's record: a grown monster that failed often is angry
            var user = UserInfo.Instance!;
            var fire = user.CollectedFriends.Single(m => m.MonsterType == MonsterType.Fire);
            fire.IsReady = true;
            user.SetMonsterStatus(fire);
            user.SetMonsterLevelFailed(fire, GameplaySettings.MonsterAngryLevelFailedValue);
            g.UI.ShowPanel(g.UI.MiniGamePopup);
        }
        g.Settle();
        var panel = g.UI.MiniGamePopup!;
        Assert.Same(panel, g.Panel);
        var shown = panel.GetComponent<UIMiniGamePanel>()!.Shown;
        Assert.Equal(new[] { "Slot - Magnet", "Slot - Fire" }, shown.Select(s => s.Name).OrderByDescending(n => n.Contains("Magnet")));
        Assert.NotNull(shown.Single(s => s.Name == "Slot - Fire").Find("Mood"));
        Assert.Null(shown.Single(s => s.Name == "Slot - Magnet").Find("Mood"));

        g.Host.PressBack();
        g.Settle();
        Assert.Same(g.UI.MapPanel, g.Panel);
        Assert.Empty(shown);
    }
}
