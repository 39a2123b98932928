namespace GameBase;

/// <summary>The advertising front, kept for the hot-update modules; it shows nothing in this build.</summary>
public static class AdSDK
{
    /// <summary>The callback of the last <see cref="Show"/>; never called.</summary>
    public static Action<bool>? OnCallBack;

    /// <summary>Does nothing.</summary>
    public static void Init()
    {
    }

    /// <summary>Does nothing.</summary>
    public static void Show(Action<bool>? callBack)
    {
    }
}
