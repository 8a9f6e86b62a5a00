using Zorbalex.Game.Access;
using Zorbalex.Game.Content;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Tests.Game.Gameplay;

namespace Zorbalex.Tests.Game.Access;

public class TimerWarningTests
{
    [Theory]
    // shapes as well as colours, or captions (asked for, or by default while muted): seen as well as heard
    [InlineData(Pace.Normal, true, CaptionMode.Off, true, false, true)]
    [InlineData(Pace.Normal, false, CaptionMode.On, true, false, true)]
    [InlineData(Pace.Normal, false, CaptionMode.WhenMuted, false, false, true)]
    [InlineData(Pace.Slower, true, CaptionMode.Off, true, false, true)]
    // calm motion: the sign shows, the bar stays still
    [InlineData(Pace.Normal, true, CaptionMode.Off, true, true, true)]
    // none of them: the sound alone, as always
    [InlineData(Pace.Normal, false, CaptionMode.WhenMuted, true, false, false)]
    [InlineData(Pace.Normal, false, CaptionMode.Off, false, false, false)]
    // practice has no countdown to warn of
    [InlineData(Pace.Practice, true, CaptionMode.On, false, false, false)]
    public void The_time_up_warning_shows_in_the_last_seconds_only_for_a_profile_that_asked(
        Pace pace, bool shapesToo, CaptionMode captions, bool sound, bool calm, bool shown)
    {
        using var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel(time: 5));
        var settings = play.Scene.GetInstance<AccessSettings>();
        settings.Pace = pace;
        settings.ShapesToo = shapesToo;
        settings.Captions = captions;
        settings.ReducedMotion = calm;
        play.Scene.GetInstance<UserInfo>().SetSound(sound);
        var warning = play.Game.TimerSlider.GameObject.GetComponent<TimerWarning>()!;
        play.BeginSegment();
        var end = play.Gc.SegmentTime;

        // before the time runs low: nothing
        var low = end - GameplaySettings.ShowTimeUpSeconds;
        Assert.True(play.Host.StepUntil(() => warning.Showing || play.Gc.CountdownCounter >= low - 0.05f, end));
        Assert.False(warning.Showing, $"shown with {end - play.Gc.CountdownCounter:0.00} s left");
        Assert.False(warning.Sign!.ActiveSelf);

        var seen = play.Host.StepUntil(() => warning.Showing, 0.6f);
        Assert.Equal(shown, seen);
        Assert.Equal(shown, warning.Sign.ActiveInHierarchy);
        if (!shown)
        {
            Assert.Equal(System.Numerics.Vector2.One, play.Game.TimerSlider.GameObject.LocalScale);
            return;
        }
        Assert.InRange(end - play.Gc.CountdownCounter, 0, GameplaySettings.ShowTimeUpSeconds);
        var scales = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            play.Host.Step();
            scales.Add(play.Game.TimerSlider.GameObject.LocalScale.X);
        }
        // the bar swells and shrinks, unless the motion is to be calm
        Assert.Equal(calm, scales.Count == 1);

        // the segment ends by the time-out: the warning goes with it, the bar at its own size
        Assert.True(play.Host.StepUntil(() => !warning.Showing, 3));
        Assert.False(warning.Sign.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.One, play.Game.TimerSlider.GameObject.LocalScale);
    }
}
