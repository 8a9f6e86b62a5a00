/*
 * Creates the petting game's objects once and hands them to MonsterPettingGame, which fills in the
 * rest each time it is enabled: it moves the monster onto the stage and lays the zones over its
 * look. Zones share the stage with the monster so that both zoom together, while hearts and title
 * sit beside the stage, over it.
 */
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.LevelFlow.LevelEnd;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Petting;

/// <summary>
/// Builds the petting game under the mini-game panel: the stage that zooms with the camera (the monster is put on
/// it while the game runs) with one zone per kind over the monster, the hearts and the title (the teaching hand is the tutorial's).
/// </summary>
public static class MonsterPettingBuilder
{
    public const string GameName = "Monster Petting";
    public const string ZonesName = "Petting Zones";
    /// <summary>
    /// Number of heart images made in advance and given to PettingHearts.
    /// </summary>
    public const int HeartCount = 6;

    public static MonsterPettingGame Build(GameObject panel, ContentLoader content, GameObject victory)
    {
        var game = BaseMiniGame.Create<MonsterPettingGame>(panel, GameName, content, victory);
        var root = game.GameObject;
        game.Cheering = content.LoadClip("Sounds/Effects/Happy", quiet: true);

        var stage = new GameObject("Stage", root);
        stage.Stretch();
        game.Stage = stage.AddComponent<CameraStage>();
        var zones = new GameObject(ZonesName, stage);
        zones.Place(Vector2.Zero, new Vector2(400, 400));
        game.PettingZones = zones;
        // The order of the kinds is the teaching order: the game reads the zones back as children
        // by index, and each profile stores the index of the last one taught. Reordering them
        // would make profiles skip or repeat a zone.
        foreach (var kind in PettingZoneKinds.All)
        {
            // The name is also the key under which LayOutZones looks up the zone's place in the
            // look's layout.
            var o = new GameObject(kind.Name, zones);
            // No size until LayOutZones gives it one; a zone that the look lacks stays at zero and
            // takes no touch.
            o.Place(Vector2.Zero, Vector2.Zero);
            // touched, never seen
            var image = o.AddComponent<Image>();
            image.Color = Color.Clear;
            image.RaycastTarget = true;
            var zone = o.AddComponent<MonsterPettingZone>();
            zone.Game = game;
            zone.IsTapEnable = kind.Tap;
            zone.TapValue = kind.Reaction;
            zone.IsSwipeEnable = kind.Swipe;
            zone.SwipeValue = kind.Reaction;
            zone.Tutorial = kind.Tutorial;
        }

        var hearts = new GameObject("Hearts", root);
        hearts.Stretch();
        game.Hearts = hearts.AddComponent<PettingHearts>();
        var heartPicture = content.LoadTexture("UI/MiniGames/Heart", quiet: true);
        for (var i = 0; i < HeartCount; i++)
        {
            var h = new GameObject("Heart", hearts);
            h.Place(Vector2.Zero, new Vector2(80, 80));
            var image = h.AddComponent<Image>();
            image.Sprite = heartPicture;
            image.PreserveAspect = true;
            // Hearts lie over the zones, so they must let pats through.
            image.RaycastTarget = false;
            h.SetActive(false);
            game.Hearts.Hearts.Add(image);
        }

        var title = new GameObject("Title", root);
        title.Place(new Vector2(-420, 150), new Vector2(220, 220));
        var titleImage = title.AddComponent<Image>();
        titleImage.Sprite = content.LoadTexture("UI/MiniGames/Title_Petting", quiet: true);
        titleImage.PreserveAspect = true;
        titleImage.RaycastTarget = false;
        // OnEnable shows the title at full size, and HideTitle shrinks it away one second after
        // the zoom ends.
        title.SetActive(false);
        game.TitleImage = title;

        return game;
    }
}
