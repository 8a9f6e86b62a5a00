using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Content;

/// <summary>Names the file behind a content resource the way a person finds it: from the content folder, with its extension.</summary>
public static class ContentFiles
{
    private static readonly string[] TextExtensions = { ".xml", ".txt", ".json", "" };

    /// <summary>The file of a text resource, or where it should be (in the pack's own folder) when it is missing.</summary>
    public static string NameOf(ContentLoader content, string resourcePath, string missingExtension = ".xml")
    {
        var file = content.FindFile(resourcePath, TextExtensions);
        if (file == null) return content.Language + "/" + resourcePath + missingExtension;
        return Path.GetRelativePath(content.Root, file).Replace('\\', '/');
    }
}
