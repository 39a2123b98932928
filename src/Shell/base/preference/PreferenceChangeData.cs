using Tolvane;

namespace GameBase;

/// <summary>
/// Pooled payload of the game message PreferenceChange. It goes back to the reference pool as soon as the dispatch
/// returns, so a listener must not keep it.
/// </summary>
public sealed class PreferenceChangeData : IReference
{
    /// <summary>The field that changed.</summary>
    public string? fieldName { get; private set; }

    /// <summary>The field's group.</summary>
    public IPreference? preference { get; private set; }

    /// <summary>The value before the change.</summary>
    public object? oldValue { get; private set; }

    /// <summary>The value after the change.</summary>
    public object? newVlaue { get; private set; }

    /// <summary>Takes a record from the reference pool and fills it.</summary>
    public static PreferenceChangeData Create(string fieldName, IPreference preference, object? oldValue, object? newValue)
    {
        PreferenceChangeData data = ReferencePool.Acquire<PreferenceChangeData>();
        data.fieldName = fieldName;
        data.preference = preference;
        data.oldValue = oldValue;
        data.newVlaue = newValue;
        return data;
    }

    /// <summary>Empties all four fields.</summary>
    public void Clear()
    {
        fieldName = null;
        preference = null;
        oldValue = null;
        newVlaue = null;
    }
}
