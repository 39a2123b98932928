namespace Tolvane;

/// <summary>A named value holder recycled through <see cref="ReferencePool"/>; state machines keep their data in these.</summary>
public abstract class Variable : IReference
{
    /// <summary>The type of the held value.</summary>
    public abstract Type Type { get; }

    /// <summary>The held value as an object.</summary>
    public abstract object? GetValue();

    /// <summary>Stores the value; a value of another type is a cast error.</summary>
    public abstract void SetValue(object? value);

    /// <summary>Resets the value to its type's default.</summary>
    public abstract void Clear();
}
