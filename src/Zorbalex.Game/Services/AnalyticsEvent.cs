using System.Globalization;

namespace Zorbalex.Game.Services;

public enum AnalyticsValueKind { Text, Integer, Float }

/// <summary>One named parameter of an event: a text, a 64-bit integer or a floating-point number.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, long Integer, double Float)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.Text, value, 0, 0);
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Integer, null, value, 0);
    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Float, null, 0, value);

    public override string ToString() => Kind switch
    {
        AnalyticsValueKind.Integer => Name + "=" + Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Float => Name + "=" + Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Name + "=" + Text,
    };
}

/// <summary>An event as it is handed to the service: when, for which profile (-1: none chosen), its name and parameters.</summary>
public sealed record AnalyticsEvent(DateTime Time, int Profile, string Name, IReadOnlyList<AnalyticsParameter> Parameters)
{
    public override string ToString() => Name + "(" + string.Join(", ", Parameters) + ")";
}
