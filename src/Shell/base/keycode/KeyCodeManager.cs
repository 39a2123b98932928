using Engine;
using Tolvane;

namespace GameBase;

/// <summary>
/// Turns the phone's back and home keys into the current key reaction, checked once per frame on the game message
/// <c>OnAppUpdate</c>. Every key-down counts; there is no debounce. Off the phone platform the keys do nothing.
/// </summary>
public sealed class KeyCodeManager : LSingleInstance<KeyCodeManager>
{
    private readonly Action<object?> m_OnUpdate;
    private bool m_Listening;

    /// <summary>Made on first access of <see cref="LSingleInstance{T}.Instance"/>.</summary>
    public KeyCodeManager()
    {
        m_OnUpdate = OnUpdate;
    }

    /// <summary>The key reaction; the exit confirmation after <see cref="Init"/>. While none is set the keys do nothing.</summary>
    public KeyOperate? keyOperate { get; set; }

    /// <summary>Installs the default reaction (the exit confirmation) and starts checking the keys every frame.</summary>
    public void Init()
    {
        keyOperate = new DefaultKeyOperate();

        // Checked once per frame however often this is called: a second listener would ask twice per key press.
        if (!m_Listening)
        {
            GameDispatcher.Instance.AddListener(BaseGameMsgId.OnAppUpdate, m_OnUpdate);
            m_Listening = true;
        }
    }

    /// <summary>Stops checking the keys, for a test whose host ends while the process goes on.</summary>
    internal void StopListening()
    {
        if (m_Listening)
        {
            GameDispatcher.Instance.RemoveListener(BaseGameMsgId.OnAppUpdate, m_OnUpdate);
            m_Listening = false;
        }
    }

    private void OnUpdate(object? param)
    {
        // The platform is asked at run time, as a phone build would; the desktop build reports the phone platform.
        bool android = App.Platform == PlatformKind.Android;
        if (android && PlayerInput.KeyWentDown(Key.Escape))
        {
            keyOperate?.OnEscape();
        }

        if (android && PlayerInput.KeyWentDown(Key.Home))
        {
            keyOperate?.OnHome();
        }
    }

    /// <summary>The built-in reaction: both keys ask whether to leave the game.</summary>
    public sealed class DefaultKeyOperate : KeyOperate
    {
        /// <summary>Title of the exit confirmation.</summary>
        public const string ExitCaption = "温馨提示";

        /// <summary>Question of the exit confirmation.</summary>
        public const string ExitQuestion = "您确定要退出游戏吗？";

        /// <inheritdoc />
        public void OnEscape() => AskToExit();

        /// <inheritdoc />
        public void OnHome() => AskToExit();

        private static void AskToExit()
        {
            MessageBox.Show(BaseDialogMsgId.ExitGame, ExitCaption, ExitQuestion, DialogType.OKCANCLE, null, null, null);
        }
    }
}
