using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.Monsters.Screens;

/// <summary>Where the monster stands on each screen, in canvas units from the centre.</summary>
public static class MonsterScreenPlaces
{
    /// <summary>The place in play; the selection's chosen monster slides there.</summary>
    public static Vector2 Game => GameplaySetup.MonsterPlace;
    /// <summary>
    /// Beside the level-end window, on its right: a point of the level end's stage, a short walk (about three
    /// seconds at half a scene unit a second) from the place of play, clear of the window and its buttons.
    /// </summary>
    public static readonly Vector2 End = new(330, -180);
    /// <summary>The middle of the discovery screen, under the spotlight.</summary>
    public static readonly Vector2 NewMonster = new(0, -80);
    /// <summary>The centre of the mini-game carousel.</summary>
    public static readonly Vector2 MiniGame = new(0, -120);
}

/// <summary>Makes on-screen monsters from look templates.</summary>
public static class MonsterLooks
{
    public const string ObjectName = "monster";

    /// <summary>
    /// A copy of <paramref name="template"/> under <paramref name="parent"/>, named "monster", that names
    /// <paramref name="monster"/> and knows the places of every screen. Null when there is no template.
    /// </summary>
    public static GameObject? Spawn(GameObject? template, GameObject parent, Monster? monster)
    {
        if (template == null || parent.Scene == null) return null;
        var copy = parent.Scene.Instantiate(template, parent);
        copy.Name = ObjectName;
        copy.LocalPosition = Vector2.Zero;
        copy.LocalScale = Vector2.One;
        var sprites = copy.GetComponent<MonsterSpritesController>() ?? copy.AddComponent<MonsterSpritesController>();
        sprites.Monster = monster;
        AddPositions(copy);
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Gives an on-screen monster its screen places (kept when it has them already).</summary>
    public static MonsterPosition AddPositions(GameObject o)
    {
        var p = o.GetComponent<MonsterPosition>();
        if (p != null) return p;
        p = o.AddComponent<MonsterPosition>();
        p.GameScreen = MonsterScreenPlaces.Game;
        p.EndScreen = MonsterScreenPlaces.End;
        p.NewMonsterScreen = MonsterScreenPlaces.NewMonster;
        p.MiniGameScreen = MonsterScreenPlaces.MiniGame;
        return p;
    }

    /// <summary>The animator of an on-screen monster's body, or none.</summary>
    public static Animator? AnimatorOf(GameObject? o) => o?.GetComponentInChildren<Animator>(true);

    public const string CollectionGround = "Gameplay/Backgrounds/BG_Collection";

    /// <summary>
    /// Shows the level background of play (it belongs to the game panel, which is hidden behind these screens) in
    /// <paramref name="ground"/>; without one, the collection ground. The tint dims it.
    /// </summary>
    public static void ShowPlayGround(Image ground, Color tint)
    {
        var played = GameplayController.Instance.LevelBackground?.GetComponent<Image>()?.Sprite;
        if (played != null && played != Texture.WhitePixel)
        {
            ground.Sprite = played;
            ground.Color = tint;
            return;
        }
        var collection = ground.GameObject.Scene?.Content.LoadTexture(CollectionGround);
        ground.Sprite = collection ?? Texture.WhitePixel;
        ground.Color = collection != null ? tint : Color.FromHex("#3b2f6b");
    }

    /// <summary>Discards the active object named "monster", if there is one.</summary>
    public static void DiscardShown(Scene scene)
    {
        var old = scene.Find(ObjectName);
        if (old == null) return;
        // Renamed and hidden at once, so that the next lookup in this frame does not find it.
        old.Name = ObjectName + " (discarded)";
        old.SetActive(false);
        scene.Destroy(old);
    }
}
