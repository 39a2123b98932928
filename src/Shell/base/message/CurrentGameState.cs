using Tolvane;

namespace GameBase;

/// <summary>The replaceable front that answers which screen the game is on.</summary>
public static class CurrentGameState
{
    private static ICurrentGameState _currentGameState = new DefaultGameState();

    /// <summary>The screen reported by the installed provider (<see cref="GameState.None"/> until one is installed).</summary>
    public static GameState state => _currentGameState.gameState;

    /// <summary>Installs a provider; it answers from the next read on. A null provider is refused with a warning.</summary>
    public static void SetCurrentGameState(ICurrentGameState currentGameState)
    {
        if (currentGameState == null)
        {
            // Reading the state needs a provider, so the one installed stays.
            Log.Warning("SetCurrentGameState null is ignored");
            return;
        }

        Log.Debug("SetCurrentGameState " + currentGameState.GetType().Name);
        _currentGameState = currentGameState;
    }

    private sealed class DefaultGameState : ICurrentGameState
    {
        public GameState gameState => GameState.None;
    }
}
