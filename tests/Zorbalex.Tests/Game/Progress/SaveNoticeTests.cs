using Zorbalex.Game;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Progress;

/// <summary>The whole game shows, in a corner, while progress does not reach the disk, and stops showing once it does.</summary>
public class SaveNoticeTests
{
    private static (HeadlessHost Host, GameObject Box, Label Reason) Start(string data)
    {
        var host = new HeadlessHost(new HostOptions { ContentRoot = ContentLoader.FindContentRoot(), DataDirectory = data });
        host.Build(scene => GameSetup.Build(scene));
        host.Step();
        var box = host.Scene.Find(SaveNotice.RootName)!.Find("Notice")!;
        return (host, box, box.Find("Reason")!.GetComponent<Label>()!);
    }

    private static void Change(HeadlessHost host, int n)
    {
        host.Prefs.SetInt("U_0_LevelStars_0", n);
        host.Step(2); // the write ends the first frame; the notice follows on the next

    }

    [Fact]
    public void A_data_folder_that_stops_taking_writes_is_shown_until_writes_work_again()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var (host, box, reason) = Start(data);
        using (host)
        {
            Change(host, 1);
            Assert.False(box.ActiveInHierarchy);

            // the folder goes away and a file takes its place: every write fails from now on
            Directory.Delete(data, true);
            File.WriteAllText(data, "in the way");
            Change(host, 2);
            Assert.True(box.ActiveInHierarchy, "the failing saves are not shown");
            Assert.Equal(SaveNotice.WriteFails, reason.Text);
            host.Step(30);
            Assert.True(box.ActiveInHierarchy);

            File.Delete(data);
            Change(host, 3);
            Assert.False(box.ActiveInHierarchy, "the notice stays after saves work again");
        }
    }

    [Fact]
    public void A_store_file_that_cannot_be_read_is_shown_from_the_first_frame_and_left_alone()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(Path.Combine(data, "preferences.json")); // a folder where the file should be
        var (host, box, reason) = Start(data);
        using (host)
        {
            Assert.True(box.ActiveInHierarchy);
            Assert.Equal(SaveNotice.KeptSafe, reason.Text);
            Change(host, 1);
            Assert.Equal(0, host.Prefs.WriteCount);
            Assert.True(box.ActiveInHierarchy);
        }
        Assert.True(Directory.Exists(Path.Combine(data, "preferences.json")));
    }
}
