namespace Game.Data;

/// <summary>Constants shared by the game records.</summary>
public class GameData
{
    /// <summary>The card-packing constant shared with the game servers and the hot-update modules.</summary>
    public const int PackCardInt = 10000;
}
