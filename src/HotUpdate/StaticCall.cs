using System.Reflection;

namespace HotUpdate;

/// <summary>Finds a type of a code module by its full name and calls a public static method on it.</summary>
public static class StaticCall
{
    /// <summary>The type of that full name (nested types joined by "+") in this module only; null when it has none.</summary>
    public static Type? FindType(Assembly module, string fullName)
    {
        ArgumentNullException.ThrowIfNull(module);
        ArgumentException.ThrowIfNullOrEmpty(fullName);
        return module.GetType(fullName, throwOnError: false, ignoreCase: false);
    }

    /// <summary>
    /// Calls the type's public static method of that name that takes no arguments and returns its result (null for
    /// none). A failure inside the method reaches the caller as itself, not wrapped.
    /// </summary>
    /// <exception cref="MissingMethodException">The type has no such method.</exception>
    public static object? Invoke(Type type, string methodName)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        MethodInfo? method = type.GetMethod(methodName, BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes);
        if (method is null || method.ContainsGenericParameters)
        {
            throw new MissingMethodException(
                $"{type.FullName} has no public static method {methodName}() that takes no arguments.");
        }

        return method.Invoke(null, BindingFlags.DoNotWrapExceptions, binder: null, parameters: null, culture: null);
    }
}
