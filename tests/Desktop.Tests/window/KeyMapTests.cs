/*
 * Checks that KeyMap.Pairs ties each engine key except None to one keyboard key of its own.
 */
using Raylib_cs;
using EngineKey = Engine.Key;

namespace Desktop.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_exactly_one_keyboard_key()
    {
        EngineKey[] engineKeys = Enum.GetValues<EngineKey>().Where(k => k != EngineKey.None).ToArray();
        // Comparing sorted lists catches a missing key and a doubled one alike.
        Assert.Equal(engineKeys.Order(), KeyMap.Pairs.Select(p => p.Engine).Order());
        // The other direction: no keyboard key serves two engine keys.
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Keyboard).Distinct().Count());
    }

    [Theory]
    [InlineData(EngineKey.Escape, KeyboardKey.Escape)]
    [InlineData(EngineKey.Home, KeyboardKey.Home)]
    [InlineData(EngineKey.A, KeyboardKey.A)]
    [InlineData(EngineKey.Z, KeyboardKey.Z)]
    [InlineData(EngineKey.Digit0, KeyboardKey.Zero)]
    [InlineData(EngineKey.Digit9, KeyboardKey.Nine)]
    [InlineData(EngineKey.F12, KeyboardKey.F12)]
    public void Runs_of_keys_line_up(EngineKey engine, KeyboardKey keyboard)
    {
        // The rows test ends of runs such as A to Z, where a shifted run would show.
        Assert.Contains((engine, keyboard), KeyMap.Pairs);
    }
}
