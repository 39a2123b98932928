using Tolvane.Fsm;

namespace OrvelGame;

/// <summary>
/// The last launch state: loads and enters the hot-update modules. It has no successor; the launcher closes on the
/// modules' <c>HotFixInitOver</c>.
/// </summary>
public sealed class LaunchGameReady : FsmState<GameLaunchFsm>
{
}
