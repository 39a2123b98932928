using Engine;

namespace GameBase;

/// <summary>
/// Base of every SDK component. A family is a neutral class that only logs and answers fixed defaults, and an
/// Android subclass that calls the family's Java manager; both receive the Java side's one-string answers on the
/// public callbacks of the neutral class.
/// </summary>
public abstract class SDKBase : ObjectComponent
{
    /// <summary>True on the classes that reach a Java manager.</summary>
    public virtual bool isExtend => false;

    /// <summary>The component's log tag.</summary>
    public abstract string Tag { get; }
}
