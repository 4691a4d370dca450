/*
 * Checks a container that holds two lists, where taking an item out of list A appends it to list
 * B. The tests fill A, move items across, then compare both lists, their counts and the indexer,
 * which reads from A.
 */
using Spotters.Game.Common;

namespace Spotters.Game.Tests.Common;

public sealed class ComplementaryListTests
{
    [Fact]
    public void MovingTakesTheFirstOccurrenceAndKeepsTheOrderTaken()
    {
        var list = new ComplementaryList<int>(4);
        foreach (var id in new[] { 7, 3, 7, 5 })
            list.AddItemToA(id);

        // From 7, 3, 7, 5, moving 5 leaves 7, 3, 7, and moving 7 takes the one at index 0. A then
        // holds 3, 7, and B holds 5, 7 in the order of the moves.
        Assert.True(list.RemoveItemFromA(5));
        Assert.True(list.RemoveItemFromA(7));

        Assert.Equal([3, 7], list.ListA);
        Assert.Equal([5, 7], list.ListB);
        Assert.Equal(3, list[0]);
        Assert.Equal((2, 2), (list.ListACount, list.ListBCount));
    }

    [Fact]
    public void MovingAMissingItemChangesNothing()
    {
        var list = new ComplementaryList<int>(2);
        list.AddItemToA(1);
        list.RemoveItemFromA(1);

        // The item 1 is already in B, so it counts as missing from A just like 9, which was never
        // added.
        Assert.False(list.RemoveItemFromA(1));
        Assert.False(list.RemoveItemFromA(9));

        Assert.True(list.IsEmptyListA);
        Assert.Equal([1], list.ListB);
    }

    [Fact]
    public void ListsAreLiveAndClearEmptiesBoth()
    {
        var list = new ComplementaryList<string>(1);
        var a = list.ListA;
        // The second add goes past the capacity of 1 given above, which is still 1 at the end, so
        // capacity does not limit the item count.
        list.AddItemToA("x");
        list.AddItemToA("y");
        list.RemoveItemFromA("x");

        Assert.Same(a, list.ListA);
        Assert.Equal(["y"], a);

        list.Clear();
        Assert.Empty(a);
        Assert.Empty(list.ListB);
        Assert.Equal(1, list.Capacity);
    }
}
