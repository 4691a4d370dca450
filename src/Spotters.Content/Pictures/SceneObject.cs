using SkiaSharp;

namespace Spotters.Content.Pictures;

/// <summary>
/// One thing in a scene. Coordinates are render pixels (origin top-left, y down); the object is drawn in its own
/// box of W x H centred on (X, Y), turned by <see cref="Rotation"/> degrees clockwise, mirrored when <see cref="Flip"/>.
/// A difference is one changed copy of one object.
/// </summary>
public sealed record SceneObject
{
    public required int Id { get; init; }

    public required PropKind Kind { get; init; }

    public required float X { get; init; }

    public required float Y { get; init; }

    public required float W { get; init; }

    public required float H { get; init; }

    public float Rotation { get; init; }

    public bool Flip { get; init; }

    public SKColor Color { get; init; } = SKColors.White;

    public SKColor Accent { get; init; } = SKColors.White;

    public bool Shine { get; init; }

    public bool Hidden { get; init; }

    public int Variant { get; init; }

    /// <summary>Draw order: lower first; equal depths keep insertion order.</summary>
    public float Depth { get; init; }

    public ShadowStyle Shadow { get; init; } = ShadowStyle.Ground;

    /// <summary>Structural pieces (a table, a sofa, a hill) are never changed.</summary>
    public bool Fixed { get; init; }

    /// <summary>Axis-aligned box of the object on the picture, ignoring its shadow.</summary>
    public SKRect Bounds
    {
        get
        {
            var r = Rotation * MathF.PI / 180f;
            var c = MathF.Abs(MathF.Cos(r));
            var s = MathF.Abs(MathF.Sin(r));
            var hw = ((W * c) + (H * s)) / 2f;
            var hh = ((W * s) + (H * c)) / 2f;
            return new SKRect(X - hw, Y - hh, X + hw, Y + hh);
        }
    }
}

public enum ShadowStyle
{
    None,
    Ground,
    Drop,
}
