using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>What to draw: one picture of the content.</summary>
/// <param name="Id">Picture id.</param>
/// <param name="Theme">Scene theme.</param>
/// <param name="Layout">Side by side or stacked.</param>
/// <param name="Tier">Target difficulty 1..3: harder tiers get busier scenes and subtler (still fair) changes.</param>
/// <param name="PointCount">How many differences to make (5..10).</param>
/// <param name="Seed">Seed of this picture alone.</param>
/// <param name="TutorialOrder">When set, point ids are handed out easiest-first in this order (the first picture's tutorial).</param>
public sealed record PictureSpec(int Id, Theme Theme, PictureLayout Layout, int Tier, int PointCount, long Seed, IReadOnlyList<int>? TutorialOrder = null);

/// <summary>One difference: its id, kind, difficulty, placement and patch.</summary>
public sealed record GeneratedPoint(int Id, DifferenceKind Kind, int Difficulty, float Visibility, PicturePlacement Placement, SKRectI PatchPixels, byte[] PatchPng);

/// <summary>A finished picture: the base texture, its differences and the derived picture difficulty.</summary>
public sealed class GeneratedPicture
{
    public required PictureSpec Spec { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    public required PictureType Type { get; init; }

    /// <summary>Picture difficulty 1..3, from its points' difficulties.</summary>
    public required int Difficulty { get; init; }

    public required byte[] BasePng { get; init; }

    /// <summary>Points in id order.</summary>
    public required IReadOnlyList<GeneratedPoint> Points { get; init; }

    /// <summary>The fully modified render, kept for previews; not shipped.</summary>
    public SKBitmap? Modified { get; init; }

    public int Id => Spec.Id;

    public PictureLayout Layout => Spec.Layout;
}
