using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.UI.Frame;

/// <summary>A title and a body that close by themselves after <see cref="Timeout"/> seconds, or at once on Back.</summary>
[Needs(typeof(UIController))]
public sealed class UINotificationPopup : Component
{
    public delegate void DismissDelegate();

    public const string PopupName = "Popup - Notification";

    public Label? TitleText;
    public Label? BodyText;
    public float Timeout = 4f;
    /// <summary>When it was shown, in scene seconds; 0 while not counting.</summary>
    public float StartTime;
    /// <summary>Nothing raises it; kept for scenes that set it.</summary>
    public DismissDelegate? OnDismiss;

    protected override void OnEnable() =>
        // a scene time of exactly 0 would read as "not counting"
        StartTime = MathF.Max(Time.Time, float.Epsilon);

    protected override void Update()
    {
        if (Scene.Input.GetBackKeyDown()) Dismiss();
        else if (StartTime > 0f && Time.Time - StartTime >= Timeout) Dismiss();
    }

    public void UpdateText(string title, string body)
    {
        if (TitleText != null) TitleText.Text = title;
        Log.Write("updated title text to " + title);
        if (BodyText != null) BodyText.Text = body;
        Log.Write("updated body text to " + body);
    }

    public void Dismiss()
    {
        StartTime = 0f;
        UIController.Instance.ClosePopup(GameObject);
    }

    /// <summary>Builds the popup, closed, under the canvas.</summary>
    public static UINotificationPopup Build(GameObject canvas)
    {
        var popup = new GameObject(PopupName, canvas);
        popup.Stretch();
        popup.SetActive(false);
        UiKit.Backdrop(popup);
        UiKit.Window(popup, Vector2.Zero, new Vector2(760, 300), Color.White);
        var notification = popup.AddComponent<UINotificationPopup>();
        notification.TitleText = UiKit.Text(popup, "Title", "", new Vector2(0, 70), new Vector2(700, 60), 40);
        notification.BodyText = UiKit.Text(popup, "Body", "", new Vector2(0, -30), new Vector2(700, 120), 28);
        notification.BodyText.BestFit = true;
        return notification;
    }
}
