using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Progress.Screens;

/// <summary>
/// The first screen: a background, the play button (shown once every level is in) and the profile button.
/// Play sends a child who never chose a profile to the profile popup first.
/// </summary>
[Needs(typeof(UIController), typeof(GameplayController), typeof(UserInfo), typeof(UIProfileSelectionController))]
public sealed class UIPanelSplash : Component
{
    /// <summary>A background template the gameplay controller shows behind the panel; none when the panel draws its own.</summary>
    public GameObject? Background;
    /// <summary>The panel after play; the map when none.</summary>
    public GameObject? NextScreen;
    /// <summary>The settings button, shown only when the frame has a settings popup.</summary>
    public GameObject? SettingsButton;

    private GameObject? _shownBackground;

    protected override void OnEnable()
    {
        var gameplay = GameplayController.Instance;
        if (Background != null)
        {
            gameplay.LoadBackground(Background);
            _shownBackground = gameplay.LevelBackground;
        }
        SettingsButton?.SetActive(UIController.Instance.SettingsPopup != null);
        Invoke(nameof(PrepareNext), PrepareDelay);
    }

    /// <summary>Seconds after the splash opens before what play leads to gets ready.</summary>
    public float PrepareDelay = 1f;

    /// <summary>
    /// While the splash is idle, what play opens gets ready: the profile popup for a child who never chose a profile
    /// (the popup gets the screen after it ready when it opens), else the next screen.
    /// </summary>
    public void PrepareNext()
    {
        var ui = UIController.Instance;
        UIController.Prepare(UserInfo.Instance.GetLastProfileId() == -1 ? ui.SelectProfilePopup : Next(ui));
    }

    protected override void OnDisable()
    {
        var gameplay = GameplayController.Instance;
        // Only the background this panel asked for; a level may have put its own there since.
        if (_shownBackground != null && gameplay.LevelBackground == _shownBackground) gameplay.DestroyBackground();
        _shownBackground = null;
    }

    private GameObject? Next(UIController ui) => NextScreen ?? ui.MapPanel;

    /// <summary>The play button.</summary>
    public void OnPlayClick()
    {
        var ui = UIController.Instance;
        if (UserInfo.Instance.GetLastProfileId() == -1)
        {
            OnProfileClick();
            return;
        }
        var next = Next(ui);
        if (next != null) ui.ShowPanel(next);
    }

    /// <summary>Opens the profile popup for a first choice: no confirmation, then on to the next screen.</summary>
    public void OnProfileClick()
    {
        var ui = UIController.Instance;
        ui.ShowPopup(ui.SelectProfilePopup);
        var selection = UIProfileSelectionController.Instance;
        selection.SkipConfirmationPopup = true;
        selection.AllowToSelectCurrentProfile = true;
        selection.NextScreen = Next(ui);
        UIController.Prepare(selection.NextScreen);
    }

    /// <summary>
    /// The splash's profile button: changing to another profile asks first (unless none was ever chosen),
    /// then goes on to the next screen with the new profile.
    /// </summary>
    public void OnChangeProfileClick()
    {
        var ui = UIController.Instance;
        ui.ShowPopup(ui.SelectProfilePopup);
        var selection = UIProfileSelectionController.Instance;
        selection.SkipConfirmationPopup = UserInfo.Instance.GetLastProfileId() == -1;
        selection.NextScreen = Next(ui);
    }
}

/// <summary>Shows the current profile's picture on the object's image (a fallback picture while none is chosen).</summary>
[Needs(typeof(UsersController))]
public sealed class CurrentProfilePicture : Component
{
    public Image? Target;
    public Texture? NoProfile;
    private int _shown = int.MinValue;

    protected override void OnEnable()
    {
        _shown = int.MinValue;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var users = UsersController.Instance;
        var id = users.CurrentProfileId;
        if (id == _shown || Target == null) return;
        _shown = id;
        Target.Sprite = users.CurrentProfileSprite ?? NoProfile;
    }
}
