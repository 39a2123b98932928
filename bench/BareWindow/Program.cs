using Raylib_cs;

namespace Bench.BareWindow;

/// <summary>
/// A bare program over the window library the app is built on: it opens a window of the app's size, draws one frame
/// and closes it. The start-up benchmark times the app's windowed start against this one.
/// </summary>
internal static class BareWindowProgram
{
    private static int Main()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1334, 750, "bare window");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawText("bare window", 20, 20, 20, Color.White);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
