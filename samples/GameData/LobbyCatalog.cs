namespace GameData;

/// <summary>The games of the lobby and its texts, as the servers announce them before the first table list arrives.</summary>
public static class LobbyCatalog
{
    /// <summary>The lobby's title.</summary>
    public const string Title = "棋牌大厅";

    /// <summary>The line shown before a game is picked.</summary>
    public const string ChooseTip = "请选择游戏";

    /// <summary>The line shown for a picked game, followed by its name.</summary>
    public const string ComingSoonTip = "即将开放：";

    private static readonly (int Id, string Name, int Online)[] s_Games =
    [
        (101, "麻将", 1286),
        (102, "斗地主", 957),
        (103, "跑得快", 641),
        (104, "牛牛", 513),
        (105, "牌九", 259),
    ];

    /// <summary>How many games the lobby offers.</summary>
    public static int Count => s_Games.Length;

    /// <summary>Appends one pooled record per game, in lobby order; the caller releases them.</summary>
    public static void Fill(List<LobbyGame> games)
    {
        ArgumentNullException.ThrowIfNull(games);
        foreach ((int id, string name, int online) in s_Games)
        {
            games.Add(LobbyGame.Create(id, name, online));
        }
    }

    /// <summary>The line that tells how many play a game, e.g. "在线 1286 人".</summary>
    public static string OnlineText(LobbyGame game) => "在线 " + game.OnlinePlayers + " 人";
}
