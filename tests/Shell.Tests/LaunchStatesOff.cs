using System.Runtime.CompilerServices;
using OrvelGame;
using Tolvane.Fsm;

namespace Shell.Tests;

internal static class LaunchStatesOff
{
    // A launcher made by a test drives frames only; the tests of the launch road give it the states they need and
    // call this again when they end.
    [ModuleInitializer]
    internal static void Init() => GameLaunchFsm.CreateLaunchStates = static () => Array.Empty<FsmState<GameLaunchFsm>>();
}
