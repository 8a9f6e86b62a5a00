using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>
/// Whether the scene's content documents loaded: the first document that did not, which the game cannot run
/// without. The content setup registers one per scene; the loaders note a fault here as they log it.
/// </summary>
public sealed class ContentLoadStatus
{
    /// <summary>The language pack whose documents are read (its folder name).</summary>
    public string Pack { get; init; } = "";

    /// <summary>The first document that did not load; none while all is well.</summary>
    public ContentFormatException? Failure { get; private set; }

    public bool Failed => Failure != null;

    public void Fail(ContentFormatException e) => Failure ??= e;

    /// <summary>What is wrong, for a person: the pack, then the file and line and the fault; none while all is well.</summary>
    public string? Details => Failure is { } e
        ? $"A document of the language pack '{Pack}' does not load:\n{ContentFormatException.Describe(e.File, e.Line, e.Reason)}"
        : null;

    /// <summary>The same on one line, for the terminal.</summary>
    public string? Message => Details?.Replace("\n", " ", StringComparison.Ordinal);
}
