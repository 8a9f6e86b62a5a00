using System.Diagnostics;
using Zorbalex.Platform.Storage;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Platform.Storage;

/// <summary>One copy of the game per data folder: the lock is held by a real other process, which is then killed.</summary>
public class DataFolderLockTests
{
    private static Process Holder(string folder)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Zorbalex.PrefsChild.dll");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(!string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", dll, "--lock", folder }) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Fact]
    public void A_second_copy_is_refused_while_the_first_lives_and_let_in_once_it_is_killed()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var first = Holder(data);
        try
        {
            Assert.Equal("locked", first.StandardOutput.ReadLine());

            // another process, and this one: both refused, by name of the folder
            using (var second = Holder(data))
            {
                Assert.Equal($"refused: another copy of the game is using the data folder {data}", second.StandardOutput.ReadLine());
                Assert.True(second.WaitForExit(20000));
                Assert.Equal(4, second.ExitCode);
            }
            Assert.Null(DataFolderLock.TryTake(data, out var why, out var inUse));
            Assert.True(inUse, why);
        }
        finally
        {
            first.Kill(); // SIGKILL: nothing of the first runs again, its lock file stays behind
            first.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(data, DataFolderLock.FileName)));
        using var after = DataFolderLock.TryTake(data, out var stale, out _);
        Assert.True(after != null, stale);
        // and held by this process now, until it lets go
        Assert.Null(DataFolderLock.TryTake(data, out _, out _));
        after.Dispose();
        using var again = DataFolderLock.TryTake(data, out var released, out _);
        Assert.True(again != null, released);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_made_is_not_taken_for_another_copy()
    {
        using var dir = new TempDir();
        var file = dir.Write("in-the-way", "a file where the data folder should be");
        Assert.Null(DataFolderLock.TryTake(file, out var why, out var inUse));
        Assert.False(inUse);
        Assert.Contains("cannot be made", why);
    }
}
