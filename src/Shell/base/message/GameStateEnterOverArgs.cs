using Tolvane;

namespace GameBase;

/// <summary>Pooled payload for the hot-update modules' game-state messages.</summary>
public sealed class GameStateEnterOverArgs : IReference
{
    /// <summary>Whether entering the state was cancelled.</summary>
    public bool isCancel { get; private set; }

    /// <summary>The state concerned.</summary>
    public GameState gameState { get; private set; }

    /// <summary>Takes a record from the reference pool and sets both fields.</summary>
    public static GameStateEnterOverArgs Create(bool isCancel, GameState gameState)
    {
        GameStateEnterOverArgs args = ReferencePool.Acquire<GameStateEnterOverArgs>();
        args.isCancel = isCancel;
        args.gameState = gameState;
        return args;
    }

    /// <summary>Nothing to reset: every <see cref="Create"/> sets both fields.</summary>
    public void Clear()
    {
    }
}
