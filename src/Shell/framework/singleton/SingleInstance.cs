namespace Tolvane;

/// <summary>Base of the plain singletons that are made on first use and set themselves up in <see cref="OnNew"/>.</summary>
public abstract class SingleInstance : ISingleInstance
{
    /// <summary>Runs once, right after the instance is made and stored.</summary>
    public abstract void OnNew();
}
