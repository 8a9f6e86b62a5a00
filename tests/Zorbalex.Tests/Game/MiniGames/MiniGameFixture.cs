using Zorbalex.Game.Content;
using Zorbalex.Game.MiniGames;
using Zorbalex.Game.MiniGames.Memory;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.Progress;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;
using Zorbalex.Tests.Support;

namespace Zorbalex.Tests.Game.MiniGames;

/// <summary>The whole game over the shipped content, with profile 0 owning its first two monsters (Magnet, then Fire).</summary>
internal sealed class MiniGameFixture : IDisposable
{
    private readonly TempDir _dir = new();
    public readonly GameFlowTests.Game G;

    public MiniGameFixture(string language = "en")
    {
        G = new GameFlowTests.Game(_dir.Path, language: language);
        using (G.Host.Scene.Enter())
        {
            UsersController.Instance.CurrentProfileId = 0;
            UserInfo.Instance.AddFirstFriendsToCollection();
        }
        G.Host.Step();
    }

    public GameObject Panel => G.UI.MiniGamePopup!;
    public UIMiniGame Controller => Panel.GetComponent<UIMiniGame>()!;
    public MiniGameController Games => Panel.GetComponent<MiniGameController>()!;
    public MemoryGame Memory => (MemoryGame)Games.MemoryGame!;
    public Zorbalex.Game.MiniGames.Petting.MonsterPettingGame Petting => (Zorbalex.Game.MiniGames.Petting.MonsterPettingGame)Games.MonsterPetting!;
    public Zorbalex.Game.MiniGames.Counting.CountTo10Game Counting => (Zorbalex.Game.MiniGames.Counting.CountTo10Game)Games.CountTo10!;
    public GameObject EndPanel => Controller.PanelEndGame!;

    public Monster Collected(MonsterType type)
    {
        using var _ = G.Host.Scene.Enter();
        return UserInfo.Instance.CollectedFriends.Single(m => m.MonsterType == type);
    }

    /// <summary>Makes a monster ready and angry (it lost many levels), as stored for the profile.</summary>
    public void MakeAngry(MonsterType type)
    {
        using var _ = G.Host.Scene.Enter();
        var m = UserInfo.Instance.CollectedFriends.Single(x => x.MonsterType == type);
        m.IsReady = true;
        UserInfo.Instance.SetMonsterLevelFailed(m, GameplaySettings.MonsterAngryLevelFailedValue);
        m.LevelFailed = GameplaySettings.MonsterAngryLevelFailedValue;
        m.UpdateEmotionType();
    }

    public MonsterEmotionTypes StoredMood(MonsterType type) => G.Store.GetEmotionType(Collected(type));

    /// <summary>Opens the panel centred on <paramref name="type"/>, as the mood popup's OK does.</summary>
    public void OpenOn(MonsterType type)
    {
        using (G.Host.Scene.Enter()) MonsterBar.Instance.DefaultMonster = type;
        G.UI.ShowPanelWithoutTransitionEffect(Panel);
        G.Settle();
    }

    /// <summary>Picks the monster in the middle by its mood bubble and waits until its game has dealt and play is open.</summary>
    public void PickAndDeal()
    {
        G.Click(Controller.StatusBubble!);
        Assert.True(G.Host.StepUntil(() => Games.CurrentGame != null, 3), "no game started");
        Assert.True(G.Host.StepUntil(() => !Memory.IsPause && Memory.ReadyCards == MemoryGame.CardCount, 10), "the deal never ended");
    }

    public void Tap(MemoryGameCard card)
    {
        G.Host.Click(card.GameObject);
        G.Host.Step();
    }

    /// <summary>Two cards of different pairs.</summary>
    public (MemoryGameCard, MemoryGameCard) WrongPair(int skip = 0)
    {
        var closed = Memory.Cards.Where(c => c.Status == MemoryGameCard.CardStatus.Close).ToList();
        var a = closed[skip];
        return (a, closed.First(c => c.Couple != a.Couple));
    }

    public void WaitSettled() =>
        Assert.True(G.Host.StepUntil(() => Memory.NumOpen == 0 && !Memory.IsPause && Memory.Cards.All(c =>
            c.Status is MemoryGameCard.CardStatus.Open or MemoryGameCard.CardStatus.Close)), "the cards never settled");

    public void Dispose()
    {
        G.Dispose();
        _dir.Dispose();
    }
}
