using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Spotters.Engine;

namespace Spotters.Game.Data.Content;

/// <summary>Downloaded picture-info records: id, difficulty, type, ten point slots of four texts, layout.</summary>
public sealed partial class DataManager
{
    public const int ImageInfoRecordSlots = 10;

    /// <summary>
    /// Adds one deciphered picture-info record. A picture already known is left as it is (the guided pictures are
    /// never replaced). False, adding nothing, for a record that is cut short or malformed.
    /// </summary>
    public bool AddImageInfoConfig(byte[] data) => AddImageInfoConfig(data, expectedImageId: null);

    /// <summary>As <see cref="AddImageInfoConfig(byte[])"/>, refusing a record whose id is not the one requested.</summary>
    public bool AddImageInfoConfig(byte[] data, int? expectedImageId)
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageInfo? picture;
        try
        {
            picture = ReadImageInfoRecord(data, id => (expectedImageId is null || id == expectedImageId) && _imageInfos.ContainsKey(id));
        }
        catch (FormatException e)
        {
            Log.Error($"[DataManager] picture info record refused: {e.Message}");
            return false;
        }

        if (picture is null)
            return true;
        if (expectedImageId is { } expected && picture.ImageID != expected)
        {
            Log.Error($"[DataManager] picture info record of {picture.ImageID} arrived for {expected}; refused");
            return false;
        }

        _imageInfos[picture.ImageID] = picture;
        return true;
    }

    /// <summary>The record's picture, or null when <paramref name="isKnown"/> says its id is known already.</summary>
    internal static ImageInfo? ReadImageInfoRecord(ReadOnlySpan<byte> data, Func<int, bool> isKnown)
    {
        var offset = 0;
        var id = ReadInt32(data, ref offset);
        if (isKnown(id))
            return null;
        var picture = new ImageInfo
        {
            ImageID = id,
            ImageDifficult = ReadInt32(data, ref offset),
            ImageType = (ImageType)ReadInt32(data, ref offset),
        };
        for (var slot = 0; slot < ImageInfoRecordSlots; slot++)
        {
            var pointId = ReadString(data, ref offset);
            var coordinate = ReadString(data, ref offset);
            var difficult = ReadString(data, ref offset);
            var pointText = ReadString(data, ref offset);
            if (pointId.Length == 0)
                continue;
            var column = string.Create(CultureInfo.InvariantCulture, $"slot {slot + 1}");
            var point = new ImageDifferencePointInfo
            {
                ID = CsvValues.ParseInt(pointId, column),
                Pos = CsvValues.ParseCoordinate(coordinate, column),
                Diffcult = CsvValues.ParseInt(difficult, column),
            };
            ContentTableReaders.ApplyPointText(point, pointText, column);
            picture.PointInfos![point.ID] = point;
        }

        picture.ImageLayout = (ImageLayout)ReadInt32(data, ref offset);
        return picture;
    }

    private static int ReadInt32(ReadOnlySpan<byte> data, ref int offset)
    {
        if (data.Length - offset < 4)
            throw new FormatException("the record is cut short");
        var value = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset, 4));
        offset += 4;
        return value;
    }

    /// <summary>A UTF-8 text after its byte count as a 7-bit variable-length integer.</summary>
    private static string ReadString(ReadOnlySpan<byte> data, ref int offset)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
                throw new FormatException("a text length is malformed");
            if (offset >= data.Length)
                throw new FormatException("the record is cut short");
            var b = data[offset++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }

        if (length < 0 || length > data.Length - offset)
            throw new FormatException("a text runs past the end of the record");
        var text = Encoding.UTF8.GetString(data.Slice(offset, length));
        offset += length;
        return text;
    }
}
