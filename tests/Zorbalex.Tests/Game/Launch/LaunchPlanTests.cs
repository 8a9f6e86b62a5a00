/*
 * Exercises LaunchPlan.Prepare, which checks parsed options against a content folder and the input
 * script before anything is shown. The constructor builds that folder and two scripts in a
 * temporary directory, and the Prepare helper sends arguments through LaunchOptions.Parse and then
 * the plan. Refusals must come as a LaunchException that names the bad value; accepted runs must
 * carry the script and content root on to the host options.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Launch;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Launch;

/// <summary>What the launcher refuses before it opens a window, against a small content folder of two packs.</summary>
public sealed class LaunchPlanTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly string _root;

    public LaunchPlanTests()
    {
        _root = _dir.File("content");
        // The folders stay empty: a pack is recognised by its folder, and "shared" is not counted
        // as one, so the error message lists only ar and en.
        foreach (var folder in new[] { "shared", "en", "ar" }) Directory.CreateDirectory(Path.Combine(_root, folder));
        _dir.Write("scripts/bad.input", "10 jump\n");
        _dir.Write("scripts/good.input", "10 click 640 360\n20 quit\n");
    }

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the rows write DIR and the real temporary path is
    /// put in here.
    /// </summary>
    private LaunchPlan Prepare(params string[] args) => LaunchPlan.Prepare(LaunchOptions.Parse(args.Select(a => a.Replace("DIR", _dir.Path, StringComparison.Ordinal)).ToArray()), _root);

    [Theory]
    [InlineData("--lang xx", "there is no language pack 'xx' in ", "the packs are: ar, en")]
    [InlineData("--level 77", "--level 77: the 'en' pack has 77 levels", "0 (the first) to 76 (the last)")]
    [InlineData("--level -1", "--level -1: the 'en' pack has 77 levels", "0 (the first) to 76 (the last)")]
    [InlineData("--input DIR/scripts", "--input DIR/scripts: that is a folder, not a script file", "")]
    [InlineData("--input DIR/scripts/none.input", "--input DIR/scripts/none.input: there is no such file", "")]
    [InlineData("--input DIR/scripts/bad.input", "--input DIR/scripts/bad.input: input script line 1: unknown command 'jump'", "")]
    public void A_run_that_cannot_be_what_it_asks_for_is_refused_before_any_window(string args, string message, string more)
    {
        // The row is split before DIR is replaced, so a temporary path with spaces in it still
        // arrives as one argument.
        var e = Assert.Throws<LaunchException>(() => Prepare(args.Split(' ')));
        Assert.StartsWith(message.Replace("DIR", _dir.Path, StringComparison.Ordinal), e.Message);
        Assert.Contains(more, e.Message);
        Assert.Equal(LaunchException.WrongCommandLine, e.ExitCode);
    }

    [Fact]
    public void A_run_that_passes_carries_its_content_and_script_to_the_host()
    {
        var plan = Prepare("--lang", "ar", "--level", "0", "--input", "DIR/scripts/good.input");
        // The good script has two lines, a click and a quit, and each becomes one event.
        Assert.Equal(2, plan.Script!.Events.Count);
        var host = plan.ToHostOptions();
        Assert.Equal((_root, "ar"), (host.ContentRoot, host.Language));

        // the English pack's 77 levels, 0 to 76
        Assert.Equal(LangPack.English().NumLevels - 1, Prepare("--level", "76").Options.Level);
        Assert.Null(Prepare().Script);
    }

    [Fact]
    public void A_content_folder_without_packs_says_so()
    {
        using var bare = new TempDir();
        Directory.CreateDirectory(bare.File("shared"));
        var e = Assert.Throws<LaunchException>(() => LaunchPlan.Prepare(LaunchOptions.Parse(Array.Empty<string>()), bare.Path));
        // The language defaults to en, and "shared" alone leaves no packs to list, hence "it holds
        // none".
        Assert.Equal($"there is no language pack 'en' in {bare.Path}; it holds none", e.Message);
    }
}
