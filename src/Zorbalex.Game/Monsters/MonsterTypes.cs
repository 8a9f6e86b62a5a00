namespace Zorbalex.Game.Monsters;

/// <summary>Monster kinds; the definition of kind T is the resource "Gameplay/Monsters/" + T's name.</summary>
public enum MonsterType
{
    NONE = 0,
    Magnet = 1,
    Fire = 2,
    Hypnosis = 3,
    Ice = 4,
    Larva = 5,
    Knight = 6,
}

/// <summary>Moods, stored per monster and profile as an integer.</summary>
public enum MonsterEmotionTypes
{
    NONE = -1,
    Happy = 0,
    Angry = 1,
    Bored = 2,
    Sad = 3,
}

/// <summary>A monster's mini-game.</summary>
public enum GameType
{
    None = 0,
    CountTo10 = 1,
    MonsterPetting = 2,
    LetterTracing = 3,
    MemoryGame = 4,
}
