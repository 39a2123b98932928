using System.Collections;

namespace Tolvane;

/// <summary>
/// A doubly linked list that keeps the nodes it no longer uses and reuses them, so that moving values in and out
/// allocates nothing once enough nodes exist. Node arguments must belong to this list.
/// </summary>
public sealed partial class TolvaneLinkedList<T> : ICollection<T>, ICollection
{
    private readonly LinkedList<T> m_LinkedList = new();
    private readonly Queue<LinkedListNode<T>> m_CachedNodes = new();

    /// <summary>Number of values.</summary>
    public int Count => m_LinkedList.Count;

    /// <summary>Number of spare nodes held for reuse.</summary>
    public int CachedNodeCount => m_CachedNodes.Count;

    /// <summary>The first node, or null when empty.</summary>
    public LinkedListNode<T>? First => m_LinkedList.First;

    /// <summary>The last node, or null when empty.</summary>
    public LinkedListNode<T>? Last => m_LinkedList.Last;

    /// <inheritdoc />
    public bool IsReadOnly => ((ICollection<T>)m_LinkedList).IsReadOnly;

    /// <inheritdoc />
    public object SyncRoot => ((ICollection)m_LinkedList).SyncRoot;

    /// <inheritdoc />
    public bool IsSynchronized => ((ICollection)m_LinkedList).IsSynchronized;

    /// <summary>Links a value after the node, in a spare node when there is one.</summary>
    public LinkedListNode<T> AddAfter(LinkedListNode<T> node, T value) => LinkBeside(node, value, after: true);

    /// <summary>Links the caller's node after the node.</summary>
    public void AddAfter(LinkedListNode<T> node, LinkedListNode<T> newNode) => m_LinkedList.AddAfter(node, newNode);

    /// <summary>Links a value before the node, in a spare node when there is one.</summary>
    public LinkedListNode<T> AddBefore(LinkedListNode<T> node, T value) => LinkBeside(node, value, after: false);

    /// <summary>Links the caller's node before the node.</summary>
    public void AddBefore(LinkedListNode<T> node, LinkedListNode<T> newNode) => m_LinkedList.AddBefore(node, newNode);

    /// <summary>Links a value at the front, in a spare node when there is one.</summary>
    public LinkedListNode<T> AddFirst(T value)
    {
        LinkedListNode<T> node = AcquireNode(value);
        m_LinkedList.AddFirst(node);
        return node;
    }

    /// <summary>Links the caller's node at the front.</summary>
    public void AddFirst(LinkedListNode<T> node) => m_LinkedList.AddFirst(node);

    /// <summary>Links a value at the end, in a spare node when there is one.</summary>
    public LinkedListNode<T> AddLast(T value)
    {
        LinkedListNode<T> node = AcquireNode(value);
        m_LinkedList.AddLast(node);
        return node;
    }

    /// <summary>Links the caller's node at the end.</summary>
    public void AddLast(LinkedListNode<T> node) => m_LinkedList.AddLast(node);

    /// <summary>Empties the list; every node becomes a spare node.</summary>
    public void Clear()
    {
        LinkedListNode<T>? current = m_LinkedList.First;
        while (current != null)
        {
            LinkedListNode<T>? next = current.Next;
            ReleaseNode(current);
            current = next;
        }

        m_LinkedList.Clear();
    }

    /// <summary>Drops every spare node.</summary>
    public void ClearCachedNodes() => m_CachedNodes.Clear();

    /// <summary>Whether some node holds the value.</summary>
    public bool Contains(T value) => m_LinkedList.Contains(value);

    /// <summary>Copies the values, first to last, into the array from the index.</summary>
    public void CopyTo(T[] array, int index) => m_LinkedList.CopyTo(array, index);

    /// <inheritdoc />
    public void CopyTo(Array array, int index) => ((ICollection)m_LinkedList).CopyTo(array, index);

    /// <summary>The first node holding the value, or null.</summary>
    public LinkedListNode<T>? Find(T value) => m_LinkedList.Find(value);

    /// <summary>The last node holding the value, or null.</summary>
    public LinkedListNode<T>? FindLast(T value) => m_LinkedList.FindLast(value);

    /// <summary>Unlinks the first node holding the value; false when none does.</summary>
    public bool Remove(T value)
    {
        LinkedListNode<T>? node = m_LinkedList.Find(value);
        if (node == null)
        {
            return false;
        }

        m_LinkedList.Remove(node);
        ReleaseNode(node);
        return true;
    }

    /// <summary>Unlinks the node; it becomes a spare node.</summary>
    public void Remove(LinkedListNode<T> node)
    {
        m_LinkedList.Remove(node);
        ReleaseNode(node);
    }

    /// <summary>Unlinks the first node.</summary>
    public void RemoveFirst()
    {
        LinkedListNode<T> first = m_LinkedList.First ?? throw new TolvaneException("First is invalid.");
        m_LinkedList.RemoveFirst();
        ReleaseNode(first);
    }

    /// <summary>Unlinks the last node.</summary>
    public void RemoveLast()
    {
        LinkedListNode<T> last = m_LinkedList.Last ?? throw new TolvaneException("Last is invalid.");
        m_LinkedList.RemoveLast();
        ReleaseNode(last);
    }

    /// <summary>An allocation-free enumerator over the values, first to last.</summary>
    public Enumerator GetEnumerator() => new(m_LinkedList);

    /// <inheritdoc />
    void ICollection<T>.Add(T value) => AddLast(value);

    /// <inheritdoc />
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    /// <inheritdoc />
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private LinkedListNode<T> AcquireNode(T value)
    {
        if (m_CachedNodes.Count > 0)
        {
            LinkedListNode<T> node = m_CachedNodes.Dequeue();
            node.Value = value;
            return node;
        }

        return new LinkedListNode<T>(value);
    }

    private void ReleaseNode(LinkedListNode<T> node)
    {
        node.Value = default!;
        m_CachedNodes.Enqueue(node);
    }

    private LinkedListNode<T> LinkBeside(LinkedListNode<T> node, T value, bool after)
    {
        LinkedListNode<T> newNode = AcquireNode(value);
        try
        {
            if (after)
            {
                m_LinkedList.AddAfter(node, newNode);
            }
            else
            {
                m_LinkedList.AddBefore(node, newNode);
            }
        }
        catch
        {
            // A node of another list was refused; the list is unchanged and the new node stays spare.
            ReleaseNode(newNode);
            throw;
        }

        return newNode;
    }
}
