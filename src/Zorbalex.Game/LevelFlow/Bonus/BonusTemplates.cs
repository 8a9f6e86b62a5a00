/*
 * Builds in code the object trees for the bonus puzzle, one of its stones and the treasure chest,
 * and registers a builder for each with the content loader under a path. RegisterAll has to run
 * first; Place then loads the puzzle and the chest by path and hands them to the gameplay
 * controller along with a stretched holder. The puzzle's builder loads the stone through the same
 * loader, so the two are joined by path and not by a direct call. Each builder returns a detached
 * root whose main component already has its references filled in.
 */
using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.LevelFlow.Bonus;

/// <summary>The templates of the bonus puzzle, its stones and the treasure chest, built in code and registered.</summary>
public static class BonusTemplates
{
    public const string PuzzlePath = "Gameplay/BonusPuzzle";
    public const string StonePath = "Gameplay/BonusPuzzleStone";
    public const string ChestPath = "Gameplay/TreasureChest";
    public const string Pictures = "UI/Bonus/";
    /// <summary>
    /// Stone pictures are numbered from 1 up to this count, so raising it calls for another
    /// BonusStone_N picture.
    /// </summary>
    public const int StoneLooks = 3;

    /// <summary>Where the bonus box stands, low in the middle of the field; the stones start from its mouth.</summary>
    public static readonly Vector2 BoxPlace = new(0, -250);

    /// <summary>
    /// Hands over builders rather than finished objects. The stone goes first because BuildPuzzle
    /// loads StonePath while it runs.
    /// </summary>
    public static void RegisterAll(ContentLoader content)
    {
        content.RegisterTemplate(StonePath, () => BuildStone(content));
        content.RegisterTemplate(PuzzlePath, () => BuildPuzzle(content));
        content.RegisterTemplate(ChestPath, () => BuildChest(content));
    }

    /// <summary>The holder of the reward scenes, over everything on the game panel, and the controller's templates.</summary>
    public static GameObject Place(ContentLoader content, GameplayController gc, GameObject panel)
    {
        var holder = new GameObject("Bonus", panel);
        holder.Stretch();
        gc.BonusGameHolder = holder;
        // Needs RegisterAll to have run on this same loader, as both paths are known to it only
        // from there.
        gc.BonusPuzzlePrefabs = content.LoadTemplate(PuzzlePath, quiet: true);
        gc.TreasureChestPrefab = content.LoadTemplate(ChestPath, quiet: true);
        return holder;
    }

    /// <summary>
    /// Touch is off unless asked for, so the box, which stands in front of the stones, does not
    /// catch the taps meant for them.
    /// </summary>
    private static Image AddImage(GameObject o, Texture? sprite, bool touch = false)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = touch;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A dim veil over the field: the reward is what to look at, and the field takes no touches meanwhile.</summary>
    private static void AddVeil(GameObject root)
    {
        // Callers add the veil before any other child, which keeps it behind the pictures; added
        // later, it would dim them and take their touches.
        var veil = new GameObject("Veil", root);
        veil.Stretch();
        var image = veil.AddComponent<Image>();
        image.Sprite = Texture.WhitePixel;
        image.Color = new Color(0.08f, 0.05f, 0.15f, 0.45f);
        image.RaycastTarget = true;
    }

    public static GameObject BuildStone(ContentLoader content)
    {
        var root = GameObject.CreateDetached("BonusPuzzleStone");
        // BonusPuzzle reads this position from the template as the launch point of every stone:
        // (0, -250) + (0, 40) = (0, -210). The flight to height 315 is then at least 525 units, a
        // little over a second at the default speed of 500.
        root.Place(BoxPlace + new Vector2(0, 40), new Vector2(96, 96));
        var stone = root.AddComponent<BonusPuzzleStone>();
        stone.Image = AddImage(root, content.LoadTexture(Pictures + "BonusStone_1", quiet: true), touch: true);
        var looks = new Texture?[StoneLooks];
        // Index 0 to 2 maps to BonusStone_1 to BonusStone_3; Launch draws one of these slots each
        // time a stone flies.
        for (var i = 0; i < StoneLooks; i++)
            looks[i] = content.LoadTexture(Pictures + "BonusStone_" + (i + 1).ToString(CultureInfo.InvariantCulture), quiet: true);
        stone.Looks = looks;
        // Kept detached and not under the stone, since it is itself a template: a tap copies it
        // beside the stone, so the burst outlasts the stone's removal 0.3 s later.
        var burst = GameObject.CreateDetached("HideParticles");
        burst.Place(Vector2.Zero, new Vector2(120, 120));
        var b = burst.AddComponent<ParticleBurst>();
        b.Count = 10;
        b.Speed = 220f;
        b.Size = 22f;
        stone.HideParticles = burst;
        return root;
    }

