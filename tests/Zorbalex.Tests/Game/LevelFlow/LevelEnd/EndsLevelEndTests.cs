using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Game.LevelFlow.LevelEnd;

public class EndsLevelEndTests
{
    private const string FlashObjectName = "FlashAnimation";

    [Theory]
    [InlineData(2, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    public void A_won_level_shows_its_stars_opens_the_next_level_and_pours_the_score_into_the_gage(int wonSegments, int stars)
    {
        using var h = new EndsHarness();
        var magnet = h.Play(2);
        // 600 points of a 3000-point gage are 20 percent.
        h.Finish(wonSegments, 600);

        Assert.False(h.World.Gameplay.GamePanel.ActiveSelf);
        Assert.Equal(3, h.Using(() => h.User.GetHighestOpenLevel()));
        Assert.Equal(stars, h.Using(() => h.User.GetLevelStars(2)));
        Assert.True(h.End.NextButton!.GameObject.ActiveSelf);
        Assert.True(h.End.RetryButton!.GameObject.ActiveSelf);
        Assert.False(h.End.RetryFailButton!.GameObject.ActiveSelf);

        Assert.True(h.WaitForSequenceEnd());
        var display = h.End.Stars!.GetComponent<UILevelWinStarsDisplay>()!;
        Assert.Equal(stars, display.LitStars);
        var images = new[] { display.StarImage1!, display.StarImage2!, display.StarImage3! };
        for (var k = 0; k < 3; k++)
        {
            Assert.Equal(1f, images[k].GameObject.LocalScale.X, 3);
            Assert.Equal(k < stars ? UILevelWinStarsDisplay.Lit : UILevelWinStarsDisplay.Unlit, images[k].Color);
        }

        Assert.Equal(20f, h.Scene.Prefs.GetFloat("U_0_MonsterGageValue_" + (int)MonsterType.Magnet, -1f), 3);
        Assert.Equal(0, magnet.Gage);
        Assert.True(h.End.MonsterGageSliderA!.GameObject.ActiveSelf);
        Assert.InRange(h.End.MonsterGageSliderA.Value, 19.85f, 20.1f);
        Assert.Equal("0", h.End.ScoreText!.Text);
        // The gage being filled is gage 1: its grey icon alone shows.
        Assert.True(h.End.IconGage1!.GameObject.ActiveSelf);
        Assert.False(h.End.IconGage2!.GameObject.ActiveSelf);
        Assert.True(h.End.NextButton.IsInteractable());
        // The monster that played stands at its level-end place.
        var shown = h.End.ShownMonster!;
        Assert.Same(magnet, shown.GetComponent<MonsterSpritesController>()!.Monster);
        Assert.True((shown.Position - MonsterScreenPlaces.End).Length() < 0.01f);
    }

    [Fact]
    public void A_lost_level_opens_nothing_and_offers_only_retry_and_map()
    {
        using var h = new EndsHarness();
        h.Play(4);
        h.Finish(1, 250);

        Assert.Equal(0, h.Using(() => h.User.GetHighestOpenLevel()));
        Assert.Equal(0, h.Using(() => h.User.GetLevelStars(4)));
        Assert.False(h.End.NextButton!.GameObject.ActiveSelf);
        Assert.False(h.End.RetryButton!.GameObject.ActiveSelf);
        Assert.True(h.End.RetryFailButton!.GameObject.ActiveSelf);
        Assert.True(h.End.MapButton!.GameObject.ActiveSelf);
        Assert.False(h.End.Stars!.ActiveSelf);
        Assert.True(h.WaitForSequenceEnd());
        Assert.False(h.End.MonsterGageSliderA!.GameObject.ActiveSelf);
        Assert.Equal("250", h.End.ScoreText!.Text);
        Assert.False(h.Scene.Prefs.HasKey("U_0_MonsterGageValue_" + (int)MonsterType.Magnet));
    }

    [Fact]
    public void A_win_on_the_last_level_has_no_next_button_and_opens_up_to_the_level_count()
    {
        using var h = new EndsHarness();
        var last = h.Gc.NumOfLevels - 1;
        h.Play(last);
        h.Finish(5, 900);
        Assert.False(h.End.NextButton!.GameObject.ActiveSelf);
        Assert.True(h.End.RetryButton!.GameObject.ActiveSelf);
        Assert.Equal(h.Gc.NumOfLevels, h.Using(() => h.User.GetHighestOpenLevel()));
    }

    [Fact]
    public void A_score_that_fills_the_gage_evolves_the_monster_and_keeps_the_buttons_off_until_it_is_over()
    {
        using var h = new EndsHarness();
        var magnet = h.Play(2);
        h.Do(() => magnet.GageValue = 90);
        // 300 points are missing; the 900 beyond them are not carried over.
        h.Finish(5, 1200);
        var before = h.End.ShownMonster;
        Assert.True(h.WaitFor(() => h.End.StatusQueue.Contains(UILevelEndController.Status.UpdateSlider), 3));
        Assert.False(h.End.NextButton!.Interactable);
        Assert.False(h.End.MapButton!.Interactable);

        Assert.True(h.WaitFor(() => h.End.FlashAnimation != null, 10));
        Assert.Equal(FlashObjectName, h.End.FlashAnimation!.Name);
        Assert.InRange(h.End.MonsterGageSliderA!.Value, 99.9f, 100f);
        Assert.False(h.End.NextButton.Interactable);

        Assert.True(h.WaitForSequenceEnd());
        Assert.True(h.End.NextButton.Interactable && h.End.RetryButton!.Interactable && h.End.MapButton.Interactable);
        Assert.Equal(1, magnet.Gage);
        Assert.Equal(1, h.Scene.Prefs.GetInt("U_0_MonsterGage_" + (int)MonsterType.Magnet, -1));
        Assert.Equal(0f, h.Scene.Prefs.GetFloat("U_0_MonsterGageValue_" + (int)MonsterType.Magnet, -1f));
        Assert.Equal(1, h.End.Evolutions);

        // The old look was replaced by the second stage's, and it is the one named "monster".
        var after = h.End.ShownMonster!;
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
        Assert.Same(after, h.Scene.Find(MonsterLooks.ObjectName));
        var body = after.FindDeep("Body")!.GetComponent<Image>()!.Sprite!;
        Assert.Contains("Monster_m1_2", body.Path);
        // It stands where the first look stood, although it was made while the popup was zoomed out.
        Assert.True((after.Position - MonsterScreenPlaces.End).Length() < 0.01f);
        Assert.Equal(0f, h.End.MonsterGageSliderA.Value, 3);
        Assert.True(h.End.IconGage2!.GameObject.ActiveSelf);
        Assert.False(h.End.IconGage1!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_popup_puts_the_camera_back()
    {
        using var h = new EndsHarness();
        h.Play(2);
        h.Finish(3, 300);
        Assert.True(h.WaitFor(() => h.Scene.MainCamera!.OrthographicSize < UILevelEndController.NormalCameraSize - 1, 3));
        h.Click(h.LevelEnd, LevelEndPopupBuilder.MapButtonName);
        Assert.True(h.WaitFor(() => h.Map.ActiveInHierarchy, 3));
        Assert.False(h.LevelEnd.ActiveSelf);
        Assert.Equal(UILevelEndController.NormalCameraSize, h.Scene.MainCamera!.OrthographicSize);
        Assert.Equal(0f, h.Scene.MainCamera.GameObject.LocalPosition.Y);
    }
}
