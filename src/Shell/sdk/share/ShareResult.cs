namespace GameBase;

/// <summary>The answer of a share.</summary>
public sealed class ShareResult
{
    /// <summary>The outcome as the Java side codes it.</summary>
    public int state;

    /// <summary>The tag of the share it answers.</summary>
    public string? shareTag;
}
