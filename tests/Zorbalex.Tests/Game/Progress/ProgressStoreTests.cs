/*
 * Runs the progress controllers in a headless host and compares what the UserInfo store returns
 * with the raw preference entries behind it. A test builds its own Fixture, seeds or reads entries
 * through Host.Prefs, and makes its store calls inside In, which enters the host's scene first.
 * Per-profile values depend on UsersController's CurrentProfileId, so a test picks a profile, or
 * seeds LastProfileId and restarts, before it reads them. Restart swaps in a new Host and Store
 * over the same data folder, which is how stored state and start-up work are exercised.
 */
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Progress;

public class ProgressStoreTests
{
    /// <summary>A host with the progress controllers over a content folder of two monster definitions.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TempDir Dir = new();
        public readonly string Data;
        public HeadlessHost Host = null!;
        public UserInfo Store = null!;

        /// <summary>
        /// Both definitions must be written before Start, because the host reads them from this
        /// content folder. Magnet has a mini-game and Ice has none, a difference the lost-level
        /// test depends on; other monster types have no definition here.
        /// </summary>
        public Fixture(string? data = null)
        {
            // Data stays the same for the fixture's whole life, so a later host finds the entries
            // an earlier one stored.
            Data = data ?? Dir.File("data");
            Dir.Write("shared/Gameplay/Monsters/Magnet.json", "{ \"MonsterType\": \"Magnet\", \"AssetId\": \"m1\", \"MiniGame\": \"MemoryGame\", \"GageCost\": [10, 20, 30, 40] }");
            Dir.Write("shared/Gameplay/Monsters/Ice.json", "{ \"MonsterType\": \"Ice\", \"AssetId\": \"m2\", \"MiniGame\": \"None\", \"GageCost\": [10, 20, 30, 40] }");
            Start();
        }

        /// <summary>
        /// Replaces Host and Store, so a test that kept the old host's Prefs must fetch it again.
        /// The single step lets the controllers run a first frame before the test looks at them.
        /// </summary>
        public void Start(params MonsterType[] startMonsters)
        {
            Host = TestHosts.New(contentRoot: Dir.Path, dataDirectory: Data);
            Host.Build(_ => Store = ProgressSetup.Build(new GameObject("progress"), startMonsters));
            Host.Step();
        }

        /// <summary>
        /// The old host has to be disposed first: entries set just before a restart are expected on
        /// disk when the new host loads them.
        /// </summary>
        public void Restart(params MonsterType[] startMonsters)
        {
            Host.Dispose();
            Start(startMonsters);
        }

        /// <summary>
        /// The function runs to its end before the scene is left, but a lazy sequence returned from
        /// it would be evaluated outside the scene.
        /// </summary>
        public T In<T>(Func<T> f)
        {
            using (Host.Scene.Enter()) return f();
        }

        public void In(Action f)
        {
            using (Host.Scene.Enter()) f();
        }

        /// <summary>
        /// Works for Magnet and Ice, the types with a definition in the fixture; the result is
        /// taken as non-null.
        /// </summary>
        public Monster Load(MonsterType t) => In(() => Monster.Load(Host.Content, t)!);

