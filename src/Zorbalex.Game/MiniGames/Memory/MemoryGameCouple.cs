using System.Text.Json;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.MiniGames.Memory;

/// <summary>One pair of the memory game: its two pictures and the word said when it is found.</summary>
public sealed class MemoryGameCouple
{
    public string Name = "";
    public Texture? Image1;
    public Texture? Image2;
    public AudioClip? MatchClip;

    public override string ToString() => "Couple " + Name;
}

/// <summary>
/// The language pack's pair groups, "Gameplay/MemoryGame/Couples": each pair is a picture shown on both cards
/// ("UI/MiniGames/Cards/" + name) and the word clip said when it is found (the pack's clip folder + name).
/// </summary>
public static class MemoryGameCouples
{
    public const string DocumentPath = "Gameplay/MemoryGame/Couples";
    public const string PictureFolder = "UI/MiniGames/Cards/";

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    private sealed class Document
    {
        public string? Clips { get; set; }
        public List<List<string>>? Groups { get; set; }
    }

    /// <summary>The groups of the pack, in document order; none (with a log line) when the document is missing or unreadable.</summary>
    public static List<List<MemoryGameCouple>> Load(ContentLoader content, DebugLog log)
    {
        var groups = new List<List<MemoryGameCouple>>();
        var text = content.LoadText(DocumentPath, quiet: true);
        if (text == null)
        {
            log.Write("Memory game pairs are missing - '" + DocumentPath + "'");
            return groups;
        }
        Document? doc;
        try
        {
            doc = JsonSerializer.Deserialize<Document>(text, ReadOptions);
        }
        catch (JsonException e)
        {
            log.Write("Memory game pairs do not read - '" + DocumentPath + "': " + e.Message);
            return groups;
        }
        // Each picture and clip is loaded once, however many groups use it.
        var made = new Dictionary<string, MemoryGameCouple>();
        foreach (var names in doc?.Groups ?? new List<List<string>>())
        {
            var group = new List<MemoryGameCouple>();
            foreach (var name in names)
            {
                if (!made.TryGetValue(name, out var couple))
                {
                    var picture = content.LoadTexture(PictureFolder + name);
                    couple = new MemoryGameCouple
                    {
                        Name = name,
                        Image1 = picture,
                        Image2 = picture,
                        MatchClip = doc?.Clips == null ? null : content.LoadClip(doc.Clips + name, quiet: true),
                    };
                    made[name] = couple;
                }
                group.Add(couple);
            }
            groups.Add(group);
        }
        return groups;
    }
}
