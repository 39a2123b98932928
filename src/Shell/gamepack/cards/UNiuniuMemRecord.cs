/*
 * Lays out the state and bet records of a game table with room for 200 players. Two snapshots
 * share the same TserverData: TgameData pairs it with the full player records, and TnServerData
 * pairs it with the shorter TplayerSendData ones. Bets appear in several shapes, with four-element
 * arrays in most of them, and their field orders differ, so values must be moved between them
 * field by field. TgjoneBetData is the one record here with a reset method.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

namespace UNiuniuMemRecord;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct BetData
{
    public byte id;
    /// <summary>
    /// id is one byte, so three padding bytes precede this array at offset 4; gj ends the record at
    /// 36, and padding brings it to 40.
    /// </summary>
    public FixedArray4<int> gold;
    public FixedArray4<int> grxzq;
    public byte gj;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallBetData
{
    public FixedArray4<int> betcountevery;
    public FixedArray4<int> betpeopleevery;
    public int xianzhu;
    public FixedArray24<byte> xzcmlx;
    public byte zt;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tallnamebao
{
    /// <summary>
    /// One flat buffer with no offsets or lengths beside it. Its 3400 bytes equal 200 × 17, the
    /// slot count of TallPlayerData times the length of wjnc.
    /// </summary>
    public FixedArray3400<byte> name;
    public int wjsl;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallPlayerData
{
    /// <summary>
    /// Each record is 136 bytes, so the array takes 27200; pass it by reference, since a plain
    /// assignment copies it all.
    /// </summary>
    public FixedArray200<TplayerData> wj;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallPlayerSendData
{
    /// <summary>
    /// At 36 bytes per record this takes 7200, against 27200 for the full player array.
    /// </summary>
    public FixedArray200<TplayerSendData> wj;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tallxiazhuinfo
{
    /// <summary>
    /// The array always has its 200 records of 40 bytes, so wjxzrs sits at offset 8000 whatever its
    /// value.
    /// </summary>
    public FixedArray200<Txiazhuinfo> wjxz;
    public int wjxzrs;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TbankInfo
{
    public FixedArray17<byte> wjnc;
    public int wjjq;
    public int lzcs;
    public int zjzj;
    public int sex;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TBetDatas
{
    public int cnt;
    /// <summary>
    /// All five 40-byte entries are present whatever cnt holds, which keeps betCount at offset 204.
    /// </summary>
    public FixedArray5<BetData> datas;
    public FixedArray4<int> betCount;
    public FixedArray4<int> betpeople;
    public int xianzhu;
    public byte zt;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TgameData
{
    public TallPlayerData wjxx;
    public TserverData serverxx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TgjoneBetData
{
    public byte id;
    public FixedArray4<int> gold;
    /// <summary>
    /// Stands between gold and grxzq here but after grxzq in BetData, so grxzq is at offset 24 in
    /// this record and 20 in that one; a byte copy between them would misplace it.
    /// </summary>
    public byte gj;
    public FixedArray4<int> grxzq;
    public FixedArray4<int> betcount;
    public FixedArray4<int> betpeople;
    public int xianzhu;
    public byte zt;

    /// <summary>
    /// Clears the four arrays and leaves id, gj, xianzhu and zt alone. Being an instance method on
    /// a struct, it changes only the variable it is called on; called on a copy, it leaves the
    /// source as it was.
    /// </summary>
    public void Init()
    {
        gold = default;
        grxzq = default;
        betcount = default;
        betpeople = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tjiaqianbao
{
    public int wjid;
    public int money;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tkhdtbaddmoney
{
    public FixedArray6<Tjiaqianbao> wjjq;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tlastgamerecord
{
    public int seatid;
    public int id;
    public int js;
    public FixedArray25<byte> pai;
    public FixedArray5<byte> paixing;
    public FixedArray4<byte> winlost;
    /// <summary>
    /// The three byte arrays before this end at offset 46, so two padding bytes place it at 48.
    /// </summary>
    public FixedArray4<int> fixallbet;
    public FixedArray4<int> selfallbet;
    public int bankerjiesuan;
    public int selfjiesuan;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TnServerData
{
    public TallPlayerSendData wjxx;
    /// <summary>
    /// The same type as in TgameData but at offset 7200 instead of 27200, so a reader must know
    /// which snapshot it holds.
    /// </summary>
    public TserverData serverxx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TofflineOnhookSetInfo
{
    public FixedArray5<int> fixallbet;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ToneBetData
{
    public byte id;
    public byte ngfw;
    public int gold;
    public byte gj;
    public FixedArray4<int> grxzq;
    public int betcount;
    public int betpeople;
    public int xianzhu;
    public byte xzws;
    public byte zt;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TplayerData
{
    public int wjid;
    public FixedArray17<byte> wjnc;
    /// <summary>
    /// wjnc fills offsets 4 to 20; three padding bytes follow and this starts at 24.
    /// </summary>
    public FixedArray4<int> wjxiazhu;
    public FixedArray7<int> other1;
    public FixedArray7<byte> other2;
    public FixedArray10<byte> other3;
    public FixedArray5<byte> other4;
    public FixedArray2<int> other5;
    public int other6;
    public byte other7;
    public FixedArray4<int> other8;
    public FixedArray2<byte> other9;
    public FixedArray9<byte> area;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TplayerSendData
{
    public FixedArray4<int> wjxiazhu;
    public FixedArray3<int> other1;
    public FixedArray5<byte> other2;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tqphbao
{
    public FixedArray17<byte> hhrmz;
    public int hhrid;
    public int sex;
    public int hhnr;
    public int thhrid;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tqzbao
{
    public int id;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tsebao
{
    public int id;
    public byte an;
    public int other1;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TserverData
{
    public byte GAMEZT;
    public byte zhuangid;
    public int zhuangUserid;
    public FixedArray25<byte> pai;
    public FixedArray25<byte> paixing;
    public FixedArray8<byte> sypl;
    public FixedArray4<int> xianzhu;
    public FixedArray4<int> xiazhu;
    public FixedArray4<int> xiazhurs;
    public int desktopsum;
    public byte kpcs;
    /// <summary>
    /// Byte arrays pack without gaps: this one runs from offset 121 to 408, and the next 288 bytes
    /// start at 409.
    /// </summary>
    public FixedArray288<byte> luxiantushunxuzf;
    public FixedArray288<byte> luxiantushunxu;
    public FixedArray4<byte> wintongji;
    public byte isqiangzhuang;
    public FixedArray3<byte> renshu;
    public FixedArray4<int> bankerother;
    public int dqz;
    public FixedArray2<byte> setsezi;
    public FixedArray3<byte> other1;
    public FixedArray5<byte> other2;
    public byte other3;
    public FixedArray5<int> other4;
    public FixedArray2<int> other5;
    public int clsdid;
    public FixedArray17<byte> dqzname;
    public int isbr;
    public FixedArray5<int> zwwz;
    /// <summary>
    /// Nested by value at offset 816 and 36 bytes long, its own padding after the 17-byte wjnc
    /// included.
    /// </summary>
    public TbankInfo zxx;
    public FixedArray24<int> xznfcmsl;
    public TofflineOnhookSetInfo offlineOnhookSetInfo;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Txiazhuinfo
{
    public FixedArray17<byte> name;
    public FixedArray4<int> xiazhu;
    public int sumxiazhu;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Txzbao
{
    public int id;
    public int money;
}
