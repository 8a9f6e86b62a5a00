/*
 * Checks that a child's profile can be exported to a file, erased, and imported into another
 * profile without changing what the parents see. The fixture from the report tests supplies the
 * corner and its privacy page, and the helpers fill profiles with stars, events and ids. Report
 * turns a profile into one string, so that a single comparison before and after covers the
 * figures, insights and open level. Other tests hand over malformed or oversized files, which have
 * to be refused without touching the profile, and a store that has no tables yet.
 */
using System.Text;
using Zorbalex.Game.Content;
using Zorbalex.Game.Parents;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Game.Services.Assessments;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Parents;

public class ProfileArchiveTests
{
    /// <summary>
    /// The kinds repeat by level index, so level 4 would be a letter level again.
    /// </summary>
    private static readonly MonsterInputType[] Kinds = { MonsterInputType.Letter, MonsterInputType.SoundLetter, MonsterInputType.LetterInWord, MonsterInputType.Word };

    /// <summary>What the parents see of a profile: the three bars, the confusions, the letters, the minutes per day.</summary>
    private static string Report(CornerFixture f, int profile)
    {
        var text = "";
        f.In(() =>
        {
            // The levels come from the fixture and only the stars from the profile's keys, so two
            // fixtures need the same levels for their figures to match.
            var figures = ReportFigures.From(f.Levels, i => f.Host.Prefs.GetInt(KeyNames.Build(Keys.LevelStars, profile, i.ToString(System.Globalization.CultureInfo.InvariantCulture))));
            // The minutes per day are counted back from the host's clock, so comparing the reports
            // of two hosts leans on both clocks giving the same day.
            var insights = LetterInsights.From(EventHistory.Read(Analytics.Instance.Service, profile), f.Host.WallClock.Now);
            text = figures + " | " + string.Join(",", insights.Confusions) + " | " + string.Join(",", insights.Letters) + " | "
                   + string.Join(",", insights.MinutesPerDay) + " | " + UserInfo.Instance.GetHighestOpenLevel(profile);
        });
        return text;
    }

    private static void Levels(CornerFixture f, int profile, params int[] stars)
    {
        for (var i = 0; i < stars.Length; i++) f.Level(i, Kinds[i % Kinds.Length], stars[i], profile);
    }

    /// <summary>
    /// Gives the profile an open level, four fed stones, play time, an id and a finished check. The
    /// stones make b taken for d twice and p taken for q once.
    /// </summary>
    private static void Play(CornerFixture f, int profile)
    {
        f.In(() =>
        {
            // Setting the open level and logging a stone take no profile, so the current one has
            // to be set first.
            UsersController.Instance.CurrentProfileId = profile;
            UserInfo.Instance.SetHighestOpenLevel(7);
            foreach (var (wanted, fed) in new[] { ("b", "d"), ("b", "d"), ("p", "q"), ("a", "a") }) Analytics.Instance.StoneFed(wanted, "", fed, wanted == fed, 3, 1);
            Analytics.Instance.ReportTimeTracking(profile, 300, 600, 0);
        });
        // The id's key has another shape than the star keys, so the archive has to carry more than
        // the stars.
        f.Host.Prefs.SetString("uuid" + profile, "id-" + profile);
        f.Host.Prefs.SetInt(AssessmentKeys.For(profile, AssessmentKeys.Lvl1Done), 1);
    }

    [Fact]
    public void Export_then_erase_then_import_on_a_fresh_data_folder_gives_the_same_report()
    {
        using var first = new TempDir();
        using var second = new TempDir();
        string file;
        string before;
        using (var a = new CornerFixture(first.Path, profile: 1))
        {
            Levels(a, 1, 3, 2, 1, 3);
            Levels(a, 2, 1, 1, 1, 1);
            // Profile 2 is played first so that 1 is the current profile when the corner opens;
            // Export and Erase are not told which profile to use.
            Play(a, 2);
            Play(a, 1);
            a.Open();
            before = Report(a, 1);
            var other = Report(a, 2);
            // Makes sure the report holds real content, since two empty reports would also be
            // equal.
            Assert.Contains(new Confusion("b", "d", 2).ToString(), before, StringComparison.Ordinal);
            a.Corner.OpenPage(1);
            file = a.In2(() => a.Privacy.Export())!;
            Assert.True(File.Exists(file));
            Assert.StartsWith(Path.Combine(first.Path, UIParentsPrivacyPage.ExportFolder), file);

            // one press only asks; the second erases the profile, and only it
            a.In(() => a.Privacy.Erase());
            Assert.True(a.Host.Prefs.HasKey("uuid1"));
            a.In(() => a.Privacy.Erase());
            // Covers the keys the archive itself counts as the profile's; the two lines after it
            // name keys directly, in case that list leaves one out.
            Assert.Empty(ProfileArchive.KeysOf(a.Host.Prefs, 1));
            Assert.False(a.Host.Prefs.HasKey("uuid1"));
            Assert.False(a.Host.Prefs.HasKey(AssessmentKeys.For(1, AssessmentKeys.Lvl1Done)));
            a.In(() => Assert.Empty(EventHistory.Read(Analytics.Instance.Service, 1)));
            Assert.NotEqual(before, Report(a, 1));
            // Profile 2 has its own stars and events in the same stores, and its report must come
            // through the erase unchanged.
            Assert.Equal(other, Report(a, 2));
        }
        // the erased events are gone from the file itself
        using (var check = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(first.Path, SqliteEventStore.FileName) + ";Pooling=False"))
        {
            check.Open();
            using var q = check.CreateCommand();
            q.CommandText = "SELECT COUNT(*) FROM events WHERE profile = 1";
            // SQLite returns a count as a 64-bit integer, hence the cast to long.
            Assert.Equal(0L, (long)q.ExecuteScalar()!);
        }

