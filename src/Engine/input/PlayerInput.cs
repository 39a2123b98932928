using System.Numerics;

namespace Engine;

/// <summary>Process-wide view of the running host's input for the current frame.</summary>
public static class PlayerInput
{
    /// <summary>Whether the key went down in this frame.</summary>
    public static bool KeyWentDown(Key key) => EngineHost.Running.Input.KeyWentDown(key);

    /// <summary>Whether the key is held.</summary>
    public static bool KeyHeld(Key key) => EngineHost.Running.Input.KeyHeld(key);

    /// <summary>Whether the key went up in this frame.</summary>
    public static bool KeyWentUp(Key key) => EngineHost.Running.Input.KeyWentUp(key);

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public static Vector2 PointerPosition => EngineHost.Running.Input.PointerPosition;

    /// <summary>Whether the pointer button went down in this frame.</summary>
    public static bool PointerWentDown => EngineHost.Running.Input.PointerWentDown;

    /// <summary>Whether the pointer button went up in this frame.</summary>
    public static bool PointerWentUp => EngineHost.Running.Input.PointerWentUp;

    /// <summary>Whether the pointer button is held.</summary>
    public static bool PointerHeld => EngineHost.Running.Input.PointerHeld;
}
