namespace GameBase;

/// <summary>How a dialog was answered.</summary>
public enum MessageDialogResult
{
    /// <summary>The OK button.</summary>
    OK = 0,

    /// <summary>The cancel button.</summary>
    Cancle = 1,

    /// <summary>Closed without a button (never produced by the built-in form).</summary>
    Close = 2,
}