        /// <summary>
        /// The host goes before the folder it works in. Some tests have already disposed the host
        /// by then, so its Dispose must bear a second call.
        /// </summary>
        public void Dispose()
        {
            Host.Dispose();
            Dir.Dispose();
        }
    }

    /// <summary>
    /// The layout is U_, profile, name, then an optional suffix, joined by underscores. A null and
    /// an empty suffix both drop the last separator, and profile -1 (none chosen) gives U_-1_.
    /// These strings are what saved files contain, so changing one cuts players off from their
    /// stored value.
    /// </summary>
    [Theory]
    [InlineData(Keys.LevelStars, 2, "4", "U_2_LevelStars_4")]
    [InlineData(Keys.Monster, 0, "2", "U_0_Monster_2")]
    [InlineData(Keys.LetterGroup, 1, null, "U_1_LastLetterGroup")]
    [InlineData(Keys.LastMonsterIndex, 1, null, "U_1_LastMonsterIndex")]
    [InlineData(Keys.SubskillValue, 3, "", "U_3_SubskillValue")]
    [InlineData(Keys.SubskillValue, 3, "blending", "U_3_SubskillValue_blending")]
    [InlineData(Keys.MonsterLastUsed, -1, "6", "U_-1_MonsterLastUsed_6")]
    [InlineData(Keys.LastPettingZoneTutorial, 0, null, "U_0_LastPettingZoneTutorial")]
    [InlineData(Keys.LevelSubskillEarned, 0, "12", "U_0_LevelSubskillEarned_12")]
    public void KeysFollowTheStoredLayout(Keys key, int profile, string? suffix, string expected) =>
        Assert.Equal(expected, KeyNames.Build(key, profile, suffix));

    [Fact]
    public void NoKeyEndsInASeparatorWithNothingAfterIt()
    {
        // Goes through the whole enum, so a newly added key is covered too. One without a name
        // would come out as U_0_, the form the next test has to rescue.
        foreach (var key in Enum.GetValues<Keys>())
            foreach (var suffix in new[] { null, "", "3" })
                Assert.False(KeyNames.Build(key, 0, suffix).EndsWith('_'), $"{key} with suffix '{suffix}' gives {KeyNames.Build(key, 0, suffix)}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a later version wrote the new key too: it is the newer value
    public void TheNamelessKeyOfAnEarlierVersionIsReadBackUnderItsName(bool newKeyToo)
    {
        using var f = new Fixture();
        var p = f.Host.Prefs;
        // Profile 1 is made the last one, so the parameterless getter below reads profile 1: 4
        // from the nameless key, or 5 when the named key exists and wins.
        p.SetInt("LastProfileId", 1);
        p.SetInt("U_0_", 2);
        p.SetInt("U_1_", 4);
        p.SetInt("U_1_LastLetterGroup", 3);
        if (newKeyToo) p.SetInt("U_1_LastMonsterIndex", 5);
        f.Restart();
        Assert.Equal(newKeyToo ? 5 : 4, f.In(() => f.Store.GetLastMonsterIndex()));
        // Disposing the host first means the separate store below reads the finished file, not a
        // state still in memory.
        f.Host.Dispose();
        var disk = new PreferenceStore(Path.Combine(f.Data, GameHost.PreferencesFileName));
        // Profile 0 is converted as well, though it is not the current one, and the letter group
        // next to it is untouched.
        Assert.Equal((2, newKeyToo ? 5 : 4, 3), (disk.GetInt("U_0_LastMonsterIndex"), disk.GetInt("U_1_LastMonsterIndex"), disk.GetInt("U_1_LastLetterGroup")));
        Assert.DoesNotContain(disk.Keys, k => k.EndsWith('_'));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the debug switch that collects every monster waits for a profile too
    public void StartMonstersWaitForAProfileAndAreNotWrittenUnderNone(bool addAllMonsters)
    {
        using var f = new Fixture();
        // Start has no parameter for the collect-all switch, so the host is rebuilt by hand over
        // the same folders.
        f.Host.Dispose();
        f.Host = TestHosts.New(contentRoot: f.Dir.Path, dataDirectory: f.Data);
        f.Host.Build(_ => f.Store = ProgressSetup.Build(new GameObject("progress"), new[] { MonsterType.Magnet, MonsterType.Ice }, addAllMonsters));
        // Several frames without a profile give a premature write under U_-1_ the chance to show
        // up.
        f.Host.Step(3);
        var p = f.Host.Prefs;
        Assert.DoesNotContain(p.Keys, k => k.StartsWith("U_-1_", StringComparison.Ordinal));
        Assert.Equal(0, f.In(() => f.Store.CollectionLength));

        // Choosing a profile is what releases the waiting monsters; the step after it lets the
        // collecting happen.
        f.In(() => UsersController.Instance!.CurrentProfileId = 2);
        f.Host.Step();
        var expected = addAllMonsters ? Enum.GetValues<MonsterType>().Select(t => t.ToString()) : new[] { "Magnet", "Ice" };
        // The entry's key ends in the enum's number and its value is the enum's name, for example
        // U_2_Monster_1 holds Magnet.
        var types = addAllMonsters ? Enum.GetValues<MonsterType>() : new[] { MonsterType.Magnet, MonsterType.Ice };
        Assert.Equal(expected, types.Select(t => p.GetString($"U_2_Monster_{(int)t}")));
        Assert.Equal(2, f.In(() => f.Store.CollectedFriends.Count)); // the two with definitions in the fixture
        Assert.DoesNotContain(p.Keys, k => k.StartsWith("U_-1_", StringComparison.Ordinal));
    }

    [Fact]
    public void AFreshInstallHasTheDefaults()
    {
        using var f = new Fixture();
        f.In(() =>
        {
            var s = f.Store;
            Assert.Equal((true, true, -1, -1), (s.IsMusicEnable(), s.IsSoundEnable(), s.GetLastProfileId(), UsersController.Instance!.CurrentProfileId));
            // The remaining defaults belong to a profile, so one is chosen first. Not all of them
            // are 0: letter groups count from 1, and -1 means no petting zone tutorial yet.
            UsersController.Instance.CurrentProfileId = 0;
            Assert.Equal((0, 0, 1, -1, 0, 0), (s.GetLevelStars(5), s.GetHighestOpenLevel(), s.GetLastLetterGroup(),
                s.GetLastPettingZoneTutorial(), s.GetLastPlayingLevel(), s.CollectionLength));
        });
    }

    [Fact]
    public void ProgressNeverGoesBackAndProfilesAreSeparate()
    {
        using var f = new Fixture();
        f.In(() =>
        {
            var s = f.Store;
            var users = UsersController.Instance!;
            users.CurrentProfileId = 1;
            // Each setter is called with a higher and then a lower value, and the lower one must
            // be ignored: 3 stars then 2 leaves 3, level 5 then 3 leaves 5, group 4 then 2 leaves
            // 4.
            s.SetLevelStarsIfNewRecord(4, 3);
            s.SetLevelStarsIfNewRecord(4, 2);
            s.SetHighestOpenLevel(5);
            s.SetHighestOpenLevel(3);
            s.SetLastLetterGroup(4);
            s.SetLastLetterGroup(2);
            Assert.Equal((3, 5, 4), (s.GetLevelStars(4), s.GetHighestOpenLevel(), s.GetLastLetterGroup()));
            users.CurrentProfileId = 2;
            Assert.Equal((0, 0, 1), (s.GetLevelStars(4), s.GetHighestOpenLevel(), s.GetLastLetterGroup()));
            // With an explicit profile the getter reads profile 1 while profile 2 is current.
            Assert.Equal(5, s.GetHighestOpenLevel(1));
        });
        Assert.Equal((3, 5, 4, 2), (f.Host.Prefs.GetInt("U_1_LevelStars_4"), f.Host.Prefs.GetInt("U_1_LevelOpenIndex"),
            f.Host.Prefs.GetInt("U_1_LastLetterGroup"), f.Host.Prefs.GetInt("LastProfileId")));
    }

    [Fact]
    public void ProgressAndSettingsSurviveARestart()
    {
        using var f = new Fixture();
        f.In(() =>
        {
            UsersController.Instance!.CurrentProfileId = 3;
            // Sound is deliberately not set, so its true after the restart shows that switching
            // music off leaves it alone.
            f.Store.SetLevelStarsIfNewRecord(0, 2);
            f.Store.SetMusic(false);
            f.Store.SetSubskillValue("blending", 0.25f);
        });
        f.Restart();
        f.In(() =>
        {
            Assert.Equal(3, UsersController.Instance!.CurrentProfileId);
            Assert.Equal((2, false, true, 0.25f), (f.Store.GetLevelStars(0), f.Store.IsMusicEnable(), f.Store.IsSoundEnable(),
                f.Store.GetSubskillValue("blending")));
        });
    }

    [Fact]
    public void DaysSinceLastUseCountCalendarDays()
    {
        using var f = new Fixture();
        var m = f.Load(MonsterType.Magnet);
        // Ten minutes before midnight: the next reading, 15 minutes later, must already count as 1
        // day, and 16 March at 23:59 as 7 rather than 8.
        f.Host.Clock.Now = new DateTime(2026, 3, 9, 23, 50, 0);
        f.In(() =>
        {
            UsersController.Instance!.CurrentProfileId = 0;
            // A monster never used and one used today both give 0, so the result alone cannot tell
            // them apart.
            Assert.Equal(0, f.Store.GetMonsterLastUsed(m)); // nothing stored
            Assert.Equal(0, f.Store.SetMonsterLastUsed(m));
        });
        // Only the date is stored, as the ticks of its midnight, so the hour of use cannot shift
        // the count.
        Assert.Equal(new DateTime(2026, 3, 9).Ticks.ToString(), f.Host.Prefs.GetString("U_0_MonsterLastUsed_1"));
        f.Host.Clock.Now = new DateTime(2026, 3, 10, 0, 5, 0);
        Assert.Equal(1, f.In(() => f.Store.GetMonsterLastUsed(m)));
        f.Host.Clock.Now = new DateTime(2026, 3, 16, 23, 59, 0);
        Assert.Equal(7, f.In(() => f.Store.GetMonsterLastUsed(m)));
    }

    [Fact]
    public void LostLevelsAreStoredOnlyForMonstersWithAMiniGame()
    {
        using var f = new Fixture();
        var ice = f.Load(MonsterType.Ice);     // no mini-game
        var magnet = f.Load(MonsterType.Magnet);
        f.In(() =>
        {
            UsersController.Instance!.CurrentProfileId = 0;
            // For Ice each call returns 1 because nothing is kept to add to, while Magnet's count
            // goes from 1 to 2.
            Assert.Equal(1, f.Store.SetMonsterLevelFailed(ice));
            Assert.Equal(1, f.Store.SetMonsterLevelFailed(ice));
            Assert.Equal(0, f.Store.GetMonsterLevelFailed(ice));
            Assert.Equal(1, f.Store.SetMonsterLevelFailed(magnet));
            Assert.Equal(2, f.Store.SetMonsterLevelFailed(magnet));
        });
        Assert.False(f.Host.Prefs.HasKey("U_0_MonsterLevelFaled_4"));
        Assert.Equal(2, f.Host.Prefs.GetInt("U_0_MonsterLevelFaled_1"));
    }

    [Fact]
    public void StartMonstersAreCollectedOnceAndLoseAReadyFlagTheyDidNotEarn()
    {
        using var f = new Fixture();
        var p = f.Host.Prefs;
        // A stored last profile makes the restarted host collect the start monsters at once, with
        // no profile to wait for.
        p.SetInt("LastProfileId", 0);
        p.SetInt("U_0_MonsterReady_1", 1); // ready by flag only
        p.SetInt("U_0_MonsterReady_4", 1);
        p.SetInt("U_0_MonsterGage_4", 3);  // ready by its gages
        f.Restart(MonsterType.Magnet, MonsterType.Ice);
        p = f.Host.Prefs;
        Assert.Equal(("Magnet", "Ice", 0, 1), (p.GetString("U_0_Monster_1"), p.GetString("U_0_Monster_4"), p.GetInt("U_0_MonsterReady_1"), p.GetInt("U_0_MonsterReady_4")));
        f.In(() =>
        {
            // Start-up has already collected both, so this repeated call must add nothing.
            f.Store.AddFirstFriendsToCollection();
            Assert.Equal(2, f.Store.CollectionLength);
            Assert.All(f.Store.CollectedFriends, m => Assert.True(f.Store.HasCollectedFriend(m)));
        });
        // The underscore after Monster keeps the MonsterReady and MonsterGage entries out of the
        // count.
        Assert.Equal(2, p.Keys.Count(k => k.StartsWith("U_0_Monster_")));
    }

    [Fact]
    public void CollectedFriendsCarryTheCurrentProfilesState()
    {
        using var f = new Fixture();
        var p = f.Host.Prefs;
        p.SetString("U_0_Monster_1", "Magnet");
        p.SetString("U_1_Monster_1", "Magnet");
        p.SetString("U_1_Monster_4", "Ice");
        p.SetString("U_1_Monster_6", "Knight"); // no definition: skipped
        p.SetInt("U_0_MonsterGage_1", 1);
        p.SetInt("U_1_MonsterGage_1", 3);
        p.SetInt("U_1_MonsterLevelFaled_1", 2);
        f.In(() =>
        {
            var users = UsersController.Instance!;
            users.CurrentProfileId = 0;
            // Profile 0 must be checked before the switch, because the same Monster object is
            // refilled with profile 1's state later.
            var zero = f.Store.CollectedFriends;
            Assert.Equal(new[] { MonsterType.Magnet }, zero.Select(m => m.MonsterType));
            Assert.Equal((1, false, MonsterEmotionTypes.Happy), (zero[0].Gage, zero[0].IsReady, zero[0].EmotionType));

            users.CurrentProfileId = 1;
            var one = f.Store.CollectedFriends;
            Assert.Equal(new[] { MonsterType.Magnet, MonsterType.Ice }, one.Select(m => m.MonsterType));
            Assert.Same(zero[0], one[0]); // the shared definition, now with profile 1's state
            // Neither value was seeded: three gages make the monster ready, and two lost levels
            // make it angry.
            Assert.Equal((3, true, MonsterEmotionTypes.Angry), (one[0].Gage, one[0].IsReady, one[0].EmotionType));
            // The length counts stored entries, Knight included, so it is 3 while the list has 2.
            Assert.Equal(3, f.Store.CollectionLength);
        });
        // Taking up the profile's state also stores the ready flag and mood worked out from it.
        Assert.Equal((1, (int)MonsterEmotionTypes.Angry), (p.GetInt("U_1_MonsterReady_1"), p.GetInt("U_1_MonsterEmotionType_1")));
    }
}
