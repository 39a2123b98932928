namespace GameBase;

/// <summary>The replaceable message box through which the system asks every modal question.</summary>
public static class MessageBox
{
    /// <summary>The message box in use; the built-in form until the hot-update modules install their own.</summary>
    public static MessageBoxBase Instance = new DefaultMessageBox();

    /// <summary>Shows a question through <see cref="Instance"/>.</summary>
    public static void Show(uint msgId, string? caption, string? tipText, DialogType dialogType, object? userdata = null, AutoDialogClseOption? autoDialogCloseOption = null, MsgFromInfo? msgFromInfo = null)
    {
        Instance.Show(msgId, caption, tipText, dialogType, userdata, autoDialogCloseOption, msgFromInfo);
    }

    /// <summary>Shows questions on the built-in form.</summary>
    public sealed class DefaultMessageBox : MessageBoxBase
    {
        /// <inheritdoc />
        public override void Show(uint msgId, string? caption, string? tipText, DialogType dialogType, object? userdata, AutoDialogClseOption? autoDialogCloseOption, MsgFromInfo? msgFromInfo)
        {
            UIMsgForm.Show(msgId, caption, tipText, dialogType, userdata, autoDialogCloseOption, msgFromInfo);
        }
    }
}
