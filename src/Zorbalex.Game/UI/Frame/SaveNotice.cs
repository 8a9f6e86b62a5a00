using System.Numerics;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>
/// A small, calm line in the bottom left corner while progress does not reach the disk: the data folder stopped
/// taking writes, or the saved progress could not be read and is kept safe from being written over. The debug log
/// says why in full; this is for the parent at the screen, who would otherwise learn it only when stars are gone.
/// It sits on a canvas of its own over everything, so no panel or popup of the frame hides it.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string RootName = "Canvas - Save Notice";
    public const string NotSaving = "Progress is not being saved";
    public const string WriteFails = "the data folder cannot be written";
    public const string KeptSafe = "the saved progress cannot be read; it is left untouched";

    public GameObject? Box;
    public Label? Reason;
    private string? _shown;

    protected override void Update()
    {
        var prefs = Scene.Prefs;
        var why = !prefs.IsNotSaving ? null : prefs.ReadOnlyReason != null ? KeptSafe : WriteFails;
        if (ReferenceEquals(why, _shown)) return;
        _shown = why;
        if (Reason != null && why != null) Reason.Text = why;
        Box?.SetActive(why != null);
    }

    /// <summary>Builds the notice, hidden, on a canvas of its own drawn over the game's.</summary>
    public static SaveNotice Build(Scene scene)
    {
        using var _ = scene.Enter();
        var root = new GameObject(RootName);
        root.Stretch();
        root.AddComponent<Canvas>().SortOrder = 1000;
        var box = new GameObject("Notice", root);
        box.Place(new Vector2(8, 8), new Vector2(430, 56), Vector2.Zero, Vector2.Zero);
        var back = box.AddComponent<Image>();
        back.Color = new Color(1f, 1f, 1f, 0.85f);
        back.RaycastTarget = false;
        var heading = UiKit.Text(box, "Heading", PackTexts.Get("save.heading", NotSaving), new Vector2(0, 12), new Vector2(410, 26), 22);
        heading.RichText = false;
        var reason = UiKit.Text(box, "Reason", "", new Vector2(0, -13), new Vector2(410, 24), 17);
        reason.RichText = false;
        reason.BestFit = true;
        box.SetActive(false);
        var notice = root.AddComponent<SaveNotice>();
        notice.Box = box;
        notice.Reason = reason;
        return notice;
    }
}
