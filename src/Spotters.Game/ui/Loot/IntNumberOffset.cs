/*
 * Holds one mutable pending amount with its currency and group id. PropOffsetService uses the
 * typed Set, Add and IntAmount to avoid boxing, and pools instances, so a cleared object may later
 * carry another group's values.
 */
namespace Spotters.Game.UI.Loot;

/// <summary>An offset of whole coins or experience points.</summary>
public sealed class IntNumberOffset(Prop currencyType, int amount, int existingGroupId = -1) : INumberOffset
{
    private int _amount = amount;
    private Prop _currency = currencyType;
    private int _groupId = existingGroupId;

    public int GroupId => _groupId;

    public Prop CurrencyType => _currency;

    public object Amount => _amount;

    /// <summary>The amount as the number it is, without boxing.</summary>
    public int IntAmount => _amount;

    public object AddAmount(object delta)
    {
        // Convert.ToInt32 turns null into 0, rounds halves to the even number (2.5 gives 2) and
        // throws when the value does not fit an int.
        _amount += Convert.ToInt32(delta, System.Globalization.CultureInfo.InvariantCulture);
        return _amount;
    }

    public void Change(Prop currencyType, object amount, int existingGroupId = -1)
    {
        _currency = currencyType;
        _amount = Convert.ToInt32(amount, System.Globalization.CultureInfo.InvariantCulture);
        _groupId = existingGroupId;
    }

    /// <summary>
    /// Overwrites all three fields, since a pooled object still holds the values of its previous
    /// group.
    /// </summary>
    internal void Set(Prop currencyType, int amount, int groupId)
    {
        _currency = currencyType;
        _amount = amount;
        _groupId = groupId;
    }

    internal void Add(int delta) => _amount += delta;
}
