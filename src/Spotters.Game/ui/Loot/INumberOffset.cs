namespace Spotters.Game.UI.Loot;

/// <summary>One pending display offset: an amount of one currency, stored under a group id.</summary>
public interface INumberOffset
{
    object AddAmount(object delta);

    int GroupId { get; }

    void Change(Prop currencyType, object amount, int existingGroupId = -1);

    Prop CurrencyType { get; }

    object Amount { get; }
}
