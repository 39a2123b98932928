using Tolvane;

namespace GameData;

/// <summary>One game the lobby offers, recycled through the shell's reference pool like every record the game exchanges.</summary>
public sealed class LobbyGame : IReference
{
    /// <summary>The game's id on the game servers.</summary>
    public int GameId { get; private set; }

    /// <summary>The name shown to the player.</summary>
    public string Name { get; private set; } = string.Empty;

    /// <summary>Players at the tables of this game right now.</summary>
    public int OnlinePlayers { get; private set; }

    /// <summary>A record from the pool with these values.</summary>
    public static LobbyGame Create(int gameId, string name, int onlinePlayers)
    {
        LobbyGame game = ReferencePool.Acquire<LobbyGame>();
        game.GameId = gameId;
        game.Name = name;
        game.OnlinePlayers = onlinePlayers;
        return game;
    }

    /// <inheritdoc />
    public void Clear()
    {
        GameId = 0;
        Name = string.Empty;
        OnlinePlayers = 0;
    }
}
