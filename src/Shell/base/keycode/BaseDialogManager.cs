using Engine;
using Tolvane;

namespace GameBase;

/// <summary>Quits the app when the exit confirmation is answered with OK.</summary>
public sealed class BaseDialogManager : LSingleInstance<BaseDialogManager>
{
    private readonly Action<object?> m_OnExitGame;
    private bool m_Listening;

    /// <summary>
    /// Made on first access; starts listening for the exit confirmation's answer. The dialog dispatcher it listens on
    /// is the framework's first user, so the framework modules come into being here at start-up.
    /// </summary>
    public BaseDialogManager()
    {
        m_OnExitGame = Dialog_ExitGame;
        Listen();
    }

    /// <summary>
    /// Quits the app: through the core platform service once the launcher's start-up made the SDK holder; before that
    /// (and where no launcher started the app) through the engine's own quit.
    /// </summary>
    internal static Action QuitApp { get; set; } = static () => App.Quit();

    /// <summary>Called once by the launcher; making the manager is what matters.</summary>
    public void Init()
    {
        // Listening again matters only after a test stopped it; in the app the constructor already did.
        Listen();
    }

    /// <summary>Stops listening, for a test whose host ends while the process goes on.</summary>
    internal void StopListening()
    {
        if (m_Listening)
        {
            DialogDispatcher.Instance.RemoveListener(BaseDialogMsgId.ExitGame, m_OnExitGame);
            m_Listening = false;
        }
    }

    private void Listen()
    {
        if (!m_Listening)
        {
            DialogDispatcher.Instance.AddListener(BaseDialogMsgId.ExitGame, m_OnExitGame);
            m_Listening = true;
        }
    }

    private void Dialog_ExitGame(object? param)
    {
        if (param is DialogResultInfo { result: MessageDialogResult.OK })
        {
            QuitApp();
        }
    }
}
