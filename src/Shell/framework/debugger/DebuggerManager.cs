namespace Tolvane.Debugger;

/// <summary>The debugger module: holds the window tree and, while switched on, updates the selected window.</summary>
public sealed partial class DebuggerManager : TolvaneModule, IDebuggerManager
{
    private readonly DebuggerWindowGroup m_DebuggerWindowRoot;
    private bool m_ActiveWindow;

    /// <summary>Creates the module with an empty tree and the switch off, and registers it with the module registry.</summary>
    public DebuggerManager()
    {
        m_DebuggerWindowRoot = new DebuggerWindowGroup();
        m_ActiveWindow = false;
        TolvaneEntry.RegisterModule(this);
    }

    /// <inheritdoc />
    public bool ActiveWindow
    {
        get => m_ActiveWindow;
        set => m_ActiveWindow = value;
    }

    /// <inheritdoc />
    public IDebuggerWindowGroup DebuggerWindowRoot => m_DebuggerWindowRoot;

    /// <summary>While the switch is on, updates the selected window (a selected group passes it down).</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
        if (!m_ActiveWindow)
        {
            return;
        }

        m_DebuggerWindowRoot.OnUpdate(elapseSeconds, realElapseSeconds);
    }

    /// <summary>Turns the switch off and shuts every window down.</summary>
    public override void Shutdown()
    {
        ActiveWindow = false;
        m_DebuggerWindowRoot.Shutdown();
    }

    /// <inheritdoc />
    public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new TolvaneException("Path is invalid.");
        }

        if (debuggerWindow == null)
        {
            throw new TolvaneException("Debugger window is invalid.");
        }

        m_DebuggerWindowRoot.RegisterDebuggerWindow(path, debuggerWindow);
        debuggerWindow.Initialize(args);
    }

    /// <inheritdoc />
    public bool UnregisterDebuggerWindow(string path) => m_DebuggerWindowRoot.UnregisterDebuggerWindow(path);

    /// <inheritdoc />
    public IDebuggerWindow? GetDebuggerWindow(string path) => m_DebuggerWindowRoot.GetDebuggerWindow(path);

    /// <inheritdoc />
    public bool SelectDebuggerWindow(string path) => m_DebuggerWindowRoot.SelectDebuggerWindow(path);
}
