/*
 * Assembles the object tree of a counting mini-game in one pass and hands back its game component,
 * wired but still hidden. Build gets the root from BaseMiniGame.Create, then fills the component's
 * sound, place, label and stone lists; BuildNumber makes each stone and Picture each of its image
 * layers. The numbers run from 1 to CountTo10Game.Count, and number k sits at index k - 1 in
 * Counted, Letters and Tints alike. Nothing is kept here between calls, so each call builds a
 * separate tree.
 */
using System.Globalization;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.Resources;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames.Counting;

/// <summary>Builds the count-to-ten game under the mini-game panel: the ten number stones, their places, the row of counted numbers and the title.</summary>
public static class CountTo10Builder
{
    public const string GameName = "Count To 10";
    public const string NumberPrefix = "Number ";
    public static readonly Vector2 StoneSize = new(130, 130);

    /// <summary>Where a number may appear: left and right of the monster and over its shoulders, clear of the buttons and the top row.</summary>
    public static readonly Vector2[] Places =
    {
        new(-460, 140), new(-290, 180), new(-450, -50), new(-300, -10), new(-430, -230), new(-160, 190),
        new(160, 190), new(290, 180), new(460, 140), new(300, -10), new(450, -50), new(430, -230),
    };

    /// <summary>One bright colour per number, so that each stone reads as its own.</summary>
    private static readonly string[] Tints =
    {
        "#ff8a80", "#ffb74d", "#fff176", "#aed581", "#4dd0e1", "#64b5f6", "#b39ddb", "#f48fb1", "#80cbc4", "#ffcc80",
    };

    /// <summary>
    /// The root comes back inactive from Create, so everything below is added to a hidden tree. The
    /// counted labels, the stones and the title are also switched off one by one, so activating the
    /// root alone shows none of them.
    /// </summary>
    public static CountTo10Game Build(GameObject panel, ContentLoader content, GameObject victory)
    {
        var game = BaseMiniGame.Create<CountTo10Game>(panel, GameName, content, victory);
        var root = game.GameObject;
        // Cheers without words: the number's own voice is what the child should hear.
        foreach (var cheer in new[] { "Sounds/Effects/Star", "Sounds/Effects/Coin" })
        {
            var clip = content.LoadClip(cheer, quiet: true);
            // A missing clip is left out, so the list holds only playable entries and may end up
            // empty; the single sounds below are assigned even when null.
            if (clip != null) game.SoundCorrectAnswers.Add(clip);
        }
        game.SoundEat = content.LoadClip("Sounds/Effects/Eat", quiet: true);
        game.SoundCorrentLetter = content.LoadClip("Sounds/Effects/GoodBite", quiet: true);
        game.SoundCorrentLetterFinish = content.LoadClip("Sounds/Effects/Bonus", quiet: true);
        // The places are copied into the game's own list, so changes to that list leave the shared
        // array as it is.
        game.LettersLocations.AddRange(Places);

        var row = new GameObject("Counted", root);
        row.Place(new Vector2(0, 300), new Vector2(700, 70));
        for (var k = 1; k <= CountTo10Game.Count; k++)
        {
            var o = new GameObject("Counted " + k.ToString(CultureInfo.InvariantCulture), row);
            // Spacing is 66 units around a midpoint of 5.5, which centres ten labels: k = 1 lands
            // at -297 and k = 10 at 297, inside the 700-wide row.
            o.Place(new Vector2((k - 5.5f) * 66, 0), new Vector2(64, 64));
            var label = o.AddComponent<Label>();
            label.Text = k.ToString(CultureInfo.InvariantCulture);
            label.FontSize = 48;
            // Tints needs an entry for each number counted; a Count above its ten colours would
            // throw here.
            label.Color = Color.FromHex(Tints[k - 1]);
            label.OutlineColor = Color.FromHex("#2e2240");
            label.OutlineWidth = 3;
            label.WordWrap = false;
            o.SetActive(false);
            game.Counted.Add(label);
        }

        for (var k = 1; k <= CountTo10Game.Count; k++) game.Letters.Add(BuildNumber(root, game, content, k));

        var title = new GameObject("Title", root);
        title.Place(new Vector2(0, 120), new Vector2(240, 240));
        var titleImage = title.AddComponent<Image>();
        titleImage.Sprite = content.LoadTexture("UI/MiniGames/Title_Count", quiet: true);
        titleImage.PreserveAspect = true;
        titleImage.RaycastTarget = false;
        title.SetActive(false);
        game.TitleImage = title;
        return game;
    }

    private static CountTo10Letter BuildNumber(GameObject root, CountTo10Game game, ContentLoader content, int k)
    {
        var value = k.ToString(CultureInfo.InvariantCulture);
        var o = new GameObject(NumberPrefix + value, root);
        // All stones start at the centre of the root; the spots they may take are in
        // LettersLocations.
        o.Place(Vector2.Zero, StoneSize);
        var letter = o.AddComponent<CountTo10Letter>();
        letter.Game = game;
        letter.Value = value;
        letter.SoundAppear = content.LoadClip("Sounds/Effects/PopIn", quiet: true);
        letter.SoundSelected = content.LoadClip("Sounds/Effects/Select", quiet: true);
        letter.SoundUnselected = content.LoadClip("Sounds/Effects/Swish", quiet: true);

        var shadow = new GameObject("Shadow", o);
        shadow.Place(new Vector2(0, -58), new Vector2(118, 58));
        var shadowImage = Picture(shadow, content.LoadTexture("Gameplay/Stones/Stone_Shadow", quiet: true));
        shadowImage.Color = new Color(1, 1, 1, 0.6f);
        var body = new GameObject("Body", o);
        body.Stretch();
        // Odd numbers use picture set 1 and even ones set 2, for body and outline alike: 3 gets
        // Stone1_Body and Stone1_Outline.
        var set = k % 2 == 1 ? "1" : "2";
        // Without its texture the body falls back to a white pixel, which still takes the tint and
        // the touch.
        var bodyImage = Picture(body, content.LoadTexture("Gameplay/Stones/Stone" + set + "_Body", quiet: true) ?? Texture.WhitePixel);
        bodyImage.Color = Color.FromHex(Tints[k - 1]);
        // the stone takes the touch, its number and outline do not
        bodyImage.RaycastTarget = true;
        var outline = new GameObject("Outline", o);
        outline.Stretch();
        Picture(outline, content.LoadTexture("Gameplay/Stones/Stone" + set + "_Outline", quiet: true));
        var text = new GameObject("Text", o);
        text.Stretch();
        var label = text.AddComponent<Label>();
        // the pack's font, as on the letter stones
        label.FontSize = k < 10 ? 84 : 70;
        label.Color = GameplayTemplates.StoneText;
        label.OutlineColor = Color.White;
        label.OutlineWidth = 3;
        label.WordWrap = false;
        label.Text = value;
        letter.Text = label;
        o.SetActive(false);
        return letter;
    }

    private static Image Picture(GameObject o, Texture? sprite)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        // Pictures ignore touches by default, so a layer that should take them has to switch this
        // on after the call, as the stone's body does.
        image.RaycastTarget = false;
        return image;
    }
}
