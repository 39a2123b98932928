namespace Tolvane;

/// <summary>A record that is recycled through <see cref="ReferencePool"/>.</summary>
public interface IReference
{
    /// <summary>Resets the record to its empty state; the pool calls it on every release.</summary>
    void Clear();
}
