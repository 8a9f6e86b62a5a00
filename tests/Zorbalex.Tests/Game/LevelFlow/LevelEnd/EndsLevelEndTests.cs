/*
 * Follows the level-end popup from the finished level to its closing: stars, score, the monster's
 * gage, evolution, camera zoom and the walk of the monster. Each test takes an EndsHarness, calls
 * Play to enter a level and Finish to end it with chosen results, then either waits for the
 * popup's queued steps to run out or steps frame by frame to watch them. Results are saved under
 * profile 0, whose keys start with "U_0_". Disposing the harness also fails the test if a
 * component logged an exception, so h must stay in a using.
 */
using System.Numerics;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Tests.Game.LevelFlow.LevelEnd;

public class EndsLevelEndTests
{
    private const string FlashObjectName = "FlashAnimation";

    /// <summary>
    /// Two won segments give one star, four give two and five give all three; Finish allows the
    /// full number of stars unless told otherwise.
    /// </summary>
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
        // Read before the popup's sequence has run, so the progress is stored at the level end and
        // does not depend on the animation. Winning level index 2 opens index 3.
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
            // With two stars, images 0 and 1 are lit and image 2 is not. The unlit one is still at
            // full scale, so colour alone tells them apart.
            Assert.Equal(k < stars ? UILevelWinStarsDisplay.Lit : UILevelWinStarsDisplay.Unlit, images[k].Color);
        }

        // The stored value is a percentage: 600 / 3000 * 100 = 20. The fallback of -1 makes a
        // missing key fail instead of passing for an empty gage.
        Assert.Equal(20f, h.Scene.Prefs.GetFloat("U_0_MonsterGageValue_" + (int)MonsterType.Magnet, -1f), 3);
        Assert.Equal(0, magnet.Gage);
        Assert.True(h.End.MonsterGageSliderA!.GameObject.ActiveSelf);
        Assert.InRange(h.End.MonsterGageSliderA.Value, 19.85f, 20.1f);
        // The points went into the gage, but the plaque still reads the level's score.
        Assert.Equal("600", h.End.ScoreText!.Text);
        Assert.False(h.End.PourText!.GameObject.ActiveSelf);
        // The gage being filled is gage 1: its grey icon alone shows.
        Assert.True(h.End.IconGage1!.GameObject.ActiveSelf);
        Assert.False(h.End.IconGage2!.GameObject.ActiveSelf);
        Assert.True(h.End.NextButton.IsInteractable());
        // The monster that played walks to its level-end place.
        var shown = h.End.ShownMonster!;
        Assert.Same(magnet, shown.GetComponent<MonsterSpritesController>()!.Monster);
        var place = shown.GetComponent<MonsterPosition>()!;
        // The walk can outlast the popup's sequence, so it gets a wait of its own before the place
        // is compared.
        Assert.True(h.WaitFor(() => !place.NeedUpdate, 5));
        Assert.True((place.Place - MonsterScreenPlaces.End).Length() < 0.01f);
    }

    [Fact]
    public void A_lost_level_opens_nothing_and_offers_only_retry_and_map()
    {
        using var h = new EndsHarness();
        h.Play(4);
        h.Finish(1, 250);

        // Playing level 4 directly does not open it: the harness goes there without the map, and
        // only a win moves the highest open level.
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
        // Beside the score, which of the level's puzzles were won, and the empty star sockets.
        var puzzles = h.Using(() => h.Gc.CurrentLevel!.Segments.Length);
        // The popup can hold more markers than the level has puzzles, so only the visible ones are
        // counted.
        var markers = h.End.PuzzleMarkers.Where(m => m.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(puzzles, markers.Count);
        // Finish marks the segments won from the first on, so with one won segment marker 0 shows
        // the win and the rest show a loss.
        Assert.Same(h.End.PuzzleWon, markers[0].Sprite);
        Assert.All(markers.Skip(1), m => Assert.Same(h.End.PuzzleLost, m.Sprite));
        Assert.True(h.LevelEnd.FindDeep("Star Sockets")!.ActiveInHierarchy);
        // A lost level pours nothing, so the gage value is not even written.
        Assert.False(h.Scene.Prefs.HasKey("U_0_MonsterGageValue_" + (int)MonsterType.Magnet));
    }

    [Fact]
    public void A_win_on_the_last_level_has_no_next_button_and_opens_up_to_the_level_count()
    {
        using var h = new EndsHarness();
        // Level indexes count from 0. For a pack of 77 levels this plays 76, and the win stores
        // 77, one past the last index.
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
        // GageValue is a percentage, so 90 stands for 2700 of the 3000 points. It has to be set
        // before Finish, which pours the score into the gage.
        h.Do(() => magnet.GageValue = 90);
        // 300 points are missing; the 900 beyond them are not carried over.
        h.Finish(5, 1200);
        var before = h.End.ShownMonster;
        // The queued slider step marks the time before the score has been poured; the buttons must
        // already be off, or a tap could leave in the middle of the evolution.
        Assert.True(h.WaitFor(() => h.End.StatusQueue.Contains(UILevelEndController.Status.UpdateSlider), 3));
        Assert.False(h.End.NextButton!.Interactable);
        Assert.False(h.End.MapButton!.Interactable);

        Assert.True(h.WaitFor(() => h.End.FlashAnimation != null, 10));
        Assert.Equal(FlashObjectName, h.End.FlashAnimation!.Name);
        // The flash begins when the slider has reached the full mark, and the buttons are still
        // off then.
        Assert.InRange(h.End.MonsterGageSliderA!.Value, 99.9f, 100f);
        Assert.False(h.End.NextButton.Interactable);

        Assert.True(h.WaitForSequenceEnd());
        Assert.True(h.End.NextButton.Interactable && h.End.RetryButton!.Interactable && h.End.MapButton.Interactable);
        // Gage counts stages from 0, so 1 is the second stage, the one shown by IconGage2.
        Assert.Equal(1, magnet.Gage);
        Assert.Equal(1, h.Scene.Prefs.GetInt("U_0_MonsterGage_" + (int)MonsterType.Magnet, -1));
        // The new stage starts empty and is saved so. The fallback of -1 tells a stored 0 from a
        // key that was never written.
        Assert.Equal(0f, h.Scene.Prefs.GetFloat("U_0_MonsterGageValue_" + (int)MonsterType.Magnet, -1f));
        Assert.Equal(1, h.End.Evolutions);

        // The old look was replaced by the second stage's, and it is the one named "monster".
        var after = h.End.ShownMonster!;
        Assert.NotSame(before, after);
        Assert.True(before!.IsDestroyed);
        // Looked up by name, the scene must give the new look; an old one left behind under the
        // same name could be found in its place.
        Assert.Same(after, h.Scene.Find(MonsterLooks.ObjectName));
        var body = after.FindDeep("Body")!.GetComponent<Image>()!.Sprite!;
        Assert.Contains("Monster_m1_2", body.Path);
        // It stands where the first look stood, although it was made while the camera was zoomed out.
        Assert.True((after.GetComponent<MonsterPosition>()!.Place - MonsterScreenPlaces.End).Length() < 0.01f);
        Assert.Equal(0f, h.End.MonsterGageSliderA.Value, 3);
        Assert.True(h.End.IconGage2!.GameObject.ActiveSelf);
        Assert.False(h.End.IconGage1!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_evolved_looks_pictures_are_asked_for_when_the_gage_fills_long_before_the_flash_shows_it()
    {
        using var h = new EndsHarness();
        var asked = new List<(string File, long Frame)>();
        // Set before Play so that requests made from entering the level onwards are recorded, each
        // with the frame it came in.
        h.Host.Content.PictureFound = t => asked.Add((t.FilePath ?? t.Path, h.Host.Frame));
        var magnet = h.Play(2);
        h.Do(() => magnet.GageValue = 90);
        h.Finish(5, 1200);
        Assert.True(h.WaitFor(() => h.End.StatusQueue.Contains(UILevelEndController.Status.UpdateSlider), 3));
        var filled = h.Host.Frame;
        Assert.True(h.WaitForSequenceEnd());
        var shown = new HashSet<string>();
        // Gathers the pictures that can be seen: a hidden object is skipped with all its children,
        // and disabled, fully transparent or fileless images do not count.
        void Walk(GameObject o)
        {
            if (!o.ActiveInHierarchy) return;
            if (o.GetComponent<Image>() is { Enabled: true, Sprite.FilePath: { } f } image && image.Color.A > 0) shown.Add(f);
            foreach (var c in o.Children) Walk(c);
        }
        Walk(h.End.ShownMonster!);
        // Without this an empty set would pass the last check, and so would the pictures of the
        // first look.
        Assert.Contains(shown, f => f.Contains("Monster_m1_2", StringComparison.Ordinal));
        // every picture the new look shows was asked for by the frame the gage filled, well before the flash shows it
        var early = asked.Where(a => a.Frame <= filled).Select(a => a.File).ToHashSet();
        Assert.Empty(shown.Except(early));
    }

    [Fact]
    public void The_evolution_is_seen_the_camera_zooms_window_and_monster_together_and_keeps_them_on_the_screen()
    {
        using var h = new EndsHarness();
        var magnet = h.Play(2);
        h.Do(() => magnet.GageValue = 90);
        h.Finish(5, 1200);
        var window = h.End.Window!.GameObject;
        var screen = Canvas.ReferenceRect;
        var first = h.End.ShownMonster!;
        // The ratio of the two drawn scales stays the same if the zoom acts on both alike; scaling
        // the window alone would change it.
        var together = window.LossyScale.X / first.LossyScale.X;
        GameObject? next = null;
        float widest = 0, narrowest = float.MaxValue;
        // Steps by hand instead of using WaitForSequenceEnd, so that each frame can be checked. It
        // ends once the new look has appeared and nothing is queued, zooming or flashing, or after
        // 1200 frames.
        for (var frame = 0; frame < 60 * 20 && !(next != null && h.End.StatusQueue.Count == 0 && !h.End.IsInvoking() && !h.End.IsZooming && h.End.FlashAnimation == null); frame++)
        {
            // No frame blows the window up past the screen, the opening's neither.
            var drawn = EndsHarness.Drawn(window);
            Assert.True(EndsHarness.Inside(screen, drawn), $"frame {frame}: the window is drawn at {drawn.X:0},{drawn.Y:0} {drawn.Width:0}x{drawn.Height:0}");
            widest = MathF.Max(widest, drawn.Width);
            narrowest = MathF.Min(narrowest, drawn.Width);
            var shown = h.End.ShownMonster!;
            Assert.Equal(together, window.LossyScale.X / shown.LossyScale.X, 3);
            // True on a single frame, the first on which the popup shows another object than the
            // look it began with.
            if (next == null && shown != first)
            {
                // The new look comes while the camera is out: on the screen, beside the window.
                next = shown;
                // The normal size is the zoomed-out view, so the swap happens while the camera is
                // out.
                Assert.Equal(UILevelEndController.NormalCameraSize, h.Scene.MainCamera!.OrthographicSize);
                var figure = EndsHarness.Figure(next);
                Assert.True(EndsHarness.Inside(screen, figure));
                Assert.False(EndsHarness.Overlap(figure, drawn));
            }
            h.Host.Step();
        }
        Assert.NotNull(next);
        // Out, the camera shows the window (and all with it) at the zoom's ratio of sizes.
        Assert.Equal(UILevelEndController.ZoomedCameraSize / UILevelEndController.NormalCameraSize, narrowest / widest, 2);
        // When the sequence is over the camera has zoomed back in, and it stays there until the
        // popup closes.
        Assert.Equal(UILevelEndController.ZoomedCameraSize, h.Scene.MainCamera!.OrthographicSize);
    }

    [Fact]
    public void The_monster_walks_slowly_a_short_way_to_its_place_clear_of_the_window_and_the_buttons()
    {
        using var h = new EndsHarness();
        h.Play(2);
        h.Finish(3, 300);
        var shown = h.End.ShownMonster!;
        var place = shown.GetComponent<MonsterPosition>()!;
        // Taken before the walk goes on, as the expected time is worked out from this point.
        var start = place.Place;
        var parts = new[] { h.End.Window!.GameObject, h.End.NextButton!.GameObject, h.End.RetryButton!.GameObject, h.End.MapButton!.GameObject };
        var frames = 0;
        h.Host.Step();
        // The limit of 600 frames keeps a monster that never arrives from hanging the test; the
        // time check below then fails.
        while (place.NeedUpdate && frames < 600)
        {
            var figure = EndsHarness.Figure(shown);
            foreach (var part in parts)
                Assert.False(EndsHarness.Overlap(figure, EndsHarness.Drawn(part)), $"frame {frames}: the monster is over {part.Name}");
            h.Host.Step();
            frames++;
        }
        // Half a scene unit a second, all the way.
        var seconds = Vector2.Distance(start, MonsterScreenPlaces.End) / (0.5f * MonsterPosition.UnitsPerSceneUnit);
        Assert.InRange(frames * h.Host.FrameTime, seconds - 0.05f, seconds + 0.05f);
        // At that speed 1 to 4 seconds means a way of 0.5 to 2 scene units, which is what the test
        // counts as short.
        Assert.InRange(seconds, 1f, 4f);
    }

    [Fact]
    public void Closing_the_popup_puts_the_camera_back()
    {
        using var h = new EndsHarness();
        h.Play(2);
        h.Finish(3, 300);
        // Waits until the camera has clearly zoomed in. Closing earlier would prove nothing, since
        // the size would still be the normal one.
        Assert.True(h.WaitFor(() => h.Scene.MainCamera!.OrthographicSize < UILevelEndController.NormalCameraSize - 1, 3));
        h.Click(h.LevelEnd, LevelEndPopupBuilder.MapButtonName);
        Assert.True(h.WaitFor(() => h.Map.ActiveInHierarchy, 3));
        Assert.False(h.LevelEnd.ActiveSelf);
        Assert.Equal(UILevelEndController.NormalCameraSize, h.Scene.MainCamera!.OrthographicSize);
        // The zoom also moves the camera up or down, so its height has to be reset along with its
        // size.
        Assert.Equal(0f, h.Scene.MainCamera.GameObject.LocalPosition.Y);
    }
}
