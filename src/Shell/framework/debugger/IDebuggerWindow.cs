namespace Tolvane.Debugger;

/// <summary>One window of the debugger tree.</summary>
public interface IDebuggerWindow
{
    /// <summary>Called once when the window is registered, with the registration's arguments.</summary>
    void Initialize(params object[] args);

    /// <summary>Called when the window is unregistered or the debugger shuts down.</summary>
    void Shutdown();

    /// <summary>Called when the window becomes the selected one.</summary>
    void OnEnter();

    /// <summary>Called when the window stops being the selected one.</summary>
    void OnLeave();

    /// <summary>Called every frame while the window is selected and the debugger is on.</summary>
    void OnUpdate(float elapseSeconds, float realElapseSeconds);

    /// <summary>Draws the window's content.</summary>
    void OnDraw();
}
