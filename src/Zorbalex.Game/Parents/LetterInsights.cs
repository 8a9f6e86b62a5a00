using Zorbalex.Game.Services;
using Zorbalex.Game.Services.Assessments;

namespace Zorbalex.Game.Parents;

/// <summary>One letter the child was asked for: how often it was fed right and how often asked for.</summary>
public readonly record struct LetterRecord(string Letter, int Right, int Asked);

/// <summary>A wanted letter and the stone fed in its place, and how often.</summary>
public readonly record struct Confusion(string Wanted, string Fed, int Count);

/// <summary>One completed assessment page: when, its kind, and the letters missed.</summary>
public sealed record AssessmentResult(DateTime Time, string Type, int Right, int Items, IReadOnlyList<string> Missed);

/// <summary>
/// What a parent should see at a glance, from a profile's events: the letters it confuses, the letters it has
/// mastered, how long it played each day, and how its assessments went.
/// </summary>
public sealed class LetterInsights
{
    public const string StoneFedEvent = "StoneFed";
    /// <summary>A letter is mastered after this many asks with no more than one in ten wrong.</summary>
    public const int MasteryAsks = 5;
    public const double MasteryShare = 0.9;
    public const int ChartDays = 14;

    public List<Confusion> Confusions { get; } = new();
    public List<LetterRecord> Letters { get; } = new();
    public List<string> Mastered { get; } = new();
    /// <summary>Minutes played on each of the last <see cref="ChartDays"/> days; the last entry is today.</summary>
    public double[] MinutesPerDay { get; } = new double[ChartDays];
    public List<AssessmentResult> Assessments { get; } = new();
    public int StonesFed { get; private set; }

    public static LetterInsights From(IEnumerable<AnalyticsEvent> events, DateTime today)
    {
        var r = new LetterInsights();
        var confusions = new Dictionary<(string, string), int>();
        var letters = new Dictionary<string, (int Right, int Asked)>(StringComparer.Ordinal);
        double? lastTotal = null;
        List<AnalyticsEvent>? answers = null;
        foreach (var e in events)
        {
            switch (e.Name)
            {
                case StoneFedEvent:
                    var wanted = e.Text("wanted");
                    var fed = e.Text("fed");
                    if (string.IsNullOrEmpty(wanted) || fed == null) break;
                    r.StonesFed++;
                    var right = e.Number("right") == 1;
                    var l = letters.GetValueOrDefault(wanted);
                    letters[wanted] = (l.Right + (right ? 1 : 0), l.Asked + 1);
                    if (!right) confusions[(wanted, fed)] = confusions.GetValueOrDefault((wanted, fed)) + 1;
                    break;
                case nameof(AnalyticsCategory.TimeTracking) when e.Text("action") == nameof(AnalyticsAction.TotalPlaytime):
                    // each closed session reports the running total: the session is what it added
                    if (e.Number("value") is not double total || !double.IsFinite(total)) break;
                    var session = lastTotal is double before && total >= before ? total - before : total;
                    lastTotal = total;
                    var day = (today.Date - e.Time.Date).Days;
                    if (day is >= 0 and < ChartDays) r.MinutesPerDay[ChartDays - 1 - day] += session / 60.0;
                    break;
                case "AssessmentStarted":
                    answers = new List<AnalyticsEvent>();
                    break;
                case AssessmentAnswer.EventName:
                    answers?.Add(e);
                    break;
                case "AssessmentCompleted" when answers is { Count: > 0 }:
                    var missed = answers.Where(a => a.Number("right") != 1).Select(a => a.Text("wanted") ?? "").Where(m => m.Length > 0).ToList();
                    r.Assessments.Add(new AssessmentResult(e.Time, e.Text("type") ?? "", answers.Count - missed.Count, answers.Count, missed));
                    answers = null;
                    break;
            }
        }
        r.Confusions.AddRange(confusions.Select(c => new Confusion(c.Key.Item1, c.Key.Item2, c.Value))
            .OrderByDescending(c => c.Count).ThenBy(c => c.Wanted, StringComparer.Ordinal).ThenBy(c => c.Fed, StringComparer.Ordinal));
        r.Letters.AddRange(letters.Select(l => new LetterRecord(l.Key, l.Value.Right, l.Value.Asked)).OrderBy(l => l.Letter, StringComparer.Ordinal));
        r.Mastered.AddRange(r.Letters.Where(l => l.Asked >= MasteryAsks && l.Right >= MasteryShare * l.Asked).Select(l => l.Letter));
        return r;
    }

    /// <summary>The letters to practise: those most often mixed up, worst first.</summary>
    public IEnumerable<string> ToPractise(int count = 3) => Confusions.Select(c => c.Wanted).Distinct().Take(count);
}
