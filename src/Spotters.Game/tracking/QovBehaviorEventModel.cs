namespace Spotters.Game.Tracker;

/// <summary>
/// One behaviour event: its name and its fields in the order they were set. Setting a field again replaces its value
/// in place; a null value removes nothing and is kept, so an absent field and a field set to nothing differ.
/// </summary>
public sealed class QovBehaviorEventModel
{
    private readonly List<KeyValuePair<string, object?>> _fields = [];

    public QovBehaviorEventModel(string eventName)
    {
        ArgumentException.ThrowIfNullOrEmpty(eventName);
        EventName = eventName;
    }

    public string EventName { get; }

    public IReadOnlyList<KeyValuePair<string, object?>> Fields => _fields;

    public bool Has(string field) => IndexOf(field) >= 0;

    /// <summary>The field's value; null when absent.</summary>
    public object? this[string field] => IndexOf(field) is var i and >= 0 ? _fields[i].Value : null;

    public QovBehaviorEventModel Set(string field, object? value)
    {
        var i = IndexOf(field);
        if (i >= 0)
            _fields[i] = new(field, value);
        else
            _fields.Add(new(field, value));
        return this;
    }

    public override string ToString() =>
        EventName + " {" + string.Join(", ", _fields.Select(f => $"{f.Key}={f.Value}")) + "}";

    private int IndexOf(string field)
    {
        for (var i = 0; i < _fields.Count; i++)
        {
            if (string.Equals(_fields[i].Key, field, StringComparison.Ordinal))
                return i;
        }

        return -1;
    }
}
