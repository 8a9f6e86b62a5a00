/*
 * Drives the audio controller on a headless host to check music switching and fading, sound
 * effects, mute settings, pausing for the web view and spoken praise. The constructor builds the
 * progress store and the controller in one scene. Tests call into them through In, which enters
 * that scene, and then step simulated time so that fades and clip lengths run out. Results are
 * read from the music source and from the null audio device's list of played paths. No sound
 * device is needed, and the three clips are plain records with made-up lengths.
 */
using Zorbalex.Game.Audio;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Audio;

public sealed class AudioControllerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AudioController _audio;
    private readonly UserInfo _store;
    private static readonly AudioClip Menu = new("Sounds/Music/Menu", "menu.ogg", 30, 44100, 2, true);
    private static readonly AudioClip Play = new("Sounds/Music/Play", "play.ogg", 30, 44100, 2, true);
    private static readonly AudioClip Pop = new("Sounds/Effects/Pop", "pop.wav", 0.5f, 44100, 1, false);

    public AudioControllerTests() : this(null) { }

    /// <summary>
    /// Takes a content root so that a test can build a second instance over the shipped content;
    /// the public constructor passes null.
    /// </summary>
    private AudioControllerTests(string? contentRoot)
    {
        _host = TestHosts.New(contentRoot: contentRoot);
        // The build callback assigns these locals, because the readonly fields cannot be set from
        // inside a lambda.
        AudioController? audio = null;
        UserInfo? store = null;
        _host.Build(_ =>
        {
            var root = new GameObject("controllers");
            store = ProgressSetup.Build(root, Array.Empty<MonsterType>());
            audio = AudioSetup.Build(root);
        });
        _audio = audio!;
        _store = store!;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private AudioSource Music => _audio.MusicSource!;
    private IReadOnlyList<string> Played => _host.NullAudio!.Played;

    /// <summary>
    /// Enters the scene for the length of one action; the controller and store are called through
    /// here.
    /// </summary>
    private void In(Action f)
    {
        using (_host.Scene.Enter()) f();
    }

    /// <summary>
    /// Gives the fade tests a known start. The second call names the same clip with target 1, which
    /// raises the volume without a restart, and four simulated seconds have passed by the end.
    /// </summary>
    private void StartMenuAtFullVolume()
    {
        In(() => _audio.PlayMusic(Menu));
        _host.StepSeconds(3);
        In(() => _audio.ChangeMusic(Menu, false, 1f));
        _host.StepSeconds(1);
        Assert.Equal(1f, Music.Volume);
    }

    [Fact]
    public void TheSameClipResumesOrRestartsOnlyWhenAsked()
    {
        StartMenuAtFullVolume();
        _host.StepSeconds(2);
        In(() => _audio.ChangeMusic(Menu, false, 0.7f));
        _host.Step();
        Assert.Equal(1, Played.Count(p => p == Menu.Path));
        // Steps of 3, 1 and 2 seconds have gone by, so a time above 5 proves that the clip was not
        // restarted.
        Assert.True(Music.Time > 5);
        In(() => _audio.ChangeMusic(Menu, true, 0.7f));
        Assert.Equal(2, Played.Count(p => p == Menu.Path));
        // A forced restart goes back to time 0 and takes the target volume at once, with no fade.
        Assert.Equal((0f, 0.7f), (Music.Time, Music.Volume));
    }

    [Fact]
    public void AnotherTrackFadesOutOverOneAndAHalfSecondsThenFadesIn()
    {
        StartMenuAtFullVolume();
        In(() => _audio.ChangeMusic(Play, false, 0.6f));
        // Falling from 1 to 0 in 1.5 seconds leaves about 0.07 after 1.4 seconds, so the old clip
        // is still the one playing.
        _host.StepSeconds(1.4f);
        Assert.Same(Menu, Music.Clip);
        Assert.InRange(Music.Volume, 0.01f, 0.1f);
        // At 1.55 seconds the fade-out is over: the new clip is in and the direction is 1,
        // upwards.
        _host.StepSeconds(0.15f);
        Assert.Same(Play, Music.Clip);
        Assert.Equal(1, _audio.MusicFadeDirection);
        _host.StepSeconds(1f);
        Assert.InRange(Music.Volume, 0.45f, 0.55f); // half a unit a second
        // About 1.35 seconds of rising would give 0.67, so the volume must have stopped at the
        // target of 0.6.
        _host.StepSeconds(0.3f);
        Assert.Equal((0.6f, 0), (Music.Volume, _audio.MusicFadeDirection));
    }

    [Fact]
    public void AFadeInNeverLowersALouderVolume()
    {
        StartMenuAtFullVolume();
        In(() => _audio.ChangeMusic(Menu, false, 0.3f));
        _host.Step();
        Assert.Equal((1f, 0), (Music.Volume, _audio.MusicFadeDirection));
    }

    [Fact]
    public void WithMusicOffTheTrackSwitchesAtOnceAndStaysSilent()
    {
        StartMenuAtFullVolume();
        In(() =>
        {
            _store.SetMusic(false);
            _audio.ChangeMusic(Play, false, 0.7f);
        });
        // No time has been stepped since the change, so the switch did not wait for a fade-out.
        Assert.Same(Play, Music.Clip);
        Assert.True(Music.IsPlaying);
        _host.StepSeconds(2);
        Assert.Equal(0f, Music.Volume);
        In(() =>
        {
            _store.SetMusic(true);
            _audio.UpdateVolume();
        });
        Assert.Equal(1f, Music.Volume); // the toggle sets full volume, not the fade target
    }

    [Fact]
    public void AnEffectPlaysOnItsOwnObjectAndGoesAfterItsLength()
    {
        In(() => _store.SetSound(false));
        AudioSource? s = null;
        In(() => s = _audio.PlaySound(Pop, true));
        Assert.Equal("Sound: Pop", s!.GameObject.Name);
        // With sound off the effect still plays, at volume 0, and so it still appears in the
        // played list.
        Assert.Equal(0f, s.Volume);
        Assert.Contains(Pop.Path, Played);
        // The clip lasts 0.5 seconds: its object must live at 0.4 and be gone at 0.6.
        _host.StepSeconds(0.4f);
        Assert.False(s.GameObject.IsDestroyed);
        _host.StepSeconds(0.2f);
        Assert.True(s.GameObject.IsDestroyed);

        In(() =>
        {
            _store.SetSound(true);
            // The last argument false keeps the object after the clip has ended.
            var kept = _audio.PlaySound(Pop, 0.5f, 1.2f, false)!;
            Assert.Equal((0.5f, 1.2f), (kept.Volume, kept.Pitch));
            s = kept;
            Assert.Null(_audio.PlaySound(null, true));
        });
        _host.StepSeconds(1);
        Assert.False(s.GameObject.IsDestroyed);
        // UpdateVolume must reach effect sources that already exist, not only later ones.
        In(() =>
        {
            _store.SetSound(false);
            _audio.UpdateVolume();
        });
        Assert.Equal(0f, s.Volume);
    }

    [Fact]
    public void TheWebViewHoldsTheMusic()
    {
        StartMenuAtFullVolume();
        In(() =>
        {
            _audio.ChangeMusic(Play, false, 0.7f);
            _audio.PauseFromWeb();
        });
        // Two seconds would have finished the 1.5 second fade-out, so a volume still at 1 shows
        // that the fade is held too.
        _host.StepSeconds(2);
        Assert.Equal((1f, false), (Music.Volume, Music.IsPlaying));
        // While held, a new clip is put in place but not started; resuming starts it.
        In(() => _audio.PlayMusic(Play));
        Assert.Same(Play, Music.Clip);
        Assert.False(Music.IsPlaying);
        Assert.DoesNotContain(Play.Path, Played);
        In(() => _audio.ResumeFromWeb());
        Assert.True(Music.IsPlaying);
    }

    [Fact]
    public void PraiseIsOneOfTheSixteenClipsAndOtherKindsPlayNothing()
    {
        using var shipped = new AudioControllerTests(ContentLoader.FindContentRoot());
        var names = new HashSet<string>();
        // Two hundred picks give each of the 16 clips many chances to turn up.
        for (var i = 0; i < 200; i++)
            shipped.In(() => names.Add(shipped._audio.PlayFeedback("positive")));
        Assert.Equal(16, names.Count);
        Assert.Subset(shipped._audio.PositiveFeedbacks.ToHashSet(), names);
        var before = shipped.Played.Count;
        var result = "x";
        shipped.In(() => result = shipped._audio.PlayFeedback("negative"));
        Assert.Equal("", result);
        Assert.Equal(before, shipped.Played.Count);
        Assert.True(shipped._host.Log.Contains("Sound Clip: '' is missing"));
    }

    [Fact]
    public void APanelSwitchesTheMusicWhenItOpens()
    {
        StartMenuAtFullVolume();
        GameObject? panel = null;
        _host.Build(_ =>
        {
            panel = new GameObject("Panel - Game");
            // The panel is switched off before the component is added, so Music and Volume are set
            // by the time it is first activated.
            panel.SetActive(false);
            var pm = panel.AddComponent<PanelMusicController>();
            pm.Music = Play;
            pm.Volume = 0.5f;
        });
        In(() => panel!.SetActive(true));
        // Opening the panel only starts the change: the old track is fading down, while the new
        // clip and its volume wait as the next target.
        Assert.Equal((-1, 0.5f), (_audio.MusicFadeDirection, _audio.MusicVolume));
        Assert.Same(Play, _audio.NextMusic);
    }
}
