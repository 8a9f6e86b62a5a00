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
/// it while the game runs) with one zone per kind over the monster, the hearts, the teaching hand and the title.
/// </summary>
public static class MonsterPettingBuilder
{
    public const string GameName = "Monster Petting";
    public const string ZonesName = "Petting Zones";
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
        foreach (var kind in PettingZoneKinds.All)
        {
            var o = new GameObject(kind.Name, zones);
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
        title.SetActive(false);
        game.TitleImage = title;

        var hand = new GameObject("Hand", root);
        var handData = HandData(content);
        hand.Place(Vector2.Zero, handData.Size);
        var handImage = hand.AddComponent<Image>();
        handImage.Sprite = content.LoadTexture("UI/Tutorial/Hand", quiet: true);
        handImage.PreserveAspect = true;
        handImage.RaycastTarget = false;
        hand.SetActive(false);
        game.Hint = root.AddComponent<PettingHint>();
        game.Hint.Hand = hand;
        game.Hint.Tip = handData.Tip;
        return game;
    }

    /// <summary>The hand picture's size and where its fingertip is, from Hand.json.</summary>
    private static (Vector2 Size, Vector2 Tip) HandData(ContentLoader content)
    {
        var size = new Vector2(140, 160);
        var tip = new Vector2(-34, 61);
        var text = content.LoadText("UI/Tutorial/Hand", quiet: true);
        if (text == null) return (size, tip);
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            var r = doc.RootElement;
            if (r.TryGetProperty("size", out var s) && s.GetArrayLength() == 2) size = new Vector2(s[0].GetSingle(), s[1].GetSingle());
            if (r.TryGetProperty("tip", out var t) && t.GetArrayLength() == 2) tip = new Vector2(t[0].GetSingle(), t[1].GetSingle());
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
        }
        return (size, tip);
    }
}
