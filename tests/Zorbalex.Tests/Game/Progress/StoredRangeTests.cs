/*
 * Writes a preference file by hand with one value under test, starts a host on it and reads the
 * value back through UserInfo. Start prepares the folder and host for both tests, and Cases
 * supplies the stored JSON, the reader and the expected result. The log is checked along with the
 * value, since a correction has to be reported once and a valid value not at all.
 */
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Progress;

/// <summary>
/// Every stored progress value is read with its valid range: a value outside it (a hand-edited or damaged file) is
/// clamped or falls back to its default, is said once, and never makes a profile unplayable.
/// </summary>
public class StoredRangeTests
{
    /// <summary>
    /// The file must exist before the host is built, since the host loads it from there. The caller
    /// owns the returned host and folder and must dispose the host first.
    /// </summary>
    private static (HeadlessHost Host, UserInfo Store, TempDir Dir) Start(string key, string stored)
    {
        var dir = new TempDir();
        dir.Write("shared/Gameplay/Monsters/Magnet.json", "{ \"MonsterType\": \"Magnet\", \"AssetId\": \"m1\", \"MiniGame\": \"MemoryGame\", \"GageCost\": [10, 20, 30, 40] }");
        var entries = $"\"{key}\": {stored}";
        // Profile 0 is made current so that the U_0_ entries are the ones read. It is left out
        // when the last profile is itself under test, as the key would then appear twice.
        if (key != KeyNames.LastProfileId) entries += ", \"LastProfileId\": {\"i\": 0}";
        dir.Write("data/" + GameHost.PreferencesFileName, "{\"format\": 1, \"entries\": {" + entries + "}}");
        var host = TestHosts.New(contentRoot: dir.Path, dataDirectory: dir.File("data"));
        UserInfo store = null!;
        host.Build(_ => store = ProgressSetup.Build(new GameObject("progress"), Array.Empty<MonsterType>()));
        host.Step();
        return (host, store, dir);
    }

    public static TheoryData<string, string, string, Func<UserInfo, object>, object, bool> Cases()
    {
        // The monster readers need a definition, loaded through the store's own scene; Magnet is
        // number 1, hence the _1 keys.
        Monster Magnet(UserInfo u) => Monster.Load(u.Scene!.Content, MonsterType.Magnet)!;
        // Some values are clamped to the nearest bound, others fall back to a default: 99 stars
        // become 3, but profile 99 becomes -1 (none) instead of 3, the last profile. 4294967295
        // does not fit an int and gives the default 0.
        return new()
        {
            // key, stored, case, read, expected, said
            { "U_0_LevelOpenIndex", "{\"i\": -3}", "below the first level", u => u.GetHighestOpenLevel(), 0, true },
            { "U_0_LevelOpenIndex", "{\"i\": 4294967295}", "too large a number", u => u.GetHighestOpenLevel(), 0, true },
            { "U_0_LevelOpenIndex", "{\"i\": 12}", "in range", u => u.GetHighestOpenLevel(), 12, false },
            { "LastProfileId", "{\"i\": 99}", "no such profile", u => u.GetLastProfileId(), -1, true },
            { "LastProfileId", "{\"i\": -2}", "below none", u => u.GetLastProfileId(), -1, true },
            { "LastProfileId", "{\"i\": 2147483647}", "the largest whole number", u => u.GetLastProfileId(), -1, true },
            { "LastProfileId", "{\"i\": 3}", "the last profile", u => u.GetLastProfileId(), 3, false },
            { "U_0_LevelStars_4", "{\"i\": -5}", "below none", u => u.GetLevelStars(4), 0, true },
            { "U_0_LevelStars_4", "{\"i\": 99}", "above three", u => u.GetLevelStars(4), 3, true },
            { "U_0_LastLetterGroup", "{\"i\": 0}", "below the first group", u => u.GetLastLetterGroup(), 1, true },
            { "U_0_LastPlayingLevel", "{\"i\": -1}", "below the first level", u => u.GetLastPlayingLevel(), 0, true },
            { "U_0_LastMonsterIndex", "{\"i\": -4}", "below the first", u => u.GetLastMonsterIndex(), 0, true },
            { "U_0_LastPettingZoneTutorial", "{\"i\": -9}", "below none", u => u.GetLastPettingZoneTutorial(), -1, true },
            { "U_0_MonsterGage_1", "{\"i\": 40}", "above the gages there are", u => u.GetMonsterGage(Magnet(u)), Monster.NumGages, true },
            { "U_0_MonsterGageValue_1", "{\"f\": \"NaN\"}", "not a number", u => u.GetMonsterGageValue(Magnet(u)), 0f, true },
            { "U_0_MonsterGageValue_1", "{\"f\": \"250\"}", "above full", u => u.GetMonsterGageValue(Magnet(u)), 100f, true },
            { "U_0_MonsterLevelFaled_1", "{\"i\": -7}", "below none", u => u.GetMonsterLevelFailed(Magnet(u)), 0, true },
            { "U_0_MonsterEmotionType_1", "{\"i\": 7}", "no such mood", u => u.GetEmotionType(Magnet(u)), MonsterEmotionTypes.Happy, true },
            { "U_0_SubskillValue_blend", "{\"f\": \"-Infinity\"}", "below none", u => u.GetSubskillValue("blend"), 0f, true },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_value_out_of_range_is_clamped_or_defaulted_and_said_once(string key, string stored, string kind, Func<UserInfo, object> read, object expected, bool said)
    {
        var (host, store, dir) = Start(key, stored);
        // The usings nest so that the scene is left first, then the host is disposed, then the
        // folder.
        using (dir)
        using (host)
        using (host.Scene.Enter())
        {
            Assert.Equal(expected, read(store));
            // The second read must give the same value without adding a second log line.
            Assert.Equal(expected, read(store));
            // The quotes around the key keep a longer key that contains it from matching.
            var lines = host.Log.Lines.Where(l => l.Contains("'" + key + "'", StringComparison.Ordinal)).ToArray();
            Assert.True(said ? lines.Length == 1 : lines.Length == 0, $"{kind}: said {lines.Length} times: {string.Join(" | ", lines)}");
        }
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-2)]
    [InlineData(int.MaxValue)]
    public void A_last_profile_that_does_not_exist_writes_no_keys_of_its_own(int stored)
    {
        var (host, store, dir) = Start(KeyNames.LastProfileId, $"{{\"i\": {stored}}}");
        using (dir)
        using (host)
        {
            // Extra frames give any start-up work time to write under the stored profile number.
            host.Step(5);
            using (host.Scene.Enter())
            {
                Assert.Equal(-1, UsersController.Instance.CurrentProfileId);
                store.SetLevelStarsIfNewRecord(0, 2); // as a level won before a profile is picked would
            }
            host.Step();
            // Only U_-1_ entries may exist, so a key such as U_99_LevelStars_0 would fail the
            // test.
            Assert.DoesNotContain(host.Prefs.Keys, k => k.StartsWith("U_", StringComparison.Ordinal) && !k.StartsWith("U_-1_", StringComparison.Ordinal));
        }
    }
}
