using System.Globalization;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>The per-profile bookkeeping of assessments in the preference store: "u" + profile + the entry's name.</summary>
public static class AssessmentKeys
{
    public const string LastTestedDate = "_LastTestedDate";
    public const string Urgent = "URGENTAssess";
    public const string LastTriedType = "lastAssessmentTriedType";
    public const string Lvl1Done = "lvl1Done";
    public const string SesDone = "SESDone";
    public const string EndDone = "endDone";
    public const string Disconnected = "assessmentDisconnected";
    public const string Needed = "assessmentNeeded";
    public const string Only = "assessmentOnly";

    public static string For(int profile, string entry) => "u" + profile.ToString(CultureInfo.InvariantCulture) + entry;

    /// <summary>Whether a stored key is one of the assessment entries of <paramref name="profile"/>.</summary>
    public static bool BelongsTo(string key, int profile)
    {
        var prefix = "u" + profile.ToString(CultureInfo.InvariantCulture);
        return key.StartsWith(prefix, StringComparison.Ordinal) && key.Length > prefix.Length && !char.IsAsciiDigit(key[prefix.Length]);
    }
}
