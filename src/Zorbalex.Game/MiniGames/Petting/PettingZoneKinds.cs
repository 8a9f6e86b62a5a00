using System.Numerics;
using Zorbalex.Game.Gameplay;
using Zorbalex.Platform.Resources;

namespace Zorbalex.Game.MiniGames.Petting;

/// <summary>A kind of touch zone: its name in a look's data, what it reacts to, with which animation, and how it is taught.</summary>
public sealed record PettingZoneKind(string Name, bool Tap, bool Swipe, int Reaction, MonsterPettingZone.TutorialType Tutorial);

/// <summary>
/// The petting zones of every look. Where a zone sits comes with the look (the "zones" of its look.json, made by
/// the picture generator from the face and hand of each monster and stage); what it does is this table, whose
/// order is the teaching order.
/// </summary>
public static class PettingZoneKinds
{
    public static readonly PettingZoneKind[] All =
    {
        new("head", Tap: false, Swipe: true, MonsterAnimStates.EmotionPurr, MonsterPettingZone.TutorialType.Swipe),
        new("cheekRight", Tap: true, Swipe: false, MonsterAnimStates.EmotionGiggle, MonsterPettingZone.TutorialType.Tap),
        new("hand", Tap: true, Swipe: false, MonsterAnimStates.EmotionWiggle, MonsterPettingZone.TutorialType.Tap),
        new("feet", Tap: true, Swipe: false, MonsterAnimStates.EmotionSquish, MonsterPettingZone.TutorialType.Tap),
        new("cheekLeft", Tap: true, Swipe: false, MonsterAnimStates.EmotionGiggle, MonsterPettingZone.TutorialType.Tap),
    };

    /// <summary>A zone's place and size in look units (centre, y up), by kind name; empty when the look has none.</summary>
    public static Dictionary<string, (Vector2 Centre, Vector2 Size)> Read(ContentLoader content, string lookPath) =>
        MonsterLookPoints.Parse(content.LoadText(lookPath + "/look", quiet: true)).Zones;
}
