/*
 * Checks the preference store from its values in memory to the files it leaves on disk. Changes
 * stay in memory until a save, the end of a frame or a quit writes them, and the tests compare the
 * write count with what a newly opened store reads back. Tests with a headless host drive the
 * store from a component's update; the others call it directly. The later tests put obstacles,
 * damaged bytes or half-finished saves in the folder and check which copy is used and what is
 * logged. Those rely on two saves having been made, since the second leaves the earlier state as
 * the backup.
 */
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Storage;

public class PreferenceStoreTests
{
    /// <summary>
    /// Each call builds a new store from the file, so asserting on its result tests what is on disk
    /// and not what another store holds in memory. Without a log argument the messages go to a log
    /// nobody reads.
    /// </summary>
    private static PreferenceStore Open(string file, DebugLog? log = null) => new(file, log ?? new DebugLog());

    /// <summary>
    /// The limits and float.Epsilon, the smallest positive float, are compared without a tolerance,
    /// so a text form that rounds would fail.
    /// </summary>
    [Fact]
    public void Values_of_each_kind_survive_a_reload_exactly()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var store = Open(file);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetFloat("tenth", 0.1f);
        store.SetFloat("tiny", float.Epsilon);
        store.SetFloat("big", -float.MaxValue);
        store.SetString("empty", "");
        store.SetString("awkward", "quote \" back\\slash\nnew line, ملف, 🦖");
        store.SetString("kéy with spaces", "x");
        store.Save();

        var again = Open(file);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0.1f, again.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(-float.MaxValue, again.GetFloat("big"));
        Assert.True(again.HasKey("empty"));
        // The other default tells a stored empty string from a missing key.
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("quote \" back\\slash\nnew line, ملف, 🦖", again.GetString("awkward"));
        Assert.Equal("x", again.GetString("kéy with spaces"));
        Assert.Equal(8, again.Count);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_give_the_default()
    {
        // A null path gives a store with no file behind it, which is enough for tests of values in
        // memory.
        var store = new PreferenceStore(null);
        store.SetInt("n", 3);
        Assert.Equal(-1, store.GetInt("absent", -1));
        // The stored 3 is not converted to 3.0 or "3": a getter of another kind acts as if the key
        // were absent.
        Assert.Equal(2.5f, store.GetFloat("n", 2.5f));
        Assert.Equal("d", store.GetString("n", "d"));
        // Setting a key with another kind replaces the entry, so the old number can no longer be
        // read as an int.
        store.SetString("n", "now text");
        Assert.Equal(0, store.GetInt("n"));
        Assert.Equal("now text", store.GetString("n"));
    }

    [Fact]
    public void Delete_key_and_delete_all_reach_the_file()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var store = Open(file);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // A delete counts as a change, or the save after it would write nothing and the key would
        // come back on reload.
        store.DeleteKey("a");
        store.Save();
        Assert.False(store.HasKey("a"));
        Assert.False(Open(file).HasKey("a"));
        Assert.Equal(2, Open(file).GetInt("b"));

