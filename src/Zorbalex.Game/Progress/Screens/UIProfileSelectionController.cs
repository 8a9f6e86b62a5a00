using System.Collections.Generic;
using System.Globalization;
using Zorbalex.Game.Audio;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;
using Zorbalex.Game.Services;

namespace Zorbalex.Game.Progress.Screens;

/// <summary>
/// The profile popup: one button per profile. Choosing one switches the whole game to that profile's progress,
/// after a confirmation unless the choice is the current profile or the popup was opened to choose without asking.
/// </summary>
[Needs(typeof(UIController), typeof(UsersController), typeof(UserInfo), typeof(AudioController), typeof(Analytics))]
public sealed class UIProfileSelectionController : Component
{
    public static UIProfileSelectionController Instance => Scene.CurrentInstance<UIProfileSelectionController>();

    public AudioClip? TitleSound;
    public List<UIProfileSelectionButton> Profiles = new();
    /// <summary>The panel to show after a choice; none keeps the current one (the map is rebuilt).</summary>
    public GameObject? NextScreen;
    public bool SkipConfirmationPopup;
    public bool AllowToSelectCurrentProfile;
    /// <summary>The button pressed last.</summary>
    public UIProfileSelectionButton? CurrentButton;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnEnable()
    {
        if (TitleSound != null) AudioController.Instance.PlaySound(TitleSound);
        UpdateAllProfiles();
    }

    protected override void OnDisable()
    {
        AllowToSelectCurrentProfile = false;
        NextScreen = null;
    }

    private static int CurrentProfile => UsersController.Instance.CurrentProfileId;

    public void UpdateAllProfiles()
    {
        var current = CurrentProfile;
        foreach (var button in Profiles)
        {
            if (button == null) continue;
            if (button.ProfileId == current && AllowToSelectCurrentProfile) button.MarkSelected();
            else button.MarkUnSelected();
        }
    }

    /// <summary>A profile button was pressed.</summary>
    public void OnChangeProfile(UIProfileSelectionButton button)
    {
        CurrentButton = button;
        var ui = UIController.Instance;
        var confirmation = ui.ConfirmationPopupController;
        if (button.ProfileId == CurrentProfile || SkipConfirmationPopup || ui.ConfirmationPopup == null || confirmation == null)
        {
            SkipConfirmationPopup = false;
            ChangeProfile();
            return;
        }
        SkipConfirmationPopup = false;
        // Opening the confirmation hides this popup, which forgets its next screen; the confirmed change still goes there.
        var next = NextScreen;
        // A panel left from an earlier quit or retry request must not be shown by this confirmation.
        confirmation.NextPanelToShow = null;
        // the question names the profile it switches to by its picture
        confirmation.ShowSubject(button.ImageIcon?.Sprite);
        confirmation.OnConfirm = () =>
        {
            NextScreen = next;
            ChangeProfile();
        };
        ui.ShowPopup(ui.ConfirmationPopup);
    }

    /// <summary>Switches the game to the pressed button's profile and moves on.</summary>
    public void ChangeProfile()
    {
        var user = UserInfo.Instance;
        var button = CurrentButton;
        if (button == null) return;
        UsersController.Instance.CurrentProfileId = button.ProfileId;
        user.AddFirstFriendsToCollection();
        Analytics.Instance.ProfileChosen(button.ProfileId);
        var ui = UIController.Instance;
        ui.OnChangeProfile(NextScreen);
        ui.ClosePopup(GameObject);
        NextScreen = null;
        Log.Write("Select Profile_" + button.ProfileId.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One profile's button: its picture, a highlight and a badge with the number of levels passed.</summary>
[Needs(typeof(UIProfileSelectionController), typeof(UserInfo))]
public sealed class UIProfileSelectionButton : Component
{
    public int ProfileId;
    public Image? ImageIcon;
    public Image? ImageSelected;
    public Image? ImageLevel;
    public Label? TextLevel;

    private CanvasGroup? _group;
    private Button? _button;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    private Button? ButtonComponent => _button ??= GetComponent<Button>();

    public void OnClick() => UIProfileSelectionController.Instance.OnChangeProfile(this);

    public void MarkSelected()
    {
        ImageSelected?.GameObject.SetActive(true);
        UpdateLevel();
        Group.Alpha = 0.5f;
        if (ButtonComponent != null) ButtonComponent.Interactable = false;
    }

    public void MarkUnSelected()
    {
        ImageSelected?.GameObject.SetActive(false);
        UpdateLevel();
        Group.Alpha = 1f;
        if (ButtonComponent != null) ButtonComponent.Interactable = true;
    }

    /// <summary>Shows the number of levels the profile has passed in order; no badge for a new profile.</summary>
    public void UpdateLevel()
    {
        if (ImageLevel == null) return;
        var passed = UserInfo.Instance.GetHighestOpenLevel(ProfileId);
        ImageLevel.GameObject.SetActive(passed != 0);
        if (TextLevel != null) TextLevel.Text = passed.ToString(CultureInfo.InvariantCulture);
    }
}
