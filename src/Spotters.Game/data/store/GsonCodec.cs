/*
 * Converts single values between their .NET form and save-file JSON, with one converter per kind
 * of value. Writing appends characters to the GsonWriter the caller passes in; reading takes an
 * already parsed JsonElement and throws FormatException when its kind or range does not fit.
 * Containers work by composition: a list or dictionary codec holds the codec of its elements and
 * calls it for every one, so nested types are described by nested calls. Record codecs hand over
 * to the record's own GsonSchema, whose members call codecs again, so the two recurse down a
 * record tree.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Spotters.Game.Data.Store;

/// <summary>Writes one kind of value in the save-file form and reads it back. A read of the wrong kind throws <see cref="FormatException"/>.</summary>
public abstract class GsonCodec<T>
{
    public abstract void Write(GsonWriter writer, T value);

    /// <summary>
    /// GsonSerializer disposes the parsed document as soon as the record is built, so an
    /// implementation must copy out what it needs and must not keep the element.
    /// </summary>
    public abstract T Read(JsonElement element);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression.
    /// The message gives the JSON kind and not the value: 3000000000 read as an int reports
    /// "expected a 32-bit integer, found Number".
    /// </summary>
    protected static FormatException WrongKind(JsonElement element, string expected) =>
        new($"expected {expected}, found {element.ValueKind}");
}

/// <summary>The codecs of the value kinds the records hold.</summary>
public static class GsonCodecs
{
    public static readonly GsonCodec<int> Int = new IntCodec();
    public static readonly GsonCodec<long> Long = new LongCodec();
    public static readonly GsonCodec<bool> Bool = new BoolCodec();
    public static readonly GsonCodec<float> Float = new FloatCodec();
    public static readonly GsonCodec<double> Double = new DoubleCodec();
    public static readonly GsonCodec<string?> String = new StringCodec();
    /// <summary>
    /// Inside this class the simple name DateTime in an expression means this field, and Enum means
    /// the method below, so the nested codecs write System.DateTime and System.Enum to reach the
    /// types.
    /// </summary>
    public static readonly GsonCodec<DateTime> DateTime = new DateTimeCodec();

    /// <summary>An enumeration written as its integer value.</summary>
    public static GsonCodec<TEnum> Enum<TEnum>()
        where TEnum : struct, Enum => EnumCodec<TEnum>.Instance;

    /// <summary>A nested record written as an object by its own member list.</summary>
    public static GsonCodec<TRecord> Record<TRecord>()
        where TRecord : class, IGsonRecord<TRecord>, new() => RecordCodec<TRecord>.Instance;

    /// <summary>
    /// Allocates a codec on every call, unlike Enum and Record, which return one shared instance
    /// per type. The codec holds only the element codec, so one result can serve any number of
    /// lists.
    /// </summary>
    public static GsonCodec<List<T>> List<T>(GsonCodec<T> element) => new ListCodec<T>(element);

    /// <summary>A text-keyed dictionary written as an object in enumeration order.</summary>
    public static GsonCodec<Dictionary<string, T>> StringDictionary<T>(GsonCodec<T> value) => new StringDictionaryCodec<T>(value);

    /// <summary>An int-keyed dictionary: keys are written as decimal member names and read back as integers.</summary>
    public static GsonCodec<Dictionary<int, T>> IntDictionary<T>(GsonCodec<T> value) => new IntDictionaryCodec<T>(value);

    private sealed class IntCodec : GsonCodec<int>
    {
        public override void Write(GsonWriter writer, int value) => writer.Int(value);

        /// <summary>
        /// The kind is tested first because TryGetInt32 throws InvalidOperationException on
        /// anything but a number. It returns false for a fraction or an out-of-range value, so 1.5
        /// and 2147483648 both end in FormatException and are not rounded or cut.
        /// </summary>
        public override int Read(JsonElement element) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var v) ? v : throw WrongKind(element, "a 32-bit integer");
    }

    private sealed class LongCodec : GsonCodec<long>
    {
        public override void Write(GsonWriter writer, long value) => writer.Int(value);

        public override long Read(JsonElement element) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var v) ? v : throw WrongKind(element, "a 64-bit integer");
    }

    private sealed class BoolCodec : GsonCodec<bool>
    {
        public override void Write(GsonWriter writer, bool value) => writer.Bool(value);

        /// <summary>
        /// Nothing is coerced: the number 1 and the string "true" are refused.
        /// </summary>
        public override bool Read(JsonElement element) => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw WrongKind(element, "true or false"),
        };
    }

    private sealed class FloatCodec : GsonCodec<float>
    {
        public override void Write(GsonWriter writer, float value) => writer.Float(value);

        /// <summary>
        /// TryGetSingle can succeed with infinity for a number too large for a float, such as 1e39,
        /// so the result is also tested for being finite. A whole number such as 3 is accepted and
        /// reads as 3f.
        /// </summary>
        public override float Read(JsonElement element) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var v) && float.IsFinite(v) ? v : throw WrongKind(element, "a number");
    }

    private sealed class DoubleCodec : GsonCodec<double>
    {
        public override void Write(GsonWriter writer, double value) => writer.Double(value);

        /// <summary>
        /// Same finite test as for float: 1e400 would otherwise come back as infinity.
        /// </summary>
        public override double Read(JsonElement element) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var v) && double.IsFinite(v) ? v : throw WrongKind(element, "a number");
    }

    private sealed class StringCodec : GsonCodec<string?>
    {
        public override void Write(GsonWriter writer, string? value) => writer.String(value);

        /// <summary>
        /// JSON null is a legal value here and mirrors the writer, which puts null for a null
        /// string, so null and "" stay distinct in the file.
        /// </summary>
        public override string? Read(JsonElement element) => element.ValueKind switch
        {
            JsonValueKind.String => element.GetString(),
            JsonValueKind.Null => null,
            _ => throw WrongKind(element, "a string"),
        };
    }

    private sealed class DateTimeCodec : GsonCodec<DateTime>
    {
        public override void Write(GsonWriter writer, DateTime value) => writer.DateTime(value);

        public override DateTime Read(JsonElement element)
        {
            if (element.ValueKind != JsonValueKind.String)
                throw WrongKind(element, "a date-time string");
            var text = element.GetString();
            // The text must match the format exactly, month first, with two-digit parts. The
            // invariant culture matters because "/" and ":" in a format stand for the culture's
            // own separators. The format carries neither fractions of a second nor a zone, so
            // those are lost in a round trip and the value comes back with Kind Unspecified.
            return System.DateTime.TryParseExact(text, GsonWriter.DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var value)
                ? value
                : throw new FormatException($"'{text}' is not a date-time of the form {GsonWriter.DateTimeFormat}");
        }
    }

    private sealed class EnumCodec<TEnum> : GsonCodec<TEnum>
        where TEnum : struct, Enum
    {
        public static readonly EnumCodec<TEnum> Instance = new();

        /// <summary>
        /// Looked up once per enumeration type, since a generic type has its own statics for each
        /// TEnum. Write uses it to reinterpret the value at its true width; a wrong width would
        /// read the wrong bytes. A ulong value above long.MaxValue raises OverflowException there,
        /// because the conversion is checked.
        /// </summary>
        private static readonly TypeCode s_underlying = Type.GetTypeCode(System.Enum.GetUnderlyingType(typeof(TEnum)));

        // Read as its underlying type: Convert would box the value at every save.
        public override void Write(GsonWriter writer, TEnum value) => writer.Int(s_underlying switch
        {
            TypeCode.SByte => Unsafe.As<TEnum, sbyte>(ref value),
            TypeCode.Byte => Unsafe.As<TEnum, byte>(ref value),
            TypeCode.Int16 => Unsafe.As<TEnum, short>(ref value),
            TypeCode.UInt16 => Unsafe.As<TEnum, ushort>(ref value),
            TypeCode.Int32 => Unsafe.As<TEnum, int>(ref value),
            TypeCode.UInt32 => Unsafe.As<TEnum, uint>(ref value),
            TypeCode.Int64 => Unsafe.As<TEnum, long>(ref value),
            _ => checked((long)Unsafe.As<TEnum, ulong>(ref value)),
        });

        /// <summary>
        /// ToObject does not ask whether the number names a member: 99 in an int enumeration with
        /// three members is returned as an unnamed value, so code that switches on the result needs
        /// a default.
        /// </summary>
        public override TEnum Read(JsonElement element) =>
            element.ValueKind == JsonValueKind.Number && TryUnderlying(element, out var v)
                ? (TEnum)System.Enum.ToObject(typeof(TEnum), v)
                : throw WrongKind(element, "an enumeration number its type can hold");

        /// <summary>The number when the enumeration's underlying type holds it; a wider one would wrap to another member.</summary>
        private static bool TryUnderlying(JsonElement element, out object value)
        {
            // An out parameter must be set on every path; this 0 leaves the method only together
            // with false.
            value = 0;
            // Each guard both parses and decides. With a byte enumeration and the number 256,
            // TryGetByte fails, no other label matches, and the default returns false, which Read
            // turns into FormatException. The boxed value has the exact underlying type, which is
            // one ToObject accepts.
            switch (Type.GetTypeCode(System.Enum.GetUnderlyingType(typeof(TEnum))))
            {
                case TypeCode.SByte when element.TryGetSByte(out var sb): value = sb; return true;
                case TypeCode.Byte when element.TryGetByte(out var b): value = b; return true;
                case TypeCode.Int16 when element.TryGetInt16(out var s): value = s; return true;
                case TypeCode.UInt16 when element.TryGetUInt16(out var us): value = us; return true;
                case TypeCode.Int32 when element.TryGetInt32(out var i): value = i; return true;
                case TypeCode.UInt32 when element.TryGetUInt32(out var ui): value = ui; return true;
                case TypeCode.Int64 when element.TryGetInt64(out var l): value = l; return true;
                case TypeCode.UInt64 when element.TryGetUInt64(out var ul): value = ul; return true;
                default: return false;
            }
        }
    }

    private sealed class RecordCodec<TRecord> : GsonCodec<TRecord>
        where TRecord : class, IGsonRecord<TRecord>, new()
    {
        /// <summary>
        /// Creating the instance does not touch TRecord.GsonSchema; that is read only when a value
        /// is written or read. A record's schema can therefore mention its own type while its
        /// static field is still being built.
        /// </summary>
        public static readonly RecordCodec<TRecord> Instance = new();

        public override void Write(GsonWriter writer, TRecord value)
        {
            if (value is null)
                writer.Null();
            else
                TRecord.GsonSchema.Write(writer, value);
        }

        /// <summary>
        /// Null comes back as null although the return type does not say so. A GsonObject property
        /// set through SetProperty ignores it and keeps what it had.
        /// </summary>
        public override TRecord Read(JsonElement element) => element.ValueKind switch
        {
            JsonValueKind.Object => TRecord.GsonSchema.Read(element),
            JsonValueKind.Null => null!,
            _ => throw WrongKind(element, "an object"),
        };
    }

    private sealed class ListCodec<T>(GsonCodec<T> element) : GsonCodec<List<T>>
    {
        public override void Write(GsonWriter writer, List<T> value)
        {
            // A null list becomes null and an empty one becomes [], so the difference survives a
            // round trip.
            if (value is null)
            {
                writer.Null();
                return;
            }

            writer.Raw('[');
            for (var i = 0; i < value.Count; i++)
            {
                // The comma goes before every element but the first, giving [1,2,3] with none
                // trailing.
                if (i > 0)
                    writer.Raw(',');
                element.Write(writer, value[i]);
            }

            writer.Raw(']');
        }

        /// <summary>
        /// The parameter is called json because element already names the captured element codec.
        /// One bad item throws and no partial list is returned.
        /// </summary>
        public override List<T> Read(JsonElement json)
        {
            if (json.ValueKind == JsonValueKind.Null)
                return null!;
            if (json.ValueKind != JsonValueKind.Array)
                throw WrongKind(json, "an array");
            var list = new List<T>(json.GetArrayLength());
            foreach (var item in json.EnumerateArray())
                list.Add(element.Read(item));
            return list;
        }
    }

    /// <summary>
    /// Holds the object form shared by both dictionaries; a subclass only decides how a key turns
    /// into a member name and back.
    /// </summary>
    private abstract class DictionaryCodec<TKey, T>(GsonCodec<T> value) : GsonCodec<Dictionary<TKey, T>>
        where TKey : notnull
    {
        public override void Write(GsonWriter writer, Dictionary<TKey, T> dictionary)
        {
            if (dictionary is null)
            {
                writer.Null();
                return;
            }

            writer.Raw('{');
            var first = true;
            foreach (var (key, item) in dictionary)
            {
                if (!first)
                    writer.Raw(',');
                first = false;
                WriteKey(writer, key);
                writer.Raw(':');
                value.Write(writer, item);
            }

            writer.Raw('}');
        }

        public override Dictionary<TKey, T> Read(JsonElement element)
        {
            if (element.ValueKind == JsonValueKind.Null)
                return null!;
            if (element.ValueKind != JsonValueKind.Object)
                throw WrongKind(element, "an object");
            var dictionary = new Dictionary<TKey, T>();
            // The indexer overwrites, so a repeated name does not throw and the last one wins:
            // {"1":5,"1":7} gives 7 under key 1. Different names that parse to one key, such as
            // "1" and "01", merge the same way.
            foreach (var member in element.EnumerateObject())
                dictionary[ParseKey(member.Name)] = value.Read(member.Value);
            return dictionary;
        }

        protected abstract string KeyText(TKey key);

        /// <summary>
        /// Must undo what WriteKey produces, or a saved dictionary cannot be read back. The name
        /// arrives already unescaped.
        /// </summary>
        protected abstract TKey ParseKey(string name);

        /// <summary>
        /// Goes through the string writer so that quotes, backslashes and non-ASCII units in a key
        /// are escaped. A subclass may override it when its key needs no escaping.
        /// </summary>
        protected virtual void WriteKey(GsonWriter writer, TKey key) => writer.String(KeyText(key));
    }

    private sealed class StringDictionaryCodec<T>(GsonCodec<T> value) : DictionaryCodec<string, T>(value)
    {
        protected override string KeyText(string key) => key;

        protected override string ParseKey(string name) => name;
    }

    private sealed class IntDictionaryCodec<T>(GsonCodec<T> value) : DictionaryCodec<int, T>(value)
    {
        protected override string KeyText(int key) => key.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Writes the digits straight between quotes without making a string per key. A sign and
        /// digits need no escaping, so the text equals what the base method would give.
        /// </summary>
        protected override void WriteKey(GsonWriter writer, int key) => writer.QuotedInt(key);

        /// <summary>
        /// Accepts an optional leading sign and digits only: "-5" gives -5, while " 5", "1,000" and
        /// 2147483648 throw.
        /// </summary>
        protected override int ParseKey(string name) =>
            int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key)
                ? key
                : throw new FormatException($"'{name}' is not an integer key");
    }
}
