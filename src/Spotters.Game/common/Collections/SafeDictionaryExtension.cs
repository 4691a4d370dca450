namespace Spotters.Game.Common;

/// <summary>Map helpers that turn absent keys and values into a false result instead of an exception.</summary>
public static class SafeDictionaryExtension
{
    /// <summary>Adds the pair; false when the value or a reference key is absent, or the key exists.</summary>
    public static bool SafeAdd<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey? key, TValue? value)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (key is null || value is null || map.ContainsKey(key))
            return false;

        map.Add(key, value);
        return true;
    }

    /// <summary>Adds or replaces; false when the value or a reference key is absent.</summary>
    public static bool SafeSet<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey? key, TValue? value)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (key is null || value is null)
            return false;

        map[key] = value;
        return true;
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> for a missing or absent key.</summary>
    public static TValue SafeGetValue<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey? key, TValue defaultValue)
    {
        ArgumentNullException.ThrowIfNull(map);
        return key is not null && map.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>Removes the key when it is present; an absent key is ignored.</summary>
    public static void SafeRemove<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey? key)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (key is not null)
            map.Remove(key);
    }

    /// <summary>Adds the pair or replaces the value; false only for an absent reference key.</summary>
    public static bool Update<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey? key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (key is null)
            return false;

        map[key] = value;
        return true;
    }
}
