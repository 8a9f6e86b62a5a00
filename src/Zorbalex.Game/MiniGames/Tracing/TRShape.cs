using System.Globalization;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Services;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames.Tracing;

/// <summary>
/// A letter shape: its strokes in tracing order under its child "Paths". Its object is named by its title, a "-" and
/// a suffix. It lights the next stroke's number and shows, with the hint hand, how that stroke is traced.
/// </summary>
public sealed class TRShape : Component
{
    public const string PathsName = "Paths";

    public List<TRPath> Paths = new();
    /// <summary>The shape's spoken name; loaded from <see cref="ClipPath"/> when it is first spoken.</summary>
    public AudioClip? Clip;
    public string ClipPath = "";
    public bool Completed;
    public UIPopInOut? PopOut;
    /// <summary>Shows how the next stroke is traced; given by the engine that loads the shape.</summary>
    public TRHint? Hint;

    /// <summary>The shape's first showing: it pops in, the first stroke's number lights and the hint starts soon after.</summary>
    public void Init()
    {
        if (Paths.Count > 0)
        {
            Invoke(nameof(EnableTracingHand), 0.2f);
            foreach (var path in Paths) path.SetNumbersVisibility(!path.Completed);
            ShowPathNumbers(0);
        }
        PopOut = GetComponent<UIPopInOut>() ?? AddComponent<UIPopInOut>();
        PopOut.DoActiveOnDone = false;
        PopOut.PopIn();
        if (Scene.TryGetInstance<Analytics>(out var analytics)) analytics.TrackScreen("TracingGame " + GameObject.Name);
    }

    public void Spell()
    {
        if (Clip == null && ClipPath.Length > 0) Clip = Scene.Content.LoadClip(ClipPath, quiet: true);
        if (Clip != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(Clip);
    }

    /// <summary>The first stroke not yet traced; -1 when all are.</summary>
    public int GetCurrentPathIndex()
    {
        for (var i = 0; i < Paths.Count; i++)
            if (!Paths[i].Completed) return i;
        return -1;
    }

    public TRPath? CurrentPath
    {
        get
        {
            var i = GetCurrentPathIndex();
            return i < 0 ? null : Paths[i];
        }
    }

    /// <summary>Whether every stroke before <paramref name="path"/> is traced (true too for a stroke not of this shape).</summary>
    public bool IsCurrentPath(TRPath? path)
    {
        if (path == null) return false;
        var index = Paths.IndexOf(path);
        if (index < 0) return true;
        for (var i = 0; i < index; i++)
            if (!Paths[i].Completed) return false;
        return true;
    }

    public void ShowPathNumbers(int index)
    {
        for (var i = 0; i < Paths.Count; i++) Paths[i].SetNumbersStatus(i == index);
    }

    /// <summary>The hint for the next stroke: the hand traces it, over and over.</summary>
    public void EnableTracingHand()
    {
        var path = CurrentPath;
        if (path == null || Completed) return;
        Hint?.Show(path);
    }

    public void DisableTracingHand() => Hint?.Hide();

    public void Hide() => PopOut?.PopOut();

    /// <summary>The name before the first "-".</summary>
    public string GetTitle()
    {
        var name = GameObject.Name;
        var dash = name.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? name : name[..dash];
    }

    /// <summary>The stroke number shown for path <paramref name="index"/>.</summary>
    public static string NumberText(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);
}
