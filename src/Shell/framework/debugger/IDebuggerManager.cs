namespace Tolvane.Debugger;

/// <summary>The debugger module: a tree of named windows and the switch that turns it on.</summary>
public interface IDebuggerManager
{
    /// <summary>The debugger switch; while off the module does nothing.</summary>
    bool ActiveWindow { get; set; }

    /// <summary>The root of the window tree.</summary>
    IDebuggerWindowGroup DebuggerWindowRoot { get; }

    /// <summary>Registers a window at the path and then initialises it with the arguments.</summary>
    void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args);

    /// <summary>Removes and shuts down the window at the path; false when the path leads nowhere.</summary>
    bool UnregisterDebuggerWindow(string path);

    /// <summary>The window at the path, or null.</summary>
    IDebuggerWindow? GetDebuggerWindow(string path);

    /// <summary>Selects the window at the path, and the groups along it; false when the path leads nowhere.</summary>
    bool SelectDebuggerWindow(string path);
}
