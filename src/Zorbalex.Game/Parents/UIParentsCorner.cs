using System.Globalization;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Services;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Parents;

/// <summary>A page of the parents' corner: it shows what it has for the profile shown.</summary>
public interface IParentsPage
{
    /// <param name="fromZero">the corner has just opened (bars start empty) rather than paged</param>
    void Show(int profile, bool fromZero);
}

/// <summary>
/// The parents' corner, behind the parent gate: one page at a time (report, letters, privacy, and whatever other
/// pages are added to <see cref="Pages"/>), for one profile at a time, paged round the four. Paging makes the
/// profile current, as the report's paging always has; closing restores the profile that was current at opening.
/// </summary>
[Needs(typeof(UsersController), typeof(UserInfo), typeof(Analytics))]
public sealed class UIParentsCorner : Component
{
    public static UIParentsCorner Instance => Scene.CurrentInstance<UIParentsCorner>();

    /// <summary>The pages in the order of their tabs: a name, the page's object and its component.</summary>
    public readonly List<(string Name, GameObject Page, IParentsPage Shows)> Pages = new();
    public Image? ProfileIcon;
    public Label? ProfileName;
    /// <summary>The tabs' buttons, by page, recoloured to show the open one.</summary>
    public readonly List<Image> Tabs = new();
    public Color TabColor = Color.FromHex("#B9A6FF");
    public Color OpenTabColor = Color.FromHex("#7A5CC0");

    public int InitProfileId { get; private set; } = -1;
    public int OpenPageIndex { get; private set; }

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnEnable()
    {
        Analytics.Instance.TrackScreen("Parents Report");
        InitProfileId = UsersController.Instance.CurrentProfileId;
        // no profile chosen yet: the first one is shown
        if (InitProfileId < 0) UsersController.Instance._currentProfileId = 0;
        OpenPage(0, fromZero: true);
    }

    protected override void OnDisable()
    {
        var users = UsersController.Instance;
        if (InitProfileId < 0) users._currentProfileId = -1;
        else if (users.CurrentProfileId != InitProfileId) users.CurrentProfileId = InitProfileId;
    }

    public int Profile => UsersController.Instance.CurrentProfileId;

    public void OpenPage(int index, bool fromZero = false)
    {
        if (index < 0 || index >= Pages.Count) return;
        OpenPageIndex = index;
        for (var i = 0; i < Pages.Count; i++) Pages[i].Page.SetActive(i == index);
        for (var i = 0; i < Tabs.Count; i++) Tabs[i].Color = i == index ? OpenTabColor : TabColor;
        Refresh(fromZero);
    }

    public void OnPreviousClick() => Page(-1);

    public void OnNextClick() => Page(1);

    private void Page(int step)
    {
        var n = UsersController.ProfileCount;
        UsersController.Instance.CurrentProfileId = ((Profile + step) % n + n) % n;
        OnChangeProfile();
    }

    public void OnChangeProfile() => Refresh(fromZero: false);

    private void Refresh(bool fromZero)
    {
        var users = UsersController.Instance;
        if (ProfileIcon != null && users.CurrentProfileSprite != null) ProfileIcon.Sprite = users.CurrentProfileSprite;
        if (ProfileName != null) ProfileName.Text = "Profile " + (Profile + 1).ToString(CultureInfo.InvariantCulture);
        if (OpenPageIndex < Pages.Count) Pages[OpenPageIndex].Shows.Show(Profile, fromZero);
    }

    /// <summary>Leaves the corner (the builder sends the frame back to the splash).</summary>
    public Action? OnClose;

    public void Close() => OnClose?.Invoke();
}
