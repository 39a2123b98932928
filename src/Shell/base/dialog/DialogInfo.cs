using Tolvane;

namespace GameBase;

/// <summary>Pooled dialog request: what to show and where the answer goes.</summary>
public sealed class DialogInfo : IReference
{
    /// <summary>The dialog message id under which the answer is dispatched.</summary>
    public uint msgId { get; private set; }

    /// <summary>The title.</summary>
    public string? caption { get; private set; }

    /// <summary>The body text.</summary>
    public string? tipText { get; private set; }

    /// <summary>The layout.</summary>
    public DialogType dialogType { get; private set; }

    /// <summary>The caller's value, given back with the answer.</summary>
    public object? userdata { get; private set; }

    /// <summary>The auto-close request, if any.</summary>
    public AutoDialogClseOption? autoCloseOptions { get; private set; }

    /// <summary>Custom button labels, if any.</summary>
    public MsgFromInfo? MsgFromInfo { get; private set; }

    /// <summary>Takes a record from the reference pool and sets all seven values.</summary>
    public static DialogInfo Create(uint msgId, string? caption, string? tipText, DialogType dialogType, object? userdata, AutoDialogClseOption? dialogClseOption, MsgFromInfo? msgFromInfo)
    {
        DialogInfo info = ReferencePool.Acquire<DialogInfo>();
        info.msgId = msgId;
        info.caption = caption;
        info.tipText = tipText;
        info.dialogType = dialogType;
        info.userdata = userdata;
        info.autoCloseOptions = dialogClseOption;
        info.MsgFromInfo = msgFromInfo;
        return info;
    }

    /// <summary>Drops the texts, the options and the user data; the id and the layout stay.</summary>
    public void Clear()
    {
        caption = null;
        tipText = null;
        autoCloseOptions = null;
        MsgFromInfo = null;
        userdata = null;
    }
}
