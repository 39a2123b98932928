namespace Desktop;

/// <summary>Thrown when no window can be opened (no display, or no usable graphics driver).</summary>
public sealed class DisplayUnavailableException : Exception
{
    /// <summary>Makes the exception with a message a user can act on.</summary>
    public DisplayUnavailableException(string message)
        : base(message)
    {
    }
}
