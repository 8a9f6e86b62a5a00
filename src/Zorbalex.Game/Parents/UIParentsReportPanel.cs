using System.Globalization;
using Zorbalex.Game.Content;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Parents;

/// <summary>How well a bar of the report stands: over 66 good, over 33 middling, else low.</summary>
public enum ReportBand
{
    Low = 0,
    Middling = 1,
    Good = 2,
}

/// <summary>
/// One bar of the report: its value 0 to 100 counts toward a goal, one step every 0.01 s, recoloured as it goes.
/// Its band is told by a mark beside the bar as well as by the colour (a star, a half-filled ring, an empty ring),
/// for a grown-up who does not tell the colours apart.
/// </summary>
public sealed class UIParentsReportSlider : Component
{
    public const float StepSeconds = 0.01f;
    /// <summary>The mark of each band, by <see cref="ReportBand"/>: pictures white to tint with the band's colour.</summary>
    public static readonly string[] BandMarkPaths = { "UI/Parents/Band_Low", "UI/Parents/Band_Mid", "UI/Parents/Band_High" };
    // the count-up changes the number every frame: its texts are made once
    private static readonly string[] Numbers = Enumerable.Range(0, 101).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public Image? FillImage;
    public Image? ScoreImage;
    public Label? ScoreText;
    /// <summary>Shows the band's mark, tinted like the bar.</summary>
    public Image? BandImage;
    /// <summary>The marks, by <see cref="ReportBand"/>.</summary>
    public Texture?[] BandMarks = new Texture?[3];
    public Color ColorLow = Color.FromHex("#F0665E");
    public Color ColorMid = Color.FromHex("#FFB03B");
    public Color ColorHigh = Color.FromHex("#5BC95B");

    private int _value;
    private float _carry;

    public int Goal { get; private set; }

    public int Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0, 100);
            Refresh();
        }
    }

    public ReportBand Band => _value > 66 ? ReportBand.Good : _value > 33 ? ReportBand.Middling : ReportBand.Low;

    public Color CurrentColor => Band switch
    {
        ReportBand.Good => ColorHigh,
        ReportBand.Middling => ColorMid,
        _ => ColorLow,
    };

    protected override void Awake() => Refresh();

    /// <summary>Counts from where the bar stands to <paramref name="goal"/>.</summary>
    public void CountTo(int goal)
    {
        Goal = Math.Clamp(goal, 0, 100);
        _carry = 0;
    }

    /// <summary>Stops a running count where it is.</summary>
    public void Stop() => Goal = _value;

    protected override void Update()
    {
        if (_value == Goal) return;
        _carry += Time.DeltaTime;
        while (_carry >= StepSeconds && _value != Goal)
        {
            _carry -= StepSeconds;
            Value = _value + Math.Sign(Goal - _value);
        }
    }

    private void Refresh()
    {
        var colour = CurrentColor;
        if (FillImage != null)
        {
            FillImage.FillAmount = _value / 100f;
            FillImage.Color = colour;
        }
        if (ScoreImage != null) ScoreImage.Color = colour;
        if (BandImage != null)
        {
            BandImage.Sprite = BandMarks[(int)Band];
            BandImage.Color = colour;
        }
        if (ScoreText != null) ScoreText.Text = _value > 0 ? Numbers[_value] : "";
    }
}

/// <summary>
/// The report page: for the profile shown, how well the child does in letters, syllables and words, from the
/// stars of its levels, with its picture and highest open level.
/// </summary>
[Needs(typeof(UsersController), typeof(UserInfo))]
public sealed class UIParentsReportPanel : Component, IParentsPage
{
    public UIParentsReportSlider? SliderLetter, SliderSyllable, SliderWord;
    public Label? TextLevel;
    public GameObject? ImageLevel;
    public float SoundLevelWeight = ReportFigures.SoundLevelWeight;
    /// <summary>The level definitions (the gameplay controller's).</summary>
    public Func<IReadOnlyList<Level?>> Levels = Array.Empty<Level?>;

    public ReportFigures Figures { get; private set; }

    public void Show(int profile, bool fromZero)
    {
        var user = UserInfo.Instance;
        Figures = ReportFigures.From(Levels(), user.GetLevelStars, SoundLevelWeight);
        var bars = new[] { (SliderLetter, Figures.Letters), (SliderSyllable, Figures.Syllables), (SliderWord, Figures.Words) };
        foreach (var (bar, goal) in bars)
        {
            if (bar == null) continue;
            bar.Stop();
            if (fromZero) bar.Value = 0;
            bar.CountTo(goal);
        }
        var highest = user.GetHighestOpenLevel(profile);
        ImageLevel?.SetActive(highest > 0);
        if (TextLevel != null) TextLevel.Text = highest > 0 ? highest.ToString(CultureInfo.InvariantCulture) : "";
    }
}
