using Tolvane;

namespace GameBase;

/// <summary>Pooled dialog answer; valid only while the listeners of the dialog message run.</summary>
public sealed class DialogResultInfo : IReference
{
    /// <summary>How the dialog was answered.</summary>
    public MessageDialogResult result { get; private set; }

    /// <summary>The user data of the request.</summary>
    public object? userdata { get; private set; }

    /// <summary>Takes a record from the reference pool and fills it.</summary>
    public static DialogResultInfo Create(MessageDialogResult result, object? userdata)
    {
        DialogResultInfo info = ReferencePool.Acquire<DialogResultInfo>();
        info.result = result;
        info.userdata = userdata;
        return info;
    }

    /// <summary>Drops the user data.</summary>
    public void Clear()
    {
        userdata = null;
    }
}