        store.DeleteAll();
        store.Save();
        Assert.Equal(0, store.Count);
        Assert.Equal(0, Open(file).Count);
    }

    [Fact]
    public void Changes_wait_for_the_end_of_the_frame_or_a_save()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var store = Open(file);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // Setting a value must not touch the disk.
        Assert.False(File.Exists(file));
        store.EndFrame();
        // Both changes are on disk after a single write.
        Assert.Equal((1, 2, 1), (Open(file).GetInt("a"), Open(file).GetInt("b"), store.WriteCount));
        store.EndFrame(); // nothing changed: no write
        store.Save();
        Assert.Equal(1, store.WriteCount);
        store.SetInt("a", 3);
        store.Save();
        // An explicit save writes without waiting for EndFrame, and "b" plays no part here: the
        // pair is the new "a" and the second write.
        Assert.Equal((3, 2), (Open(file).GetInt("a"), store.WriteCount));
    }

    /// <summary>Changes the store from its update, as the game's components do.</summary>
    private sealed class Writer : Component
    {
        /// <summary>
        /// Runs in the next update and is then cleared, unless EveryFrame is set. A test can so
        /// give it one frame's work and step on without repeating it.
        /// </summary>
        public Action<Scene>? Change;
        public bool EveryFrame;

        protected override void Update()
        {
            Change?.Invoke(Scene);
            if (!EveryFrame) Change = null;
        }
    }

    /// <summary>
    /// Build runs the callback before it returns, so the writer is assigned by the time it is
    /// handed back.
    /// </summary>
    private static Writer AddWriter(HeadlessHost host)
    {
        Writer w = null!;
        host.Build(_ => w = new GameObject("writer").AddComponent<Writer>());
        return w;
    }

    [Fact]
    public void A_frames_changes_make_one_write_that_is_on_disk_when_the_frame_ends()
    {
        using var dir = new TempDir();
        using var host = TestHosts.New(dataDirectory: dir.Path);
        var writer = AddWriter(host);
        host.Step();
        var file = host.Prefs.FilePath!;
        // A frame without changes must not create the file, and this gives the counts below a
        // known start.
        Assert.Equal(0, host.Prefs.WriteCount);

        writer.Change = s =>
        {
            s.Prefs.SetInt("U_0_LevelStars_0", 3);
            s.Prefs.SetInt("U_0_LevelOpenIndex", 1);
            s.Prefs.SetFloat("U_0_MonsterGageValue_1", 42.5f);
            s.Prefs.SetString("U_0_Monster_2", "Fire");
            // Set and deleted within one frame, the key must be absent from the file and not left
            // with "Fire".
            s.Prefs.DeleteKey("U_0_Monster_2");
            s.Prefs.SetInt("LastProfileId", 0);
        };
        host.Step();
        Assert.Equal(1, host.Prefs.WriteCount);
        var disk = Open(file);
        // The default of -1 shows that the 0 for LastProfileId was really stored.
        Assert.Equal((3, 1, 42.5f, false, 0), (disk.GetInt("U_0_LevelStars_0"), disk.GetInt("U_0_LevelOpenIndex"),
            disk.GetFloat("U_0_MonsterGageValue_1"), disk.HasKey("U_0_Monster_2"), disk.GetInt("LastProfileId", -1)));

        host.Step(30); // frames that change nothing write nothing
        Assert.Equal(1, host.Prefs.WriteCount);

        // quitting writes at once, before its frame ends
        writer.Change = s =>
        {
            // Quit is called inside the update, and the file is read straight after it in the same
            // callback. That fails if the write waits for the end of the frame.
            s.Prefs.SetInt("U_0_LevelStars_1", 2);
            s.Quit();
            Assert.Equal(2, Open(file).GetInt("U_0_LevelStars_1"));
        };
        host.Step();
        // The quit's write took the change with it, so the end of that frame adds no third write.
        Assert.Equal(2, host.Prefs.WriteCount);
        // The callback's own assertion runs inside an update; if the host logs what an update
        // throws, this check brings such a failure to light.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void A_failing_write_is_said_once_and_the_changes_are_written_when_writing_works_again()
    {
        using var dir = new TempDir();
        // A plain file stands where the data folder should be, so the folder cannot be made and
        // every write fails, whatever rights the user has.
        var data = dir.Write("data", "a file where the data folder should be");
        using var host = TestHosts.New(dataDirectory: data);
        var writer = AddWriter(host);
        var frame = 0;
        writer.EveryFrame = true;
        writer.Change = s => s.Prefs.SetInt("frame", ++frame); // a change every frame: a write is tried every frame
        host.Step(20);
        // Filters the log anew at each call, so the same function serves the count after the first
        // failures and after the second.
        string[] Failures() => host.Log.Lines.Where(l => l.StartsWith("Preferences could not be saved", StringComparison.Ordinal)).ToArray();
        // Twenty frames try to write, but the failure is logged once.
        var said = Assert.Single(Failures());
        Assert.Contains($"'{data}' is a file, not a folder", said);
        Assert.NotNull(host.Prefs.SaveFailure);

        // With the obstacle gone, the next frame's write must make the folder itself, clear
        // SaveFailure and log the recovery.
        File.Delete(data);
        host.Step();
        Assert.Null(host.Prefs.SaveFailure);
        // The value on disk is that of the latest frame, so the changes made during the failure
        // were not rolled back.
        Assert.Equal(frame, Open(Path.Combine(data, GameHost.PreferencesFileName)).GetInt("frame"));
        Assert.Contains(host.Log.Lines, l => l == "Preferences are saved again.");

        // failing again after a success is said again, once
        Directory.Delete(data, true);
        // The folder had to be removed first, as a file cannot take the name of an existing
        // folder.
        File.WriteAllText(data, "in the way again");
        host.Step(20);
        Assert.Equal(2, Failures().Length);
        // Failed tries are not counted: of the 41 frames stepped, the one between the two
        // obstacles made the single write.
        Assert.Equal(1, host.Prefs.WriteCount);
    }

    [Fact]
    public void The_folder_probe_says_why_progress_cannot_be_saved_there()
    {
        using var dir = new TempDir();
        var file = dir.Write("a-file", "x");
        var readOnly = Directory.CreateDirectory(dir.File("read-only")).FullName;
        // Read and execute let the owner list and enter the folder but not create anything in it.
        // Windows has no such modes, so there the folder stays writable and the expected answer
        // becomes null.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var cases = new (string Folder, string? Why)[]
            {
                (dir.Path, null),
                (dir.File("new/and/deeper"), null), // made on the way, as the first write would
                (file, $"'{file}' is a file, not a folder"),
                (Path.Combine(file, "data"), $"'{file}' is a file, not a folder"),
                // one who may write anywhere (root) may write here too: the probe must agree with what really happens
                (readOnly, CanCreateAFileIn(readOnly) ? null : "the folder may not be written (no permission)"),
                (Path.Combine(readOnly, "data"), CanCreateAFileIn(readOnly) ? null : $"no folder can be made inside '{readOnly}' (read-only or not yours)"),
            };
            foreach (var (folder, why) in cases)
            {
                // Null means saving will work; otherwise the exact text is compared, including
                // which part of the path is to blame. For a folder below a file, that is the file
                // and not the folder asked about.
                Assert.Equal(why, PreferenceStore.WhyCannotSaveIn(folder));
                // GetFiles throws for a missing folder, so this also shows that the probe made
                // "new/and/deeper".
                if (why == null) Assert.Empty(Directory.GetFiles(folder, ".write-probe*")); // the scratch file is gone
            }
        }
        finally
        {
            // Gives write permission back even when an assertion failed, so that the temporary
            // folder can be cleaned up.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Finds the expected answer by trying, since a mode alone does not bind root. Just a refusal
    /// of access counts as "no"; any other error passes through and fails the test.
    /// </summary>
    private static bool CanCreateAFileIn(string folder)
    {
        var f = Path.Combine(folder, "try");
        try
        {
            File.WriteAllText(f, "");
            File.Delete(f);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void A_missing_data_directory_is_created_on_the_first_write()
    {
        using var dir = new TempDir();
        var file = dir.File("deep/er/zorbalex/preferences.json");
        var log = new DebugLog();
        var store = Open(file, log);
        // A file that is not there yet is an ordinary first start: the store is empty, and the
        // last assertion shows that nothing is logged.
        Assert.Equal(0, store.Count);
        store.SetString("profile", "1");
        store.Save();
        Assert.True(File.Exists(file));
        Assert.Equal("1", Open(file).GetString("profile"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Bytes for each way a file can be bad. "wrong shape" and "wrong value" are valid JSON, so a
    /// parser's error alone would not catch them: one has a list at the top, the other holds text
    /// where a number belongs. An unknown kind throws, so a mistyped test case cannot pass
    /// unnoticed.
    /// </summary>
    private static byte[] Damaged(string kind) => kind switch
    {
        "truncated" => "{\n  \"format\": 1,\n  \"entries\": {\n    \"score\": {\"i\": 2"u8.ToArray(),
        "garbage" => new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x00, 0x42 },
        "empty" => Array.Empty<byte>(),
        "wrong shape" => "[1, 2, 3]"u8.ToArray(),
        "wrong value" => "{\"format\":1,\"entries\":{\"score\":{\"i\":\"two\"}}}"u8.ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("truncated")]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("wrong shape")]
    [InlineData("wrong value")]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_is_used(string kind)
    {
        var damaged = Damaged(kind);
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var store = Open(file);
        store.SetInt("score", 1);
        store.Save();
        store.SetInt("score", 2); // the copy before this write is the last good one
        store.Save();
        // Overwrites the main file and leaves the backup, which still holds a score of 1.
        File.WriteAllBytes(file, damaged);

        var log = new DebugLog();
        var reopened = Open(file, log);
        // The answer is 1 and not 2: the newest score was in the damaged file, and the backup is
        // one save behind.
        Assert.Equal(1, reopened.GetInt("score"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"));
        // The damaged bytes must be kept unchanged, for someone may still want to recover them by
        // hand.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Contains(Path.GetFileName(aside)));
        Assert.Contains(log.Lines, l => l.Contains("last good copy"));
        // the restored state is the main file again
        Assert.Equal(1, Open(file).GetInt("score"));
    }

    [Fact]
    public void A_damaged_file_without_a_good_copy_is_reported_not_silently_dropped()
    {
        using var dir = new TempDir();
        // Nothing was ever saved here, so there is no backup to fall back on and the store must
        // start empty.
        var file = dir.Write("preferences.json", "{ not json");
        var log = new DebugLog();
        var store = Open(file, log);
        Assert.Equal(0, store.Count);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("damaged") && l.Contains(Path.GetFileName(aside)));
    }

    /// <summary>
    /// Each case rebuilds by hand the files a stopped save would leave, then opens the store. The
    /// order of preference shown is a whole main file, then a whole new copy, then the backup.
    /// </summary>
    [Theory]
    [InlineData("stopped between the two renames", 2)]
    [InlineData("stopped while writing the new copy", 1)]
    [InlineData("new copy torn and main file gone", 1)]
    public void An_interrupted_save_leaves_a_whole_store(string when, int expected)
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var store = Open(file);
        store.SetInt("score", 1);
        store.Save();
        store.SetInt("score", 2); // main: 2, last good copy: 1
        store.Save();
        var tmp = file + ".tmp";
        switch (when)
        {
            case "stopped between the two renames":
                // Leaves no main file, a ".tmp" with score 2 and a backup with score 1. The
                // expected 2 shows that a complete new copy is preferred to the older backup.
                File.Move(file, tmp); // the old main was moved to the copy; the new one is finished but not yet in place
                break;
            case "stopped while writing the new copy":
                // Puts score 1 back as the main file beside a torn ".tmp". The main file is whole,
                // so the torn copy must be ignored.
                File.Copy(store.BackupPath!, file, true);
                File.WriteAllText(tmp, "{\"format\":1,\"entr");
                break;
            default:
                // With the main file gone and the new copy torn, the backup is the last whole
                // state, hence 1.
                File.Delete(file);
                File.WriteAllText(tmp, "{\"format\":1,\"entr");
                break;
        }
        var log = new DebugLog();
        Assert.Equal(expected, Open(file, log).GetInt("score"));
        // Opening must also put a main file back in place, so the next start finds it as usual.
        Assert.True(File.Exists(file));
        // A torn ".tmp" is what a stopped save normally leaves and must not be reported as damage
        // to the preferences.
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
    }
}
