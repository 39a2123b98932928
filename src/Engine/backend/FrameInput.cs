using System.Numerics;

namespace Engine;

/// <summary>
/// What the backend reports for one frame: keys and pointer, the screen, focus, pause and a close request.
/// The host clears the per-frame parts (went down, went up, scroll, close request) before it asks the backend to
/// poll; the lasting parts (screen, focus, pause, held keys, pointer position) keep their values until the backend
/// changes them. Positions are screen pixels with the origin at the top-left corner.
/// </summary>
public sealed class FrameInput
{
    internal const int KeyCount = (int)Key.F12 + 1;

    private readonly bool[] _keyWentDown = new bool[KeyCount];
    private readonly bool[] _keyHeld = new bool[KeyCount];
    private readonly bool[] _keyWentUp = new bool[KeyCount];

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; }

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; }

    /// <summary>Screen density in dots per inch; 0 when unknown.</summary>
    public float Dpi { get; set; }

    /// <summary>How the device is held.</summary>
    public DisplayOrientation Orientation { get; set; } = DisplayOrientation.LandscapeLeft;

    /// <summary>The uncovered part of the screen in pixels; an empty rectangle means the whole screen.</summary>
    public RectF SafeArea { get; set; }

    /// <summary>Whether the app has the input focus.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Whether the app is paused (sent to the background).</summary>
    public bool IsPaused { get; set; }

    /// <summary>Where the pointer is.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer button is held.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>Whether the pointer button went down in this frame.</summary>
    public bool PointerWentDown { get; private set; }

    /// <summary>Whether the pointer button went up in this frame.</summary>
    public bool PointerWentUp { get; private set; }

    /// <summary>Wheel movement in this frame, in lines; positive away from the user.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Set by the backend when the user asked to close the window in this frame.</summary>
    public bool CloseRequested { get; set; }

    /// <summary>Reports that the pointer button went down at the current pointer position.</summary>
    public void PressPointer()
    {
        PointerWentDown = true;
        PointerHeld = true;
    }

    /// <summary>Reports that the pointer button went up at the current pointer position.</summary>
    public void ReleasePointer()
    {
        PointerWentUp = true;
        PointerHeld = false;
    }

    /// <summary>Reports that a key went down.</summary>
    public void PressKey(Key key)
    {
        int i = Index(key);
        _keyWentDown[i] = true;
        _keyHeld[i] = true;
    }

    /// <summary>Reports that a key went up.</summary>
    public void ReleaseKey(Key key)
    {
        int i = Index(key);
        _keyWentUp[i] = true;
        _keyHeld[i] = false;
    }

    /// <summary>Whether the key went down in this frame.</summary>
    public bool KeyWentDown(Key key) => _keyWentDown[Index(key)];

    /// <summary>Whether the key is held.</summary>
    public bool KeyHeld(Key key) => _keyHeld[Index(key)];

    /// <summary>Whether the key went up in this frame.</summary>
    public bool KeyWentUp(Key key) => _keyWentUp[Index(key)];

    /// <summary>Forgets what happened in the previous frame; lasting state stays.</summary>
    internal void BeginFrame()
    {
        Array.Clear(_keyWentDown);
        Array.Clear(_keyWentUp);
        PointerWentDown = false;
        PointerWentUp = false;
        ScrollDelta = 0;
        CloseRequested = false;
    }

    private static int Index(Key key)
    {
        int i = (int)key;
        if ((uint)i >= KeyCount)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
        }

        return i;
    }
}
