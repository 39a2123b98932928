namespace AotMetadata;

/// <summary>A fixed-capacity ring of values that keeps the newest ones.</summary>
public sealed class ValueRing<T>
    where T : struct
{
    private readonly T[] m_Items;
    private int m_Next;

    /// <summary>Makes an empty ring.</summary>
    public ValueRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        m_Items = new T[capacity];
    }

    /// <summary>How many values it holds.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a value, dropping the oldest when full.</summary>
    public void Add(T value)
    {
        m_Items[m_Next] = value;
        m_Next = (m_Next + 1) % m_Items.Length;
        Count = Math.Min(Count + 1, m_Items.Length);
    }

    /// <summary>The value <paramref name="age"/> places back from the newest (0 is the newest).</summary>
    public T Recent(int age)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(age);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(age, Count);
        int index = (m_Next - 1 - age + m_Items.Length) % m_Items.Length;
        return m_Items[index];
    }
}
