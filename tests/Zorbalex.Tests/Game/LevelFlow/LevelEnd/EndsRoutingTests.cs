/*
 * Plays the game headlessly through the screens around a level's end and checks where each button
 * leads, which monsters get collected, and what the monster carousel centres. A routing test
 * usually plays a level with Play, ends it with Finish, waits for the end sequence, then clicks
 * and waits for the panel that should follow. Other tests enter the selection directly through
 * GoToLevel. Collection state is read inside Using and changed inside Do. The mood popup and the
 * evolve panel have test classes of their own, and every test builds a fresh EndsHarness.
 */
using System.Numerics;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Game.LevelFlow.LevelEnd;

public class EndsRoutingTests
{
    // Level index 7 awards Hypnosis in the shipped pack.
    private const int AwardingLevel = 7;

    /// <summary>
    /// Finds the monster by name across the whole scene, so it returns whichever screen's monster
    /// is there at the moment. Wait for the intended screen first; with no such object the callers
    /// fail on null.
    /// </summary>
    private static GameObject Shown(EndsHarness h) => h.Scene.Find(MonsterLooks.ObjectName)!;

    /// <summary>
    /// Next moves on to level 8 and Retry stays on 7, both by way of the selection. The Map case
    /// returns before levelAfter is compared, so the 8 in its row is not checked.
    /// </summary>
    [Theory]
    [InlineData(LevelEndPopupBuilder.NextButtonName, AwardingLevel + 1, true)]
    [InlineData(LevelEndPopupBuilder.RetryButtonName, AwardingLevel, true)]
    [InlineData(LevelEndPopupBuilder.MapButtonName, AwardingLevel + 1, false)]
    public void A_win_that_awards_a_new_monster_passes_through_discovery_on_the_way(string button, int levelAfter, bool toSelection)
    {
        using var h = new EndsHarness();
        h.Play(AwardingLevel);
        h.Finish(4, 400);
        Assert.True(h.WaitForSequenceEnd());
        var hypnosis = h.Using(() => h.Gc.CurrentLevel!.CollectableMonster!);
        // Winning alone must not collect the monster. The same question is asked again after the
        // button press, and only then must the answer be yes.
        Assert.False(h.Using(() => h.User.HasCollectedFriend(hypnosis)));

        h.Click(h.LevelEnd, button);
        Assert.True(h.WaitForPanel(h.Discovery));
        Assert.False(h.LevelEnd.ActiveSelf);
        Assert.True(h.Using(() => h.User.HasCollectedFriend(hypnosis)));
        var body = Shown(h).FindDeep("Body")!.GetComponent<Image>()!.Sprite!;
        Assert.Contains("Monster_" + hypnosis.AssetId + "_1", body.Path);
        Assert.True((Shown(h).Position - MonsterScreenPlaces.NewMonster).Length() < 0.01f);

        // OK pops in a moment after the monster.
        var ok = h.Discovery.FindDeep(DiscoveryPanelBuilder.OkButtonName)!;
        Assert.Equal(0f, ok.LocalScale.X);
        Assert.True(h.WaitFor(() => ok.LocalScale.X == 1f, 3));
        h.Host.Click(ok);
        if (!toSelection)
        {
            Assert.True(h.WaitForPanel(h.Map));
            return;
        }
        Assert.True(h.WaitForPanel(h.Selection));
        Assert.Equal(levelAfter, h.Gc.CurrentLevelIndex);
        var carousel = MonsterBar.Instance!.Content!;
        h.Host.Step(2);
        // The carousel holds the two monsters the harness user begins with plus the Hypnosis just
        // won.
        Assert.Equal(3, carousel.ChildCount);
        Assert.Contains(carousel.Children, c => c.GetComponent<MonsterSpritesController>()!.Monster!.MonsterType == MonsterType.Hypnosis);
    }

