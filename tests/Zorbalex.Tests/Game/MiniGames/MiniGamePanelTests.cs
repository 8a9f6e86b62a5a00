/*
 * Follows the mini-game panel from the choice of a monster to the return to the map. A fixture
 * sets the monsters' moods, then the tests enter either by opening the panel directly or through
 * the status popup, and read the result from the panel's UIMiniGame and MiniGameController. One
 * test wins a whole game, one checks that unsuitable monsters cannot be picked, and one checks
 * that the monster bar is handed back on leaving.
 */
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.MiniGames.Memory;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;

namespace Zorbalex.Tests.Game.MiniGames;

public class MiniGamePanelTests
{
    [Theory]
    [InlineData(MonsterType.Magnet)] // its own game (Fire's, petted, is in MonsterPettingGameTests)
    public void Picking_a_moody_monster_plays_its_game_and_winning_makes_it_happy_and_shows_the_end_panel(MonsterType type)
    {
        using var f = new MiniGameFixture();
        f.MakeAngry(type);
        f.OpenOn(type);
        Assert.Same(f.Panel, f.G.Panel);
        Assert.Equal(type, f.Controller.CurrentMonster?.MonsterType);
        Assert.True(f.Controller.StatusBubble!.ActiveSelf, "the angry monster shows no mood bubble");
        // The controller must name the same monster as the panel shows, as both are read
        // separately: one is the monster in the middle, the other the one whose mood calls for a
        // game.
        using (f.G.Host.Scene.Enter()) Assert.Equal(type, f.Games.GetEmotionMonster()?.MonsterType);

        f.PickAndDeal();
        Assert.Same(f.Memory, f.Games.CurrentGame);
        Assert.Equal(type, f.Games.CurrentMonster?.MonsterType);
        Assert.True(f.Games.GrayOutBackground!.ActiveSelf);
        Assert.False(f.Controller.StatusBubble.ActiveSelf);
        MemoryGameTests.FindAllPairs(f);

        // Five seconds leave ample time for the cards to pop away, which takes about 2.5 s after
        // the last pair.
        Assert.True(f.G.Host.StepUntil(() => f.EndPanel.ActiveSelf, 5), "no end panel");
        Assert.Null(f.Games.CurrentGame);
        Assert.False(f.Memory.GameObject.ActiveSelf);
        Assert.Equal(MonsterEmotionTypes.Happy, f.StoredMood(type));
        // Winning made the only angry monster happy, so none is left to offer.
        using (f.G.Host.Scene.Enter()) Assert.Null(f.Games.GetEmotionMonster());
        // the map button leads back
        f.G.Settle();
        f.G.Click(f.EndPanel.FindDeep(MiniGamePanelBuilder.MapButtonName)!);
        f.G.Settle();
        Assert.Same(f.G.UI.MapPanel, f.G.Panel);
    }

    [Fact]
    public void A_monster_without_a_game_or_not_ready_cannot_be_picked_and_shows_no_bubble()
    {
        using var f = new MiniGameFixture();
        // Magnet is not ready; Fire is angry but has no game
        f.MakeAngry(MonsterType.Fire);
        using (f.G.Host.Scene.Enter()) Monster.Load(f.G.Host.Scene.Content, MonsterType.Fire)!.MiniGame = GameType.None;
        foreach (var type in new[] { MonsterType.Magnet, MonsterType.Fire })
        {
            f.OpenOn(type);
            Assert.Equal(type, f.Controller.CurrentMonster?.MonsterType);
            Assert.False(f.Controller.StatusBubble!.ActiveSelf, type + " shows a bubble");
            // With no bubble to click, the pick is asked for directly, which shows that the
            // refusal does not depend on the hidden bubble alone. The 1.5 s that follow give a
            // pick that wrongly went through time to start its game.
            using (f.G.Host.Scene.Enter()) f.Controller.Done();
            f.G.Host.StepSeconds(1.5f);
            Assert.False(f.Controller.Selected, type + " was picked");
            Assert.Null(f.Games.CurrentGame);
            using (f.G.Host.Scene.Enter()) Assert.Null(f.Games.GetEmotionMonster());
        }
    }

    [Fact]
    public void The_status_popup_offers_the_moody_monster_and_its_ok_opens_the_panel_on_it_and_back_returns_to_the_map()
    {
        using var f = new MiniGameFixture();
        // the second of the collection, so that the panel would not rest on it by chance
        f.MakeAngry(MonsterType.Fire);
        f.G.UI.ShowPanelWithoutTransitionEffect(f.G.UI.MapPanel);
        // The longer settling time lets the popup open over the map by itself; nothing in the test
        // asks for it.
        f.G.Settle(2.5f);
        var status = f.G.UI.MonsterStatusPopup!;
        Assert.Same(status, f.G.UI.OpenPopup);
        Assert.Equal(MonsterType.Fire, status.GetComponent<UIStatusController>()!.CurrentMonster?.MonsterType);
        f.G.Click(status.FindDeep("Button - Ok")!);
        f.G.Settle();
        Assert.Same(f.Panel, f.G.Panel);
        Assert.Equal(MonsterType.Fire, f.Controller.CurrentMonster?.MonsterType);
        // The fixture's profile owns just Magnet and Fire, so the bar holds two and there is a
        // neighbour for both arrow buttons to lead to.
        Assert.Equal(2, f.Controller.MonsterBar!.NumMonsters);
        Assert.True(f.Controller.ButtonNext!.ActiveSelf && f.Controller.ButtonPrevious!.ActiveSelf);

        f.G.Host.PressBack();
        f.G.Settle();
        Assert.Same(f.G.UI.MapPanel, f.G.Panel);
        // the borrowed bar is back on the monster selection, empty
        Assert.Same(f.G.UI.MonsterSelectionPanel, f.Controller.MonsterBar.GameObject.Parent);
        Assert.Equal(0, f.Controller.MonsterBar.Content!.ChildCount);
    }
}
