namespace Tolvane;

/// <summary>The one exception the framework throws for misuse; its message is a short English sentence.</summary>
public class TolvaneException : Exception
{
    /// <summary>Creates the exception without a message.</summary>
    public TolvaneException()
    {
    }

    /// <summary>Creates the exception with a message.</summary>
    public TolvaneException(string? message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the failure that caused it.</summary>
    public TolvaneException(string? message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
