using Zorbalex.Game.Content;
using Zorbalex.Platform;
using Zorbalex.Platform.Core;

namespace Zorbalex.Game.Monsters;

/// <summary>
/// A monster kind: its read-only definition (loaded from "Gameplay/Monsters/" + type name) and the current
/// profile's saved state for it, loaded lazily from the progress store and written back on every change.
/// </summary>
public sealed partial class Monster
{
    public const string ResourceFolder = "Gameplay/Monsters/";
    public const string LooksFolder = "Gameplay/MonstersGO/";
    public const int NumGages = 4;

    /// <summary>The booster this monster brings into play once it is ready.</summary>
    public BoosterType Booster = BoosterType.NONE;
    public MonsterType MonsterType;
    public GameType MiniGame;
    /// <summary>Part of the names of its look resources ("Monster_" + AssetId + "_" + stage).</summary>
    public string AssetId = "";
    /// <summary>The monster object used in play; null means the game's default.</summary>
    public GameObject? MonsterPrefab;
    /// <summary>Cost of each gage in gage points, gage 0 first.</summary>
    public List<int> GageCost = new(new int[NumGages]);
    public List<int> IdleStates = new();
    public List<int> EatStates = new();
    public List<int> NoEatStates = new();
    public List<int> ImpatientStates = new();
    public List<int> HappyStates = new();
    public List<int> SadStates = new();
    /// <summary>Playback pitch of the monster's voice sounds.</summary>
    public float Pitch = 1f;

    public override string ToString() => $"Monster {MonsterType} ({AssetId})";
}
