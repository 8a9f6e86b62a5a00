/*
 * Builds a small parents' corner without the rest of the game and checks its report page: the
 * three bars, their colours, the badge and paging through profiles. CornerFixture assembles
 * controllers, services and pages in a headless scene, with the corner switched off. A test fills
 * in levels and stars first and then calls Open, which switches the corner on and lets the bars
 * finish counting. Code that reaches a controller through Instance has to run with the fixture's
 * scene entered, for which In and In2 are there.
 */
using Zorbalex.Game.Content;
using Zorbalex.Game.Parents;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Parents;

/// <summary>A headless scene with progress, analytics and the corner with its report page (no frame).</summary>
internal sealed class CornerFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly UIParentsCorner Corner = null!;
    public readonly UIParentsReportPanel Report = null!;
    public readonly UIParentsPrivacyPage Privacy = null!;
    /// <summary>
    /// The report page reads this same list through a delegate, so levels added after construction
    /// are seen when the corner opens.
    /// </summary>
    public readonly List<Level?> Levels = new();

    /// <summary>
    /// A negative profile leaves the current one as the controllers set it up. Without a data
    /// directory the host is started with none.
    /// </summary>
    public CornerFixture(string? dataDirectory = null, int profile = 0)
    {
        Host = new HeadlessHost(new HostOptions { ContentRoot = TestHosts.EmptyContentRoot, DataDirectory = dataDirectory });
        // The build callback cannot assign readonly fields, so it fills these locals, and the
        // fields are set from them afterwards.
        UIParentsCorner corner = null!;
        UIParentsReportPanel report = null!;
        UIParentsPrivacyPage privacy = null!;
        Host.Build(scene =>
        {
            var canvas = TestHosts.Canvas(scene);
            var root = new GameObject("Controllers");
            // Progress comes first, because UsersController.Instance is used on the next line.
            ProgressSetup.Build(root, Array.Empty<Zorbalex.Game.Monsters.MonsterType>());
            if (profile >= 0) UsersController.Instance.CurrentProfileId = profile;
            ServicesSetup.Build(root);
            var panel = new GameObject("Corner", canvas);
            // Switched off while it is put together, so that nothing opens before its pages and
            // bars are in place.
            panel.SetActive(false);
            corner = panel.AddComponent<UIParentsCorner>();
            ParentsSetup.AddPage(corner, "Report", page =>
            {
                report = page.AddComponent<UIParentsReportPanel>();
                UIParentsReportSlider Bar(string name) => new GameObject(name, page).AddComponent<UIParentsReportSlider>();
                report.SliderLetter = Bar("Letters");
                report.SliderSyllable = Bar("Syllables");
                report.SliderWord = Bar("Words");
                report.ImageLevel = new GameObject("Badge", page);
                report.Levels = () => Levels;
                return report;
            });
            // The second page added, and so the one that OpenPage(1) shows.
            ParentsSetup.AddPage(corner, "Privacy", page => privacy = page.AddComponent<UIParentsPrivacyPage>());
        });
        Corner = corner;
        Report = report;
        Privacy = privacy;
        Host.Step();
    }

    /// <summary>
    /// Sets the level at an index and its stars for one profile. Indexes skipped on the way are
    /// filled with null. The level's id is one above the index, while the star key uses the index:
    /// index 4 has id 5 and its stars under "4". The levels are shared by the profiles; only the
    /// stars are per profile.
    /// </summary>
    public void Level(int index, MonsterInputType kind, int stars, int profile = 0)
    {
        while (Levels.Count <= index) Levels.Add(null);
        Levels[index] = new Level { LevelId = index + 1, MonsterInputType = kind };
        Host.Prefs.SetInt(KeyNames.Build(Keys.LevelStars, profile, index.ToString(System.Globalization.CultureInfo.InvariantCulture)), stars);
    }

    /// <summary>
    /// Runs the action with the fixture's scene entered, and leaves the scene even if an assertion
    /// inside throws.
    /// </summary>
    public void In(Action action)
    {
        using var _ = Host.Scene.Enter();
        action();
    }

    public T In2<T>(Func<T> action)
    {
        using var _ = Host.Scene.Enter();
        return action();
    }

    /// <summary>
    /// A bar moves one step each 0.01 s, so even a count from 0 to 100 takes about 1 s and is over
    /// within the 1.5 s.
    /// </summary>
    public void Open()
    {
        Corner.GameObject.SetActive(true);
        Host.StepSeconds(1.5f);
    }

    public (int, int, int) Bars => (Report.SliderLetter!.Value, Report.SliderSyllable!.Value, Report.SliderWord!.Value);

    public void Dispose() => Host.Dispose();
}

