using System.Globalization;
using System.Text;

namespace Zorbalex.Game.Content.Checker;

/// <summary>
/// One thing wrong with a language pack: the file it is in (named from the content folder), the line when known, the
/// level number (0 when the fault is not one level's), the segment number (0 when not one segment's) and the reason.
/// </summary>
public sealed record CheckFault(string File, int Line, int Level, int Segment, string Reason)
{
    public override string ToString()
    {
        var sb = new StringBuilder("fault: ").Append(File);
        if (Line > 0) sb.Append(" line ").Append(Line.ToString(CultureInfo.InvariantCulture));
        sb.Append(": ");
        if (Level > 0) sb.Append("level ").Append(Level.ToString(CultureInfo.InvariantCulture)).Append(Segment > 0 ? ", " : ": ");
        if (Segment > 0) sb.Append("segment ").Append(Segment.ToString(CultureInfo.InvariantCulture)).Append(": ");
        return sb.Append(Reason).ToString();
    }
}

/// <summary>How one level went when the scripted player played it.</summary>
public sealed class LevelOutcome
{
    public int Level { get; init; }
    public int Stars { get; set; }
    public int Score { get; set; }
    /// <summary>False when the level could not be played at all (its document does not load).</summary>
    public bool Played { get; set; }
    /// <summary>One line per segment played, for the verbose report.</summary>
    public List<string> Details { get; } = new();

    public override string ToString() => Played
        ? $"level {Level.ToString(CultureInfo.InvariantCulture)}: {Stars.ToString(CultureInfo.InvariantCulture)} stars, score {Score.ToString(CultureInfo.InvariantCulture)}"
        : $"level {Level.ToString(CultureInfo.InvariantCulture)}: not played";
}

/// <summary>Everything a check found, in the order it was found.</summary>
public sealed class CheckReport
{
    public List<CheckFault> Faults { get; } = new();
    public List<LevelOutcome> Levels { get; } = new();

    public bool Clean => Faults.Count == 0;

    public void Add(CheckFault fault)
    {
        if (!Faults.Contains(fault)) Faults.Add(fault);
    }
}
