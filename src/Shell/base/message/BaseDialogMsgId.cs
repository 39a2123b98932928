namespace GameBase;

/// <summary>
/// Dialog message ids carried by <see cref="DialogDispatcher"/>, numbered from 1 in declared order. A dialog is
/// opened with one of them and its answer comes back under the same id. The numbers are the contract with the
/// hot-update modules: never reorder, insert or remove a field.
/// </summary>
public static class BaseDialogMsgId
{
    // Declared first and without an initialiser, for the same reason as in the game message ids.
    private static uint curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameMainDownloadFail = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GameMainInitFail = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint GetMainResList = ++curSor;

    /// <summary>The exit confirmation of the back and home keys.</summary>
    public static readonly uint ExitGame = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint UpdateTip = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint MiniGameUpdateTip = ++curSor;

    /// <summary>A system dialog shown through the message box instead of the platform.</summary>
    public static readonly uint SystemDialog = ++curSor;

    /// <summary>Reserved for the hot-update modules.</summary>
    public static readonly uint Empty = ++curSor;
}
