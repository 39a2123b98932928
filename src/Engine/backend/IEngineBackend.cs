using System.Numerics;

namespace Engine;

/// <summary>
/// What the platform under the engine must do. The host calls every member on the main thread.
/// </summary>
/// <remarks>
/// The frame loop is driven from outside: a window backend's main loop measures the frame time itself and calls
/// <see cref="EngineHost.RunFrame"/> with it until <see cref="EngineHost.HasQuit"/>. Within each frame the host calls
/// <see cref="PollInput"/> first and <see cref="Present"/> last. Textures and fonts arrive as
/// <see cref="TextureResource"/> and <see cref="FontResource"/> objects holding file bytes; load them once and cache
/// by their id. The escape key is the phone's back key and belongs to the app: it must not close the window.
/// </remarks>
public interface IEngineBackend : IDisposable
{
    /// <summary>The system clipboard's text.</summary>
    string ClipboardText { get; set; }

    /// <summary>Called once when the host starts: fill <paramref name="host"/>.Input with the screen the app starts on.</summary>
    void Start(EngineHost host);

    /// <summary>
    /// Reports this frame's input: keys and pointer events since the last poll, and any change of screen size,
    /// orientation, safe area, density, focus or pause; sets <see cref="FrameInput.CloseRequested"/> when the user
    /// closed the window.
    /// </summary>
    void PollInput(FrameInput input);

    /// <summary>Draws the frame: <see cref="FrameOutput.UiItems"/>, then <see cref="FrameOutput.GuiItems"/> over them.</summary>
    void Present(FrameOutput output);

    /// <summary>Size in pixels of a text drawn in a font (null: the backend's default font) at a pixel size.</summary>
    Vector2 MeasureText(string text, FontResource? font, float size);

    /// <summary>Opens an http or https link (already checked by the host) in the browser, without waiting.</summary>
    void OpenUrl(Uri url);
}
