using Zorbalex.Game.Content;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Progress;
using Zorbalex.Game.Tutorial;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.MiniGames;

/// <summary>
/// Starts the mini-game of the picked monster, ends it, and cheers the monster up when it was won. One per scene.
/// </summary>
[Needs(typeof(UserInfo))]
public sealed class MiniGameController : Component
{
    public static MiniGameController Instance => Scene.CurrentInstance<MiniGameController>();

    public BaseMiniGame? CountTo10;
    public BaseMiniGame? MonsterPetting;
    public BaseMiniGame? LetterTracing;
    public BaseMiniGame? MemoryGame;
    /// <summary>Shown behind the memory game only.</summary>
    public GameObject? GrayOutBackground;
    /// <summary>Called when a game has ended and its monster was cheered up (the panel shows its end screen).</summary>
    public Action? OnGameDone;

    private BaseMiniGame? _currentGame;
    private Monster? _currentMonster;

    public BaseMiniGame? CurrentGame => _currentGame;
    public Monster? CurrentMonster => _currentMonster;

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    /// <summary>Plays <paramref name="monster"/>'s own mini-game; nothing is drawn at random.</summary>
    public void StartRandomGame(Monster monster)
    {
        _currentMonster = monster;
        StartGame(monster.MiniGame);
    }

    public void StartGame(GameType game)
    {
        DestroyGame();
        var chosen = game switch
        {
            GameType.CountTo10 => CountTo10,
            GameType.MonsterPetting => MonsterPetting,
            // a pack without the tracing game pets its tracing monsters
            GameType.LetterTracing => LangPackParser.HasTracingGame && LetterTracing != null ? LetterTracing : MonsterPetting,
            GameType.MemoryGame => MemoryGame,
            _ => null,
        };
        if (chosen == null)
        {
            OnMiniGameDone();
            return;
        }
        if (chosen == MemoryGame) GrayOutBackground?.SetActive(true);
        _currentGame = chosen;
        chosen.GameObject.SetActive(true);
        if (_currentMonster != null) chosen.Init(_currentMonster);
        // petting asked for by name shows the hand at the mouth until its zones teach; counting shows a number
        // carried to the mouth until the child feeds the first one
        if (game is GameType.MonsterPetting or GameType.CountTo10 && Scene.TryGetInstance<TutorialController>(out var tutorial))
            tutorial.StartTutorial(game);
    }

    public void DestroyGame()
    {
        GrayOutBackground?.SetActive(false);
        _currentGame?.GameObject.SetActive(false);
        _currentGame = null;
    }

    /// <summary>The running game was won.</summary>
    public void OnMiniGameDone()
    {
        DestroyGame();
        ResetEmotion();
        OnGameDone?.Invoke();
    }

    public void ResetEmotion() => _currentMonster?.ResetEmotion();

    /// <summary>Hides every game; the running one stays recorded.</summary>
    public void HideAllGames()
    {
        GrayOutBackground?.SetActive(false);
        CountTo10?.GameObject.SetActive(false);
        MonsterPetting?.GameObject.SetActive(false);
        LetterTracing?.GameObject.SetActive(false);
        MemoryGame?.GameObject.SetActive(false);
    }

    /// <summary>Forgets the running game and its monster (the panel closed).</summary>
    public void Forget()
    {
        _currentGame = null;
        _currentMonster = null;
    }

    /// <summary>
    /// The first collected monster, in collection order, that is ready, has a mini-game and is angry, bored or sad;
    /// the map offers it in the status popup.
    /// </summary>
    public Monster? GetEmotionMonster()
    {
        foreach (var m in UserInfo.Instance.CollectedFriends)
        {
            if (!m.IsReady || m.MiniGame == GameType.None) continue;
            if (m.EmotionType is MonsterEmotionTypes.Angry or MonsterEmotionTypes.Bored or MonsterEmotionTypes.Sad) return m;
        }
        return null;
    }
}
