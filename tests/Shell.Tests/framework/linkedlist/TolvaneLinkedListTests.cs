/*
 * Checks a linked list that keeps its removed nodes in a cache and uses them again for later
 * values. The tests compare node identity and CachedNodeCount as well as contents, since reuse
 * cannot be seen from the values alone.
 */
using Tolvane;

namespace Shell.Tests.Framework;

public sealed class TolvaneLinkedListTests
{
    [Fact]
    public void Removed_nodes_are_kept_and_reused_by_the_next_value_add()
    {
        var list = Make(1, 2, 3);
        LinkedListNode<int> first = list.First!;

        list.RemoveFirst();
        Assert.Equal(1, list.CachedNodeCount);
        // The value is reset to its default on removal, so a spare node holding a reference type
        // would not keep the old object alive.
        Assert.Equal(0, first.Value);

        LinkedListNode<int> reused = list.AddLast(4);

        Assert.Same(first, reused);
        Assert.Equal(0, list.CachedNodeCount);
        Assert.Equal([2, 3, 4], list);
    }

    [Fact]
    public void Clear_keeps_every_node_and_the_oldest_spare_node_is_used_first()
    {
        var list = Make(1, 2, 3);
        LinkedListNode<int> first = list.First!;

        list.Clear();

        Assert.Empty(list);
        Assert.Equal(3, list.CachedNodeCount);
        // Clear caches the nodes from first to last and they are taken in that order, so the node
        // that held 1 comes back first.
        Assert.Same(first, list.AddFirst(9));
        list.ClearCachedNodes();
        Assert.Equal(0, list.CachedNodeCount);
    }

    [Fact]
    public void Values_link_before_after_and_at_both_ends()
    {
        var list = Make(2, 4);

        list.AddBefore(list.Last!, 3);
        list.AddAfter(list.Last!, 5);
        list.AddFirst(1);
        ((ICollection<int>)list).Add(6);

        Assert.Equal([1, 2, 3, 4, 5, 6], list);
        Assert.Equal(6, list.Count);
    }

    [Fact]
    public void Caller_made_nodes_link_without_touching_the_cache()
    {
        var list = Make(2);
        // Leaves one spare node behind. The count is still 1 at the end, which shows that adding a
        // ready-made node neither takes from the cache nor adds to it.
        list.RemoveFirst();

        list.AddLast(new LinkedListNode<int>(3));
        list.AddFirst(new LinkedListNode<int>(1));

        Assert.Equal([1, 3], list);
        Assert.Equal(1, list.CachedNodeCount);
    }

    [Fact]
    public void Finding_and_removing_by_value()
    {
        var list = Make(1, 2, 1);

        Assert.Same(list.First, list.Find(1));
        Assert.Same(list.Last, list.FindLast(1));
        Assert.Contains(2, list);
        Assert.False(list.Remove(7));
        Assert.Equal(0, list.CachedNodeCount);
        // Only the first match goes: 1, 2, 1 becomes 2, 1.
        Assert.True(list.Remove(1));

        Assert.Equal([2, 1], list);
        var copy = new int[3];
        list.CopyTo(copy, 1);
        Assert.Equal([0, 2, 1], copy);
    }

    [Fact]
    public void A_node_of_another_list_is_refused_and_both_lists_are_unchanged()
    {
        var list = Make(1);
        var other = Make(5);

        Assert.Throws<InvalidOperationException>(() => list.AddAfter(other.First!, 2));
        Assert.Throws<InvalidOperationException>(() => list.Remove(other.First!));

        Assert.Equal([1], list);
        Assert.Equal([5], other);
        // The cache was empty after Make, so the refused calls do leave one spare node behind even
        // though the contents of both lists are unchanged.
        Assert.Equal(1, list.CachedNodeCount);
    }

    public static TheoryData<Action, string> MisuseCases => new()
    {
        { () => new TolvaneLinkedList<int>().RemoveFirst(), "First is invalid." },
        { () => new TolvaneLinkedList<int>().RemoveLast(), "Last is invalid." },
        { () => _ = new TolvaneLinkedList<int>.Enumerator(null), "Linked list is invalid." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void Misuse_throws_its_message(Action call, string message)
    {
        // Assert.Throws accepts the exact exception type only, so a class derived from
        // TolvaneException would fail here.
        Assert.Equal(message, Assert.Throws<TolvaneException>(call).Message);
    }

    /// <summary>
    /// Adds to a new list whose cache is empty, so the tests start with a cached count of 0.
    /// </summary>
    private static TolvaneLinkedList<int> Make(params int[] values)
    {
        var list = new TolvaneLinkedList<int>();
        foreach (int value in values)
        {
            list.AddLast(value);
        }

        return list;
    }
}
