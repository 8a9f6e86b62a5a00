/*
 * Turns the JSON text of a monster resource into a Monster that callers share through the content
 * loader. Load asks the loader for a registered Monster first and only on a miss reads the text,
 * hands it to Parse and registers the result under the same path. Parse deserializes into the
 * private Definition, checks the enum names and fills in defaults for absent keys. It reports bad
 * data by throwing, which Load turns into a log line and null.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Monsters;

// Reading Monster definitions: the resource "Gameplay/Monsters/<type Name>" is a JSON document.
public sealed partial class Monster
{
    /// <summary>The shared definition of a Monster kind (loaded once per content loader); null for NONE or a missing or bad resource.</summary>
    public static Monster? Load(ContentLoader content, MonsterType type) =>
        type == MonsterType.NONE || !Enum.IsDefined(type) ? null : Load(content, type.ToString());

    /// <summary>The shared definition at "Gameplay/Monsters/" + <paramref Name="typeName"/>, or null.</summary>
    public static Monster? Load(ContentLoader content, string typeName)
    {
        var path = ResourceFolder + typeName;
        var known = content.Load<Monster>(path, quiet: true);
        if (known != null) return known;
        var text = content.LoadText(path, quiet: true);
        // Both failure exits return before anything is registered, so a later call for the same
        // path tries the text again.
        if (text == null)
        {
            Scene.Current?.Log.Write("Monster definition is missing - '" + path + "'");
            return null;
        }
        Monster monster;
        try
        {
            monster = Parse(text, typeName);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            // Only the two exception types Parse uses for bad data are caught; any other exception
            // reaches the caller.
            Scene.Current?.Log.Write("Monster definition could not be read - '" + path + "': " + e.Message);
            return null;
        }
        // The factory hands out the one instance parsed above, so state cached on it is seen by
        // all who hold it.
        content.RegisterAsset(path, () => monster);
        return content.Load<Monster>(path, quiet: true);
    }

    /// <summary>A definition From its JSON Text; <paramref Name="name"/> becomes the Monster's Name.</summary>
    public static Monster Parse(string json, string name)
    {
        // A document holding just the JSON literal null deserializes to null, hence the throw.
        var doc = JsonSerializer.Deserialize<Definition>(json, JsonOptions) ?? throw new FormatException("empty document");
        // TryParse also accepts numbers in text: "6" gives Knight, while "99" parses and is
        // stopped by IsDefined.
        if (!Enum.TryParse<MonsterType>(doc.MonsterType, false, out var type) || type == MonsterType.NONE || !Enum.IsDefined(type))
            throw new FormatException($"unknown MonsterType '{doc.MonsterType}'");
        var boosterType = Content.Booster.ToEnum(doc.Booster);
        // NONE is accepted only when the key is absent, empty or literally "NONE"; otherwise it
        // means the name was not recognised.
        if (!string.IsNullOrEmpty(doc.Booster) && boosterType == BoosterType.NONE && doc.Booster != "NONE")
            throw new FormatException($"unknown booster '{doc.Booster}'");
        // An absent key means None, but an empty string fails to parse and is rejected.
        if (!Enum.TryParse<GameType>(doc.MiniGame ?? "None", false, out var game) || !Enum.IsDefined(game))
            throw new FormatException($"unknown MiniGame '{doc.MiniGame}'");
        return new Monster
        {
            Name = name,
            MonsterType = type,
            Booster = boosterType,
            MiniGame = game,
            AssetId = doc.AssetId ?? "",
            GageCost = doc.GageCost ?? new List<int>(new int[NumGages]),
            IdleStates = doc.IdleStates ?? new(),
            EatStates = doc.EatStates ?? new(),
            NoEatStates = doc.NoEatStates ?? new(),
            ImpatientStates = doc.ImpatientStates ?? new(),
            HappyStates = doc.HappyStates ?? new(),
            SadStates = doc.SadStates ?? new(),
            Pitch = doc.Pitch ?? 1f,
        };
    }

    /// <summary>
    /// Comments and trailing commas are tolerated, but a key without a matching property throws
    /// JsonException, so a misspelled key rejects the whole definition.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Members are nullable so that Parse can tell an absent key from a given value, such as a
    /// missing Pitch (becomes 1) from 0.
    /// </summary>
    private sealed class Definition
    {
        public string? MonsterType { get; set; }
        /// <summary>
        /// Key matching is case-sensitive by default, so this lower-case key needs its explicit
        /// name.
        /// </summary>
        [JsonPropertyName("booster")]
        public string? Booster { get; set; }
        public string? MiniGame { get; set; }
        public string? AssetId { get; set; }
        public List<int>? GageCost { get; set; }
        public List<int>? IdleStates { get; set; }
        public List<int>? EatStates { get; set; }
        public List<int>? NoEatStates { get; set; }
        public List<int>? ImpatientStates { get; set; }
        public List<int>? HappyStates { get; set; }
        public List<int>? SadStates { get; set; }
        public float? Pitch { get; set; }
    }
}
