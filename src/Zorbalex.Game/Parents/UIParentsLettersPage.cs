/*
 * Fills a page about one profile's letters from its recorded events. Show reads the event history,
 * has LetterInsights work out the figures as of the scene's wall clock, and then writes the labels
 * and the chart from that single result. A label left null is skipped, and the figures stay in
 * Insights until the next Show.
 */
using System.Globalization;
using System.Text;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Parents;

/// <summary>The letters page: what to practise, the letters mixed up, the letters mastered, play time per day, assessments.</summary>
[Needs(typeof(Analytics))]
public sealed class UIParentsLettersPage : Component, IParentsPage
{
    public Label? Practise, ConfusionList, MasteredList, AssessmentList, ChartTitle;
    /// <summary>One bar per day of the chart, oldest first, filled from the bottom.</summary>
    public Image[] DayBars = Array.Empty<Image>();

    public LetterInsights? Insights { get; private set; }

    public void Show(int profile, bool fromZero)
    {
        var events = EventHistory.Read(Analytics.Instance.Service, profile);
        var r = Insights = LetterInsights.From(events, Scene.WallClock.Now);
        var practise = r.ToPractise().ToList();
        // The two empty cases are kept apart so that a child who has fed no stones is not praised
        // for mixing nothing up.
        if (Practise != null)
            Practise.Text = r.StonesFed == 0 ? "No letters fed yet: play a level or two, and this page fills in."
                : practise.Count == 0 ? "No letter mixed up so far. Well done!"
                : "To practise: " + string.Join(", ", practise);
        if (ConfusionList != null)
        {
            var b = new StringBuilder("Mixed up (letter wanted, stone fed):\n");
            // At most five lines, in the order the insights list them; a count of 1 for b and d
            // gives "b fed as d: 1 time".
            foreach (var c in r.Confusions.Take(5))
                b.Append("  ").Append(c.Wanted).Append(" fed as ").Append(c.Fed).Append(": ").Append(c.Count.ToString(CultureInfo.InvariantCulture))
                    .Append(c.Count == 1 ? " time\n" : " times\n");
            if (r.Confusions.Count == 0) b.Append("  none");
            ConfusionList.Text = b.ToString().TrimEnd();
        }
        if (MasteredList != null)
            MasteredList.Text = "Mastered: " + (r.Mastered.Count == 0 ? "none yet" : string.Join(" ", r.Mastered));
        if (AssessmentList != null)
        {
            var b = new StringBuilder("Letter-sound checks:\n");
            foreach (var a in r.Assessments.TakeLast(3))
                b.Append("  ").Append(a.Time.ToString("d MMM", CultureInfo.InvariantCulture)).Append(": ")
                    .Append(a.Right.ToString(CultureInfo.InvariantCulture)).Append(" of ").Append(a.Items.ToString(CultureInfo.InvariantCulture))
                    .Append(a.Missed.Count > 0 ? ", missed " + string.Join(" ", a.Missed) : "").Append('\n');
            if (r.Assessments.Count == 0) b.Append("  none yet");
            AssessmentList.Text = b.ToString().TrimEnd();
        }
        // The scale never drops below 10 minutes, so a quiet fortnight shows short bars and the
        // division below cannot be by zero. With a longest day of 25, a day of 5 minutes fills 0.2
        // of its bar.
        var most = Math.Max(10.0, r.MinutesPerDay.Max());
        for (var i = 0; i < DayBars.Length && i < r.MinutesPerDay.Length; i++) DayBars[i].FillAmount = (float)(r.MinutesPerDay[i] / most);
        if (ChartTitle != null)
            ChartTitle.Text = "Minutes played, last 14 days (top of the chart: " + Math.Ceiling(most).ToString(CultureInfo.InvariantCulture) + " min)";
    }
}
