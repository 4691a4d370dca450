/*
 * Pins down the bookkeeping of pending currency offsets. Adding an amount returns a group id, or
 * -1 when refused; reading a currency sums its groups; clearing works by group, by currency or for
 * everything. The constructor records each change event with its clear flag, so tests can compare
 * the exact sequence.
 */
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Tests.UI.Loot;

public sealed class PropOffsetServiceTests
{
    private readonly PropOffsetService _offsets = new();
    private readonly List<(Prop, bool)> _events = [];

    public PropOffsetServiceTests() => _offsets.onPropOffsetChanged += (c, clear) => _events.Add((c, clear));

    [Fact]
    public void A_counter_shows_its_pending_offsets_until_their_group_is_cleared()
    {
        Assert.Equal(0, _offsets.GetPropOffset(Prop.Coins));
        Assert.Equal(0, _offsets.GetPropOffset(Prop.Exp));
        Assert.Equal(0, _offsets.AddPropOffset(Prop.Coins, -50));
        Assert.Equal(1, _offsets.AddPropOffset(Prop.Coins, -25));
        Assert.Equal(2, _offsets.AddPropOffset(Prop.Exp, -300));
        Assert.Equal(-75, _offsets.GetPropOffset(Prop.Coins));
        Assert.Equal(-300L, _offsets.GetPropOffset<long>(Prop.Exp));
        Assert.Equal(0, _offsets.GetPropOffset(Prop.Chapter));

        // The literal 0 selects the overload taking a group id, so just the -50 goes and -25
        // remains.
        _offsets.ClearPropOffset(0);
        Assert.Equal(-25, _offsets.GetPropOffset(Prop.Coins));
        _offsets.ClearPropOffset(Prop.Coins);
        Assert.Equal(0, _offsets.GetPropOffset(Prop.Coins));
        Assert.Equal(-300, _offsets.GetPropOffset(Prop.Exp));
        Assert.Equal([(Prop.Coins, false), (Prop.Coins, false), (Prop.Exp, false), (Prop.Coins, true), (Prop.Coins, true)], _events);
    }

    /// <summary>
    /// The Exp amount joins group 7 but counts as Coins, the group's first currency: 30 - 10 = 20.
    /// An explicit id does not advance the automatic numbering, which still starts at 0.
    /// </summary>
    [Fact]
    public void An_explicit_group_id_is_created_or_extended_and_keeps_its_first_currency()
    {
        Assert.Equal(7, _offsets.AddPropOffset(Prop.Coins, 30, 7));
        Assert.Equal(7, _offsets.AddPropOffset(Prop.Exp, -10, 7));
        Assert.Equal(20, _offsets.GetPropOffset(Prop.Coins));
        Assert.Equal(0, _offsets.GetPropOffset(Prop.Exp));
        Assert.Equal(0, _offsets.AddPropOffset(Prop.Coins, -1));
    }

    [Fact]
    public void Clears_raise_their_events_as_the_counters_expect()
    {
        _offsets.AddPropOffset(Prop.Coins, -5);
        _events.Clear();
        // An unknown group is ignored silently, whereas clearing a currency raises its event even
        // with nothing pending.
        _offsets.ClearPropOffset(42);
        Assert.Empty(_events);
        _offsets.ClearPropOffset(Prop.Exp);
        Assert.Equal([(Prop.Exp, true)], _events);

        _events.Clear();
        _offsets.ClearAllPropOffset();
        Assert.Equal([(Prop.Coins, true), (Prop.Exp, true), (Prop.Chapter, true)], _events);
        // Clearing everything keeps the id sequence going, here to 1; ReInitService raises no
        // event and restarts it at 0.
        Assert.Equal(1, _offsets.AddPropOffset(Prop.Coins, -5));

        _events.Clear();
        _offsets.ReInitService();
        Assert.Empty(_events);
        Assert.Equal(0, _offsets.GetPropOffset(Prop.Coins));
        Assert.Equal(0, _offsets.AddPropOffset(Prop.Coins, -5));
    }

    /// <summary>
    /// 5,000,000,000 exceeds the int range and 2.5 has a fraction, but the double -3.0 is whole and
    /// accepted. It gets id 0, so refusals use up no id.
    /// </summary>
    [Fact]
    public void A_currency_that_cannot_be_summed_or_an_amount_that_is_not_whole_is_refused()
    {
        Assert.Equal(-1, _offsets.AddPropOffset(Prop.Chapter, -3));
        Assert.Equal(-1, _offsets.AddPropOffset(Prop.Coins, 2.5));
        Assert.Equal(-1, _offsets.AddPropOffset(Prop.Coins, 5_000_000_000L));
        Assert.Equal(0, _offsets.Count);
        Assert.Empty(_events);
        Assert.Equal(0, _offsets.AddPropOffset(Prop.Coins, -3.0));
    }

    [Fact]
    public void Group_ids_wrap_after_65535_and_skip_ids_still_in_use()
    {
        var kept = _offsets.AddPropOffset(Prop.Coins, -1);
        // Each pass takes the next id and frees it at once, leaving the last id, GroupIdCount - 1,
        // for the add that follows.
        for (var i = 1; i < PropOffsetService.GroupIdCount - 1; i++)
            _offsets.ClearPropOffset(_offsets.AddPropOffset(Prop.Exp, -1));
        Assert.Equal(PropOffsetService.GroupIdCount - 1, _offsets.AddPropOffset(Prop.Exp, -2));

        // 0 is still held by the first group, so the next new group takes 1.
        Assert.Equal(0, kept);
        Assert.Equal(1, _offsets.AddPropOffset(Prop.Exp, -4));
        Assert.Equal(-1, _offsets.GetPropOffset(Prop.Coins));
        Assert.Equal(-6, _offsets.GetPropOffset(Prop.Exp));
        Assert.Equal(3, _offsets.Count);
    }
}
