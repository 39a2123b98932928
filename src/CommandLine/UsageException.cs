namespace Tolvane.CommandLine;

/// <summary>A command line the program cannot take; the message is the one-line reason, in <see cref="Mistake"/>'s words.</summary>
public sealed class UsageException : Exception
{
    /// <summary>A refusal with the reason a user reads.</summary>
    public UsageException(string reason)
        : base(reason)
    {
    }

    /// <summary>A refusal with the reason a user reads, found while handling another exception.</summary>
    public UsageException(string reason, Exception inner)
        : base(reason, inner)
    {
    }

    /// <summary>Not used: a refusal always says why.</summary>
    public UsageException()
        : base("the command line cannot be used")
    {
    }
}
