/*
 * Lays out the state and the small action records of a table with five player slots. TgameData
 * places the players (wjxx) before the shared table state (serverxx) and has no reset of its own,
 * so clearing a table takes a call to TallPlayerData.init and one to TserverData.init. The first
 * wipes the player slots completely, while the second clears arrays only.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

namespace Jaxo_pack_zjnpyf;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallPlayerData
{
    public FixedArray5<TplayerData> wj;

    /// <summary>
    /// Zeroes all five slots, including the nested playerBase, so userid and money are lost too and
    /// must be filled again afterwards.
    /// </summary>
    public static void init(ref TallPlayerData data)
    {
        data.wj = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TapplyShowCard
{
    public int seatid;
    public int style;
    public int aa;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TbiPaiData
{
    public int bprseat;
    public int bbprseat;
    public int gold;
    public int totalgold;
    public int sumbet;
    public int isbipai;
    public int result;
    public int whoplay;
    public int isover;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TgameData
{
    public TallPlayerData wjxx;
    /// <summary>
    /// Five player records of 32 bytes put this at offset 160; with its 108 bytes the whole record
    /// is 268.
    /// </summary>
    public TserverData serverxx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tguizejiexi
{
    public byte jushu;
    public byte changlx;
    public byte gamemode;
    public byte xianshoumode;
    public FixedArray3<byte> teshupai;
    public byte teshupaifb;

    /// <summary>
    /// Clears the three teshupai bytes only; the five single bytes around them stay.
    /// </summary>
    public static void init(ref Tguizejiexi data)
    {
        data.teshupai = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TkanPaiData
{
    public int seatid;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ToneBetData
{
    public int seatid;
    public int gold;
    public int totalgold;
    public int betlun;
    public int sumbet;
    public int whoplay;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TplayerData
{
    /// <summary>
    /// Embedded by value: its four ints fill offsets 0 to 15, so a change to that shared record
    /// would move the fields below it.
    /// </summary>
    public Jaxo_pack_base_xw.tr_player_base playerBase;
    public int playerBet;
    public int playResults;
    public byte playOpenCard;
    public byte playState;
    public byte check;
    public byte multiple;
    public byte lostwin;
    public byte isgiveup;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TqiPaiData
{
    public int seatid;
    public int whoplay;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TserverData
{
    public byte gameState;
    public byte firstSeat;
    public byte curfirstSeat;
    public byte whoplay;
    public byte bipaicount;
    public byte currenshu;
    public byte curbetlun;
    public byte curmaxsort;
    public byte isover;
    public FixedArray25<byte> pai;
    public FixedArray25<byte> paixing;
    public FixedArray5<byte> style;
    public FixedArray5<byte> winsort;
    /// <summary>
    /// The bytes before this end at offset 69, so three padding bytes place it at 72.
    /// </summary>
    public FixedArray5<int> shuying;
    public int dizhu;
    public int curxiazhu;
    public int desktopsum;
    public int clsdid;

    /// <summary>
    /// Clears the five arrays. The nine leading bytes, from gameState to isover, and the four
    /// closing ints, from dizhu to clsdid, keep their values.
    /// </summary>
    public static void init(ref TserverData data)
    {
        data.pai = default;
        data.paixing = default;
        data.style = default;
        data.winsort = default;
        data.shuying = default;
    }
}