public class ParentsReportTests
{
    [Theory]
    // no stars at all: empty bars
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 0, 0, 0)]
    // letter levels at 3 and no sound-letter level with stars: 3 × 30 / 100 × 100 / 3
    [InlineData(new[] { 3, 0, 0, 0, 0 }, 30, 0, 0)]
    [InlineData(new[] { 3, 3, 3, 3, 3 }, 100, 100, 100)]
    // 2 stars in sound letters only: 2 × 70 / 100 × 100 / 3 = 46.67, truncated
    [InlineData(new[] { 0, 2, 1, 0, 3 }, 46, 33, 70)]
    public void The_bars_count_up_to_the_weighted_star_averages(int[] stars, int letters, int syllables, int words)
    {
        // The first two kinds share the letters bar with weights 30 and 70, the third alone makes
        // the syllables bar, and the last two share the words bar in the same way. In the last
        // case one star of three gives 33, and three stars in sound words alone give 70.
        using var f = new CornerFixture();
        var kinds = new[] { MonsterInputType.Letter, MonsterInputType.SoundLetter, MonsterInputType.LetterInWord, MonsterInputType.Word, MonsterInputType.SoundWord };
        for (var i = 0; i < kinds.Length; i++)
        {
            f.Level(i * 2, kinds[i], stars[i]);
            // a level of the same kind without stars does not lower the average
            f.Level(i * 2 + 1, kinds[i], 0);
        }
        f.Open();
        Assert.Equal((letters, syllables, words), f.Bars);
        var bar = f.Report.SliderLetter!;
        // The limits belong to the lower colour: 100 is high, 46 is mid, and 30 and 0 are low.
        Assert.Equal(letters > 66 ? bar.ColorHigh : letters > 33 ? bar.ColorMid : bar.ColorLow, bar.CurrentColor);
    }

    [Fact]
    public void A_profile_without_stars_shows_no_badge_and_no_numbers()
    {
        using var f = new CornerFixture();
        var label = new GameObject("Score", f.Report.GameObject).AddComponent<Zorbalex.Platform.UI.Label>();
        f.Report.SliderLetter!.ScoreText = label;
        f.Level(0, MonsterInputType.Letter, 0);
        f.Open();
        Assert.False(f.Report.ImageLevel!.ActiveSelf);
        // The label stays blank instead of showing a 0.
        Assert.Equal("", label.Text);
        Assert.Equal(f.Report.SliderLetter.ColorLow, f.Report.SliderLetter.CurrentColor);
    }

    [Fact]
    public void A_bar_counts_down_one_step_every_hundredth_of_a_second_changing_colour_at_66_and_33()
    {
        using var f = new CornerFixture();
        // There are no levels yet, so the bars rest at 0 and nothing is still counting when the
        // value is set below.
        f.Open();
        var bar = f.Report.SliderLetter!;
        using var _ = f.Host.Scene.Enter();
        // Setting the value directly changes the colour at once, without counting.
        bar.Value = 80;
        Assert.Equal(bar.ColorHigh, bar.CurrentColor);
        bar.CountTo(20);
        var seen = new List<(int Value, Color Colour)>();
        var frames = 0;
        // The cap of 200 frames ends the loop if the bar gets stuck; the frame count below then
        // fails.
        while (bar.Value != 20 && frames++ < 200)
        {
            f.Host.Step();
            seen.Add((bar.Value, bar.CurrentColor));
        }
        // 60 steps of 0.01 s take 0.6 s: 36 frames at 60 a second
        Assert.InRange(frames, 35, 37);
        Assert.All(seen, s => Assert.Equal(s.Value > 66 ? bar.ColorHigh : s.Value > 33 ? bar.ColorMid : bar.ColorLow, s.Colour));
        var colours = seen.Select(s => s.Colour).Distinct().ToArray();
        // Distinct keeps the order of first appearance, so this checks the sequence high, mid, low
        // as well as that each was seen.
        Assert.Equal(new[] { bar.ColorHigh, bar.ColorMid, bar.ColorLow }, colours);
        // A frame of 1/60 s holds about 1.67 steps of 0.01 s, so the bar drops by 1 or 2 in each.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First.Value - p.Second.Value is 1 or 2));
    }

    [Fact]
    public void Paging_goes_round_the_four_profiles_and_closing_restores_the_one_current_at_opening()
    {
        using var f = new CornerFixture(profile: 0);
        // Only profile 3 has stars, and three stars in a letter level alone give 30, so the bar
        // tells which profile is shown.
        f.Level(0, MonsterInputType.Letter, 3, profile: 3);
        f.Open();
        Assert.Equal(0, f.Bars.Item1);
        using var _ = f.Host.Scene.Enter();
        // One back from 0 wraps round to 3.
        f.Corner.OnPreviousClick();
        Assert.Equal(3, UsersController.Instance.CurrentProfileId);
        f.Host.StepSeconds(1);
        Assert.Equal(30, f.Bars.Item1);
        // One on from 3 wraps to 0, and two more reach 2, so closing has a different profile to
        // restore from.
        f.Corner.OnNextClick();
        Assert.Equal(0, UsersController.Instance.CurrentProfileId);
        f.Corner.OnNextClick();
        f.Corner.OnNextClick();
        Assert.Equal(2, UsersController.Instance.CurrentProfileId);
        f.Corner.GameObject.SetActive(false);
        Assert.Equal(0, UsersController.Instance.CurrentProfileId);
    }
}
