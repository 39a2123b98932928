using GameBase;
using OrvelGame;

namespace Shell.Tests.Launcher;

/// <summary>
/// The process-wide seams that the launcher's start-up points at the platform services, as a test found them; a test
/// that runs the start-up puts them back when it ends.
/// </summary>
public readonly record struct StartupSeams(
    Func<int> VerCode,
    Action QuitApp,
    Func<string?> Store,
    Action<List<DebuggerComponent.ChannelFacts>>? Channels)
{
    public static StartupSeams Save() => new(
        LogManager.VerCode,
        BaseDialogManager.QuitApp,
        LogoGo.Store,
        DebuggerComponent.NetworkInformationWindow.Channels);

    public void Restore()
    {
        LogManager.VerCode = VerCode;
        BaseDialogManager.QuitApp = QuitApp;
        LogoGo.Store = Store;
        DebuggerComponent.NetworkInformationWindow.Channels = Channels;
    }
}
