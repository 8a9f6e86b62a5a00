/*
 * Building happens once, in code: Build makes the panel switched off, adds the dispatcher and the
 * UIMiniGame controller, then creates the children in the order they are stacked and stores each
 * in the controller field that uses it. BuildMemoryGame lays out the card grid and calls BuildCard
 * for each place, while the other games come from their own builders. BuildEndPanel comes late, so
 * the end panel lies over the rest. Nothing here starts a game: showing the panel runs
 * UIMiniGame.OnEnable, which relies on the references set here.
 */
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Gameplay;
using Zorbalex.Game.LevelFlow.Map;
using Zorbalex.Game.MiniGames.Memory;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI;
using Zorbalex.Game.UI.Frame;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Particles;
using Zorbalex.Platform.Rendering;
using Zorbalex.Platform.UI;

namespace Zorbalex.Game.MiniGames;

/// <summary>
/// Builds the mini-game panel under the canvas: its ground (the touch surface for swiping the bar), the grey-out,
/// the memory, counting, petting and letter tracing games, the mood bubble, the bar's arrows, the back and developer buttons, the
/// victory picture and the end panel; the dispatcher sits on the panel. Wires it into the frame as its mini-game screen and gives the map
/// the dispatcher's moody-monster lookup.
/// Expects: the scene's <see cref="MonsterBar"/> (borrowed while the panel is shown) and <c>ui.MapPanel</c>.
/// </summary>
public static class MiniGamePanelBuilder
{
    public const string PanelName = "Panel - Mini Games";
    public const string HomeButtonName = "Button - Home";
    public const string PreviousButtonName = "Button - Previous";
    public const string NextButtonName = "Button - Next";
    public const string CheatButtonName = "Button - Cheat";
    public const string MapButtonName = "Button - Map";
    public const string BubbleName = "Status Bubble";
    public const string EndPanelName = "Panel - End Game";
    public const string MemoryGameName = "Memory Game";
    /// <summary>
    /// The card's index from 0 follows, so the first card is named "Card 0".
    /// </summary>
    public const string CardPrefix = "Card ";

    /// <summary>The cards' board, left of the watching monster.</summary>
    public static readonly Vector2 BoardCentre = new(-150, 10);
    public static readonly Vector2 CardSize = new(128, 160);
    /// <summary>
    /// Distance between the centres of neighbouring cards, not the gap: less the card size it
    /// leaves 18 units both ways (146 - 128 and 178 - 160). Change it together with CardSize, or
    /// the cards overlap.
    /// </summary>
    public static readonly Vector2 CardStep = new(146, 178);
    /// <summary>
    /// Four columns span 3 * 146 + 128 = 566 units, so around BoardCentre the cards reach from x =
    /// -433 to 133. A fifth column would push the board further towards the monster on the right.
    /// </summary>
    public const int BoardColumns = 4;

