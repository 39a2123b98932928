namespace Game.Data;

/// <summary>
/// Mahjong tile numbering: a tile is its suit digit times ten plus its rank (11-19, 31-39, 51-59 for the three suits,
/// 71-74 and 77-79 for the honours, 91-98 for the flowers), held in an int8.
/// </summary>
public class mj_const
{
    public const int PlayerCount = 4;
    public const int MJNum_Wan = 1;
    public const int MJNum_Tong = 3;
    public const int MJNum_Tiao = 5;
    public const int MJNum_Zi = 7;
    public const int MJNum_Hua = 9;

    /// <summary>Suit digit and rank of every code 0 to 99: row c holds c / 10 and c % 10.</summary>
    public static readonly sbyte[,] CHuashu = BuildHuashu();

    /// <summary>The honour tiles 71 to 74.</summary>
    public HashSet<int> Set_XiPai;

    /// <summary>The honour tiles 77 to 79.</summary>
    public HashSet<int> Set_YuanPai;

    /// <summary>All seven honour tiles, both groups together.</summary>
    public HashSet<int> Set_ZiPai;

    public mj_const()
    {
        Set_XiPai = new HashSet<int> { 71, 72, 73, 74 };
        Set_YuanPai = new HashSet<int> { 77, 78, 79 };
        Set_ZiPai = new HashSet<int> { 71, 72, 73, 74, 77, 78, 79 };
    }

    /// <summary>
    /// The tile that follows <paramref name="pai"/> within its suit or group, wrapping at the group's end; -1 for a
    /// negative code. Codes outside the listed tiles still get the plain successor (75 gives 76, 127 wraps to -128).
    /// </summary>
    public static sbyte NextPai(sbyte pai)
    {
        if (pai < 0)
            return -1;
        int next = pai + 1;
        if (pai >= 70 && pai <= 79)
            return pai switch { 74 => 71, 79 => 77, _ => (sbyte)next };
        if (pai >= 90 && pai <= 99)
            return next % 10 == 9 ? (sbyte)91 : (sbyte)next;
        if (next % 10 == 0)
            return (sbyte)(pai - 8);
        return unchecked((sbyte)next);
    }

    private static sbyte[,] BuildHuashu()
    {
        var table = new sbyte[100, 2];
        for (int c = 0; c < 100; c++)
        {
            table[c, 0] = (sbyte)(c / 10);
            table[c, 1] = (sbyte)(c % 10);
        }
        return table;
    }
}
