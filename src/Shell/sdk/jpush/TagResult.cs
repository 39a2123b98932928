namespace GameBase;

/// <summary>The answer of a push tag request.</summary>
public sealed class TagResult
{
    /// <summary>The device's whole tag set after the request.</summary>
    public string[]? Tags;

    /// <summary>0 for success, the push service's error code otherwise.</summary>
    public int ErrCode;

    /// <summary>The sequence number of the request it answers.</summary>
    public int Sequence;
}
