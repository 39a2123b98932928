namespace OrvelGame;

/// <summary>A scene resource pool with one instance for the whole process, made on first use (not pooled).</summary>
public abstract class StaticResPool<T> : SceneResPool
    where T : new()
{
    private static T? _instance;

    /// <summary>Only the base constructor runs.</summary>
    protected StaticResPool()
    {
    }

    /// <summary>The instance, made on first use.</summary>
    public static T Instance => _instance ??= new T();
}
