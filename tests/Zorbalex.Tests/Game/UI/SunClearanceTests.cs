using System.Numerics;
using System.Text.Json;
using Zorbalex.Game.Progress.Screens;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.UI;

/// <summary>
/// The sun of a background (its place is in the picture's data file) is not hidden under a control that stays on
/// the screen over that background: the play field's score plaque, segment dots, timer and pause button, and the
/// splash's buttons and banner.
/// </summary>
public class SunClearanceTests
{
    private static readonly (string Background, bool Splash)[] Backgrounds =
    {
        ("Background_1", false), ("Background_2", false), ("Background_3", false), ("Background_4", false), ("BG_Splash", true),
    };

    private static readonly string[] PlayControls = { "Score", "Segments", "Timer", "Clock", UIController.PauseButtonName };

    private static readonly string[] SplashControls =
    {
        SplashPanelBuilder.SettingsButtonName, SplashPanelBuilder.ProfileButtonName, SplashPanelBuilder.PlayButtonName, "Logo",
    };

    /// <summary>The sun's centre and the reach of its rays, in canvas units; none for a scene without a sun.</summary>
    private static (Vector2 Centre, float Reach)? Sun(string background)
    {
        var file = Path.Combine(ContentLoader.FindContentRoot()!, "shared", "Gameplay", "Backgrounds", background + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        if (!doc.RootElement.TryGetProperty("Sun", out var sun)) return null;
        return (new Vector2(sun[0].GetSingle(), sun[1].GetSingle()), sun[2].GetSingle());
    }

    private static float Distance(Vector2 p, GameObject o)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        o.GetWorldCorners(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Vector2.Distance(p, Vector2.Clamp(p, min, max));
    }

    [Fact]
    public void Every_sun_stands_clear_of_the_controls_over_its_background()
    {
        using var dir = new TempDir();
        using var g = new GameFlowTests.Game(dir.Path);
        var suns = 0;
        foreach (var (background, splash) in Backgrounds)
        {
            if (Sun(background) is not var (centre, reach)) continue;
            suns++;
            var screen = splash ? g.UI.SplashPanel! : g.UI.GamePanel!;
            foreach (var name in splash ? SplashControls : PlayControls)
            {
                var control = g.Find(screen, name);
                Assert.True(Distance(centre, control) > reach, $"the sun of {background} at {centre} is under {control.Path}");
            }
        }
        // the meadow, the beach and the splash have one
        Assert.True(suns >= 3, "the data files name no sun");
    }
}
