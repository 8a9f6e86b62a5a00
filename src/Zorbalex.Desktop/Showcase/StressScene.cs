/*
 * Build puts a canvas over the window and fills it with stones, each a parent object whose
 * pictures and letter are its children. A Wander on each parent moves it in Update, and the
 * children go along with it. Report works out its totals from the same constants that drive the
 * loop, so it needs nothing from Build.
 */
using System.Globalization;
using System.Numerics;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Hosting;
using Zorbalex.Platform.UI;

namespace Zorbalex.Desktop.Showcase;

/// <summary>
/// The drawing-cost check: 300 moving pictures (150 stones of a body and an outline each, so the picture changes
/// between every two) and 50 moving labels over a full-screen background.
/// </summary>
public sealed class StressScene : ISceneSetup
{
    public const int Stones = 150;
    public const int Labels = 50;

    public void Build(GameHost host)
    {
        var content = host.Content;
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        root.Stretch();
        var sky = ShowcaseScene.Picture(root, "Sky", null, Vector2.Zero, new Vector2(1280, 720), new Color(0.80f, 0.92f, 0.98f));
        sky.GetComponent<Image>()!.RaycastTarget = false;
        var bodies = new[] { content.LoadTexture("Gameplay/Stones/Stone1_Body"), content.LoadTexture("Gameplay/Stones/Stone2_Body") };
        var outline = content.LoadTexture("Gameplay/Stones/Stone1_Outline");
        // The fixed seed repeats the same layout on each run, so that runs can be compared.
        var rng = new Random(7);
        for (var i = 0; i < Stones; i++)
        {
            var start = new Vector2(rng.Next(-600, 600), rng.Next(-320, 320));
            var stone = new GameObject("Stone" + i.ToString(CultureInfo.InvariantCulture), root).Place(start, new Vector2(90, 90));
            // The two bodies alternate while the outline is shared, so neighbouring stones use
            // body 1, outline, body 2, outline.
            ShowcaseScene.Picture(stone, "Body", bodies[i % 2], Vector2.Zero, new Vector2(90, 90), Color.White);
            ShowcaseScene.Picture(stone, "Outline", outline, Vector2.Zero, new Vector2(90, 90), Color.White);
            if (i < Labels)
            {
                // Letters wrap after z: stone 25 gets "z", stone 26 "a" again.
                var letter = ((char)('a' + i % 26)).ToString();
                ShowcaseScene.Text(stone, "Letter", letter, new Vector2(0, 3), new Vector2(90, 90), 60, new Color(0.22f, 0.14f, 0.32f));
            }
            var w = stone.AddComponent<Wander>();
            w.Origin = start;
            w.Phase = i * 0.37f;
        }
    }

    public IEnumerable<string> Report(GameHost host)
    {
        // Two pictures a stone gives 300; the sky is not counted.
        yield return "sprites " + (Stones * 2).ToString(CultureInfo.InvariantCulture);
        yield return "labels " + Labels.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>Moves and turns an object on a small loop, so every frame draws something new.</summary>
public sealed class Wander : Component
{
    public Vector2 Origin;
    public float Phase;

    protected override void Update()
    {
        var t = Time.Time + Phase;
        // The position is computed afresh from Origin, so it cannot drift. With starts within 600
        // by 320, swings of 40 and 30 keep centres within 640 by 350.
        GameObject.LocalPosition = Origin + new Vector2(MathF.Cos(t * 1.3f) * 40, MathF.Sin(t * 1.7f) * 30);
        GameObject.LocalRotation = MathF.Sin(t) * 15;
    }
}
