namespace GameBase;

/// <summary>Tells which screen the game is on; the hot-update modules install their own.</summary>
public interface ICurrentGameState
{
    /// <summary>The current screen.</summary>
    GameState gameState { get; }
}
