/*
 * Lays out the state and bet records of a table with 200 player slots, where a player's bets are
 * twelve ints and most bet totals are three. TgameData and TnServerData carry the same TserverData
 * behind different player arrays, the second one using the shorter send record. TserverData in
 * turn nests four tr_fixinfo records, each holding four tr_xiazhu pairs, so a change to the small
 * pair moves nearly everything after it.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

namespace UPaiJiuMemRecord;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallBetData
{
    public FixedArray3<int> betcountevery;
    public FixedArray3<int> betpeopleevery;
    public int xianzhu;
    public byte zt;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tallnamebao
{
    public FixedArray3400<byte> name;
    public int wjsl;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallPlayerData
{
    /// <summary>
    /// Each record is 148 bytes, so the array takes 29600.
    /// </summary>
    public FixedArray200<TplayerData> wj;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TallPlayerSendData
{
    public FixedArray200<TplayerSendData> wj;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tallxiazhuinfo
{
    public FixedArray200<Txiazhuinfo> wjxz;
    /// <summary>
    /// Follows 200 records of 72 bytes, at offset 14400, however many of them are in use.
    /// </summary>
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
public struct TgameData
{
    public TallPlayerData wjxx;
    public TserverData serverxx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TgjoneBetData
{
    public byte id;
    public int allgold;
    public FixedArray12<int> betmoney;
    public FixedArray3<int> betcount;
    public FixedArray3<int> betpeople;
    public FixedArray3<int> zongbet;
    public FixedArray3<int> zongbetrs;
    public int xianzhu;
    /// <summary>
    /// An int here, not a byte. The fields before it match ToneBetData in type and order, so the
    /// two records agree on their first 108 bytes and this adds the last four.
    /// </summary>
    public int gj;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TnServerData
{
    public TallPlayerSendData wjxx;
    /// <summary>
    /// Starts at offset 13600, after 200 send records of 68 bytes; in TgameData the same state
    /// starts at 29600.
    /// </summary>
    public TserverData serverxx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ToneBetData
{
    public byte id;
    public int allgold;
    public FixedArray12<int> betmoney;
    public FixedArray3<int> betcount;
    public FixedArray3<int> betpeople;
    public FixedArray3<int> zongbet;
    public FixedArray3<int> zongbetrs;
    public int xianzhu;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TplayerData
{
    public int wjid;
    public FixedArray17<byte> wjnc;
    /// <summary>
    /// Starts at offset 24 after the 17-byte wjnc and three padding bytes, and spans 12 × 4 = 48
    /// bytes.
    /// </summary>
    public FixedArray12<int> wjbet;
    public FixedArray7<int> other1;
    public FixedArray7<byte> other2;
    public FixedArray10<byte> other3;
    public FixedArray5<byte> other4;
    public FixedArray2<int> other5;
    public int other6;
    public FixedArray2<byte> other9;
    public FixedArray9<byte> area;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TplayerSendData
{
    public FixedArray12<int> wjbet;
    public FixedArray3<int> other1;
    public FixedArray5<byte> other2;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tqzbao
{
    public int id;
    public int dqqzrs;
    public int zqzrs;
    public int yuliu;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_fixinfo
{
    public FixedArray2<byte> cards;
    /// <summary>
    /// Two bytes of cards and two of padding put this at offset 4. It spans 4 × 8 = 32 bytes, the
    /// six single bytes after it end at 42, and padding makes the record 44.
    /// </summary>
    public FixedArray4<tr_xiazhu> xiazhu;
    public byte xzrs;
    public byte cardstyle;
    public byte zpsty;
    public byte cardnum;
    public byte tao;
    public byte winlose;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_xiazhu
{
    public int rs;
    public int allgold;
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
    public byte GameState;
    public int bankerUserId;
    public int bankerDeskPos;
    /// <summary>
    /// Four records of 44 bytes run from offset 12 to 187.
    /// </summary>
    public FixedArray4<tr_fixinfo> fixinfo;
    public FixedArray3<int> xianzhu;
    public FixedArray3<int> xiazhu;
    /// <summary>
    /// Bytes here, while xianzhu and xiazhu are ints, so an element holds at most 255. Its three
    /// bytes end at offset 215 and one padding byte aligns desktopsum at 216.
    /// </summary>
    public FixedArray3<byte> xiazhurs;
    public int desktopsum;
    public byte kpcs;
    public byte isqiangzhuang;
    public FixedArray3<byte> renshu;
    public FixedArray4<int> bankerother;
    public FixedArray2<byte> setsezi;
    public FixedArray3<byte> other1;
    public FixedArray5<byte> other2;
    public byte other3;
    public FixedArray5<int> other4;
    public FixedArray2<int> other5;
    public int clsdid;
    public int isbr;
    public TbankInfo zxx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Txiazhuinfo
{
    public FixedArray17<byte> name;
    /// <summary>
    /// Twelve ints starting at offset 20, after the 17-byte name and three padding bytes, which
    /// leaves sumxiazhu at 68.
    /// </summary>
    public FixedArray12<int> xiazhu;
    public int sumxiazhu;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Txzbao
{
    public int id;
    public int money;
}
