namespace Tolvane;

/// <summary>
/// A plain singleton made on first access. The instance is stored before <see cref="SingleInstance.OnNew"/> runs, so
/// an <c>OnNew</c> that reads <see cref="Instance"/> sees the same object instead of starting a second creation.
/// </summary>
public abstract class LSingleInstance<T> : SingleInstance
    where T : LSingleInstance<T>, new()
{
    private static T? _instance;

    /// <summary>The single instance, made on first access; null only while its constructor keeps failing.</summary>
    public static T Instance
    {
        get
        {
            if (_instance != null)
            {
                return _instance;
            }

            try
            {
                _instance = new T();
                _instance.OnNew();
            }
            catch (Exception e)
            {
                // Nothing is undone: a failed constructor leaves no instance (the next access tries again), a
                // failed OnNew keeps the half-set-up instance and is not run again.
                Log.Error("create Instance error:" + e);
            }

            return _instance!;
        }
    }

    /// <summary>Set-up hook of the subclass; empty by default.</summary>
    public override void OnNew()
    {
    }
}
