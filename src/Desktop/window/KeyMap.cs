/*
 * Builds one flat table of engine key and keyboard key pairs when the class is initialised:
 * scattered keys are listed by hand, and unbroken runs are filled in by arithmetic on the enum
 * values.
 */
using Raylib_cs;
using EngineKey = Engine.Key;

namespace Desktop;

/// <summary>Which keyboard key reports which engine key. Escape is reported like any key: it is the phone's back key.</summary>
internal static class KeyMap
{
    /// <summary>Every engine key (but none) with its keyboard key.</summary>
    public static readonly (EngineKey Engine, KeyboardKey Keyboard)[] Pairs = Build();

    private static (EngineKey, KeyboardKey)[] Build()
    {
        var pairs = new List<(EngineKey, KeyboardKey)>
        {
            (EngineKey.Escape, KeyboardKey.Escape),
            (EngineKey.Home, KeyboardKey.Home),
            (EngineKey.End, KeyboardKey.End),
            (EngineKey.Enter, KeyboardKey.Enter),
            (EngineKey.Space, KeyboardKey.Space),
            (EngineKey.Backspace, KeyboardKey.Backspace),
            (EngineKey.Tab, KeyboardKey.Tab),
            (EngineKey.Delete, KeyboardKey.Delete),
            (EngineKey.Insert, KeyboardKey.Insert),
            (EngineKey.PageUp, KeyboardKey.PageUp),
            (EngineKey.PageDown, KeyboardKey.PageDown),
            (EngineKey.Up, KeyboardKey.Up),
            (EngineKey.Down, KeyboardKey.Down),
            (EngineKey.Left, KeyboardKey.Left),
            (EngineKey.Right, KeyboardKey.Right),
            (EngineKey.LeftShift, KeyboardKey.LeftShift),
            (EngineKey.RightShift, KeyboardKey.RightShift),
            (EngineKey.LeftControl, KeyboardKey.LeftControl),
            (EngineKey.RightControl, KeyboardKey.RightControl),
            (EngineKey.LeftAlt, KeyboardKey.LeftAlt),
            (EngineKey.RightAlt, KeyboardKey.RightAlt),
        };

        // Letters, digits and function keys are contiguous in both enumerations.
        AddRun(pairs, EngineKey.A, KeyboardKey.A, 26);
        // The run starts at zero in both enumerations, so the last step, i = 9, pairs Digit0 + 9
        // with Zero + 9, the key for nine.
        AddRun(pairs, EngineKey.Digit0, KeyboardKey.Zero, 10);
        AddRun(pairs, EngineKey.F1, KeyboardKey.F1, 12);
        return pairs.ToArray();
    }

    /// <summary>
    /// Steps both enum values together, so a run is right only while both enumerations number it
    /// without gaps and in the same order. Adding an int to an enum is not checked against its
    /// named members: too large a count would add wrong pairs without an error.
    /// </summary>
    private static void AddRun(List<(EngineKey, KeyboardKey)> pairs, EngineKey engine, KeyboardKey keyboard, int count)
    {
        for (int i = 0; i < count; i++)
        {
            pairs.Add((engine + i, keyboard + i));
        }
    }
}
