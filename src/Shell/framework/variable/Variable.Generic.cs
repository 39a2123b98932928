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
    public override void SetValue(object? value) => m_Value = (T)value!;

    /// <inheritdoc />
    public override void Clear() => m_Value = default!;

    /// <summary>The value's text, or "&lt;Null&gt;" when there is no value.</summary>
    public override string ToString() => m_Value?.ToString() ?? "<Null>";
}
