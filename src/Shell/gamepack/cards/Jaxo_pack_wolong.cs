/*
 * Lays out the state of a card table with six-element per-player arrays and 540 card records.
 * wlPack.init resets a whole table by passing yxlj to wlLogicPack.init and card to
 * wlCardPack.init, each by reference so the caller's memory is changed. The card half is zeroed
 * entirely, but the logic half is cleared field by field and some values survive. activecardinfo
 * has its own init, which the logic reset does not call.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

// The record names are the ones the game servers and the hot-update modules use, all-lowercase ones included.
#pragma warning disable CS8981

namespace Jaxo_pack_wolong;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct activecardinfo
{
    public byte pos;
    public byte count;
    public byte num;
    public byte style;
    public byte len;
    public byte tongse;
    public byte shunjiang;
    public byte jiang;
    /// <summary>
    /// Eight single bytes precede this, so the record is 108 bytes with no padding and alignment 1.
    /// </summary>
    public FixedArray100<byte> cardStr;

    /// <summary>
    /// Clears the string alone; the eight leading bytes, len among them, keep their values. Because
    /// wlLogicPack.init leaves the active cards' strings in place, a caller that wants them empty
    /// calls this on each one.
    /// </summary>
    public static void init(ref activecardinfo data)
    {
        data.cardStr = default;
    }
}

/// <summary>
/// Four bytes of ID plus eight single bytes fill exactly 12, so there is no padding, and 540
/// records take 6480 bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct cardInfo
{
    public int ID;
    public byte Flower;
    public byte Num;
    public byte GameNum;
    public byte GameIniOwer;
    public byte GameOwer;
    public byte GameScore;
    public byte GameState;
    public byte MoneyOwer;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct paix_pai
{
    public int num;
    public int count;
    public int lx;
    public Text100 cardid;
    public byte heise;
    public byte hongse;
    public byte tongse;
    public byte lianjiang;
    public byte jiang;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TadvanceSettlementPack
{
    public int seat;
    public int jianfen;
    public int jiang;
    public int jiangfen;
    public int temp;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Thosting
{
    public int hostingCount;
    public int hostingTag;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ThostingPack
{
    public Thosting hostingInfo;
    public int pos0;
    public int gameState;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct wlCardPack
{
    public FixedArray540<cardInfo> playerCard;

    public static void init(ref wlCardPack data)
    {
        data.playerCard = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct wlLogicPack
{
    public activecardinfo activePlayCard;
    public activecardinfo activeMaxCard;
    /// <summary>
    /// Six records of 108 bytes each, from offset 216 to 863. The reset zeroes these entries whole,
    /// header bytes included, unlike the two active records above.
    /// </summary>
    public FixedArray6<activecardinfo> play_Round_Card;
    public byte gameState;
    public byte PlayerNums;
    public byte firstPlay;
    public byte whoPlay;
    public int totalScore;
    public int roundScore;
    public int firstPlayCardId;
    public FixedArray6<Thosting> hostingRecord;
    public FixedArray6<int> playerScore;
    public FixedArray6<int> lastSettlement;
    public FixedArray6<int> jiangfen;
    public FixedArray6<int> duanfenjiang;
    public FixedArray6<byte> playerKing;
    public FixedArray6<byte> playOver;
    public FixedArray6<byte> residueCardCount;
    public FixedArray6<byte> playerstate;
    public byte playovercount;
    public byte difen;
    public byte isdujiang;
    public FixedArray6<byte> playerMound;
    /// <summary>
    /// playerMound ends at offset 1057, so three padding bytes bring this array to 1060.
    /// </summary>
    public FixedArray6<int> jiangsum;
    public FixedArray6<byte> istqjs;

    public static void init(ref wlLogicPack data)
    {
        // Kept on purpose, callers rely on it: istqjs and the card strings of activePlayCard and activeMaxCard.
        data.play_Round_Card = default;
        // The single values are not touched by this reset either: gameState, PlayerNums,
        // firstPlay, whoPlay, totalScore, roundScore, firstPlayCardId, playovercount, difen and
        // isdujiang carry over until something else writes them.
        data.hostingRecord = default;
        data.playerScore = default;
        data.lastSettlement = default;
        data.jiangfen = default;
        data.duanfenjiang = default;
        data.playerKing = default;
        data.playOver = default;
        data.residueCardCount = default;
        data.playerstate = default;
        data.playerMound = default;
        data.jiangsum = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct wlPack
{
    public wlLogicPack yxlj;
    /// <summary>
    /// Starts at offset 1092, the padded size of yxlj, which makes the whole record 7572 bytes.
    /// </summary>
    public wlCardPack card;

    public static void init(ref wlPack data)
    {
        wlLogicPack.init(ref data.yxlj);
        wlCardPack.init(ref data.card);
    }
}
