namespace JavaSide;

/// <summary>A Java object reached through the bridge: its instance methods are called by name with Java-typed arguments.</summary>
public sealed class JavaObject
{
    private readonly object _target;

    internal JavaObject(string className, object target)
    {
        ClassName = className;
        _target = target;
    }

    /// <summary>The fully qualified Java class name of the object.</summary>
    public string ClassName { get; }

    internal object Target => _target;

    /// <summary>Calls a void instance method; throws <see cref="JavaException"/> when the call fails.</summary>
    public void Call(string method, params object?[]? args) =>
        JavaMethods.Invoke(ClassName, _target.GetType(), _target, method, args, JavaResult.Void);

    /// <summary>Calls an instance method returning boolean, int or String; throws <see cref="JavaException"/> when the call fails.</summary>
    public T Call<T>(string method, params object?[]? args) =>
        (T)JavaMethods.Invoke(ClassName, _target.GetType(), _target, method, args, JavaResultOf<T>.Kind)!;
}
