namespace GameBase;

/// <summary>A message box: shows a modal question and dispatches its answer on the dialog dispatcher under the given id.</summary>
public abstract class MessageBoxBase
{
    /// <summary>Shows the question; the answer comes back as <paramref name="msgId"/> with a <see cref="DialogResultInfo"/>.</summary>
    public abstract void Show(uint msgId, string? caption, string? tipText, DialogType dialogType, object? userdata, AutoDialogClseOption? autoDialogCloseOption, MsgFromInfo? msgFromInfo);
}