    /// <summary>
    /// Returns the panel switched off, and throws if the canvas is in no scene. The monster bar and
    /// the map panel have to exist already, because both are looked up once, during this call.
    /// </summary>
    public static GameObject Build(GameObject canvas, UIController ui)
    {
        var scene = canvas.Scene ?? throw new InvalidOperationException("The canvas is not in a scene.");
        var content = scene.Content;
        var panel = new GameObject(PanelName, canvas);
        panel.Stretch();
        // Switched off before any component is added, so that UIMiniGame.OnEnable, which hides the
        // games and borrows the bar, does not run on a half-wired panel.
        panel.SetActive(false);
        var games = panel.AddComponent<MiniGameController>();
        var controller = panel.AddComponent<UIMiniGame>();
        controller.MonsterBar = MonsterBar.Instance;

        // Creation order decides what covers what. The ground is child 0 and the grey-out child 1,
        // which is why the borrowed bar goes in at 2; another child added before the victory
        // picture means changing BarSiblingIndex too.
        var ground = new GameObject("Background", panel);
        ground.Stretch();
        ground.AddComponent<Image>().Sprite = content.LoadTexture(MonsterLooks.CollectionGround);
        ground.AddComponent<MiniGameTouchSurface>().Panel = controller;

        var grayOut = UiKit.Backdrop(panel, new Color(0.05f, 0.04f, 0.15f, 0.45f));
        grayOut.Name = "Gray Out";
        grayOut.SetActive(false);
        games.GrayOutBackground = grayOut;
        // the monster bar goes here while the panel is shown: over the grey-out, under the cards
        controller.BarSiblingIndex = 2;

        // Made before the games because one victory picture is handed to all four of them.
        // UIMiniGame also hides it whenever the panel opens.
        var victory = UiKit.Picture(panel, "Victory", "UI/MiniGames/Victory", new Vector2(-60, 150), new Vector2(260, 260)).GameObject;
        victory.SetActive(false);
        victory.AddComponent<UIPopInOut>().DoActiveOnDone = true;
        victory.AddComponent<UIVictoryBadge>();
        controller.VictoryImage = victory;

        games.MemoryGame = BuildMemoryGame(panel, content, victory);
        games.CountTo10 = Counting.CountTo10Builder.Build(panel, content, victory);
        games.MonsterPetting = Petting.MonsterPettingBuilder.Build(panel, content, victory);
        games.LetterTracing = Tracing.LetterTracingBuilder.Build(panel, content, victory);

        // The angry picture is only a starting value: OnMonsterLocated puts in the icon for the
        // monster's mood before it shows the bubble.
        var bubble = UiKit.Picture(panel, BubbleName, "UI/Monsters/Icon_Angry", new Vector2(170, 120), new Vector2(120, 120)).GameObject;
        bubble.GetComponent<Image>()!.RaycastTarget = true;
        bubble.AddComponent<MiniGameBubble>().Panel = controller;
        bubble.SetActive(false);
        controller.StatusBubble = bubble;
        // The icon is the bubble's own image, so changing its sprite changes the whole bubble.
        controller.StatusIcon = bubble.GetComponent<Image>();
        controller.IconAngry = content.LoadTexture("UI/Monsters/Icon_Angry");
        controller.IconBored = content.LoadTexture("UI/Monsters/Icon_Bored");
        controller.IconSad = content.LoadTexture("UI/Monsters/Icon_Sad");

        // Both arrows only pass the click on to the bar. OnEnable shows them when the bar holds at
        // least two monsters, and Done hides them once a monster is picked.
        controller.ButtonPrevious = UiKit.RoundButton(panel, PreviousButtonName, "Back", new Vector2(-430, -100), 130, UiKit.Blue,
            controller.PreviousMonsterClick).GameObject;
        controller.ButtonNext = UiKit.RoundButton(panel, NextButtonName, "Next", new Vector2(430, -100), 130, UiKit.Blue,
            controller.NextMonsterClick).GameObject;
        var home = UiKit.RoundButton(panel, HomeButtonName, "Home", new Vector2(-550, 280), 110, UiKit.Purple, () => UIController.Instance.MapClick());
        // With this component present, ShowEndGamePanel pops the button out; without it the button
        // would just be switched off.
        home.GameObject.AddComponent<UIPopInOut>();
        controller.ButtonBack = home.GameObject;
        // OnEnable shows this button only while the debug setting for open levels is on, and
        // SetMonsterReady checks the setting again on the click.
        controller.CheatButton = UiKit.RoundButton(panel, CheatButtonName, "Yes", new Vector2(560, 285), 80, UiKit.Orange,
            controller.SetMonsterReady).GameObject;

        controller.PanelEndGame = BuildEndPanel(panel, content);

        AudioSetup.AddPanelMusic(panel, AudioSetup.MenuMusic);
        var map = ui.MapPanel?.GetComponent<UIMapController>();
        // The map gets the method itself and can ask for a moody monster at any time, even while
        // this panel is hidden. Without a map panel or its controller the wiring is passed over
        // silently.
        if (map != null) map.EmotionMonster = games.GetEmotionMonster;
        ui.MiniGamePopup = panel;
        return panel;
    }

