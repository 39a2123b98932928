namespace GameBase;

/// <summary>Button labels of a dialog; when given, they replace the default labels even when empty.</summary>
public sealed class MsgFromInfo
{
    /// <summary>Label of the cancel button.</summary>
    public string? CancelText;

    /// <summary>Label of the OK button.</summary>
    public string? ConfirmText;
}
