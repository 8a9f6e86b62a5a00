using System.Globalization;
using System.Text;
using Zorbalex.Game;
using Zorbalex.Game.Scenarios;
using Zorbalex.Platform;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Content;

/// <summary>
/// The shipped pictures' two sets: the standard files at the size they are drawn at, and their high-density copies
/// under shared/2x for large windows. Either set must give the same screens.
/// </summary>
public class HighDensityPictureTests
{
    private static readonly string Shipped = ContentLoader.FindContentRoot() ?? throw new InvalidOperationException("content folder not found");
    private static string Shared => Path.Combine(Shipped, "shared");
    private static string High => Path.Combine(Shared, PictureDensities.HighFolder);

    [Fact]
    public void Every_high_density_picture_has_its_standard_file_with_its_shape_at_half_its_pixels_or_a_little_more()
    {
        // half rounded up; those drawn larger than their units keep more than half
        var copies = Directory.EnumerateFiles(High, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        Assert.True(copies.Count > 100, $"only {copies.Count} high-density pictures under {High}");
        var wrong = new List<string>();
        foreach (var copy in copies)
        {
            var rel = Path.GetRelativePath(High, copy).Replace('\\', '/');
            var standard = Path.Combine(Shared, rel);
            if (!PngInfo.TryRead(copy, out var w2, out var h2)) wrong.Add($"{rel}: the high-density copy cannot be read");
            else if (!File.Exists(standard)) wrong.Add($"{rel}: no standard file beside the high-density copy");
            else if (!PngInfo.TryRead(standard, out var w1, out var h1)) wrong.Add($"{rel}: the standard file cannot be read");
            else if (w1 < (w2 + 1) / 2 || h1 < (h2 + 1) / 2 || w1 >= w2 || h1 >= h2)
                wrong.Add($"{rel}: {w1}x{h1} for a {w2}x{h2} copy, not from half to less than whole");
            // the same shape to a pixel of the standard file
            else if (Math.Abs((long)w1 * h2 - (long)h1 * w2) > Math.Max(w2, h2))
                wrong.Add($"{rel}: {w1}x{h1} is not the shape of its {w2}x{h2} copy");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// <summary>
    /// A content folder as it was before the standard set: every picture with a high-density copy is that copy, at
    /// the standard path, and there is no 2x folder. Links, not copies.
    /// </summary>
    private static string HighDensityOnly(TempDir dir)
    {
        Directory.CreateSymbolicLink(dir.File("en"), Path.Combine(Shipped, "en"));
        void Link(string rel)
        {
            var target = dir.File(Path.Combine("shared", rel));
            var standard = Path.Combine(Shared, rel);
            var copy = Path.Combine(High, rel);
            if (File.Exists(standard))
            {
                File.CreateSymbolicLink(target, File.Exists(copy) ? copy : standard);
                return;
            }
            if (!Directory.Exists(copy))
            {
                Directory.CreateSymbolicLink(target, standard);
                return;
            }
            Directory.CreateDirectory(target);
            foreach (var entry in Directory.EnumerateFileSystemEntries(standard))
                Link(Path.GetRelativePath(Shared, entry));
        }
        Directory.CreateDirectory(dir.File("shared"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(Shared))
            if (Path.GetFileName(entry) != PictureDensities.HighFolder) Link(Path.GetFileName(entry));
        return dir.Path;
    }

    /// <summary>Replays the first-run script (splash, profiles, map, a level won, its end) and shows each screenshot's draw list.</summary>
    private static void ReplayFirstRun(string contentRoot, Action<string, DrawList> shot)
    {
        var scriptFile = Path.Combine(Path.GetDirectoryName(Shipped)!, "tests", "scenarios", "first-run.input");
        var text = File.ReadAllText(scriptFile);
        var script = InputScript.Parse(text);
        using var data = new TempDir();
        using var host = new HeadlessHost(new HostOptions
        {
            ContentRoot = contentRoot, DataDirectory = data.Path, Language = "en",
            Seed = FirstRunRecorder.HeaderNumber(text, FirstRunRecorder.SeedKey)!.Value,
        });
        host.Build(scene => GameSetup.Build(scene));
        var list = new DrawList();
        var run = new ScriptedRun(host, script)
        {
            OnScreenshot = (frame, file) =>
            {
                host.CollectFrame(list, mustDraw: true);
                shot(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(file)} at frame {frame}"), list);
            },
        };
        run.PlayTo(script.LastFrame + 1);
    }

    /// <summary>What the drawer is given at each screenshot of the first run: every command, and the size its picture is measured in.</summary>
    private static List<string> FirstRunScreens(string contentRoot)
    {
        var screens = new List<string>();
        ReplayFirstRun(contentRoot, (name, list) =>
        {
            var s = new StringBuilder();
            s.Append(CultureInfo.InvariantCulture, $"{name}, {list.Count} commands\n");
            foreach (var c in list.Items)
            {
                var t = c.Texture;
                var o = (c.Image?.GameObject ?? c.Label?.GameObject)?.Path;
                s.Append(CultureInfo.InvariantCulture, $"{c.Kind} {o} {c.Transform} {c.Rect} {c.ClipRect} {c.Color} {c.Label?.Text} ");
                s.Append(CultureInfo.InvariantCulture, $"{t?.Path} {t?.Width}x{t?.Height}@{t?.PixelsPerUnit} {c.Image?.Type} {c.Image?.SliceBorder} {c.Image?.PreserveAspect}\n");
            }
            screens.Add(s.ToString());
        });
        return screens;
    }

    [Fact]
    public void No_standard_picture_is_drawn_larger_than_its_pixels_in_a_1280x720_window()
    {
        // a canvas unit is a pixel there: a picture drawn larger than its standard file would look soft (a pop-in may
        // overshoot by a tenth); a nine-sliced one keeps its borders at their size, whatever its own
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        var drawn = 0;
        ReplayFirstRun(Shipped, (name, list) =>
        {
            foreach (var c in list.Items)
            {
                var t = c.Texture;
                if (c.Kind != DrawKind.Sprite || t?.HighDensityFilePath == null || c.Image?.Type == ImageType.Sliced) continue;
                Assert.True(PngInfo.TryRead(t.FilePath!, out var w, out var h));
                var m = c.Transform;
                var (dw, dh) = (c.Rect.Width * MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), c.Rect.Height * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
                drawn++;
                if (dw > w * 1.1f || dh > h * 1.1f)
                    wrong.Add(string.Create(CultureInfo.InvariantCulture, $"{t.Path}: drawn {dw:0}x{dh:0} from {w}x{h} pixels ({name}, {c.Image?.GameObject.Path})"));
            }
        });
        Assert.True(drawn > 100, $"only {drawn} pictures with a high-density copy drawn");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void The_first_run_lays_out_every_screen_the_same_over_the_standard_pictures_as_over_the_high_density_ones()
    {
        // splash, profiles, map, level, the level end: each picture drawn the same size, sliced and fitted the same
        using var dir = new TempDir();
        var before = FirstRunScreens(HighDensityOnly(dir));
        var now = FirstRunScreens(Shipped);
        Assert.True(now.Count >= 7, $"the first run took {now.Count} screenshots");
        Assert.Equal(before.Count, now.Count);
        for (var i = 0; i < now.Count; i++) Assert.Equal(before[i], now[i]);
        // (the profile popup's panel among them, nine-sliced in its high-density copy's pixels)
        Assert.Contains(now, s => s.Contains("UI/Common/Panel 1200x880@2 Sliced", StringComparison.Ordinal));
    }
}
