using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.LevelEnd;

/// <summary>
/// What each star of the level end asks for: three labels that the game leaves as they were made. Each shows the
/// won puzzles its star takes and sits on its star, so it pops in with the stars and shows only where they do.
/// </summary>
public sealed class UILevelRequirementsController : Component
{
    public Label? ScoreStar1Text;
    public Label? ScoreStar2Text;
    public Label? ScoreStar3Text;

    private static readonly Color Ink = Color.FromHex("#2e2240");

    /// <summary>Puts the labels on the stars "Star 1" to "Star 3" of the level-end popup's "Stars" group; none when it has none.</summary>
    public static UILevelRequirementsController? AddTo(GameObject levelEndPopup)
    {
        var stars = levelEndPopup.FindDeep("Stars");
        if (stars == null) return null;
        var requirements = stars.AddComponent<UILevelRequirementsController>();
        requirements.ScoreStar1Text = Label(stars.Find("Star 1"), 1);
        requirements.ScoreStar2Text = Label(stars.Find("Star 2"), 2);
        requirements.ScoreStar3Text = Label(stars.Find("Star 3"), 3);
        return requirements;
    }

    /// <summary>The fewest won puzzles that give a level <paramref name="stars"/> stars.</summary>
    public static int WonPuzzlesFor(int stars)
    {
        var won = 0;
        while (GameplayPositionStruct.StarsFor(won, true) < stars) won++;
        return won;
    }

    private static Label? Label(GameObject? star, int stars)
    {
        if (star == null) return null;
        var o = new GameObject("Requirement", star);
        // a little below the star's middle, where its body is widest
        o.Place(new Vector2(0, -8), new Vector2(80, 60));
        var label = o.AddComponent<Label>();
        label.Text = WonPuzzlesFor(stars).ToString(CultureInfo.InvariantCulture);
        label.FontSize = 44;
        label.Color = Color.White;
        label.OutlineColor = Ink;
        label.OutlineWidth = 3;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }
}
