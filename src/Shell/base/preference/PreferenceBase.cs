using Tolvane;

namespace GameBase;

/// <summary>Base of a preference group: a plain singleton whose typed properties read and write through <see cref="manager"/>.</summary>
public abstract class PreferenceBase<T> : LSingleInstance<T>, IPreference
    where T : PreferenceBase<T>, new()
{
    /// <inheritdoc />
    public abstract string PreferenceName { get; }

    /// <inheritdoc />
    public abstract bool IsUserData { get; }

    /// <summary>The preference manager that stores the group's values.</summary>
    protected PreferenceManager manager => PreferenceManager.Instance;

    /// <summary>Runs the group's <see cref="Init"/> once, when the singleton is made.</summary>
    public override void OnNew()
    {
        Init();
    }

    /// <summary>Set-up hook of the group; empty by default.</summary>
    protected virtual void Init()
    {
    }
}
