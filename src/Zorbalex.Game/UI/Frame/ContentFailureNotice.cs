using System.Numerics;
using Zorbalex.Game.Content;
using Zorbalex.Game.Text;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>
/// Tells whoever is at the screen, calmly, that the game cannot start because a content document does not load: a
/// popup over the screen that names the pack, the file and the line. Without it a broken level leaves a splash with
/// no play button, or an empty level, and nothing says why.
/// </summary>
[Needs(typeof(ContentLoadStatus))]
public sealed class ContentFailureNotice : Component
{
    public const string PopupName = "Popup - Content Failure";
    public const string Heading = "The game cannot start";

    public GameObject? Popup;
    public Label? Details;
    /// <summary>The frame that opens popups; none in a development start straight into a level.</summary>
    public UIController? Frame;

    protected override void Update()
    {
        var status = Scene.GetInstance<ContentLoadStatus>();
        if (!status.Failed || Popup == null || Popup.ActiveSelf) return;
        if (Details != null) Details.Text = status.Details!;
        // shown again if another popup took its place (the loading popup at start): nothing can go on behind it
        if (Frame != null) Frame.ShowPopup(Popup);
        else Popup.SetActive(true);
    }

    /// <summary>Builds the popup (hidden) over the canvas and the notice that shows it, on <paramref name="watcher"/>, an object that stays active.</summary>
    public static ContentFailureNotice Build(GameObject canvas, GameObject watcher, UIController? frame)
    {
        var popup = new GameObject(PopupName, canvas);
        popup.Stretch();
        popup.SetActive(false);
        // the backdrop takes every touch: behind it is a screen that cannot be played
        UiKit.Backdrop(popup);
        UiKit.Window(popup, Vector2.Zero, new Vector2(1000, 460), Color.White);
        var heading = UiKit.Text(popup, "Heading", PackTexts.Get("failure.heading", Heading), new Vector2(0, 150), new Vector2(900, 80), 52);
        heading.RaycastTarget = false;
        var details = UiKit.Text(popup, "Details", "", new Vector2(0, -40), new Vector2(900, 280), 30);
        details.WordWrap = true;
        details.RichText = false;
        details.RaycastTarget = false;
        var notice = watcher.AddComponent<ContentFailureNotice>();
        notice.Popup = popup;
        notice.Details = details;
        notice.Frame = frame;
        return notice;
    }
}
