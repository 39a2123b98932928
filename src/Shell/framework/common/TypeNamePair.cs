namespace Tolvane;

/// <summary>The (type, name) key under which state machines and object pools are registered.</summary>
public readonly struct TypeNamePair : IEquatable<TypeNamePair>
{
    private readonly Type? m_Type;
    private readonly string m_Name;

    /// <summary>A key with the empty name.</summary>
    public TypeNamePair(Type type)
        : this(type, string.Empty)
    {
    }

    /// <summary>A key with a name; a null name is the empty name.</summary>
    public TypeNamePair(Type type, string? name)
    {
        m_Type = type ?? throw new TolvaneException("Type is invalid.");
        m_Name = name ?? string.Empty;
    }

    /// <summary>The type half of the key.</summary>
    public Type Type => m_Type!;

    /// <summary>The name half of the key, never null.</summary>
    public string Name => m_Name ?? string.Empty;

    /// <summary>The full name of the type, or that name, a dot and the name.</summary>
    public override string ToString()
    {
        if (m_Type == null)
        {
            throw new TolvaneException("Type is invalid.");
        }

        string typeName = m_Type.FullName ?? m_Type.Name;
        return string.IsNullOrEmpty(m_Name) ? typeName : Utility.Text.Format("{0}.{1}", typeName, m_Name);
    }

    /// <inheritdoc />
    public override int GetHashCode() => (m_Type?.GetHashCode() ?? 0) ^ Name.GetHashCode(StringComparison.Ordinal);

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is TypeNamePair other && Equals(other);

    /// <summary>Same type and ordinally equal names.</summary>
    public bool Equals(TypeNamePair value) => m_Type == value.m_Type && string.Equals(Name, value.Name, StringComparison.Ordinal);

    /// <summary>Same type and ordinally equal names.</summary>
    public static bool operator ==(TypeNamePair a, TypeNamePair b) => a.Equals(b);

    /// <summary>Different type or names.</summary>
    public static bool operator !=(TypeNamePair a, TypeNamePair b) => !a.Equals(b);
}
