namespace Spotters.Content.Art;

/// <summary>9-slice borders in pixels: the corners keep their size, the edges stretch one way and the middle both ways.</summary>
internal sealed record SliceBorder(int Left, int Top, int Right, int Bottom)
{
    public static SliceBorder All(int size) => new(size, size, size, size);
}
