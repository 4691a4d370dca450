namespace Spotters.Game.Data.Content;

public enum LevelType
{
    FinalElimination = 1,
    Championship = 2,
    TimedChallenge = 3,
}

/// <summary>Chooses the difference-point strategy of a picture slot.</summary>
public enum LevelRoundDifficultyLevel
{
    Level_1 = 1,
    Level_2 = 2,
    Level_3 = 3,
    Level_4 = 4,
    Level_5 = 5,
    Level_6 = 6,
}

public enum ImageLayout
{
    Horizonal = 0,
    Vertical = 1,
}

public enum ImageType
{
    None = 0,
    Scenery = 1,
    Character = 2,
    Animal = 3,
    Food = 4,
    House = 5,
    StillLife = 6,
}

/// <summary>Shape of a difference's found mark and click area.</summary>
public enum ImageDifferenceNoticeType
{
    Rectangle = 0,
    Ellips = 1,
}

public enum DifferencePointType
{
    Overturn = 0,
    Size = 1,
    Length = 2,
    Delete = 3,
    Position = 4,
    Color = 5,
    ReflectLight = 6,
}