    [Theory]
    [InlineData(LevelEndPopupBuilder.NextButtonName, AwardingLevel + 1)]
    [InlineData(LevelEndPopupBuilder.RetryButtonName, AwardingLevel)]
    public void Once_the_monster_is_collected_next_and_retry_go_straight_into_play(string button, int levelAfter)
    {
        using var h = new EndsHarness();
        // Collecting the monster before play leaves the win with nothing new to award, which is
        // the only difference from the discovery test above.
        h.Do(() => h.User.AddFriendToCollection(h.Gc.GetLevel(AwardingLevel)!.CollectableMonster!));
        h.Play(AwardingLevel);
        h.Finish(5, 500);
        Assert.True(h.WaitForSequenceEnd());
        h.Click(h.LevelEnd, button);
        // Both conditions must hold in the same frame: the level end is gone and the game panel is
        // really showing, parents included. The two checks that follow look at the state on
        // arrival.
        Assert.True(h.WaitFor(() => !h.LevelEnd.ActiveSelf && h.World.Gameplay.GamePanel.ActiveInHierarchy, 3));
        Assert.False(h.Discovery.ActiveSelf);
        Assert.False(h.Selection.ActiveSelf);
        Assert.Equal(levelAfter, h.Gc.CurrentLevelIndex);
    }

