namespace JavaSide;

/// <summary>How a sandboxed vendor operation ends.</summary>
public enum SandboxOutcome
{
    /// <summary>The operation succeeds and answers with its sample payload.</summary>
    Success,

    /// <summary>The user cancels; the vendor's cancel answer is sent.</summary>
    Cancel,

    /// <summary>The operation fails; the vendor's failure answer is sent.</summary>
    Failure,

    /// <summary>No answer ever comes (a lost callback).</summary>
    Silent,
}