    public static GameObject BuildPuzzle(ContentLoader content)
    {
        var root = GameObject.CreateDetached("BonusPuzzle");
        root.Stretch();
        // BonusPuzzle looks this up in Awake and lowers its alpha to fade out; without it the
        // puzzle would end abruptly, two seconds after the last launch.
        root.AddComponent<CanvasGroup>();
        AddVeil(root);
        var puzzle = root.AddComponent<BonusPuzzle>();

        var title = new GameObject("Title", root);
        title.Place(new Vector2(0, 150), new Vector2(520, 200));
        AddImage(title, content.LoadTexture(Pictures + "BonusTitle", quiet: true));
        var pop = title.AddComponent<UIPopInOut>();

        // Made before the box, so that the box stands in front of the stones leaving it.
        var stones = new GameObject("Stones", root);
        stones.Stretch();
        var closed = new GameObject("BoxClosed", root);
        // Both box pictures share one place and size, so the swap in BonusPuzzle.Open does not
        // make the box jump.
        closed.Place(BoxPlace, new Vector2(260, 200));
        AddImage(closed, content.LoadTexture(Pictures + "BonusBox_Closed", quiet: true));
        var open = new GameObject("BoxOpen", root);
        open.Place(BoxPlace, new Vector2(260, 200));
        AddImage(open, content.LoadTexture(Pictures + "BonusBox_Open", quiet: true));
        var particles = new GameObject("OpenParticles", root);
        particles.Place(BoxPlace + new Vector2(0, 60), new Vector2(260, 200));
        var burst = particles.AddComponent<ParticleBurst>();
        burst.Count = 24;
        burst.Speed = 260f;
        burst.Duration = 0.8f;

        puzzle.StonesHolder = stones;
        // MakeStone copies this template into StonesHolder to fill the pool, and Launch reads the
        // start position from it.
        puzzle.Stone = content.LoadTemplate(StonePath, quiet: true);
        puzzle.OpenBox = open;
        puzzle.CloseBox = closed;
        puzzle.OpenParticle = burst;
        puzzle.Title = pop;
        puzzle.TitleSound = content.LoadClip("Sounds/Effects/Bonus", quiet: true);
        return root;
    }

    public static GameObject BuildChest(ContentLoader content)
    {
        var root = GameObject.CreateDetached("TreasureChest");
        root.Stretch();
        root.AddComponent<CanvasGroup>();
        AddVeil(root);
        var chest = root.AddComponent<TreasureChest>();
        // The closed, opening and open pictures all use this place and one size, so the chest
        // stays put as they change.
        var place = new Vector2(0, -60);
        GameObject Box(string name, string picture, bool touch)
        {
            var o = new GameObject(name, root);
            o.Place(place, new Vector2(300, 254));
            AddImage(o, content.LoadTexture(Pictures + picture, quiet: true), touch);
            return o;
        }
        // The closed chest is the one picture here that takes touches, as it carries the button.
        var closed = Box("BoxClose", "Chest_Closed", true);
        var button = closed.AddComponent<Button>();
        button.Transition = ButtonTransition.None;
        button.OnClick = chest.OnClick;
        var opening = Box("BoxOpening", "Chest_Opening", false);
        var open = Box("BoxOpen", "Chest_Open", false);
        var particles = new GameObject("ParticlesOpen", root);
        particles.Place(place + new Vector2(0, 60), new Vector2(300, 254));
        var burst = particles.AddComponent<ParticleBurst>();
        burst.Count = 30;
        burst.Speed = 300f;
        burst.Duration = 1f;

        chest.BoxClose = closed;
        chest.BoxOpening = opening;
        chest.BoxOpen = open;
        chest.Button = button;
        chest.ParticlesOpen = burst;
        chest.SoundOpenSfx = content.LoadClip("Sounds/Effects/PopIn", quiet: true);
        chest.SoundSuccess = content.LoadClip("Sounds/Effects/ChestOpen", quiet: true);
        chest.SoundSuccessSfx = content.LoadClip("Sounds/Effects/Coin", quiet: true);
        chest.SoundClick = content.LoadClip("Sounds/Effects/Click", quiet: true);
        return root;
    }
}
