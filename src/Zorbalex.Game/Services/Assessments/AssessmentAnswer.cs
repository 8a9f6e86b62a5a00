using System.Text.Json;

namespace Zorbalex.Game.Services.Assessments;

/// <summary>
/// One item of the letter-sound check as the page reports it: the message "answer " followed by a JSON object
/// {"item": n, "wanted": "b", "chosen": "d", "right": false, "ms": 2300}. Anything else is not an answer.
/// </summary>
public readonly record struct AssessmentAnswer(int Item, string Wanted, string Chosen, bool Right, int Milliseconds)
{
    public const string Prefix = "answer ";
    public const string EventName = "AssessmentAnswer";
    private const int MaxText = 16;
    private const int MaxMessage = 512;

    public static bool TryParse(string message, out AssessmentAnswer answer)
    {
        answer = default;
        if (message.Length > MaxMessage || !message.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        try
        {
            using var doc = JsonDocument.Parse(message.AsMemory(Prefix.Length));
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object
                || !o.TryGetProperty("item", out var item) || !item.TryGetInt32(out var n) || n < 0 || n > 1000
                || !o.TryGetProperty("wanted", out var wanted) || wanted.ValueKind != JsonValueKind.String
                || !o.TryGetProperty("chosen", out var chosen) || chosen.ValueKind != JsonValueKind.String
                || !o.TryGetProperty("right", out var right) || right.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
                || !o.TryGetProperty("ms", out var ms) || !ms.TryGetInt32(out var t) || t < 0)
                return false;
            var w = wanted.GetString()!;
            var c = chosen.GetString()!;
            if (w.Length is 0 or > MaxText || c.Length > MaxText) return false;
            // the game decides what was right from the letters, not from the page's word for it
            answer = new AssessmentAnswer(n, w, c, w == c, Math.Min(t, 600_000));
            return right.GetBoolean() == answer.Right;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>One answer of the grown-ups' survey: "survey " followed by {"question": "books", "answer": 2}.</summary>
public readonly record struct SurveyAnswer(string Question, int Answer)
{
    public const string Prefix = "survey ";
    public const string EventName = "SurveyAnswer";

    public static bool TryParse(string message, out SurveyAnswer answer)
    {
        answer = default;
        if (message.Length > 256 || !message.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        try
        {
            using var doc = JsonDocument.Parse(message.AsMemory(Prefix.Length));
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object
                || !o.TryGetProperty("question", out var q) || q.ValueKind != JsonValueKind.String
                || !o.TryGetProperty("answer", out var a) || !a.TryGetInt32(out var n) || n is < 0 or > 20)
                return false;
            var id = q.GetString()!;
            if (id.Length is 0 or > 32 || !id.All(c => char.IsAsciiLetterLower(c) || c == '-')) return false;
            answer = new SurveyAnswer(id, n);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
