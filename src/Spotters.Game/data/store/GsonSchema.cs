/*
 * Keeps one list of a record type's saved members and drives both writing and reading from it. A
 * record builds its schema by chained Add calls and exposes it through a static property, so
 * generic code can reach it without an instance. Add binds a codec to a getter and a setter inside
 * two delegates, which hides the member's type and lets members of different types share the list.
 * Write follows list order, while Read follows the order of the JSON and finds members by name.
 */
using System.Text.Json;

namespace Spotters.Game.Data.Store;

/// <summary>A record that writes itself by an explicit member list, in the order the files carry.</summary>
public interface IGsonRecord<TSelf>
    where TSelf : class, IGsonRecord<TSelf>, new()
{
    static abstract GsonSchema<TSelf> GsonSchema { get; }
}

/// <summary>
/// The persisted members of one record type, in file order. Writing reads each member through its getter; reading
/// assigns each JSON member to the member of that name through its setter and skips names the record lacks.
/// </summary>
public sealed class GsonSchema<TRecord>
    where TRecord : class, new()
{
    private readonly List<Member> _members = [];
    /// <summary>
    /// Holds the same Member objects as the list. Names match by ordinal comparison, so a
    /// difference in case makes a name unknown.
    /// </summary>
    private readonly Dictionary<string, Member> _byName = new(StringComparer.Ordinal);

    public IEnumerable<string> MemberNames => _members.Select(m => m.Name);

    public GsonSchema<TRecord> Add<T>(string name, GsonCodec<T> codec, Func<TRecord, T> get, Action<TRecord, T> set)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var member = new Member(
            name,
            (w, r) => codec.Write(w, get(r)),
            (r, e) => set(r, codec.Read(e)));
        // Tested before the list is touched, so a refused duplicate leaves both collections as
        // they were.
        if (!_byName.TryAdd(name, member))
            throw new ArgumentException($"{typeof(TRecord).Name} lists '{name}' twice", nameof(name));
        _members.Add(member);
        return this;
    }

    public GsonSchema<TRecord> Int(string name, Func<TRecord, int> get, Action<TRecord, int> set) => Add(name, GsonCodecs.Int, get, set);

    public GsonSchema<TRecord> Long(string name, Func<TRecord, long> get, Action<TRecord, long> set) => Add(name, GsonCodecs.Long, get, set);

    public GsonSchema<TRecord> Bool(string name, Func<TRecord, bool> get, Action<TRecord, bool> set) => Add(name, GsonCodecs.Bool, get, set);

    public GsonSchema<TRecord> String(string name, Func<TRecord, string?> get, Action<TRecord, string?> set) => Add(name, GsonCodecs.String, get, set);

    public GsonSchema<TRecord> DateTime(string name, Func<TRecord, DateTime> get, Action<TRecord, DateTime> set) => Add(name, GsonCodecs.DateTime, get, set);

    /// <summary>
    /// The getters run here. On a GsonObject, a getter whose key is missing stores its default and
    /// raises the changed-flag, so writing can also fill the record.
    /// </summary>
    public void Write(GsonWriter writer, TRecord record)
    {
        writer.Raw('{');
        for (var i = 0; i < _members.Count; i++)
        {
            if (i > 0)
                writer.Raw(',');
            var m = _members[i];
            writer.String(m.Name);
            writer.Raw(':');
            m.Write(writer, record);
        }

        writer.Raw('}');
    }

    public TRecord Read(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException($"{typeof(TRecord).Name}: expected an object, found {element.ValueKind}");
        var record = new TRecord();
        // Members absent from the JSON are not assigned and keep what the constructor gave them. A
        // repeated name runs its setter again, so the later value replaces the earlier one.
        // Setters of a GsonObject raise the changed-flag during loading too.
        foreach (var property in element.EnumerateObject())
        {
            if (_byName.TryGetValue(property.Name, out var member))
                member.Read(record, property.Value);
        }

        return record;
    }

    private sealed record Member(string Name, Action<GsonWriter, TRecord> Write, Action<TRecord, JsonElement> Read);
}
