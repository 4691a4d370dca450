using System.Globalization;
using System.Text;
using Spotters.Content.Pictures;

namespace Spotters.Content.Formats;

/// <summary>One difference as the tables and records write it: id, coordinate text, difficulty and point text.</summary>
public sealed record PointRecord(int Id, string Coordinate, int Difficulty, string Point)
{
    public static PointRecord From(GeneratedPoint p) => new(p.Id, CoordinateText(p.Placement), p.Difficulty, PointText(p.Placement, p.Kind));

    /// <summary>"x|y": the patch centre, picture coordinates (origin centre, y up).</summary>
    public static string CoordinateText(PicturePlacement p) => string.Create(CultureInfo.InvariantCulture, $"{p.Pos.X:0.###}|{p.Pos.Y:0.###}");

    /// <summary>"angle|scaleX|scaleY|shape|kind|offsetX|offsetY" with whole-number angle and offsets.</summary>
    public static string PointText(PicturePlacement p, DifferenceKind kind) => string.Create(
        CultureInfo.InvariantCulture,
        $"{p.Angle}|{p.SizeScaleX:0.###}|{p.SizeScaleY:0.###}|{(int)p.Shape}|{(int)kind}|{(int)p.Offset.X}|{(int)p.Offset.Y}");
}

/// <summary>
/// The picture-information record, before enciphering: what a binary writer gives for
/// id, difficulty, type, ten point slots of four strings (an empty id marks an empty slot) and the layout.
/// </summary>
public sealed record PictureRecord(int Id, int Difficulty, int Type, IReadOnlyList<PointRecord> Points, int Layout)
{
    public const int Slots = 10;

    public static PictureRecord From(GeneratedPicture picture) =>
        new(picture.Id, picture.Difficulty, (int)picture.Type, [.. picture.Points.Select(PointRecord.From)], (int)picture.Layout);

    public byte[] Write()
    {
        if (Points.Count > Slots)
        {
            throw new InvalidOperationException($"picture {Id} has {Points.Count} points; a record holds at most {Slots}");
        }

        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write(Id);
            w.Write(Difficulty);
            w.Write(Type);
            for (var i = 0; i < Slots; i++)
            {
                var p = i < Points.Count ? Points[i] : null;
                w.Write(p is null ? string.Empty : p.Id.ToString(CultureInfo.InvariantCulture));
                w.Write(p?.Coordinate ?? string.Empty);
                w.Write(p is null ? string.Empty : p.Difficulty.ToString(CultureInfo.InvariantCulture));
                w.Write(p?.Point ?? string.Empty);
            }

            w.Write(Layout);
        }

        return stream.ToArray();
    }

    public static PictureRecord Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes), new UTF8Encoding(false));
        var id = r.ReadInt32();
        var difficulty = r.ReadInt32();
        var type = r.ReadInt32();
        var points = new List<PointRecord>();
        for (var i = 0; i < Slots; i++)
        {
            var pid = r.ReadString();
            var coordinate = r.ReadString();
            var diff = r.ReadString();
            var point = r.ReadString();
            if (pid.Length > 0)
            {
                points.Add(new PointRecord(int.Parse(pid, CultureInfo.InvariantCulture), coordinate, int.Parse(diff, CultureInfo.InvariantCulture), point));
            }
        }

        return new PictureRecord(id, difficulty, type, points, r.ReadInt32());
    }
}
