namespace Spotters.Content.Pictures;

/// <summary>How the play screen lays the picture pair out (values as stored in the tables).</summary>
public enum PictureLayout
{
    /// <summary>Side by side: two portrait pictures in the 1368 x 1080 play area.</summary>
    Horizonal = 0,

    /// <summary>Stacked: two wide pictures in the 1920 x 1000 play area.</summary>
    Vertical = 1,
}

/// <summary>Picture sizes per layout, in pixels (= design units of the 1920 x 1080 canvas).</summary>
public static class PictureFormat
{
    public const int SideBySideWidth = 640;
    public const int SideBySideHeight = 860;
    public const int StackedWidth = 1100;
    public const int StackedHeight = 460;

    public static (int Width, int Height) SizeOf(PictureLayout layout) =>
        layout == PictureLayout.Horizonal ? (SideBySideWidth, SideBySideHeight) : (StackedWidth, StackedHeight);
}

/// <summary>Picture subject as stored in the tables.</summary>
public enum PictureType
{
    None = 0,
    Scenery = 1,
    Character = 2,
    Animal = 3,
    Food = 4,
    House = 5,
    StillLife = 6,
}
