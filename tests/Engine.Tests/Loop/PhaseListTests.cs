/*
 * Checks how a PhaseList keeps item positions stable while it is being walked and closes its holes
 * otherwise. Removing leaves a hole, and each item stores its own index, which the list updates
 * through ItemIndex. Walks nest: compaction has an effect only once every BeginWalk is matched by
 * an EndWalk, or after Clear.
 */
using Tinmarsh.Engine.Loop;

namespace Tinmarsh.Engine.Tests.Loop;

public sealed class PhaseListTests
{
    private sealed class Item(string name)
    {
        public string Name { get; } = name;

        /// <summary>
        /// Written by the list through ItemIndex; -1 means the item is in no list.
        /// </summary>
        public int Index = -1;
    }

    private readonly struct ItemIndex : IPhaseListIndex<Item?>
    {
        public Item? Hole => null;

        public bool IsHole(Item? item) => item is null;

        public int Get(Item? item) => item!.Index;

        public void Set(Item? item, int index) => item!.Index = index;
    }

    /// <summary>
    /// Fills the list to its capacity, so the next Add has to close holes or grow.
    /// </summary>
    private static (PhaseList<Item?, ItemIndex> List, Item[] Items) Full(int capacity)
    {
        var list = new PhaseList<Item?, ItemIndex>(default, capacity);
        var items = Enumerable.Range(0, capacity).Select(i => new Item($"i{i}")).ToArray();
        foreach (var item in items)
        {
            list.Add(item);
        }

        return (list, items);
    }

    private static string Contents(PhaseList<Item?, ItemIndex> list) =>
        string.Join(" ", Enumerable.Range(0, list.Count).Select(i => list[i]?.Name ?? "_"));

    private static void AssertIndicesMatch(PhaseList<Item?, ItemIndex> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } item)
            {
                Assert.Equal(i, item.Index);
            }
        }
    }

    [Fact]
    public void AWalkInProgressKeepsItsIndicesUntilTheLastWalkEnds()
    {
        var (list, items) = Full(4);
        var bound = list.BeginWalk();
        var inner = list.BeginWalk();

        // Removing, then adding to a full list that has holes, and compacting: nothing the walks see may move.
        list.Remove(items[1]);
        var added = new Item("new");
        // The hole at 1 is not reused during a walk: the new item goes to index 4, beyond the
        // bound of 4 that both walks took.
        list.Add(added);
        list.Compact();
        list.EndWalk();
        // The outer walk is still open, so this call must leave the hole in place as well.
        list.Compact();

        Assert.Equal(4, bound);
        Assert.Equal(4, inner);
        Assert.Equal("i0 _ i2 i3 new", Contents(list));
        Assert.Equal([0, -1, 2, 3], items.Select(i => i.Index));
        Assert.Equal(4, added.Index);

        list.EndWalk();
        list.Compact();

        Assert.Equal("i0 i2 i3 new", Contents(list));
        Assert.Equal(4, list.LiveCount);
        AssertIndicesMatch(list);
    }

    [Fact]
    public void OutsideAWalkAFullListClosesItsHolesBeforeGrowingAndKeepsTheOrder()
    {
        var (list, items) = Full(4);
        list.Remove(items[0]);
        list.Remove(items[2]);
        // Closing the holes at 0 and 2 moves i1 and i3 to 0 and 1, so "a" lands at 2.
        list.Add(new Item("a"));

        Assert.Equal("i1 i3 a", Contents(list));
        AssertIndicesMatch(list);

        // "b" takes the fourth and last slot; "c" then finds no hole to close and makes the list
        // grow.
        list.Add(new Item("b"));
        list.Add(new Item("c"));
        Assert.Equal("i1 i3 a b c", Contents(list));
        AssertIndicesMatch(list);
    }

    [Fact]
    public void AnItemIsInTheListOnceAndClearLetsEveryItemGo()
    {
        var (list, items) = Full(3);
        // A second Add of a listed item and a second Remove of a removed one both change nothing.
        list.Add(items[0]);
        list.Remove(items[1]);
        list.Remove(items[1]);

        Assert.Equal("i0 _ i2", Contents(list));
        Assert.Equal(2, list.LiveCount);

        // Left without an EndWalk, so that Clear has an open walk to end.
        list.BeginWalk();
        list.Clear();

        Assert.Equal(0, list.Count);
        Assert.All(items, i => Assert.Equal(-1, i.Index));

        // Clear also ended the walk, so the list compacts again.
        list.Add(items[2]);
        list.Add(items[0]);
        list.Remove(items[2]);
        list.Compact();
        Assert.Equal("i0", Contents(list));
        AssertIndicesMatch(list);
    }
}
