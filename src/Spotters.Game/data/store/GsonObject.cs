using System.Globalization;

namespace Spotters.Game.Data.Store;

/// <summary>
/// Base of every persisted record: typed properties over a text-keyed bag. A read of a missing key stores the
/// default and raises the store's changed-flag; every write raises it; a write of null is ignored. Sub-records,
/// lists and dictionaries are created empty on first read. Changes made inside a list or dictionary do not raise
/// the flag by themselves; they are saved with the next change that does.
/// </summary>
public abstract class GsonObject
{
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
        foreach (var (key, value) in sourceObject._data)
            _data[key] = value;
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
        if (value is null)
            return;
        _data[key] = value;
        DataStore.Instance.SetStoreDirty(_dataTypeEnum, true);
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
