using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Storage;

public class PreferenceStoreTests
{
    private static PreferenceStore Open(string file, DebugLog? log = null) => new(file, log ?? new DebugLog());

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

        var again = Open(file);
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(int.MaxValue, again.GetInt("max"));
        Assert.Equal(0.1f, again.GetFloat("tenth"));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(-float.MaxValue, again.GetFloat("big"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));
        Assert.Equal("quote \" back\\slash\nnew line, ملف, 🦖", again.GetString("awkward"));
        Assert.Equal("x", again.GetString("kéy with spaces"));
        Assert.Equal(8, again.Count);
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_kind_give_the_default()
    {
        var store = new PreferenceStore(null);
        store.SetInt("n", 3);
        Assert.Equal(-1, store.GetInt("absent", -1));
        Assert.Equal(2.5f, store.GetFloat("n", 2.5f));
        Assert.Equal("d", store.GetString("n", "d"));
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
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.False(Open(file).HasKey("a"));
        Assert.Equal(2, Open(file).GetInt("b"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.Equal(0, Open(file).Count);
    }

    [Fact]
    public void Changes_wait_for_save_when_write_through_is_off()
    {
        using var dir = new TempDir();
        var file = dir.File("preferences.json");
        var store = Open(file);
        store.WriteThrough = false;
        store.SetInt("a", 1);
        Assert.False(File.Exists(file));
        store.Save();
        Assert.Equal(1, Open(file).GetInt("a"));
    }

    [Fact]
    public void A_missing_data_directory_is_created_on_the_first_write()
    {
        using var dir = new TempDir();
        var file = dir.File("deep/er/zorbalex/preferences.json");
        var log = new DebugLog();
        var store = Open(file, log);
        Assert.Equal(0, store.Count);
        store.SetString("profile", "1");
        Assert.True(File.Exists(file));
        Assert.Equal("1", Open(file).GetString("profile"));
        Assert.Empty(log.Lines);
    }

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
        store.SetInt("score", 2); // the copy before this write is the last good one
        File.WriteAllBytes(file, damaged);

        var log = new DebugLog();
        var reopened = Open(file, log);
        Assert.Equal(1, reopened.GetInt("score"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"));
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
        var file = dir.Write("preferences.json", "{ not json");
        var log = new DebugLog();
        var store = Open(file, log);
        Assert.Equal(0, store.Count);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.damaged-*"));
        Assert.Equal("{ not json", File.ReadAllText(aside));
        Assert.Contains(log.Lines, l => l.Contains("damaged") && l.Contains(Path.GetFileName(aside)));
    }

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
        store.SetInt("score", 2); // main: 2, last good copy: 1
        var tmp = file + ".tmp";
        switch (when)
        {
            case "stopped between the two renames":
                File.Move(file, tmp); // the old main was moved to the copy; the new one is finished but not yet in place
                break;
            case "stopped while writing the new copy":
                File.Copy(store.BackupPath!, file, true);
                File.WriteAllText(tmp, "{\"format\":1,\"entr");
                break;
            default:
                File.Delete(file);
                File.WriteAllText(tmp, "{\"format\":1,\"entr");
                break;
        }
        var log = new DebugLog();
        Assert.Equal(expected, Open(file, log).GetInt("score"));
        Assert.True(File.Exists(file));
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged"));
    }
}
