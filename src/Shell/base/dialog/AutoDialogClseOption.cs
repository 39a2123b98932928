namespace GameBase;

/// <summary>A request to close a dialog by itself; the built-in form only carries it, a replacement message box may act on it.</summary>
public sealed class AutoDialogClseOption
{
    /// <summary>Whether the dialog should close by itself.</summary>
    public bool isAutoClose { get; private set; }

    /// <summary>When to close it (the caller's unit).</summary>
    public int closeTime { get; private set; }

    /// <summary>The answer given when it closes by itself.</summary>
    public MessageDialogResult autoResult { get; private set; }

    /// <summary>A new option; it asks for closing only when <paramref name="isAutoClose"/> is true and the time is above 0.</summary>
    public static AutoDialogClseOption Create(bool isAutoClose, int closeTime, MessageDialogResult autoResult)
    {
        return new AutoDialogClseOption
        {
            isAutoClose = isAutoClose && closeTime > 0,
            closeTime = closeTime,
            autoResult = autoResult,
        };
    }

    /// <summary>Nothing to reset: the option is not pooled.</summary>
    public void Clear()
    {
    }
}
