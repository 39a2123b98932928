namespace Tolvane.Debugger;

/// <summary>A window that holds named windows and sub-groups, one of them selected.</summary>
public interface IDebuggerWindowGroup : IDebuggerWindow
{
    /// <summary>Number of entries directly in this group.</summary>
    int DebuggerWindowCount { get; }

    /// <summary>Position of the selected entry.</summary>
    int SelectedIndex { get; set; }

    /// <summary>The selected entry, or null when the index is outside the entries.</summary>
    IDebuggerWindow? SelectedWindow { get; }

    /// <summary>The names of the entries, in registration order.</summary>
    string[] GetDebuggerWindowNames();

    /// <summary>The window at the path ("Group/Sub/Name"), or null.</summary>
    IDebuggerWindow? GetDebuggerWindow(string path);

    /// <summary>Registers a window at the path, creating missing sub-groups.</summary>
    void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow);
}
