using System.Numerics;
using Zorbalex.Game.Text;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Progress.Screens;

/// <summary>
/// Builds the profile popup under the canvas: a backdrop, the window, a title, four profile buttons
/// ("Profile - 0" … "Profile - 3", pictures UI/Profiles/Profile_0 … 3 with a badge of levels passed) and a
/// close button that also answers the Back key.
/// Returns the popup (inactive; it carries <see cref="UIProfileSelectionController"/> and pops in with
/// <see cref="UIPopupPanel"/>). Build it after the panels it opens over (the splash and the map): later siblings
/// are drawn on top.
/// Sets: <c>ui.SelectProfilePopup</c>; fills <c>UsersController.ProfileSprites</c> where still empty.
/// Expects, read when a profile is pressed: <c>ui.ConfirmationPopup</c> with <c>ui.ConfirmationPopupController</c>
/// (without them a change happens at once) and the panels the choice moves on to.
/// </summary>
public static class ProfileSelectionPopupBuilder
{
    public const string PopupName = "Popup - Select Profile";
    public const string ButtonPrefix = "Profile - ";
    public const string CloseButtonName = "Button - Close";
    public const string Title = "Who is playing?";

    private static readonly string[] Backings = { "#ffb38a", "#a8d8ff", "#b8f0a0", "#ffc2e0" };

    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var popup = new GameObject(PopupName, canvas);
        popup.SetActive(false);
        popup.Stretch();

        // The pop-in leaves the first child alone and pops the second as the window, the rest one by one.
        UiKit.Backdrop(popup);
        UiKit.Window(popup, new Vector2(0, 10), new Vector2(1160, 500), MenuWidgets.Cream);
        MenuWidgets.Text(popup, "Title", PackTexts.Get("profiles.title", Title), new Vector2(0, 180), new Vector2(900, 90), 60, MenuWidgets.Ink);

        var controller = popup.AddComponent<UIProfileSelectionController>();
        controller.TitleSound = popup.Scene?.Content.LoadClip("Sounds/Effects/PopIn");
        var users = UsersController.Instance;
        for (var id = 0; id < UsersController.ProfileCount; id++)
        {
            var button = ProfileButton(popup, id, new Vector2(-393 + id * 262, -50));
            controller.Profiles.Add(button);
            if (id < users.ProfileSprites.Length) users.ProfileSprites[id] ??= button.ImageIcon?.Sprite;
        }

        MenuWidgets.RoundButton(popup, CloseButtonName, "UI/Icons/Close", new Vector2(548, 232), 110,
            Color.FromHex("#ff8a80"), () => ui.ClosePopup(popup), backKey: true);

        popup.AddComponent<UIPopupPanel>();
        ui.SelectProfilePopup = popup;
        return popup;
    }

    private static UIProfileSelectionButton ProfileButton(GameObject popup, int id, Vector2 position)
    {
        var root = MenuWidgets.Node(popup, ButtonPrefix + id, position, new Vector2(236, 236));
        var selected = MenuWidgets.Image(root, "Selected", "UI/Common/Glow", Vector2.Zero, new Vector2(330, 330), Color.FromHex("#ffe066"));
        selected.GameObject.SetActive(false);
        var disc = MenuWidgets.Image(root, "Backing", "UI/Common/Circle", Vector2.Zero, new Vector2(236, 236), Color.FromHex(Backings[id]), takesTouches: true);
        var icon = MenuWidgets.Image(root, "Picture", "UI/Profiles/Profile_" + id, new Vector2(0, 2), new Vector2(220, 220));
        var badge = MenuWidgets.Image(root, "Badge", "UI/Profiles/Badge", new Vector2(86, 86), new Vector2(130, 130));
        var number = MenuWidgets.Text(badge.GameObject, "Levels", "", new Vector2(0, -4), new Vector2(120, 80), 56, Color.White, outline: true);
        number.Font = MenuWidgets.NumberFont(popup.Scene?.Content);
        badge.GameObject.SetActive(false);

        root.AddComponent<CanvasGroup>();
        var component = root.AddComponent<UIProfileSelectionButton>();
        component.ProfileId = id;
        component.ImageIcon = icon;
        component.ImageSelected = selected;
        component.ImageLevel = badge;
        component.TextLevel = number;
        var button = UiKit.MakeButton(root, component.OnClick);
        button.TargetGraphic = disc;
        return component;
    }
}
