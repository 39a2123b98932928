namespace Tolvane.ObjectPool;

/// <summary>An idle object's entry in its pool.</summary>
public abstract class ObjectInfo
{
    /// <summary>Seconds the object has been idle, in unscaled time.</summary>
    public float survival { get; set; }
}
