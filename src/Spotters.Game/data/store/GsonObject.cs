using System.Globalization;
using System.Runtime.CompilerServices;

namespace Spotters.Game.Data.Store;

/// <summary>
/// Base of every persisted record: typed properties over a text-keyed bag. A read of a missing key stores the
/// default and raises the store's changed-flag; every write raises it; a write of null is ignored. Sub-records,
/// lists and dictionaries are created empty on first read. Changes made inside a list or dictionary do not raise
/// the flag by themselves; they are saved with the next change that does.
/// </summary>
public abstract class GsonObject
{
    // A boxed value's copy in a new box (the runtime's own helper hands primitives back as they are).
    private static readonly Func<object, object> s_cloneBox = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!);

    private readonly Dictionary<string, object> _data = new(StringComparer.Ordinal);
    private readonly DataStore.DataTypeEnum _dataTypeEnum;

    protected GsonObject(DataStore.DataTypeEnum dataTypeEnum)
    {
        _dataTypeEnum = dataTypeEnum;
    }

    public DataStore.DataTypeEnum DataType => _dataTypeEnum;

    internal int BagCount => _data.Count;

    /// <summary>False for a null source; otherwise the bag takes the source's entries (values shared) and the flag rises.</summary>
    public bool CopyFrom(DataStore.DataTypeEnum dataTypeEnum, GsonObject sourceObject)
    {
        if (sourceObject is null)
            return false;
        _data.Clear();

        // Boxed values are copied, not shared: a write overwrites its own box in place (see SetProperty).
        foreach (var (key, value) in sourceObject._data)
            _data[key] = value.GetType().IsValueType ? s_cloneBox(value) : value;
        DataStore.Instance.SetStoreDirty(dataTypeEnum, true);
        return true;
    }

    internal bool HasKey(string key) => _data.ContainsKey(key);

    protected T GetValueTypeProperty<T>(string key, T defaultValue)
    {
        if (_data.TryGetValue(key, out var stored))
        {
            if (stored is T typed)
                return typed;
            if (TryConvert(stored, out T converted))
                return converted;
            return defaultValue;
        }

        if (defaultValue is null)
            return defaultValue;
        SetProperty(key, defaultValue);
        return defaultValue;
    }

    protected T GetReferenceProperty<T>(string key)
        where T : new()
    {
        if (_data.TryGetValue(key, out var stored) && stored is T typed)
            return typed;
        var created = new T();
        SetProperty(key, created);
        return created;
    }

    protected void SetProperty<T>(string key, T value)
    {
        if (typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) is null)
        {
            // A value already held in a box of its type is written into that box: the stamps and counters a steady
            // minute sets make no garbage. No box leaves the bag (reads unbox a copy; a copied bag gets its own
            // boxes). A plain value is never null, and no null test boxes it here.
            if (_data.TryGetValue(key, out var stored) && stored.GetType() == typeof(T))
                Unsafe.As<BoxOf<T>>(stored).Value = value;
            else
                _data[key] = value!;
        }
        else
        {
            if (value is null)
                return;
            _data[key] = value;
        }

        DataStore.Instance.SetStoreDirty(_dataTypeEnum, true);
    }

    /// <summary>The layout of a boxed <typeparamref name="T"/>: its value right after the object header.</summary>
    private sealed class BoxOf<T>
    {
        public T Value = default!;
    }

    private static bool TryConvert<T>(object stored, out T converted)
    {
        try
        {
            var target = typeof(T);
            if (target.IsEnum)
            {
                converted = (T)Enum.ToObject(target, Convert.ToInt64(stored, CultureInfo.InvariantCulture));
                return true;
            }

            if (stored is IConvertible)
            {
                converted = (T)Convert.ChangeType(stored, Nullable.GetUnderlyingType(target) ?? target, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            // fall through: the member reads its default
        }

        converted = default!;
        return false;
    }
}
