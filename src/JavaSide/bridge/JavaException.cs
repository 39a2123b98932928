namespace JavaSide;

/// <summary>A failure on the Java side of the bridge: an unknown class, a missing method, a bad argument or a manager that threw.</summary>
public sealed class JavaException : Exception
{
    /// <summary>Makes the failure with a message that names the class and method, never the argument values.</summary>
    public JavaException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the failure around what a manager threw.</summary>
    public JavaException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