    private static MemoryGame BuildMemoryGame(GameObject panel, Platform.Resources.ContentLoader content, GameObject victory)
    {
        var game = BaseMiniGame.Create<MemoryGame>(panel, MemoryGameName, content, victory);
        var root = game.GameObject;
        // a turn in a third of a second at 60 frames a second
        game.RotateSpeed = 10f;
        game.CardFlipSfx = content.LoadClip("Sounds/Effects/Swish", quiet: true);
        game.CardMatchSfx = content.LoadClip("Sounds/Effects/Star", quiet: true);
        game.CardNotMatchSfx = content.LoadClip("Sounds/Effects/Tick", quiet: true);
        // A cover that does not load is left out, so the list can be shorter than three and a
        // position in it need not match the number in the file name.
        for (var k = 1; k <= 3; k++)
        {
            var cover = content.LoadTexture("UI/MiniGames/Card_Cover_" + k);
            if (cover != null) game.CardTopSprites.Add(cover);
        }
        game.CouplesGroups.AddRange(MemoryGameCouples.Load(content, panel.Scene!.Log));
        // Division rounded up, so a partly filled last row still counts: 8 cards give (8 + 3) / 4
        // = 2 rows, 9 cards give 3.
        var rows = (MemoryGame.CardCount + BoardColumns - 1) / BoardColumns;
        for (var i = 0; i < MemoryGame.CardCount; i++)
        {
            var column = i % BoardColumns;
            var row = i / BoardColumns;
            // Centres the grid on BoardCentre. Column offsets are -1.5 to 1.5 steps, so x runs
            // -369, -223, -77, 69. Row 0 is the top one: with two rows the offsets are +89 and
            // -89, giving y = 99 and -79.
            var place = BoardCentre + new Vector2((column - (BoardColumns - 1) / 2f) * CardStep.X, ((rows - 1) / 2f - row) * CardStep.Y);
            game.Cards.Add(BuildCard(root, game, content, i, place));
        }
        // Added after the cards, so it lies over the middle of the board.
        var title = UiKit.Picture(root, "Title", "UI/MiniGames/Title_Memory", BoardCentre, new Vector2(260, 260)).GameObject;
        game.TitleImage = title;
        return game;
    }

    /// <summary>
    /// Face and cover sit under "Flip", while shadow and particles hang on the card itself and so
    /// stay put when "Flip" is turned or scaled. The cover is created after the face and hides it.
    /// The card is returned switched off.
    /// </summary>
    private static MemoryGameCard BuildCard(GameObject board, MemoryGame game, Platform.Resources.ContentLoader content, int index, Vector2 place)
    {
        var o = new GameObject(CardPrefix + index, board);
        o.Place(place, CardSize);
        var card = o.AddComponent<MemoryGameCard>();
        card.Game = game;
        var shadow = UiKit.Picture(o, "Shadow", "UI/MiniGames/Card_Shadow", new Vector2(6, -8), CardSize).GameObject;
        // Lets the shadow fill the card's full size whatever the proportions of its picture.
        shadow.GetComponent<Image>()!.PreserveAspect = false;
        card.Shadow = shadow;
        var flip = new GameObject("Flip", o);
        flip.Place(Vector2.Zero, CardSize);
        card.Flip = flip;
        var back = new GameObject("Back", flip);
        back.Stretch();
        card.Back = back.AddComponent<Image>();
        card.Back.Sprite = content.LoadTexture("UI/MiniGames/Card_Face");
        var picture = new GameObject("Picture", back);
        picture.Place(Vector2.Zero, new Vector2(108, 108));
        card.Picture = picture.AddComponent<Image>();
        card.Picture.PreserveAspect = true;
        // Leaves touches to the card's larger images instead of this small picture.
        card.Picture.RaycastTarget = false;
        var top = new GameObject("Top", flip);
        top.Stretch();
        card.Top = top.AddComponent<Image>();
        card.Top.Sprite = content.LoadTexture("UI/MiniGames/Card_Cover_1");
        var particles = new GameObject("Particles", o);
        particles.Place(Vector2.Zero, Vector2.One);
        var flipBurst = new GameObject("Flip Particle", particles);
        card.FlipParticle = flipBurst.AddComponent<ParticleBurst>();
        flipBurst.SetActive(false);
        var matchBurst = new GameObject("Match Particle", particles);
        card.MatchParticle = matchBurst.AddComponent<ParticleBurst>();
        matchBurst.SetActive(false);
        o.SetActive(false);
        return card;
    }

    /// <summary>
    /// Stays off until UIMiniGame.ShowEndGamePanel switches it on when a game reports that it is
    /// done.
    /// </summary>
    private static GameObject BuildEndPanel(GameObject panel, Platform.Resources.ContentLoader content)
    {
        var end = new GameObject(EndPanelName, panel);
        end.Stretch();
        end.SetActive(false);
        var controller = end.AddComponent<UIMiniGameEndController>();
        var confetti = new GameObject("Confetti", end);
        confetti.Place(new Vector2(0, 380), new Vector2(10, 10));
        controller.Particles = UiKit.Confetti(confetti, content, Color.FromHex("#8fd0ff"));
        controller.GameWonFanfare = content.LoadClip("Sounds/Effects/LevelWon", quiet: true);
        controller.GameWinMusic = content.LoadClip(AudioSetup.MenuMusic, quiet: true);
        controller.MapButton = UiKit.RoundButton(end, MapButtonName, "Map", new Vector2(-330, -190), 170, UiKit.Green,
            () => UIController.Instance.MapClick()).GameObject;
        controller.MapButton.AddComponent<UIPopInOut>();
        return end;
    }
}
