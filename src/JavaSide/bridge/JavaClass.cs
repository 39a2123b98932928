namespace JavaSide;

/// <summary>A bound Java class: its static methods are called by name with Java-typed arguments.</summary>
public sealed class JavaClass
{
    private readonly Type _type;

    internal JavaClass(string name, Type type)
    {
        Name = name;
        _type = type;
    }

    /// <summary>The fully qualified Java class name.</summary>
    public string Name { get; }

    /// <summary>Calls a static method that returns an object (a manager instance, say); null when it returned none.</summary>
    public JavaObject? CallStaticObject(string method, params object?[]? args)
    {
        object? result = JavaMethods.Invoke(Name, _type, null, method, args, JavaResult.Object);
        return result is null ? null : new JavaObject(Name, result);
    }

    /// <summary>Calls a void static method; throws <see cref="JavaException"/> when the call fails.</summary>
    public void CallStatic(string method, params object?[]? args) =>
        JavaMethods.Invoke(Name, _type, null, method, args, JavaResult.Void);

    /// <summary>Calls a static method returning boolean, int or String; throws <see cref="JavaException"/> when the call fails.</summary>
    public T CallStatic<T>(string method, params object?[]? args) =>
        (T)JavaMethods.Invoke(Name, _type, null, method, args, JavaResultOf<T>.Kind)!;
}
