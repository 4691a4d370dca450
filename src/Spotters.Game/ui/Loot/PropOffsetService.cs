using System.Numerics;
using Spotters.Engine;
using Spotters.Game.Common;

namespace Spotters.Game.UI.Loot;

public delegate void UserPropOffsetChangedHandler(Prop currencyType, bool isClear);

/// <summary>
/// Pending display offsets: a credited reward registers minus its amount, counters show the stored value plus the
/// offsets of their currency, and the code clears its group when the fly animation lands. Group ids run 0 to 65,535
/// and wrap, skipping ids still in use. Only coins and experience carry offsets; another currency is refused.
/// Main thread, except the sum, which holds a lock around its shared accumulator.
/// </summary>
public sealed class PropOffsetService : Singleton<PropOffsetService>
{
    public const int GroupIdCount = 65_536;

    private readonly Dictionary<int, INumberOffset> _propOffsets = [];
    private readonly Queue<INumberOffset> _propOffsetPool = new();
    private readonly Lock _lock = new();
    private readonly BigNumber _cachedCashNumber = new();
    private readonly List<int> _scratchIds = [];
    private int _propOffsetsGroupId;

    public event UserPropOffsetChangedHandler? onPropOffsetChanged;

    /// <summary>Groups currently held.</summary>
    public int Count => _propOffsets.Count;

    /// <summary>Registers a new group (<paramref name="existingGroupId"/> -1) or adds to an existing one, which keeps
    /// its own currency; returns the group id, or -1 when the currency cannot carry an offset or the amount is not a
    /// whole 32-bit number.</summary>
    public int AddPropOffset<T>(Prop currency, T amount, int existingGroupId = -1)
        where T : INumber<T>
    {
        if (!CarriesOffsets(currency))
        {
            Log.Error($"[PropOffsetService] {currency} cannot carry a display offset");
            return -1;
        }

        if (!T.IsInteger(amount) || amount < T.CreateTruncating(int.MinValue) || amount > T.CreateTruncating(int.MaxValue))
        {
            Log.Error($"[PropOffsetService] offset {amount} is not a whole 32-bit amount");
            return -1;
        }

        var value = int.CreateTruncating(amount);
        INumberOffset stored;
        if (existingGroupId == -1)
        {
            var id = NextFreeGroupId();
            if (id < 0)
            {
                Log.Error("[PropOffsetService] every group id is in use");
                return -1;
            }

            stored = SpawnPropOffsetObject(currency, value, id);
            _propOffsets[id] = stored;
            _propOffsetsGroupId = id + 1 == GroupIdCount ? 0 : id + 1;
        }
        else if (_propOffsets.TryGetValue(existingGroupId, out var existing))
        {
            if (existing is IntNumberOffset typed)
                typed.Add(value);
            else
                existing.AddAmount(value);
            stored = existing;
        }
        else
        {
            stored = SpawnPropOffsetObject(currency, value, existingGroupId);
            _propOffsets[existingGroupId] = stored;
        }

        onPropOffsetChanged?.Invoke(currency, false);
        return stored.GroupId;
    }

    /// <summary>The sum of the pending offsets of <paramref name="currencyType"/>; 0 for a currency without offsets.</summary>
    public int GetPropOffset(Prop currencyType) => GetPropOffset<int>(currencyType);

    public T GetPropOffset<T>(Prop currencyType)
        where T : INumber<T>
    {
        if (!CarriesOffsets(currencyType))
            return T.Zero;
        lock (_lock)
        {
            _cachedCashNumber.SetNumber(0, 0);
            foreach (var offset in _propOffsets.Values)
            {
                if (offset.CurrencyType != currencyType)
                    continue;
                var amount = offset is IntNumberOffset typed ? typed.IntAmount : Convert.ToInt32(offset.Amount, System.Globalization.CultureInfo.InvariantCulture);
                _cachedCashNumber.Add(amount);
            }

            return T.CreateSaturating(Math.Round(_cachedCashNumber.RevertToDouble()));
        }
    }

    public void ClearPropOffset(int groupId)
    {
        if (!_propOffsets.TryGetValue(groupId, out var offset))
            return;
        _scratchIds.Clear();
        _scratchIds.Add(groupId);
        ClearPropOffset(offset.CurrencyType, _scratchIds);
        _scratchIds.Clear();
    }

    /// <summary>Removes every group of <paramref name="currencyType"/>; raises the change also when none matched.</summary>
    public void ClearPropOffset(Prop currencyType)
    {
        _scratchIds.Clear();
        foreach (var (id, offset) in _propOffsets)
        {
            if (offset.CurrencyType == currencyType)
                _scratchIds.Add(id);
        }

        foreach (var id in _scratchIds)
            RecyclePropOffsetObject(id);
        _scratchIds.Clear();
        onPropOffsetChanged?.Invoke(currencyType, true);
    }

    /// <summary>Removes the listed groups that exist, then raises the change for <paramref name="currencyType"/>.</summary>
    public void ClearPropOffset(Prop currencyType, IReadOnlyList<int> groupIds)
    {
        ArgumentNullException.ThrowIfNull(groupIds);
        for (var i = 0; i < groupIds.Count; i++)
            RecyclePropOffsetObject(groupIds[i]);
        onPropOffsetChanged?.Invoke(currencyType, true);
    }

    /// <summary>Removes every group and raises a clear for every currency; the group counter keeps its value.</summary>
    public void ClearAllPropOffset()
    {
        _propOffsets.Clear();
        onPropOffsetChanged?.Invoke(Prop.Coins, true);
        onPropOffsetChanged?.Invoke(Prop.Exp, true);
        onPropOffsetChanged?.Invoke(Prop.Chapter, true);
    }

    /// <summary>Empties the service without events (once per run, at start-up).</summary>
    public void ReInitService()
    {
        _propOffsetsGroupId = 0;
        _propOffsets.Clear();
        _propOffsetPool.Clear();
    }

    private static bool CarriesOffsets(Prop currency) => currency is Prop.Coins or Prop.Exp;

    private int NextFreeGroupId()
    {
        var id = _propOffsetsGroupId;
        for (var tried = 0; tried < GroupIdCount; tried++)
        {
            if (!_propOffsets.ContainsKey(id))
                return id;
            id = id + 1 == GroupIdCount ? 0 : id + 1;
        }

        return -1;
    }

    private void RecyclePropOffsetObject(int groupId)
    {
        if (_propOffsets.Remove(groupId, out var offset))
            _propOffsetPool.Enqueue(offset);
    }

    private INumberOffset SpawnPropOffsetObject(Prop currency, int amount, int id)
    {
        if (_propOffsetPool.TryDequeue(out var pooled) && pooled.CurrencyType == currency)
        {
            if (pooled is IntNumberOffset typed)
                typed.Set(currency, amount, id);
            else
                pooled.Change(currency, amount, id);
            return pooled;
        }

        return GenerateNumberOffsetByType(currency, amount, id);
    }

    private static IntNumberOffset GenerateNumberOffsetByType(Prop currency, int amount, int id) => new(currency, amount, id);
}
