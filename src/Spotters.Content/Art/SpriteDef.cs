using SkiaSharp;

namespace Spotters.Content.Art;

/// <summary>One sprite to draw: its name, where it goes, its pixel size, optional 9-slice borders and the drawing itself.</summary>
internal sealed record SpriteDef(string Name, string Folder, int Width, int Height, Action<SKCanvas> Draw)
{
    public SliceBorder? Border { get; init; }

    /// <summary>File name without folder; the sprite name with ".png" unless a load path fixes it.</summary>
    public string? FileName { get; init; }

    public string RelativePath => $"{Folder}/{FileName ?? (Name + ".png")}";
}
