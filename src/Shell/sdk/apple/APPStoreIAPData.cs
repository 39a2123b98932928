namespace GameBase;

/// <summary>An App Store purchase answer.</summary>
public sealed class APPStoreIAPData
{
    /// <summary>The purchase state as the store codes it.</summary>
    public int payState;

    /// <summary>The purchase receipt.</summary>
    public string? receiptStr;
}
