namespace Game.Data;

/// <summary>Constants shared by the game records.</summary>
public class GameData
{
    /// <summary>Offset the servers add to a card's number when they pack it into an int.</summary>
    public const int PackCardInt = 10000;
}
