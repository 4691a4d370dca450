using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Spotters.Game.Services;

/// <summary>
/// Checks a deciphered picture record before the data manager reads it: the id asked for, every field present,
/// strings of sane length in valid UTF-8, and slot texts in the forms the tables use. The record is
/// id, difficulty and type (int32), ten slots of four strings (point id, "x|y", difficulty, point text), layout (int32).
/// </summary>
public static class AssetServerImageInfoCheck
{
    public const int Slots = 10;
    public const int MaxStringBytes = 256;
    private const int PointTextParts = 7;

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>True when the record is well formed and is the record of <paramref name="expectedId"/>; its point ids come out in slot order.</summary>
    public static bool TryCheck(byte[] data, int expectedId, out List<int> pointIds, out string error)
    {
        pointIds = [];
        var reader = new Reader(data);
        if (!reader.Int32(out var id))
            return Fail("the record is truncated", out error);
        if (id != expectedId)
            return Fail(string.Create(CultureInfo.InvariantCulture, $"the record is of picture {id}, not of {expectedId}"), out error);
        if (!reader.Int32(out _) || !reader.Int32(out _))
            return Fail("the record is truncated", out error);
        for (var slot = 0; slot < Slots; slot++)
        {
            if (!reader.String(out var pointId) || !reader.String(out var coordinate) || !reader.String(out var difficulty) || !reader.String(out var point))
                return Fail(reader.Problem ?? "the record is truncated", out error);
            if (pointId.Length == 0)
                continue;
            if (!int.TryParse(pointId, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) || pid <= 0
                || !IsCoordinate(coordinate)
                || !int.TryParse(difficulty, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
                || !IsPointText(point))
            {
                return Fail(string.Create(CultureInfo.InvariantCulture, $"slot {slot + 1} of the record is malformed"), out error);
            }

            pointIds.Add(pid);
        }

        if (!reader.Int32(out _))
            return Fail("the record is truncated", out error);
        error = string.Empty;
        return true;
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }

    private static bool IsCoordinate(string text)
    {
        var parts = text.Split('|');
        return parts.Length == 2 && parts.All(IsFloat);
    }

    // angle|scaleX|scaleY|shape|kind|offsetX|offsetY: whole numbers but for the two scales.
    private static bool IsPointText(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != PointTextParts)
            return false;
        for (var i = 0; i < parts.Length; i++)
        {
            var ok = i is 1 or 2 ? IsFloat(parts[i]) : int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
            if (!ok)
                return false;
        }

        return true;
    }

    private static bool IsFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value);

    /// <summary>What a binary reader reads, with every length checked against the bytes that are left.</summary>
    private ref struct Reader(byte[] data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public string? Problem { get; private set; }

        public bool Int32(out int value)
        {
            value = 0;
            if (_data.Length - _at < 4)
                return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(_data[_at..]);
            _at += 4;
            return true;
        }

        // A 7-bit length prefix, low group first; more than five bytes, or a length beyond the cap, is refused.
        public bool String(out string value)
        {
            value = string.Empty;
            var length = 0;
            for (var shift = 0; ; shift += 7)
            {
                if (shift > 28)
                    return Refuse("a string length is malformed");
                if (_at >= _data.Length)
                    return false;
                var b = _data[_at++];
                length |= (b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                    break;
            }

            if (length is < 0 or > MaxStringBytes)
                return Refuse(string.Create(CultureInfo.InvariantCulture, $"a string of {length} bytes is longer than {MaxStringBytes}"));
            if (_data.Length - _at < length)
                return false;
            try
            {
                value = s_strictUtf8.GetString(_data.Slice(_at, length));
            }
            catch (DecoderFallbackException)
            {
                return Refuse("a string is not UTF-8");
            }

            _at += length;
            return true;
        }

        private bool Refuse(string problem)
        {
            Problem = problem;
            return false;
        }
    }
}
