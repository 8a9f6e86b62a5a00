using System.Globalization;
using System.Text;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Content;

/// <summary>
/// The loading log: one line per level read into the scene, with its maximum-score estimate, for as long as the
/// scene runs (the content setup registers one per scene; the level loader writes it out when every level is in).
/// </summary>
public sealed class MaxScoreLog
{
    private readonly StringBuilder _lines = new();

    /// <summary>The scene's log; throws naming it when the scene has none.</summary>
    public static MaxScoreLog Instance => Scene.CurrentInstance<MaxScoreLog>();

    /// <summary>Every line so far, each ending in a line break.</summary>
    public string LevelMaxScore => _lines.ToString();

    /// <summary>The line of one level, for example "Level: 1,  FileName: Gameplay/Levels/level0,  Max Points: 616".</summary>
    public void Add(int levelId, string levelPath, int score) =>
        _lines.Append("Level: ").Append(levelId.ToString(CultureInfo.InvariantCulture)).Append(",  FileName: ").Append(levelPath)
            .Append(",  Max Points: ").Append(score.ToString(CultureInfo.InvariantCulture)).Append('\n');

    /// <summary>Empties the log (a tool that reads the table again and again).</summary>
    public void Clear() => _lines.Clear();
}
