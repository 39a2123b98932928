namespace Tolvane;

/// <summary>A variable holding a value of type T.</summary>
public abstract class Variable<T> : Variable
{
    private T m_Value = default!;

    /// <summary>The held value.</summary>
    public T Value
    {
        get => m_Value;
        set => m_Value = value;
    }

    /// <inheritdoc />
    public override Type Type => typeof(T);

    /// <inheritdoc />
    public override object? GetValue() => m_Value;

    /// <inheritdoc />
    public override void SetValue(object? value)
    {
        // Unboxing null into a value type fails with a null reference, not the cast error other wrong values give.
        if (value is null && default(T) is not null)
        {
            throw new InvalidCastException("Unable to cast null to type '" + typeof(T).FullName + "'.");
        }

        m_Value = (T)value!;
    }

    /// <inheritdoc />
    public override void Clear() => m_Value = default!;

    /// <summary>The value's text, or "&lt;Null&gt;" when there is no value.</summary>
    public override string ToString() => m_Value?.ToString() ?? "<Null>";
}
