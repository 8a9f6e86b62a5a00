/*
 * Checks that an install referrer, given by a file in the data folder or by a service option, is
 * stored in full and reported in one event with a shortened text. Each case runs a fresh
 * AnalyticsFixture for a few frames and then reads the preferences, the recorded events and the
 * log.
 */
using Zorbalex.Game.Services;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.Services;

public class InstallReferrerTests
{
    [Fact]
    public void The_referrer_is_stored_whole_and_reported_once_by_its_first_90_characters()
    {
        // The two lengths lie on either side of the 90-character limit, and each is tried from the
        // file and from the option.
        foreach (var (length, fromFile) in new[] { (40, true), (120, true), (40, false), (120, false) })
        {
            using var dir = new TempDir();
            // The fixed part is 31 characters long, so the whole text has exactly the wanted
            // length: 40 gives 9 x's, 120 gives 89.
            var text = "utm_source=facebook&utm_medium=" + new string('x', length - 31);
            if (fromFile) dir.Write(InstallReferrer.FileName, text + "\n");
            var service = new ScriptedService();
            using var f = new AnalyticsFixture(service, new ServiceOptions { InstallReferrer = fromFile ? null : text }, dir.Path);
            f.Step(3);

            Assert.Equal(text, f.Prefs.GetString("FirstOpenRefer"));
            var sent = Assert.Single(service.Events, e => e.Name == "FirstOpenRefer");
            // A text of 40 characters is reported whole, one of 120 is cut to 90. The stored text
            // above is not cut.
            Assert.Equal(text[..Math.Min(90, length)], sent.Parameters.Single(p => p.Name == "referrer").Text);
            Assert.Equal("true", sent.Parameters.Single(p => p.Name == "isFacebook").Text);
            Assert.True(f.Host.Log.Contains("Install referrer: " + text));
        }
    }

    [Fact]
    public void Without_a_referrer_nothing_is_stored_and_a_text_without_the_network_is_not_from_it()
    {
        using (var dir = new TempDir())
        {
            var service = new ScriptedService();
            using var f = new AnalyticsFixture(service, dataDirectory: dir.Path);
            f.Step();
            Assert.False(f.Prefs.HasKey("FirstOpenRefer"));
            Assert.DoesNotContain(service.Events, e => e.Name == "FirstOpenRefer");
        }
        var other = new ScriptedService();
        using var g = new AnalyticsFixture(other, new ServiceOptions { InstallReferrer = "utm_source=store" });
        g.Step();
        Assert.Equal("false", other.Events.Single(e => e.Name == "FirstOpenRefer").Parameters[1].Text);
    }
}
