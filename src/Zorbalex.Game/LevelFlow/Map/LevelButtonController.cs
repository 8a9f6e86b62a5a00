using System.Collections;
using System.Globalization;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.Progress;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Map;

/// <summary>
/// A level pin on the map. It reads its level from its name ("Pin - Level " + the 0-based index) and shows
/// the level number with the best stars, or a lock beyond the highest open level. Pins at or beyond the highest
/// open level start shrunk and pop in, the locked ones one after another.
/// </summary>
[Needs(typeof(UIController), typeof(GameplayController), typeof(UserInfo))]
public sealed class LevelButtonController : Component
{
    public const string NamePrefix = "Pin - Level ";
    public const float PopInSeconds = 0.5f;

    public Image? StarImage1;
    public Image? StarImage2;
    public Image? StarImage3;
    public Label? LevelNumberText;
    public Image? LockImage;
    /// <summary>Empty star places shown under the stars of an open pin.</summary>
    public GameObject? StarSockets;
    /// <summary>The ring around the newest open pin.</summary>
    public GameObject? CurrentMark;
    public Button? Button;

    public int LevelIndex = -1;
    public int HighestOpenLevelIndex;
    public bool IsInitialized;
    /// <summary>The pop-in plays while this is set (between <see cref="Appear"/> and <see cref="StopAnimator"/>).</summary>
    public bool AnimatorEnabled;

    private bool _sharpened;
    private bool _appearPending;
    // scene times: when the scheduled pop-in is due, and when it was brought forward to (-1: not brought forward)
    private float _appearAt;
    private float _appearEarlyAt = -1f;

    protected override void Awake() => Sharpen();

    /// <summary>Halves the number's scale and doubles its size and font: it looks the same and renders sharper.</summary>
    private void Sharpen()
    {
        if (_sharpened || LevelNumberText == null) return;
        _sharpened = true;
        var o = LevelNumberText.GameObject;
        o.LocalScale *= 0.5f;
        o.SizeDelta *= 2f;
        LevelNumberText.FontSize *= 2f;
        LevelNumberText.OutlineWidth *= 2f;
    }

    protected override void OnEnable()
    {
        Sharpen();
        UpdateView();
    }

    protected override void OnDisable()
    {
        if (LevelIndex >= HighestOpenLevelIndex && !IsInitialized) AnimatorEnabled = false;
        if (AnimatorEnabled)
        {
            // cut short while popping: never leave a pin half grown
            AnimatorEnabled = false;
            ScaleKeys.Set(GameObject, 1f);
        }
    }

    /// <summary>The level index a pin name stands for, or -1 when the name does not follow the rule.</summary>
    public static int ParseLevelIndex(string name) =>
        name.StartsWith(NamePrefix, System.StringComparison.Ordinal) &&
        int.TryParse(name.AsSpan(NamePrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1;

    public void UpdateView()
    {
        var user = UserInfo.Instance;
        var highest = user.GetHighestOpenLevel();
        HighestOpenLevelIndex = highest;
        LevelIndex = ParseLevelIndex(GameObject.Name);
        if (LevelIndex < 0)
        {
            Log.Write("Pin name does not give a level - '" + GameObject.Name + "'");
            return;
        }
        Button ??= GetComponent<Button>();

        CancelInvoke(nameof(Appear));
        StopAllCoroutines();
        AnimatorEnabled = false;
        if (LevelIndex >= highest) ScaleKeys.Set(GameObject, 0.01f);
        else ScaleKeys.Set(GameObject, 1f);
        _appearEarlyAt = -1f;
        _appearPending = LevelIndex > highest;
        if (_appearPending)
        {
            var delay = System.MathF.Max(0f, 0.5f + (LevelIndex % UIMapController.PinsPerPage - highest) * 0.2f);
            _appearAt = Time.Time + delay;
            Invoke(nameof(Appear), delay);
        }
        else
            Appear();

        var ui = UIController.Instance;
        var lockFrom = highest;
        if (ui.DebugOpenAllLevelsPlayerPrefs) lockFrom = LevelCount() - 1;
        var locked = LevelIndex > lockFrom;
        if (Button != null) Button.Interactable = !locked;
        LockImage?.GameObject.SetActive(locked);
        CurrentMark?.SetActive(!locked && LevelIndex == highest);
        StarSockets?.SetActive(!locked);
        if (LevelNumberText != null)
        {
            LevelNumberText.GameObject.SetActive(!locked);
            LevelNumberText.Text = (LevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        }
        var stars = locked ? 0 : user.GetLevelStars(LevelIndex);
        Light(StarImage1, stars >= 1);
        Light(StarImage3, stars >= 2);
        Light(StarImage2, stars >= 3);
    }

    private static int LevelCount() => GameplayController.Instance.NumOfLevels;

    private static void Light(Image? star, bool earned)
    {
        if (star == null) return;
        star.GameObject.SetActive(earned);
        if (earned) star.Color = Color.White;
    }

    /// <summary>The pin's button: play this level (monster selection first when the profile owns monsters).</summary>
    public void OnClick() => UIController.Instance.LevelButtonClick(LevelIndex);

    /// <summary>
    /// Brings a pop-in still to come forward to the scene time <paramref name="time"/> when that is sooner (the map
    /// does so for pins a scroll brings into view); true when it did.
    /// </summary>
    public bool AppearNoLaterThan(float time)
    {
        if (!_appearPending || time >= _appearAt || (_appearEarlyAt >= 0f && time >= _appearEarlyAt)) return false;
        _appearEarlyAt = time;
        return true;
    }

    /// <summary>A pop-in is still to come.</summary>
    public bool IsAppearPending => _appearPending;

    protected override void Update()
    {
        if (_appearEarlyAt < 0f || Time.Time < _appearEarlyAt) return;
        _appearEarlyAt = -1f;
        if (!_appearPending) return;
        CancelInvoke(nameof(Appear));
        Appear();
    }

    public void Appear()
    {
        _appearPending = false;
        IsInitialized = true;
        AnimatorEnabled = true;
        if (GameObject.LocalScale.X < 1f) StartCoroutine(PopIn());
        Invoke(nameof(StopAnimator), PopInSeconds);
    }

    private IEnumerator PopIn() => ScaleKeys.Run(GameObject, PopInScales, 7f);

    private static readonly float[] PopInScales = { 1.15f, 0.95f, 1f };

    public void StopAnimator()
    {
        AnimatorEnabled = false;
        StopAllCoroutines();
        ScaleKeys.Set(GameObject, 1f);
    }
}
