/*
 * Lays out the table state of one card game as flat value records. ncstPack joins the logic state
 * (yxlj) with the 162 card records (card), and its init resets both by handing each half, by
 * reference, to that half's own init. The two resets differ: the card half is zeroed whole, while
 * the logic half loses its inline arrays and keeps its single values. Thosting, ToverStoreData and
 * TQueAnswer are nested by value in the logic half, so resizing one shifts the fields behind it.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

// The record names are the ones the game servers and the hot-update modules use, all-lowercase ones included.
#pragma warning disable CS8981

namespace Jaxo_pack_ncst;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

public enum TCardStyle
{
    /// <summary>
    /// Do not derive a value from the digits in a name: cs1 to cs4 are one below their digit, cs4w
    /// takes 4, cs5 to cs12 equal theirs, and cs111 is 13.
    /// </summary>
    cs1 = 0,
    cs2 = 1,
    cs3 = 2,
    cs4 = 3,
    cs4w = 4,
    cs5 = 5,
    cs6 = 6,
    cs7 = 7,
    cs8 = 8,
    cs9 = 9,
    cs10 = 10,
    cs11 = 11,
    cs12 = 12,
    cs111 = 13,
    cs112 = 14,
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct activecardinfo
{
    public int pos;
    public int count;
    public int num;
    public byte style;
    /// <summary>
    /// Bytes need no alignment, so this starts at offset 13, right after style; len then sits at 61
    /// and two padding bytes round the record up to 64.
    /// </summary>
    public FixedArray48<byte> cardStr;
    public byte len;
}

/// <summary>
/// Four bytes of ID and seven single bytes make 11, padded to 12 so that ID stays aligned in the
/// next array element; 162 of them fill 1944 bytes.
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
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ncstCardPack
{
    public FixedArray162<cardInfo> playerCard;

    public static void init(ref ncstCardPack data)
    {
        data.playerCard = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ncstLogicPack
{
    public FixedArray192<byte> play_Round_Card;
    public FixedArray80<byte> allCard;
    public activecardinfo activePlayCard;
    public activecardinfo activeMaxCard;
    public byte gameState;
    /// <summary>
    /// gameState ends at offset 401, so three padding bytes precede this array, which starts at 404
    /// and spans 4 × 8 = 32 bytes.
    /// </summary>
    public FixedArray4<Thosting> hostingRecord;
    public byte firstPlay;
    public byte whoPlay;
    public FixedArray4<int> playerMound;
    public FixedArray4<int> playOver;
    public FixedArray4<int> playOverRanking;
    public FixedArray4<int> playerScore;
    public FixedArray4<int> residueCardCount;
    public int roomId;
    public FixedArray16<int> moundSettlement;
    public FixedArray4<int> lastSettlement;
    public int odds;
    public int reconnectionSeat;
    public int sendCardId;
    public ToverStoreData overStoreData;
    public FixedArray4<int> winTag;
    public FixedArray12<int> cardInt;
    public int firstPlayCardId;
    public int roundScore;
    public int whichRanking;
    public int manyOver;
    public TQueAnswer queAnswer;
    public FixedArray4<byte> isApplyDiscussDisplay;
    public FixedArray4<byte> isApplyControl;
    public FixedArray4<byte> isDiscussDisplay;
    public FixedArray4<byte> isDisplay;
    public FixedArray4<byte> isControl;

    /// <summary>
    /// Zeroes the inline arrays in place. Single values such as gameState, roomId, odds, roundScore
    /// and the whole of queAnswer keep what they held, so a caller starting from used memory must
    /// set those itself.
    /// </summary>
    public static void init(ref ncstLogicPack data)
    {
        data.play_Round_Card = default;
        data.allCard = default;
        // Only the string is cleared here; pos, count, num, style and len of both active records
        // survive.
        data.activePlayCard.cardStr = default;
        data.activeMaxCard.cardStr = default;
        data.hostingRecord = default;
        data.playerMound = default;
        data.playOver = default;
        data.playOverRanking = default;
        data.playerScore = default;
        data.residueCardCount = default;
        data.moundSettlement = default;
        data.lastSettlement = default;
        // The two score arrays are cleared one by one because the rest of overStoreData, its four
        // flags, firstWinPos and flowBureauCount, is kept.
        data.overStoreData.teamScore = default;
        data.overStoreData.curTeamScore = default;
        data.winTag = default;
        data.cardInt = default;
        data.isApplyDiscussDisplay = default;
        data.isApplyControl = default;
        data.isDiscussDisplay = default;
        data.isDisplay = default;
        data.isControl = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ncstPack
{
    public ncstLogicPack yxlj;
    /// <summary>
    /// yxlj takes 784 bytes, so the cards begin at offset 784 and the whole record is 2728 bytes.
    /// </summary>
    public ncstCardPack card;

    public static void init(ref ncstPack data)
    {
        ncstLogicPack.init(ref data.yxlj);
        ncstCardPack.init(ref data.card);
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TdiscussDisplayPack
{
    public byte pos0;
    public byte sytle;
    public byte result;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tguizejiexi
{
    public byte iskinglaizi;
    public byte istongsejiadang;
    public byte isnotcanchaidun;
    public byte ismeihuihuanwei;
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
public struct ToverStoreData
{
    public Bool32 isDouble;
    public Bool32 isGuan;
    public Bool32 isFlowBureau;
    public Bool32 isOver;
    public byte firstWinPos;
    /// <summary>
    /// Starts at offset 20: four flags of 4 bytes, then firstWinPos and three padding bytes.
    /// </summary>
    public int flowBureauCount;
    public FixedArray2<int> teamScore;
    public FixedArray2<int> curTeamScore;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TQueAnswer
{
    public byte style;
    public int queAns;
    public int pos0;
    public TQueAnswerInfo info;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TQueAnswerInfo
{
    public int index;
    public Bool32 isNO;
    public Bool32 isYes;
    public Bool32 isDingKou;
}
