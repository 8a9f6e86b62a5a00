namespace Zorbalex.Game.Services;

/// <summary>What an event is about; sent as its name, which becomes the event's name.</summary>
public enum AnalyticsCategory
{
    GamePlay = 0,
    Sel = 1,
    TracingGame = 2,
    SubSkills = 3,
    Profiles = 4,
    TimeTracking = 5,
}

/// <summary>What happened; sent as its name, as the "action" parameter or the start of it.</summary>
public enum AnalyticsAction
{
    LevelStart = 0,
    LevelSuccess = 1,
    LevelFail = 2,
    SegmentStart = 3,
    SegmentSuccess = 4,
    SegmentFail = 5,
    SelectMonster = 6,
    Start = 7,
    End = 8,
    Open = 9,
    SubskillIncrease = 10,
    TotalPlaytime = 11,
    AvgSession = 12,
    DaysSinceLast = 13,
}