    /// <summary>
    /// Zero won puzzles is a loss, so Map must bypass discovery although the level has a monster to
    /// give. The last check makes sure the monster is not handed over silently either.
    /// </summary>
    [Fact]
    public void A_lost_awarding_level_goes_straight_to_the_map()
    {
        using var h = new EndsHarness();
        h.Play(AwardingLevel);
        h.Finish(0, 0);
        h.Click(h.LevelEnd, LevelEndPopupBuilder.MapButtonName);
        Assert.True(h.WaitForPanel(h.Map));
        Assert.False(h.Discovery.ActiveSelf);
        Assert.False(h.Using(() => h.User.HasCollectedFriend(h.Gc.CurrentLevel!.CollectableMonster!)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_the_selection_of_an_awarding_level_not_yet_played_collects_nothing(bool homeButton)
    {
        using var h = new EndsHarness();
        // The level before is won: its stars must not count for the awarding level chosen next.
        h.Play(AwardingLevel - 1);
        h.Finish(5, 500);
        Assert.True(h.WaitForSequenceEnd());
        h.Click(h.LevelEnd, LevelEndPopupBuilder.MapButtonName);
        Assert.True(h.WaitForPanel(h.Map));

        h.Do(() => h.UI.LevelButtonClick(AwardingLevel));
        Assert.True(h.WaitForPanel(h.Selection));
        // The buttons pop in first.
        h.Host.StepSeconds(1f);
        if (homeButton) h.Click(h.Selection, MonsterSelectionPanelBuilder.BackButtonName);
        else h.Host.PressBack();
        Assert.True(h.WaitForPanel(h.Map));
        Assert.False(h.Discovery.ActiveSelf);
        // Asks about the awarding level by its index, so the answer does not depend on which level
        // is current once the map is back.
        Assert.False(h.Using(() => h.User.HasCollectedFriend(h.Gc.GetLevel(AwardingLevel)!.CollectableMonster!)));
    }

    [Fact]
    public void The_start_button_of_selection_plays_the_level_with_the_centred_monster()
    {
        using var h = new EndsHarness();
        h.Do(() => h.UI.GoToLevel(3, true));
        Assert.True(h.WaitForPanel(h.Selection));
        var bar = MonsterBar.Instance!;
        h.Host.StepSeconds(0.5f);
        Assert.True(h.Selection.FindDeep(MonsterSelectionPanelBuilder.NextButtonName)!.ActiveSelf);
        // Nothing has been picked yet, so the carousel rests on its first monster, Magnet at index
        // 0; Next then moves it to Fire at index 1.
        Assert.Equal(MonsterType.Magnet, bar.CurrentDefinition!.MonsterType);

        h.Click(h.Selection, MonsterSelectionPanelBuilder.NextButtonName);
        // The position is checked along with the flag so that the slide has really brought the new
        // monster to the middle, within 0.01 units, before its definition and index are read.
        Assert.True(h.WaitFor(() => bar.IsLocatedCalled && MathF.Abs(bar.CurrentMonster!.Position.X) < 0.01f, 4));
        Assert.Equal(MonsterType.Fire, bar.CurrentDefinition!.MonsterType);
        // Moving the carousel already stores the index; OK has not been pressed yet.
        Assert.Equal(1, h.Using(() => h.User.GetLastMonsterIndex()));

        h.Click(h.Selection, UIMonsterSelection.OkButtonName);
        Assert.True(h.WaitFor(() => h.World.Gameplay.GamePanel.ActiveInHierarchy, 3));
        Assert.False(h.Selection.ActiveSelf);
        Assert.Equal(3, h.Gc.CurrentLevelIndex);
        Assert.Equal(MonsterType.Fire, h.Gc.CurrentMonster!.MonsterType);
        // Play's own monster shows the chosen one once its first segment is set up.
        Assert.True(h.WaitFor(() => h.Scene.Find(MonsterLooks.ObjectName)?.GetComponent<MonsterSpritesController>()?.Monster != null, 3));
        Assert.Equal(MonsterType.Fire, Shown(h).GetComponent<MonsterSpritesController>()!.Monster!.MonsterType);

        // Coming back, the monster picked last is centred again.
        h.Do(() => h.UI.GoToLevel(3, true));
        Assert.True(h.WaitForPanel(h.Selection));
        h.Host.Step(3);
        Assert.Equal(MonsterType.Fire, bar.CurrentDefinition!.MonsterType);
        Assert.True(MathF.Abs(bar.CurrentMonster!.Position.X) < 0.01f);
    }

    [Fact]
    public void A_tap_on_the_centred_monster_chooses_it_but_a_swipe_does_not()
    {
        using var h = new EndsHarness();
        h.Do(() => h.UI.GoToLevel(0, true));
        Assert.True(h.WaitForPanel(h.Selection));
        h.Host.StepSeconds(0.5f);
        var bar = MonsterBar.Instance!;
        var selection = h.Selection.GetComponent<UIMonsterSelection>()!;

        // A slow swipe of most of a screen to the left moves on, because the current monster counts 1.5 times as far.
        var start = new Vector2(300, -170);
        h.Host.PointerDown(start);
        h.Host.DragAlong(new[] { start + new Vector2(-1000, 0) }, 200);
        h.Host.PointerUp();
        Assert.False(selection.Selected);
        Assert.Equal(1, bar.CurrentMonsterIndex);
        Assert.True(h.WaitFor(() => bar.IsLocatedCalled, 4));
        Assert.True(MathF.Abs(bar.CurrentMonster!.Position.X) < 0.01f);

        // A short slow swipe settles back on the same monster.
        h.Host.PointerDown(start);
        h.Host.DragAlong(new[] { start + new Vector2(200, 0) }, 60);
        h.Host.PointerUp();
        // The drag of 200 units to the right is too short to change the index, so the carousel
        // stays on the monster at index 1 that the long swipe reached.
        Assert.Equal(1, bar.CurrentMonsterIndex);

        h.Host.ClickAt(new Vector2(0, -170));
        Assert.True(selection.Selected);
        // Choosing takes the monster out of the carousel: it becomes a child of the bar itself,
        // and the carousel's content is left empty.
        Assert.Equal(MonsterLooks.ObjectName, bar.SelectedMonster!.Name);
        Assert.Same(bar.GameObject, bar.SelectedMonster.Parent);
        Assert.Equal(0, bar.Content!.ChildCount);
    }

    [Fact]
    public void A_stored_position_past_the_carousel_centres_the_last_monster()
    {
        using var h = new EndsHarness();
        // Only two monsters are collected, so 5 lies past the end. It is brought down to the last
        // index, 1, and the corrected value is stored, as the later read of GetLastMonsterIndex
        // shows.
        h.Do(() => h.User.SetLastMonsterIndex(5));
        h.Do(() => h.UI.GoToLevel(1, true));
        Assert.True(h.WaitForPanel(h.Selection));
        var bar = MonsterBar.Instance!;
        Assert.Equal(MonsterType.Fire, bar.CurrentDefinition!.MonsterType);
        Assert.Equal(1, h.Using(() => h.User.GetLastMonsterIndex()));
        Assert.True(MathF.Abs(bar.CurrentMonster!.Position.X) < 0.01f);
    }

    [Fact]
    public void Back_on_selection_goes_to_the_map()
    {
        using var h = new EndsHarness();
        h.Do(() => h.UI.GoToLevel(1, true));
        Assert.True(h.WaitForPanel(h.Selection));
        h.Host.PressBack();
        Assert.True(h.WaitForPanel(h.Map));
        Assert.False(h.Selection.ActiveSelf);
        // Leaving the selection also empties the carousel, so no monsters stay behind while the
        // map is showing.
        Assert.Equal(0, MonsterBar.Instance!.Content!.ChildCount);
    }
}

/// <summary>
/// Covers the popup that appears over the level end when a monster is in a bad mood. Both tests
/// prepare Fire the same way, with a gage of 3 and failures recorded in advance, and then lose
/// level 4 with it.
/// </summary>
public class EndsMoodPopupTests
{
    [Fact]
    public void An_angry_ready_monster_asks_for_its_mini_game_after_a_loss_and_OK_centres_it_there()
    {
        using var h = new EndsHarness();
        var miniGames = h.UI.MiniGamePopup!;
        var fire = h.Collected(MonsterType.Fire);
        h.Do(() =>
        {
            fire.Gage = 3;
            h.User.SetMonsterLevelFailed(fire, 1);
        });
        h.Play(4, MonsterType.Fire);
        // One won puzzle earns no star, so this counts as a loss. The mood is asserted only
        // afterwards, which makes this loss part of the set-up.
        h.Finish(1, 100);
        Assert.True(h.WaitForSequenceEnd());
        Assert.Equal(MonsterEmotionTypes.Angry, fire.EmotionType);
        // The popup lies over the level end instead of replacing it: both are active until OK is
        // pressed.
        Assert.True(h.Status.ActiveInHierarchy);
        Assert.True(h.LevelEnd.ActiveInHierarchy);
        var status = h.Status.GetComponent<UIStatusController>()!;
        Assert.Same(fire, status.CurrentMonster);
        Assert.Equal("SadMonster_m4e4", status.SadMonster!.Name);
        Assert.Same(status.IconAngry, status.IconImg!.Sprite);

        h.Host.StepSeconds(1f);
        h.Click(h.Status, "Button - Ok");
        Assert.False(h.Status.ActiveSelf);
        Assert.True(h.WaitForPanel(miniGames));
        Assert.False(h.LevelEnd.ActiveSelf);
        // The mini-game panel opens on it: the bar rests on it.
        var collection = miniGames.GetComponent<Zorbalex.Game.MiniGames.UIMiniGame>()!;
        var fireAt = h.Using(() => h.User.CollectedFriends.ToList().IndexOf(fire));
        // Fire has to sit at index 1 for the next check to mean anything; at index 0, a bar that
        // never moved would pass too.
        Assert.Equal(1, fireAt);
        Assert.Equal(fireAt, h.Using(() => MonsterBar.Instance.CurrentMonsterIndex));
        Assert.Equal(MonsterType.Fire, collection.CurrentMonster?.MonsterType);
        // It used the request up: the next monster selection centres the monster picked last there, not this one.
        Assert.Equal(MonsterType.NONE, h.Using(() => MonsterBar.Instance.DefaultMonster));
        h.Do(() => h.UI.GoToLevel(5, true));
        Assert.True(h.WaitForPanel(h.Selection));
        Assert.Equal(MonsterType.Magnet, h.Using(() => MonsterBar.Instance.CurrentDefinition!.MonsterType));
    }

    [Fact]
    public void After_the_first_time_the_mood_popup_comes_back_only_on_a_draw_of_at_most_0_2()
    {
        // The fixed seed makes the draws repeatable, which the last two assertions need: the later
        // rounds must contain both a showing and a skip.
        using var h = new EndsHarness(seed: 11);
        var fire = h.Collected(MonsterType.Fire);
        h.Do(() =>
        {
            fire.Gage = 3;
            h.User.SetMonsterLevelFailed(fire, 2);
        });
        var shown = new List<bool>();
        var draws = new List<float>();
        for (var round = 0; round < 8; round++)
        {
            h.Play(4, MonsterType.Fire);
            h.Finish(0, 0);
            Assert.True(h.WaitForSequenceEnd());
            shown.Add(h.Status.ActiveSelf);
            // The draw is read back from the host's log; the last such line is the most recent
            // draw when the sequence ends.
            var line = h.Host.Log.Lines.LastOrDefault(l => l.StartsWith("Random.value: ", StringComparison.Ordinal));
            // Round 0 is left out because the first showing does not depend on the draw. Eight
            // rounds therefore give seven draws.
            if (round > 0)
            {
                Assert.NotNull(line);
                draws.Add(float.Parse(line!["Random.value: ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                // The limit is inclusive: a draw of 0.2 shows the popup and one of 0.21 does not.
                Assert.Equal(draws[^1] <= 0.2f, shown[^1]);
            }
            // Runs in every round, whether or not the popup came up, so that Retry is pressed from
            // the same state each time.
            h.Do(() => h.UI.ClosePopup(h.Status));
            h.Click(h.LevelEnd, LevelEndPopupBuilder.RetryFailButtonName);
            Assert.True(h.WaitForPanel(h.World.Gameplay.GamePanel));
        }
        Assert.True(shown[0]);
        Assert.Equal(7, draws.Count);
        // The seed gives both outcomes among the later showings.
        Assert.Contains(true, shown.Skip(1));
        Assert.Contains(false, shown.Skip(1));
    }
}

public class EndsEvolvePanelTests
{
    [Fact]
    public void The_evolve_panel_makes_one_button_per_drawn_monster_never_more_than_are_collected()
    {
        using var h = new EndsHarness();
        GameObject panel = null!, template = null!;
        UIEvolveMonsterController evolve = null!;
        h.Do(() =>
        {
            panel = new GameObject("Panel - Evolve", h.World.Canvas);
            // The panel stays off until the prefab and the count are set, so both are in place
            // when it is switched on.
            panel.SetActive(false);
            template = Support.TestHosts.Box(panel, "Friend", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(150, 150));
            template.LocalScale = new System.Numerics.Vector2(0.7f);
            template.SetActive(false);
            evolve = panel.AddComponent<UIEvolveMonsterController>();
            evolve.FriendButtonPrefab = template;
            evolve.NumOfMonstersToShow = 3;
            panel.SetActive(true);
        });
        // Three buttons are asked for but only two monsters are collected, so the smaller number
        // wins.
        Assert.Equal(2, evolve.AddedButtons.Count);
        // Sorted by name, because the order in which the monsters are drawn is not part of the
        // check.
        Assert.Equal(new[] { "Fire", "Magnet" }, evolve.AddedButtons.Select(b => b.Name).OrderBy(n => n));
        // The buttons must be switched on even though the template they come from is off, and must
        // keep its scale of 0.7.
        Assert.All(evolve.AddedButtons, b => Assert.True(b.ActiveSelf && b.Parent == panel && b.LocalScale.X == 0.7f));

        h.Do(() => panel.SetActive(false));
        h.Host.Step();
        Assert.Empty(evolve.AddedButtons);
        // Once a frame has passed after closing, the one child left is the template; the buttons
        // themselves are gone, not merely hidden.
        Assert.Equal(1, panel.ChildCount);
    }
}
