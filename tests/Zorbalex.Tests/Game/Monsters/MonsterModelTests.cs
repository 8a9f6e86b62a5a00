/*
 * Checks the rules of a monster's progress and mood, and the position component that moves it on
 * screen. Each test builds a monster in code and calls it inside the entered scene, with a
 * progress store built in the constructor and profile 0 chosen. State goes through the preferences
 * under keys such as U_0_MonsterGage_1, where the first number is the profile and the last belongs
 * to this monster. Tests therefore write keys before the monster first reads them, and read keys
 * afterwards to see what was stored.
 */
using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Monsters;

public sealed class MonsterModelTests : IDisposable
{
    private readonly HeadlessHost _host = TestHosts.New();
    private readonly UserInfo _store;

    public MonsterModelTests()
    {
        UserInfo? store = null;
        // The store has to exist before a profile can be chosen; it is built with an empty list of
        // monsters.
        _host.Build(_ => store = ProgressSetup.Build(new GameObject("progress"), Array.Empty<MonsterType>()));
        _store = store!;
        _host.Step();
        using (_host.Scene.Enter()) UsersController.Instance!.CurrentProfileId = 0;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without costs given, the four gages cost 100 to 400, so a test that needs no gages at all
    /// has to clear the list afterwards.
    /// </summary>
    private static Monster Def(GameType game = GameType.MemoryGame, params int[] costs) => new()
    {
        Name = "Magnet", MonsterType = MonsterType.Magnet, MiniGame = game, AssetId = "m1",
        GageCost = costs.Length > 0 ? costs.ToList() : new List<int> { 100, 200, 300, 400 },
    };

    /// <summary>
    /// The scene is left again even when an assert inside the call throws, because the using block
    /// disposes it.
    /// </summary>
    private T In<T>(Func<T> f)
    {
        using (_host.Scene.Enter()) return f();
    }

    private void In(Action f)
    {
        using (_host.Scene.Enter()) f();
    }

    private PreferenceStore Prefs => _host.Prefs;

    [Fact]
    public void AGageFillsThenCompletesAndDropsTheExcess()
    {
        var m = Def();
        // Written before the monster's first use: 40 stored and 50 awarded make 90 of 100, which
        // does not complete the gage.
        Prefs.SetFloat("U_0_MonsterGageValue_1", 40);
        In(() =>
        {
            Assert.False(m.AddGageValue(50));
            Assert.Equal((0, 90f), (m.Gage, m.GageValue));
            Assert.True(m.AddGageValue(60)); // 10 were missing; the other 50 are lost
            Assert.Equal((1, 0f, 200), (m.Gage, m.GageValue, m.CurrentGageCost));
            Assert.False(m.IsReady);
        });
        // The default of -1 would show up if the value had not been stored, so the 0 here was
        // really written.
        Assert.Equal((1, 0f), (Prefs.GetInt("U_0_MonsterGage_1"), Prefs.GetFloat("U_0_MonsterGageValue_1", -1)));
    }

    [Fact]
    public void TheThirdCompletedGageMakesTheMonsterReadyAndAtMostOneGageCompletesPerAward()
    {
        var m = Def(GameType.MemoryGame, 0, 0, 0, 0);
        In(() =>
        {
            // However large the award, only one gage completes and the rest is dropped, so three
            // awards are needed for three gages.
            Assert.True(m.AddGageValue(1_000_000));
            Assert.Equal(1, m.Gage);
            Assert.True(m.AddGageValue(0)); // a gage of cost 0 completes on any award
            Assert.True(m.AddGageValue(5));
            Assert.Equal(3, m.Gage);
            Assert.True(m.IsReady);
        });
        Assert.Equal(1, Prefs.GetInt("U_0_MonsterReady_1"));
    }

    [Fact]
    public void AMonsterWithoutGagesTakesNoPoints()
    {
        var m = Def();
        m.GageCost.Clear();
        In(() => Assert.False(m.AddGageValue(500)));
        // With no gages the award is refused before anything is stored.
        Assert.False(Prefs.HasKey("U_0_MonsterGage_1"));
    }

    [Theory]
    [InlineData(3, false, 4)] // three gages: ready although the flag is clear, last look
    [InlineData(1, true, 4)]  // ready by its flag: last look
    [InlineData(1, false, 2)]
    [InlineData(0, false, 1)]
    [InlineData(9, false, 4)] // stored out of range: read as 4 of 4
    public void TheLookFollowsGagesAndReadiness(int storedGage, bool flag, int stage)
    {
        Prefs.SetInt("U_0_MonsterGage_1", storedGage);
        var m = Def();
        // Sets the field directly, so the flag can disagree with the stored gages. Without
        // readiness the look is one above the completed gages: 0 gives 1 and 1 gives 2.
        m._isReady = flag;
        In(() =>
        {
            Assert.Equal(Math.Min(storedGage, 4), m.Gage);
            Assert.Equal(stage, m.CurrentStage);
            Assert.Equal("Gameplay/MonstersGO/Monster_m1_" + stage, m.LookPath(m.CurrentStage));
        });
    }

    [Theory]
    [InlineData(GameType.MemoryGame, true, 0, 0, MonsterEmotionTypes.Happy)]
    [InlineData(GameType.MemoryGame, true, 2, 0, MonsterEmotionTypes.Angry)]
    [InlineData(GameType.MemoryGame, true, 5, 6, MonsterEmotionTypes.Angry)] // anger before boredom
    [InlineData(GameType.MemoryGame, true, 6, 0, MonsterEmotionTypes.Sad)]
    [InlineData(GameType.MemoryGame, true, 0, 3, MonsterEmotionTypes.Bored)]
    [InlineData(GameType.MemoryGame, true, 0, 6, MonsterEmotionTypes.Bored)]
    [InlineData(GameType.MemoryGame, true, 0, 7, MonsterEmotionTypes.Sad)]
    [InlineData(GameType.MemoryGame, false, 9, 9, MonsterEmotionTypes.Happy)] // not ready: no moods
    [InlineData(GameType.None, true, 9, 9, MonsterEmotionTypes.Happy)]        // no mini-game: always happy
    public void MoodFollowsLostLevelsAndDaysUnused(GameType game, bool ready, int lost, int days, MonsterEmotionTypes mood)
    {
        var m = Def(game);
        In(() =>
        {
            m._isReady = ready;
            // Each mood covers a range: 2 and 5 lost levels anger the monster and 6 sadden it,
            // while 3 and 6 unused days bore it and 7 sadden it.
            m.LevelFailed = lost;
            m.LastUse = days;
            m.UpdateEmotionType();
            Assert.Equal(mood, m.EmotionType);
        });
        Assert.Equal((int)mood, Prefs.GetInt("U_0_MonsterEmotionType_1", -5));
    }

    [Fact]
    public void DaysUnusedComeFromTheWallClock()
    {
        var m = Def();
        In(() =>
        {
            m.IsReady = true;
            // Finishing a level marks the monster as used now, the moment from which the days are
            // counted.
            m.SetLevelComplete(3);
        });
        _host.Clock.AdvanceDays(3);
        In(() =>
        {
            m.LastUse = _store.GetMonsterLastUsed(m);
            m.UpdateEmotionType();
            Assert.Equal(MonsterEmotionTypes.Bored, m.EmotionType);
        });
        // Four more days make seven since the last use, as nothing has used the monster in
        // between. LastUse does not follow the clock by itself; it is read again from the store
        // each time.
        _host.Clock.AdvanceDays(4);
        In(() =>
        {
            m.LastUse = _store.GetMonsterLastUsed(m);
            m.UpdateEmotionType();
            Assert.Equal(MonsterEmotionTypes.Sad, m.EmotionType);
            m.ResetEmotion();
            Assert.Equal((MonsterEmotionTypes.Happy, 0, 0), (m.EmotionType, m.LastUse, m.LevelFailed));
        });
    }

    [Fact]
    public void LostLevelsCountOnlyForAReadyMonsterAndOnlyALossCounts()
    {
        var m = Def();
        In(() =>
        {
            // Zero stands for a loss here and a higher value for a win. This first loss leaves the
            // count at 0, so the two that follow give 2, enough for anger.
            m.SetLevelComplete(0); // not ready yet
            Assert.Equal(0, Prefs.GetInt("U_0_MonsterLevelFaled_1"));
            m.IsReady = true;
            m.SetLevelComplete(0);
            m.SetLevelComplete(0);
            m.SetLevelComplete(2); // a win does not lower the count
            Assert.Equal((2, MonsterEmotionTypes.Angry), (m.LevelFailed, m.EmotionType));
        });
        Assert.Equal(2, Prefs.GetInt("U_0_MonsterLevelFaled_1"));
        In(() => m.ResetEmotion());
        Assert.Equal(0, Prefs.GetInt("U_0_MonsterLevelFaled_1", -1));
    }

    [Fact]
    public void ResetReloadsTheCurrentProfilesState()
    {
        Prefs.SetInt("U_0_MonsterGage_1", 1);
        Prefs.SetInt("U_2_MonsterGage_1", 3);
        Prefs.SetFloat("U_2_MonsterGageValue_1", 250);
        var m = Def();
        In(() =>
        {
            Assert.Equal(1, m.Gage);
            UsersController.Instance!.CurrentProfileId = 2;
            // Changing the profile alone does not change a monster already loaded, so Reset must
            // follow the change.
            Assert.Equal(1, m.Gage); // cached until reset
            m.Reset();
            // Profile 2 has three gages, which make the monster ready without a stored flag, and
            // the gage value then reads 100 instead of the stored 250.
            Assert.Equal((3, 100f, true), (m.Gage, m.GageValue, m.IsReady));
        });
    }

    [Fact]
    public void AnAnimatedMoveGoesStraightAtHalfASceneUnitPerSecondInItsFramesSpace()
    {
        // As the screens give it: their places, in the space of a frame that is moved and scaled.
        MonsterPosition? pos = null;
        GameObject? frame = null;
        const float unit = MonsterPosition.UnitsPerSceneUnit;
        _host.Build(_ =>
        {
            frame = new GameObject("frame");
            frame.LocalPosition = new Vector2(30, -40);
            frame.LocalScale = new Vector2(0.5f);
            var o = new GameObject("monster", frame);
            pos = Zorbalex.Game.Monsters.Screens.MonsterLooks.AddPositions(o);
            pos.Frame = frame;
            pos.GameScreen = new Vector2(10, 20);
            pos.EndScreen = new Vector2(10 + unit, 20);
            // False places the monster at once and true starts a move, so it stands at the game
            // position with one scene unit still to go.
            pos.SetGamePosition(false);
            pos.SetEndPosition(true);
        });
        // Place (10, 20) halved by the frame's scale is (5, 10), and the frame's own (30, -40)
        // added gives (35, -30).
        Assert.Equal(new Vector2(35, -30), pos!.GameObject.Position);
        var frames = 0;
        // The cap on frames ends the loop if the move never arrives.
        while (pos.NeedUpdate && frames < 1000)
        {
            _host.Step();
            frames++;
            Assert.Equal(20f, pos.Place.Y, 3);
        }
        // One scene unit at half a unit per second takes two seconds. Distance is measured in the
        // frame's space, so its scale of 0.5 does not shorten the time.
        Assert.InRange(frames * _host.FrameTime, 1.95f, 2.05f);
        Assert.True(Vector2.Distance(pos.Place, new Vector2(10 + unit, 20)) < MonsterPosition.ArrivedDistance);
    }
}
