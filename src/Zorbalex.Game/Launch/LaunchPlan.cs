using System.Globalization;
using Zorbalex.Game.Content;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.Launch;

/// <summary>
/// A run that has passed every check that needs no window: the content is there, the language pack exists, the
/// level is one of the pack's and the input script reads. A run that fails one stops before a window opens.
/// </summary>
public sealed class LaunchPlan
{
    private LaunchPlan(LaunchOptions options, string contentRoot, InputScript? script)
    {
        Options = options;
        ContentRoot = contentRoot;
        Script = script;
    }

    public LaunchOptions Options { get; }
    public string ContentRoot { get; }
    public InputScript? Script { get; }

    public HostOptions ToHostOptions() => Options.ToHostOptions(ContentRoot);

    /// <summary>Checks the run; throws <see cref="LaunchException"/> saying what is wrong. The content folder is searched for unless given.</summary>
    public static LaunchPlan Prepare(LaunchOptions options, string? contentRoot = null)
    {
        var root = contentRoot ?? ContentLoader.FindContentRoot()
            ?? throw new LaunchException("no content found: " + ContentLoader.DescribeContentSearch(), LaunchException.NotInstalled);
        var packs = ContentLoader.Languages(root);
        if (!packs.Contains(options.Language))
            throw new LaunchException($"there is no language pack '{options.Language}' in {root}; " +
                                      (packs.Count == 0 ? "it holds none" : "the packs are: " + string.Join(", ", packs)));
        if (options.Level is int level)
        {
            var count = LangPack.ForLanguage(options.Language).NumLevels;
            if (level < 0 || level >= count)
                throw new LaunchException(string.Create(CultureInfo.InvariantCulture,
                    $"--level {level}: the '{options.Language}' pack has {count} levels, so N is 0 (the first) to {count - 1} (the last)"));
        }
        return new LaunchPlan(options, root, options.InputFile == null ? null : ReadScript(options.InputFile));
    }

    private static InputScript ReadScript(string file)
    {
        if (Directory.Exists(file)) throw new LaunchException($"--input {file}: that is a folder, not a script file");
        if (!File.Exists(file)) throw new LaunchException($"--input {file}: there is no such file");
        try
        {
            return InputScript.Load(file);
        }
        catch (Exception e) when (e is InputScriptException or IOException or UnauthorizedAccessException)
        {
            throw new LaunchException($"--input {file}: {e.Message}");
        }
    }
}
