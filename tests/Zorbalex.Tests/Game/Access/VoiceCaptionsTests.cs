/*
 * Checks when a spoken clip is also written on screen, and what text is written for it. Start
 * builds a harness with a caption box and applies the caption mode and sound setting. One test
 * then steps the game and watches the box, while the other asks for the captions of clip paths
 * directly.
 */
using Zorbalex.Game.Access;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Content.Checker;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;
using Zorbalex.Tests.Game.Gameplay;

namespace Zorbalex.Tests.Game.Access;

public class VoiceCaptionsTests
{
    /// <summary>
    /// Objects are created and services looked up while the scene is entered, and it is left again
    /// on return. The harness is handed over undisposed, so each test takes it into its own using
    /// variable.
    /// </summary>
    private static (PlayHarness Play, VoiceCaptions Captions) Start(CaptionMode mode, bool sound)
    {
        var play = PlayHarness.ForDocument(LetterLevelTests.LetterLevel());
        using var entered = play.Scene.Enter();
        var captions = VoiceCaptions.Build(play.Game.Canvas, new GameObject("Captions"), play.Game.GamePanel);
        play.Scene.GetInstance<AccessSettings>().Captions = mode;
        play.Scene.GetInstance<UserInfo>().SetSound(sound);
        return (play, captions);
    }

    [Theory]
    [InlineData(CaptionMode.On, true, true)]
    [InlineData(CaptionMode.WhenMuted, false, true)]
    [InlineData(CaptionMode.WhenMuted, true, false)]
    [InlineData(CaptionMode.Off, false, false)]
    public void The_monster_s_call_is_written_under_it_when_captions_are_on_or_the_sound_is_off(CaptionMode mode, bool sound, bool shown)
    {
        var (play, captions) = Start(mode, sound);
        using var _ = play;
        // The hidden cases run the full six seconds without a caption, which makes their false
        // result meaningful.
        var seen = play.Host.StepUntil(() => captions.Shown.Length > 0, 6);
        Assert.Equal(shown, seen);
        if (!shown) return;
        Assert.Equal("a", captions.Shown);
        Assert.Equal(VoiceCaptions.InPlay, captions.Box!.LocalPosition);
        // it goes once said, and the game plays on as without it
        Assert.True(play.Host.StepUntil(() => captions.Shown.Length == 0, 5));
        // Feeding after the caption has gone shows that the caption box does not block play.
        play.BeginSegment();
        play.FeedAll("a");
        Assert.True(play.WaitForSegmentEnd());
    }

    [Fact]
    public void Praise_and_instructions_read_the_pack_s_captions_and_effects_have_none()
    {
        var (play, captions) = Start(CaptionMode.On, true);
        using var _ = play;
        Assert.Equal("Good job!", captions.CaptionOf(AudioController.PositiveFeedbackFolder + "good job"));
        Assert.Equal("Are you sure?", captions.CaptionOf("Sounds/Voice/Instructions/areyousure"));
        Assert.Equal("Feed the monster! Tap a stone, then tap its mouth.", captions.CaptionOf(ContentChecker.TutorialTapVoice));
        Assert.Equal("7", captions.CaptionOf("Sounds/Voice/Numbers/7"));
        Assert.Equal("cat", captions.CaptionOf("Sounds/Voice/Words/cat"));
        // Null means no caption: an effect has none by kind, and an instruction clip without an
        // entry gets none rather than its file name.
        Assert.Null(captions.CaptionOf("Sounds/Effects/Click"));
        Assert.Null(captions.CaptionOf("Sounds/Voice/Instructions/never-recorded"));
    }
}
