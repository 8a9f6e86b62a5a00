using Zorbalex.Game.Content;
using State = Zorbalex.Game.Gameplay.MonsterCalloutController.MonsterState;
using GameState = Zorbalex.Game.Gameplay.GameplayController.GameState;

namespace Zorbalex.Game.Gameplay;

/// <summary>
/// The monster's eating: the stones released over it wait in a queue in the order they were selected and fly to
/// its mouth one at a time; a good one is eaten and scored, a wrong one is spat out and loses the segment.
/// </summary>
public sealed class MonsterMeal
{
    private readonly MonsterCalloutController _owner;
    private readonly List<LetterController> _collect = StoneField.NewScratch();

    /// <summary>Stones waiting to be fed, earliest selected first.</summary>
    public readonly Queue<LetterController> Queue = new(StoneField.TypicalCount);
    /// <summary>Word kinds: the index of the next letter of the word to be fed.</summary>
    public int RequiredLetterIndex;
    public LetterController? CurrentLetterInMouth;

    public MonsterMeal(MonsterCalloutController owner) => _owner = owner;

    private static GameplayController Gc => GameplayController.Instance;

    /// <summary>Queues every selected stone for the mouth, earliest selected first.</summary>
    public void CollectSelectedLetters()
    {
        _collect.Clear();
        foreach (var l in Gc.LiveLetters)
            if (l.State == LetterState.Selected) _collect.Add(l);
        foreach (var l in _collect) l.SetState(LetterState.WaitingForMonster);
        _collect.Sort(static (a, b) => a.TimeSelected.CompareTo(b.TimeSelected));
        Queue.Clear();
        foreach (var l in _collect) Queue.Enqueue(l);
    }

    /// <summary>Per frame: the next queued stone is sent to the mouth once the one before is done.</summary>
    public void SendNext()
    {
        var gc = Gc;
        if (gc.CurrentActive != _owner || gc.IsPause || gc.IsPausePopup || gc.State != GameState.CollectLetters || Queue.Count == 0) return;
        var next = Queue.Dequeue();
        if (next.IsDestroyed) return;
        next.GoToMonster(_owner);
        gc.SetState(GameState.LetterComingToMonster);
    }

    /// <summary>A stone reached the mouth. Returns whether the monster took it; a closed mouth takes nothing.</summary>
    public bool Eat(LetterController letter)
    {
        var pose = _owner.Pose;
        var body = pose.Body;
        if (body == null || body.GetInteger("EatState") != 1) return false;
        var gc = Gc;
        gc.SetState(GameState.EatingLetter);
        CurrentLetterInMouth = letter;
        if (letter is BoosterController booster)
        {
            EatBooster(booster);
            return true;
        }
        var good = IsGoodLetter(letter, RequiredLetterIndex);
        RecordFeed(letter, good);
        if (!good)
        {
            pose.Set(State.EatBad);
            letter.Spilt();
            gc.AddNonPauseAction(gc.SegmentLose);
            Sfx.Play(_owner.SoundWrongAnswer);
            Sfx.Play(_owner.SoundEat);
            pose.Set(State.Finished);
            return true;
        }
        EatGoodLetter(letter);
        if (_owner.MonsterInputType == MonsterInputType.Word) _owner.NeededLettersAnimation?.UnMarkFirstLetter();
        if (Queue.Count > 0)
        {
            gc.SetState(GameState.CollectLetters);
            pose.Set(State.Eating);
            return true;
        }
        var happy = _owner.SoundCorrectAnswers;
        if (happy.Length > 0) Sfx.Play(happy[_owner.Random.Range(0, happy.Length)]);
        Sfx.Play(_owner.SoundEat);
        pose.Set(State.EatGood);
        gc.SetState(GameState.SegmentIdle);
        if (gc.CheckIfSegmentWin(CurrentLetterInMouth))
        {
            Sfx.Play(_owner.SoundCorrentLetterFinish, 0.35f, 1f);
            pose.Set(State.Finished);
        }
        else
        {
            Sfx.Play(_owner.SoundCorrentLetter, 0.35f, 1f);
        }
        return true;
    }

    /// <summary>
    /// A booster fed to the monster fires. The lose booster is spat out like a wrong stone; any other is eaten, and
    /// feeding goes on, or play does, without a success mark: a booster is not a wanted stone.
    /// </summary>
    private void EatBooster(BoosterController booster)
    {
        var gc = Gc;
        var pose = _owner.Pose;
        if (booster.Kind == BoosterType.LoseSegment)
        {
            pose.Set(State.EatBad);
            gc.Boosters.LoseSegment(fed: true);
            booster.Spilt();
            booster.PlaySound();
            Sfx.Play(_owner.SoundWrongAnswer);
            pose.Set(State.Finished);
            return;
        }
        _owner.EatBooster(booster, null);
        Sfx.Play(_owner.SoundEat);
        if (Queue.Count > 0)
        {
            gc.SetState(GameState.CollectLetters);
            pose.Set(State.Eating);
            return;
        }
        pose.Set(State.EatGood);
        gc.SetState(GameState.SegmentIdle);
    }

    /// <summary>A good stone is scored and eaten: in word kinds the word moves on, in letter kinds a time-out becomes a win.</summary>
    public void EatGoodLetter(LetterController letter)
    {
        var gc = Gc;
        if (_owner.MonsterInputType.IsWordKind())
        {
            RequiredLetterIndex++;
            gc.AddLevelScoreToFlush = letter.NumSubLetters > 0 ? GameplaySettings.LetterInWordComboScore : GameplaySettings.LetterScore;
        }
        else
        {
            gc.IsSegmentComplete = true;
            gc.AddLevelScoreToFlush = letter.NumSubLetters > 0
                ? (letter.NumSubLetters + 1) * GameplaySettings.LetterInComboScore
                : GameplaySettings.LetterScore;
        }
        letter.Eaten();
    }

    /// <summary>The feed goes into the event store, for the parents' view of the letters the child mixes up.</summary>
    private void RecordFeed(LetterController letter, bool good)
    {
        var gc = Gc;
        var required = gc.CurrentSegment?.MonsterRequiredLetters;
        if (required == null || required.Length == 0 || letter.Stone == null) return;
        var word = _owner.MonsterInputType.IsWordKind();
        var wanted = word ? required[Math.Min(RequiredLetterIndex, required.Length - 1)] : required[0];
        Services.Analytics.Instance.StoneFed(wanted, word ? string.Concat(required) : "", letter.Stone.Value, good, gc.GameplayPosition.LevelIndex, gc.CurrentSegmentIndex);
    }

    /// <summary>In letter kinds the wanted letter; in word kinds letter <paramref name="letterIndex"/> of the word.</summary>
    public bool IsGoodLetter(LetterController letter, int letterIndex)
    {
        var required = Gc.CurrentSegment?.MonsterRequiredLetters;
        if (required == null || letter.Stone == null || letterIndex >= required.Length) return false;
        return _owner.MonsterInputType.IsWordKind() ? letter.Stone.Value == required[letterIndex] : letter.Stone.Value == required[0];
    }
}
