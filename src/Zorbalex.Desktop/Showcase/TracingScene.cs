using Zorbalex.Game.MiniGames.Tracing;
using Zorbalex.Platform.Hosting;

namespace Zorbalex.Desktop.Showcase;

/// <summary>
/// The tracing engine alone in the window with the letter "l" on the slate, for a real mouse to trace; the report says
/// how many strokes were traced and whether the engine reported the letter done.
/// </summary>
public sealed class TracingScene : ISceneSetup
{
    public const string Letter = "l";

    private TracingStage? _stage;
    private TRShape? _shape;
    private string? _failure;

    public void Build(GameHost host)
    {
        _stage = TracingStage.Compose(host);
        var loaded = TracingShapes.Load(host.Content);
        var data = loaded.Shapes.Find(s => s.Name == Letter);
        if (data == null)
        {
            _failure = $"the pack has no tracing shape '{Letter}'";
            return;
        }
        _shape = _stage.Show(data);
    }

    public IEnumerable<string> Report(GameHost host)
    {
        var traced = _shape?.Paths.Count(p => p.Completed) ?? 0;
        yield return "tracing_shape " + Letter;
        yield return "tracing_strokes " + traced.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " +
                     (_shape?.Paths.Count ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        yield return "tracing_completed " + (_stage?.Completions ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public string? Failure(GameHost host) => _failure;
}