        // another computer, into profile 3
        using var b = new CornerFixture(second.Path, profile: 3);
        // The import brings stars but no levels. These calls put the same four kinds in the list,
        // with zero stars that the import must replace by 3, 2, 1 and 3.
        Levels(b, 3, 0, 0, 0, 0);
        b.Open();
        b.Corner.OpenPage(1);
        var said = b.In2(() => b.Privacy.ImportFile(file));
        // Profile index 3 is shown to the parents as Profile 4.
        Assert.StartsWith("Imported into Profile 4", said);
        Assert.Equal(before, Report(b, 3));
        // The key now carries the new profile number, while the value is still the id made for
        // profile 1.
        Assert.Equal("id-1", b.Host.Prefs.GetString("uuid3"));
        Assert.Equal(1, b.Host.Prefs.GetInt(AssessmentKeys.For(3, AssessmentKeys.Lvl1Done)));
    }

    /// <summary>
    /// In a key, # stands where the profile number goes, so uuid# is uuid1 for profile 1. The
    /// number 99999999999 is above the largest int, 2147483647, and counts as the wrong kind.
    /// Events are numbered from 0 in the reasons.
    /// </summary>
    [Theory]
    [InlineData("not json", "it is not JSON")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"preferences\":{},\"events\":[]}", "not a profile file")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":2,\"preferences\":{},\"events\":[]}", "another version")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{\"LastProfileId\":{\"i\":1}},\"events\":[]}", "not one of a profile")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{\"U_#_x'; DROP TABLE events; --\":{\"i\":1}},\"events\":[]}", "not one of a profile")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{\"uuid#x\":{\"s\":\"a\"}},\"events\":[]}", "not one of a profile")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{\"U_#_LevelStars_0\":{\"s\":\"3\",\"i\":3}},\"events\":[]}", "no single value")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{\"U_#_LevelStars_0\":{\"i\":99999999999}},\"events\":[]}", "wrong kind")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{},\"events\":[{\"time\":\"yesterday\",\"name\":\"StoneFed\",\"parameters\":{}}]}", "event 0")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{},\"events\":[{\"time\":\"2026-01-01 10:00:00.000\",\"name\":\"a b\",\"parameters\":{}}]}", "event 0")]
    [InlineData("{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{},\"events\":[{\"time\":\"2026-01-01 10:00:00.000\",\"name\":\"x\",\"parameters\":{\"p\":{\"deep\":1}}}]}", "event 0")]
    public void A_file_that_is_not_as_the_game_writes_it_is_refused_whole(string json, string reason)
    {
        // Read returns null for the whole file and gives the reason through the out parameter;
        // only part of its text is compared.
        Assert.Null(ProfileArchive.Read(Encoding.UTF8.GetBytes(json), out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_refused_file_changes_nothing_and_a_large_one_is_not_read()
    {
        using var data = new TempDir();
        using var f = new CornerFixture(data.Path, profile: 0);
        Levels(f, 0, 3);
        Play(f, 0);
        f.Open();
        f.Corner.OpenPage(1);
        var before = Report(f, 0);
        // The preference is valid and only the event is bad. If the import wrote values while
        // still reading, the stars of level 0 would drop from 3 to 1 and the report would change.
        var bad = data.Write("import/bad.json", "{\"format\":\"zorbalex-profile\",\"version\":1,\"preferences\":{\"U_#_LevelStars_0\":{\"i\":1}},\"events\":[{\"time\":\"bad\"}]}");
        Assert.StartsWith("Not imported", f.In2(() => f.Privacy.ImportFile(bad)));
        var big = data.File("import/big.json");
        // One byte over the limit. The stream is closed at the end of this line, before the import
        // opens the file.
        using (var s = File.Create(big)) s.SetLength(ProfileArchive.MaxFileBytes + 1);
        Assert.Equal("The file is too large to be a profile.", f.In2(() => f.Privacy.ImportFile(big)));
        Assert.Equal(before, Report(f, 0));
        Assert.Equal("id-0", f.Host.Prefs.GetString("uuid0"));
    }

    [Fact]
    public void A_store_that_has_not_made_its_tables_yet_has_no_events_to_read_or_erase()
    {
        // a store just started on a fresh data folder has its file before its tables
        using var dir = new TempDir();
        var path = Path.Combine(dir.Path, SqliteEventStore.FileName);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "PRAGMA user_version = 0";
            q.ExecuteNonQuery();
        }
        Assert.True(File.Exists(path));
        using var store = new SqliteEventStore(path);
        Assert.Empty(EventHistory.Read(store, 0));
        // Erasing must not throw when the table is missing, and reading afterwards still gives an
        // empty list.
        EventHistory.Erase(store, 0);
        Assert.Empty(EventHistory.Read(store, 0));
    }
}
