using System.Numerics;
using System.Runtime.InteropServices;

namespace Spotters.Content.Pictures;

/// <summary>
/// Where one difference sits on its picture: the one position convention that the generator writes into the
/// picture records and tables and that the play screen uses to lay patches, click areas and notices.
/// <list type="bullet">
/// <item>Units are picture pixels: texture "0" at its native size (one pixel = one design unit of the 1920x1080 canvas).</item>
/// <item>The origin is the picture's centre; x grows to the right, y grows <b>up</b>.</item>
/// <item><see cref="Pos"/> is the centre of the patch texture. The patch is drawn unturned at native size with its centre
/// (pivot 0.5, 0.5) on <see cref="Pos"/>, on the modified picture only.</item>
/// <item>The click area and the notice are centred on <see cref="Pos"/> + <see cref="Offset"/> (whole pixels).</item>
/// <item>Rectangle: size (w x SizeScaleX, h x SizeScaleY), with (w, h) the patch's native size, turned by <see cref="Angle"/>
/// degrees counter-clockwise as seen on screen, about its centre.</item>
/// <item>Ellips: a circle of diameter max(w x SizeScaleX, h x SizeScaleY); it is never turned.</item>
/// </list>
/// The game may copy this type as it stands; it depends on nothing but System.Numerics.
/// </summary>
[StructLayout(LayoutKind.Auto)]
public readonly record struct PicturePlacement(
    Vector2 Pos,
    int Angle,
    float SizeScaleX,
    float SizeScaleY,
    NoticeShape Shape,
    Vector2 Offset,
    int PatchWidth,
    int PatchHeight)
{
    /// <summary>Centre of the click area and notice, in picture coordinates (origin centre, y up).</summary>
    public Vector2 ClickCentre => Pos + Offset;

    /// <summary>Size of the click area before turning (a square of the diameter for an ellipse).</summary>
    public Vector2 ClickSize
    {
        get
        {
            var w = PatchWidth * SizeScaleX;
            var h = PatchHeight * SizeScaleY;
            if (Shape == NoticeShape.Ellips)
            {
                var m = MathF.Max(w, h);
                return new Vector2(m, m);
            }

            return new Vector2(w, h);
        }
    }

    /// <summary>Whether a tap at <paramref name="point"/> (picture coordinates, origin centre, y up) hits the click area.</summary>
    public bool Hits(Vector2 point)
    {
        var d = point - ClickCentre;
        var size = ClickSize;
        if (Shape == NoticeShape.Ellips)
        {
            return d.LengthSquared() <= size.X * size.X / 4f;
        }

        // Undo the counter-clockwise turn to test against the axis-aligned rectangle.
        var a = -Angle * MathF.PI / 180f;
        var local = new Vector2((d.X * MathF.Cos(a)) - (d.Y * MathF.Sin(a)), (d.X * MathF.Sin(a)) + (d.Y * MathF.Cos(a)));
        return MathF.Abs(local.X) <= size.X / 2f && MathF.Abs(local.Y) <= size.Y / 2f;
    }

    /// <summary>The corners of the click area (an ellipse gives its bounding square), picture coordinates.</summary>
    public Vector2[] ClickCorners()
    {
        var half = ClickSize / 2f;
        var a = Shape == NoticeShape.Ellips ? 0f : Angle * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        var centre = ClickCentre;
        return
        [
            .. new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) }
                .Select(p => centre + new Vector2((p.X * c) - (p.Y * s), (p.X * s) + (p.Y * c))),
        ];
    }

    /// <summary>Converts picture coordinates (origin centre, y up) to texture pixels (origin top-left, y down).</summary>
    public static Vector2 ToTexturePixels(Vector2 picturePoint, int pictureWidth, int pictureHeight) =>
        new(picturePoint.X + (pictureWidth / 2f), (pictureHeight / 2f) - picturePoint.Y);

    /// <summary>Converts texture pixels (origin top-left, y down) to picture coordinates (origin centre, y up).</summary>
    public static Vector2 FromTexturePixels(Vector2 pixel, int pictureWidth, int pictureHeight) =>
        new(pixel.X - (pictureWidth / 2f), (pictureHeight / 2f) - pixel.Y);

    /// <summary>The patch's top-left corner in texture pixels.</summary>
    public Vector2 PatchTopLeftPixels(int pictureWidth, int pictureHeight) =>
        ToTexturePixels(Pos, pictureWidth, pictureHeight) - new Vector2(PatchWidth / 2f, PatchHeight / 2f);
}

/// <summary>Shape of a difference's notice and click area (values as stored in the tables).</summary>
public enum NoticeShape
{
    Rectangle = 0,
    Ellips = 1,
}

/// <summary>Kind of a difference (values as stored in the tables).</summary>
public enum DifferenceKind
{
    Overturn = 0,
    Size = 1,
    Length = 2,
    Delete = 3,
    Position = 4,
    Color = 5,
    ReflectLight = 6,
}
