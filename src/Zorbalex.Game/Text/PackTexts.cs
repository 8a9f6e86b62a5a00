using System.Runtime.CompilerServices;
using System.Text.Json;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Text;

/// <summary>
/// The screens' own words in the pack's language: the text resource "UI/Texts" of the pack, a JSON object of
/// key and text in logical order. A key the pack does not give (or a pack without the file) shows the built-in
/// English text. Texts come back shaped for display, read once per content loader.
/// </summary>
public static class PackTexts
{
    public const string Resource = "UI/Texts";

    private static readonly ConditionalWeakTable<ContentLoader, Dictionary<string, string>> Tables = new();

    public static string Get(ContentLoader content, string key, string english)
    {
        var table = Tables.GetValue(content, Load);
        return table.TryGetValue(key, out var text) ? text : english;
    }

    /// <summary>The text for <paramref name="key"/> in the current scene's pack.</summary>
    public static string Get(string key, string english) =>
        Scene.Current is { } scene ? Get(scene.Content, key, english) : english;

    /// <summary>Every key and text of the pack, as shown.</summary>
    public static IReadOnlyDictionary<string, string> All(ContentLoader content) => Tables.GetValue(content, Load);

    private static Dictionary<string, string> Load(ContentLoader content)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var json = content.LoadText(Resource, quiet: true);
        if (json == null) return result;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return result;
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String)
                    result[p.Name] = ArabicShaping.Shape(p.Value.GetString(), tashkeel: true, hinduNumbers: false);
        }
        catch (JsonException e)
        {
            Scene.Current?.Log.Write($"The pack's texts cannot be read - '{Resource}': {e.Message}");
        }
        return result;
    }
}
