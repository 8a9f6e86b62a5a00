/*
 * Runs PreferenceStore over files in a temporary folder and checks what it loads, logs and leaves
 * on disk. Each row of Cases gives a main file, a backup and at most one failure to inject. The
 * theory writes the files, takes a snapshot, opens the store through Failing, tries to save and
 * compares a second snapshot with the first. A separate fact reads stored numbers at and beyond
 * the limits of an int.
 */
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Storage;

/// <summary>
/// Store files that cannot be read: the store starts with what can be recovered, says what cannot be read and
/// where, and writes nothing, so that the unreadable file (which may hold the child's progress) is never replaced.
/// Root reads anything, so "no permission" is put in through the store's file operations.
/// </summary>
public class UnreadablePreferenceTests
{
    private sealed class Failing : PreferenceFiles
    {
        /// <summary>
        /// Keyed by bare file name, because Read strips the folder before the lookup; a name with
        /// no entry is read from disk as usual.
        /// </summary>
        public readonly Dictionary<string, Exception> ReadFails = new(StringComparer.Ordinal);
        public Exception? MoveFails;

        public override byte[] Read(string file) => ReadFails.TryGetValue(Path.GetFileName(file), out var e) ? throw e : base.Read(file);

        public override void Move(string from, string to)
        {
            if (MoveFails != null) throw MoveFails;
            base.Move(from, to);
        }
    }

    /// <summary>
    /// The 7 tells the two files apart: the "main may not be read" case puts 9 in the main file, so
    /// a score of 7 there can only have come from the backup.
    /// </summary>
    private const string Good = "{\"format\":1,\"entries\":{\"score\":{\"i\":7}}}";

    public static TheoryData<string, string?, string?, string, string, int> Cases() => new()
    {
        // case, main file, backup ("folder" puts a folder there), what fails, the words said, the score started with
        { "main is a folder", "folder", Good, "", "preferences.json' is a folder, not a file", 7 },
        { "main may not be read", Good.Replace("7", "9", StringComparison.Ordinal), Good, "read main: permission", "preferences.json' may not be read (no permission)", 7 },
        { "main cannot be read, no copy", Good, null, "read main: io", "preferences.json' cannot be read (device gone)", 0 },
        { "main damaged, backup may not be read", "{ damaged", Good, "read backup: permission", "preferences.json.bak' may not be read (no permission)", 0 },
        { "main damaged in a read-only folder", "{ damaged", Good, "move: permission", "preferences.json' is damaged and cannot be set aside (no permission)", 7 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_store_starts_with_what_can_be_read_says_what_cannot_and_overwrites_nothing(string kind, string? main, string? backup, string fails, string said, int score)
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        void Put(string path, string? text)
        {
            // Null creates nothing, which is how a row says that there is no backup.
            if (text == "folder") Directory.CreateDirectory(path);
            else if (text != null) File.WriteAllText(path, text);
        }
        Put(file, main);
        Put(file + ".bak", backup);
        var files = new Failing();
        Exception Error(string how) => how == "permission" ? new UnauthorizedAccessException("denied") : new IOException("device gone");
        // The index skips the prefix (11 characters here), so "read main: io" hands "io" to Error
        // and yields an IOException. A row that matches none of the three prefixes injects
        // nothing.
        if (fails.StartsWith("read main: ", StringComparison.Ordinal)) files.ReadFails["preferences.json"] = Error(fails[11..]);
        if (fails.StartsWith("read backup: ", StringComparison.Ordinal)) files.ReadFails["preferences.json.bak"] = Error(fails[13..]);
        if (fails.StartsWith("move: ", StringComparison.Ordinal)) files.MoveFails = Error(fails[6..]);
        // Must come before the store is opened, since opening it may already rename a damaged main
        // file.
        var before = Snapshot(dir.Path);

        var log = new DebugLog();
        var store = new PreferenceStore(file, log, files);
        Assert.Equal(score, store.GetInt("score"));
        var line = Assert.Single(log.Lines, l => l.StartsWith("Preferences cannot be read: ", StringComparison.Ordinal));
        Assert.Contains(said, line);
        Assert.Contains(dir.Path, line);
        // The expected score also picks the wording: 7 means the backup was used, 0 is what GetInt
        // returns when nothing was recovered.
        Assert.Contains(score == 7 ? "starts with the last good copy 'preferences.json.bak'" : "starts without the progress kept there", line);
        Assert.Contains("progress cannot be saved this run", line);
        Assert.True(store.IsNotSaving, kind);
        Assert.NotNull(store.ReadOnlyReason);

        // The new value must stay readable in memory, while neither the end of the frame nor an
        // explicit Save may write it.
        store.SetInt("score", 8);
        store.EndFrame();
        store.Save();
        Assert.Equal(0, store.WriteCount);
        Assert.Equal(8, store.GetInt("score"));
        // only a damaged main file that could be moved is set aside; nothing else in the folder changes
        var after = Snapshot(dir.Path);
        if (main == "{ damaged" && files.MoveFails == null)
        {
            before.Remove("preferences.json");
            // Snapshots are sorted by ordinal file name, so they compare entry by entry. The end
            // of the new name is not known here, hence the match by prefix.
            Assert.Equal(before, after.Where(p => !p.Key.StartsWith("preferences.json.damaged-", StringComparison.Ordinal)));
            Assert.Single(after.Keys, k => k.StartsWith("preferences.json.damaged-", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(before, after);
        }
    }

    /// <summary>Every entry of a folder with its bytes ("folder" for a folder).</summary>
    private static SortedDictionary<string, string> Snapshot(string dir) =>
        new(Directory.EnumerateFileSystemEntries(dir).ToDictionary(p => Path.GetFileName(p), p => Directory.Exists(p) ? "folder" : File.ReadAllText(p)), StringComparer.Ordinal);

    /// <summary>
    /// 4294967295 is 2^32-1 and would turn into -1 if cut to 32 bits, and -4294967296 would turn
    /// into 0; both must give the caller's default instead. -2147483648 is int.MinValue, which
    /// still fits and is returned as stored.
    /// </summary>
    [Fact]
    public void A_number_too_large_for_a_whole_number_gives_the_default_and_is_said_once()
    {
        using var dir = new TempDir();
        var file = dir.Write("preferences.json", "{\"format\":1,\"entries\":{\"big\":{\"i\":4294967295},\"low\":{\"i\":-4294967296},\"fine\":{\"i\":-2147483648}}}");
        var log = new DebugLog();
        var store = new PreferenceStore(file, log);
        Assert.Equal((3, 5, int.MinValue), (store.GetInt("big", 3), store.GetInt("low", 5), store.GetInt("fine")));
        Assert.Equal(3, store.GetInt("big", 3));
        Assert.Single(log.Lines, l => l.Contains("'big' holds 4294967295", StringComparison.Ordinal));
        // "big" was read twice but accounts for one line, which leaves room for a single other
        // message.
        Assert.Equal(2, log.Lines.Count);
    }
}
