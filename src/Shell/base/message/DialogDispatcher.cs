using Tolvane;

namespace GameBase;

/// <summary>The dialog result dispatcher (ids of <see cref="BaseDialogMsgId"/>), made on first access.</summary>
public sealed class DialogDispatcher : BaseDispatcher<DialogDispatcher, uint, object?>
{
}
