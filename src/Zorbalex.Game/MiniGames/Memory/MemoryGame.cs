using System.Collections;
using System.Numerics;
using Zorbalex.Game.Audio;
using Zorbalex.Game.Monsters;
using Zorbalex.Game.Monsters.Screens;
using Zorbalex.Game.UI.Toolkit;
using Zorbalex.Platform;
using Zorbalex.Platform.Audio;
using Zorbalex.Platform.Core;
using Zorbalex.Platform.Rendering;

namespace Zorbalex.Game.MiniGames.Memory;

/// <summary>
/// The memory game: twelve cards dealt face up, turned down one after another; the child turns two at a time,
/// a found pair stays open with a bounce and a sparkle, a wrong pair shakes and turns back. When every pair is
/// found the cards pop away and the game is won.
/// </summary>
public sealed class MemoryGame : BaseMiniGame
{
    public const int CardCount = 12;
    /// <summary>Groups 2 to 6 are dealt from; the first is never drawn.</summary>
    public const int FirstDealtGroup = 2, LastDealtGroup = 6;

    public static MemoryGame Instance => Scene.CurrentInstance<MemoryGame>();

    public float FirstShowing = 2f;
    /// <summary>Degrees a turning card turns per frame.</summary>
    public float RotateSpeed = 1f;
    public float ShakeTime = 1f;
    public List<Texture> CardTopSprites = new();
    public AudioClip? CardFlipSfx, CardMatchSfx, CardNotMatchSfx;
    /// <summary>The twelve card places, place index 0 to 11.</summary>
    public readonly List<MemoryGameCard> Cards = new();
    /// <summary>The pair groups, CouplesGroup_1 first.</summary>
    public readonly List<List<MemoryGameCouple>> CouplesGroups = new();
    /// <summary>Where the monster watches from while the cards are out.</summary>
    public Vector2 MonsterPlace = new(440, -120);
    public float MonsterSpeed = 900f;

    public bool IsPause;
    public List<MemoryGameCouple> Couples = new();
    public MemoryGameCard? SelectedCard;
    public int ReadyCards;
    public int CompletedCards;
    public int NumOpen;

    private GameObject? _monster;
    private readonly List<int> _places = new(CardCount);

    protected override void Awake() => Scene.SetInstance(this);

    protected override void OnDestroy() => Scene.ClearInstance(this);

    protected override void OnEnable()
    {
        StartMiniGame();
        IsPause = true;
        foreach (var card in Cards) card.GameObject.SetActive(false);
        if (TitleImage != null)
        {
            TitleImage.SetActive(true);
            ScaleKeys.Set(TitleImage, 1f);
        }
        StartCoroutine(Dealing());
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        _monster = null;
    }

    public override void Init(Monster monster)
    {
        base.Init(monster);
        _monster = Scene.Find(MonsterLooks.ObjectName);
    }

    protected override void Update()
    {
        // The monster steps aside to watch the cards.
        if (_monster == null) return;
        var p = _monster.Position;
        if (p == MonsterPlace) return;
        var step = MonsterSpeed * Time.DeltaTime;
        var to = MonsterPlace - p;
        _monster.Position = to.Length() <= step ? MonsterPlace : p + Vector2.Normalize(to) * step;
    }

    private IEnumerator Dealing()
    {
        yield return new WaitForSeconds(1.5f);
        if (TitleImage != null) StartCoroutine(ScaleKeys.Run(TitleImage, ScaleKeys.PopOut, 5f, 0f, 1f, () => TitleImage.SetActive(false)));
        InitGame();
        for (var i = 0; i < Cards.Count; i++)
        {
            yield return new WaitForSeconds(0.1f);
            var card = Cards[i].GameObject;
            card.SetActive(true);
            StartCoroutine(ScaleKeys.Run(card, ScaleKeys.PopIn, 5f));
        }
    }

    /// <summary>Deals a random pair group onto the shuffled places, under one drawn cover.</summary>
    public void InitGame()
    {
        _places.Clear();
        for (var i = 0; i < Cards.Count; i++) _places.Add(i);
        var cover = CardTopSprites.Count > 0 ? CardTopSprites[Random.Range(0, CardTopSprites.Count)] : null;
        var group = Random.Range(FirstDealtGroup, LastDealtGroup + 1);
        Couples = group - 1 < CouplesGroups.Count ? new List<MemoryGameCouple>(CouplesGroups[group - 1]) : new List<MemoryGameCouple>();
        Shuffle(_places);
        Shuffle(Couples);
        var next = 0;
        for (var i = 0; i < 30 && next < _places.Count; i++)
        {
            if (i >= Couples.Count) break;
            var p = _places[next++];
            Cards[p].Init(Couples[i], 1, FirstShowing + 0.2f * p, cover);
            if (next >= _places.Count) break;
            var q = _places[next++];
            Cards[q].Init(Couples[i], 2, FirstShowing + 0.2f * q, cover);
        }
        IsPause = true;
        SelectedCard = null;
        ReadyCards = 0;
        CompletedCards = 0;
        NumOpen = 0;
    }

    private void Shuffle<T>(List<T> list)
    {
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = Random.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>A closed card was tapped: the second one open holds further taps until the pair is settled.</summary>
    public void CardTapped()
    {
        if (NumOpen++ == 1) IsPause = true;
    }

    /// <summary>A tapped card came to rest (found, or back face down): the last one lets taps in again.</summary>
    public void CardSettled()
    {
        if (NumOpen-- == 1) IsPause = false;
    }

    /// <summary>A card turned down for the first time since the deal; play begins once all have.</summary>
    public void CardReady()
    {
        ReadyCards++;
        if (ReadyCards != Cards.Count) return;
        NumOpen = 0;
        IsPause = false;
    }

    public void PlayFlip() => PlaySound(CardFlipSfx);

    private void PlaySound(AudioClip? clip)
    {
        if (clip != null && Scene.TryGetInstance<AudioController>(out var audio)) audio.PlaySound(clip);
    }

    /// <summary>A card has turned face up after a tap: the first waits, the second decides the pair.</summary>
    public void OnCardOpen(MemoryGameCard card)
    {
        if (SelectedCard == null) SelectedCard = card;
        else
        {
            if (SelectedCard.Couple == card.Couple)
            {
                CompletedCards += 2;
                SelectedCard.OnCorrect();
                card.OnCorrect();
                PlaySound(card.Couple?.MatchClip);
                PlaySound(CardMatchSfx);
            }
            else
            {
                SelectedCard.OnWrong();
                card.OnWrong();
                PlaySound(CardNotMatchSfx);
            }
            SelectedCard = null;
        }
        if (CompletedCards == Cards.Count) StartCoroutine(Clearing());
    }

    private IEnumerator Clearing()
    {
        yield return new WaitForSeconds(1f);
        foreach (var card in Cards)
        {
            yield return new WaitForSeconds(0.1f);
            StartCoroutine(ScaleKeys.Run(card.GameObject, ScaleKeys.PopOut, 5f));
        }
        yield return new WaitForSeconds(0.3f);
        AnimController?.SetBool("IsSad", false);
        MiniGameController.Instance.ResetEmotion();
        EndMiniGame();
    }
}
