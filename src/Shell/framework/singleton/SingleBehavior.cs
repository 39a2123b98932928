using Engine;

namespace Tolvane;

/// <summary>
/// A singleton engine component living on its own scene object that survives scene loads. Once the component is
/// destroyed through this base's destruction hook, the type has no instance for the rest of the process.
/// </summary>
public abstract class SingleBehavior<T> : ObjectComponent, ISingleInstance
    where T : SingleBehavior<T>, new()
{
    // Keyed by the type's hash code; the value is always true. A subclass that overrides the hook without calling the
    // base leaves its type unmarked, so a later Instance makes a fresh object (the log manager relies on this).
    private static readonly Dictionary<int, bool> isDestory = new();
    private static T? _instance;

    /// <summary>The live component, made on first access; null once the type's component was destroyed.</summary>
    public static T? Instance
    {
        get
        {
            if (IsAlive(_instance))
            {
                return _instance;
            }

            if (isDestory.ContainsKey(typeof(T).GetHashCode()))
            {
                return null;
            }

            var owner = new SceneObject(typeof(T).Name);
            owner.KeepAcrossLoads();
            _instance = owner.Add<T>();
            return _instance;
        }
    }

    /// <summary>Marks the type as destroyed for good, unless the whole engine is shutting down with it.</summary>
    protected override void OnDestroyed()
    {
        // Tearing down a whole engine host (the app quitting, or a test's host ending) is not the singleton being
        // destroyed; marking it then would leave a later host without the type for the rest of the process.
        if (!Owner.Host.IsShuttingDown)
        {
            isDestory[typeof(T).GetHashCode()] = true;
        }
    }
}
