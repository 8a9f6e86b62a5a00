using Zorbalex.Game.Audio;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Platform;
using Zorbalex.Platform.Animations;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.MiniGames;

/// <summary>
/// What every mini-game shares: its title and spoken title at the start, the victory picture and the victory
/// voice chosen by the monster's mood at the end, and the report to the dispatcher.
/// </summary>
public abstract class BaseMiniGame : Component
{
    /// <summary>
    /// Makes the game's object under <paramref name="panel"/>, hidden until the dispatcher starts it, with what every
    /// game shares: the victory picture, the title sound and the praise spoken by the mood the monster came in with.
    /// </summary>
    public static T Create<T>(GameObject panel, string name, ContentLoader content, GameObject victory) where T : BaseMiniGame, new()
    {
        var root = new GameObject(name, panel);
        root.Stretch();
        root.SetActive(false);
        var game = root.AddComponent<T>();
        game.VictoryImage = victory;
        game.TitleSound = content.LoadClip("Sounds/Effects/Appear", quiet: true);
        var praise = AudioController.PositiveFeedbackFolder;
        game.VictoryFromAngry = content.LoadClip(praise + "fantastic work", quiet: true);
        game.VictoryFromBored = content.LoadClip(praise + "amazing work", quiet: true);
        game.VictoryFromSad = content.LoadClip(praise + "good job", quiet: true);
        return game;
    }

    public bool GameOver;
    public GameObject? TitleImage;
    public AudioClip? TitleSound;
    public GameObject? VictoryImage;
    public AudioClip? VictoryFromAngry, VictoryFromBored, VictoryFromSad;
    public Animator? AnimController;
    public Monster? CurrentMonster;

    /// <summary>Called by each game first thing when its object becomes active.</summary>
    protected void StartMiniGame()
    {
        VictoryImage?.SetActive(false);
        if (TitleSound != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(TitleSound, 1f, 1f, true);
        GameObject.SetActive(true);
        AnimController = MonsterLooks.AnimatorOf(Scene.Find(MonsterLooks.ObjectName));
        GameOver = false;
    }

    public virtual void Init(Monster monster)
    {
        CurrentMonster = monster;
        AnimController?.SetBool("IsMiniGame", true);
    }

    /// <summary>The game was won.</summary>
    protected void EndMiniGame()
    {
        if (VictoryImage != null)
        {
            VictoryImage.LocalScale = System.Numerics.Vector2.Zero;
            // Its own pop-in runs on it: the game object goes away in the next step.
            VictoryImage.SetActive(true);
        }
        PlayHappySound();
        MiniGameController.Instance.OnMiniGameDone();
        GameOver = true;
    }

    /// <summary>The victory voice for the monster's mood now; a monster already cheered up counts as sad.</summary>
    public void PlayHappySound()
    {
        var clip = CurrentMonster?.EmotionType switch
        {
            MonsterEmotionTypes.Angry => VictoryFromAngry,
            MonsterEmotionTypes.Bored => VictoryFromBored,
            _ => VictoryFromSad,
        };
        if (clip != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(clip);
    }
}
