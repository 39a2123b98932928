namespace Tolvane;

/// <summary>A plain singleton made when its class is first used; a failing constructor fails the class for good.</summary>
public abstract class ESingleInstance<T> : ISingleInstance
    where T : ESingleInstance<T>, new()
{
    private static readonly T _instance = new();

    /// <summary>The instance made at static initialisation.</summary>
    public static T Instance => _instance;
}
