using System.Text.Json;

namespace Zorbalex.Game.Services;

/// <summary>What one line of the push stream turned out to be.</summary>
public enum PushLineKind
{
    /// <summary>The subscription is open; its topic and id make the registration token.</summary>
    Open,
    Keepalive,
    Message,
    /// <summary>An event this game has no use for.</summary>
    Other,
    /// <summary>Not a JSON object with an "event" text, or a message without an id.</summary>
    Malformed,
}

/// <summary>One line of the push stream, read: its kind, and for a message its fields.</summary>
public sealed record PushMessage(PushLineKind Kind, string Id, string Topic, string Event, string? Title, string? Body)
{
    /// <summary>A message with a notification part has a title or a body; one with neither carries data only.</summary>
    public bool HasNotification => !string.IsNullOrEmpty(Title) || !string.IsNullOrEmpty(Body);

    /// <summary>The registration token of an opened subscription.</summary>
    public string Token => Topic + "/" + Id;

    private static readonly PushMessage Bad = new(PushLineKind.Malformed, "", "", "", null, null);

    /// <summary>Reads a line; anything that is not a well-formed event comes back as <see cref="PushLineKind.Malformed"/>.</summary>
    public static PushMessage Parse(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "event") is not { Length: > 0 } kind) return Bad;
            var id = Text(root, "id") ?? "";
            var topic = Text(root, "topic") ?? "";
            return kind switch
            {
                "open" => new PushMessage(PushLineKind.Open, id, topic, kind, null, null),
                "keepalive" => new PushMessage(PushLineKind.Keepalive, id, topic, kind, null, null),
                "message" when id.Length == 0 => Bad,
                "message" => new PushMessage(PushLineKind.Message, id, topic, kind, Text(root, "title"), Text(root, "message")),
                _ => new PushMessage(PushLineKind.Other, id, topic, kind, null, null),
            };
        }
        catch (JsonException)
        {
            return Bad;
        }
    }

    private static string? Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
