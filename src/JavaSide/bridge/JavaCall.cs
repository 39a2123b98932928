namespace JavaSide;

/// <summary>One call that reached a Java class or object: the class, the method and a copy of the arguments.</summary>
/// <param name="ClassName">The fully qualified Java class name.</param>
/// <param name="Method">The Java method name.</param>
/// <param name="Args">The arguments as they crossed the bridge (strings, ints, booleans, string maps, nulls).</param>
/// <param name="IsStatic">True for a static method of the class.</param>
public sealed record JavaCall(string ClassName, string Method, IReadOnlyList<object?> Args, bool IsStatic);
