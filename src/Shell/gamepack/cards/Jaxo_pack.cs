/*
 * Declares plain value records without behaviour, built up by nesting from single cards to
 * whole-table packs. TPai fills TPaiStr, which fills playinfo and TPai_OneMan, and these fill
 * eqwljpack and finally eqwpack; TCardInfo and TR_DDZ_Info meet in TCommunPack in the same way,
 * and TCardInfo_gz and paycardinfo in ncgzpack. Since nesting is by value, changing the size of a
 * small record moves every later field in each pack that contains it. The byte counts given below
 * take each fixed array as its elements laid end to end.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

// The record names are the ones the game servers and the hot-update modules use, all-lowercase ones included.
#pragma warning disable CS8981

namespace Jaxo_pack;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

public enum TCardStyle
{
    /// <summary>
    /// Stored as a four-byte int in TActivePlay, so the numbers, not the names, are what the byte
    /// image carries.
    /// </summary>
    cs0 = 0,
    cs1 = 1,
    cs2 = 2,
    cs3 = 3,
    cs4 = 4,
    cs5 = 5,
    /// <summary>
    /// From here the digits in a name no longer match its value: cs111 is 6, cs31 is 9 and cs3332
    /// is 14. Convert through the enum, not by parsing the name.
    /// </summary>
    cs111 = 6,
    cs222 = 7,
    cs333 = 8,
    cs31 = 9,
    cs32 = 10,
    cs411 = 11,
    cs422 = 12,
    cs3331 = 13,
    cs3332 = 14,
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct eqwljpack
{
    public int pianyi;
    public playinfo activeplay;
    public playinfo maxactive;
    public tPxs px0;
    /// <summary>
    /// Thirteen single bytes run from here to lun_count, so three padding bytes follow before
    /// lun_fen. Adding a fourteenth would use up padding without moving lun_fen, but would still
    /// change what those bytes mean.
    /// </summary>
    public byte PlayerNums;
    public byte no34;
    public byte tx;
    public byte scoreZhuang;
    public byte nowcardscore;
    public byte zhuse;
    public byte zhuangw;
    public byte gamezt;
    public byte whoplay;
    public byte fistplay;
    public byte lun_play;
    public byte lun_huase;
    public byte lun_count;
    public int lun_fen;
    public int jianfen;
    public FixedArray4<int> wj_jiaofen;
    public FixedArray4<TPai_OneMan> ps_wj;
    public TPaiStr Dipai;
    public FixedArray4<byte> wj_cg_num;
    public FixedArray4<byte> bangwang;
    public FixedArray4<byte> laozhu;
    public FixedArray4<TPaiStr> wj_cg_str;
    public int diaozhu;
    public FixedArray4<byte> CardCount;
    public FixedArray4<byte> StartCallScore;
    public FixedArray4<byte> tgzg;
    public FixedArray4<int> wj_shuying;
}

/// <summary>
/// Matches eqwljpack field for field up to Dipai and then departs from it, so one cannot be read
/// over the other.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct eqwljpackTV
{
    public int pianyi;
    public playinfo activeplay;
    public playinfo maxactive;
    public tPxs px0;
    public byte PlayerNums;
    public byte no34;
    public byte tx;
    public byte scoreZhuang;
    public byte nowcardscore;
    public byte zhuse;
    public byte zhuangw;
    public byte gamezt;
    public byte whoplay;
    public byte fistplay;
    public byte lun_play;
    public byte lun_huase;
    public byte lun_count;
    public int lun_fen;
    public int jianfen;
    public FixedArray4<int> wj_jiaofen;
    public FixedArray4<TPai_OneMan> ps_wj;
    public TPaiStr Dipai;
    /// <summary>
    /// This array and the next two hold ints where eqwljpack holds bytes: 3 * 16 = 48 bytes against
    /// 3 * 4 = 12, which puts wj_cg_str 36 bytes further on than in eqwljpack.
    /// </summary>
    public FixedArray4<int> wj_cg_num;
    public FixedArray4<int> bangwang;
    public FixedArray4<int> laozhu;
    public FixedArray4<TPaiStr> wj_cg_str;
    public int diaozhu;
    public FixedArray4<int> CardCount;
    public FixedArray4<int> StartCallScore;
    public FixedArray4<PlayerInfo> players;
    public FixedArray4<int> meili;
    public FixedArray100<int> OnePlayerProps;
    public FixedArray100<int> TwoPlayerProps;
    public FixedArray100<int> ThreePlayerProps;
    public int popularity;
    public FixedArray4<int> EndScore;
    public int BigWinnerSeat;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct eqwpack
{
    public eqwljpack yxlj;
    public eqwpaipack pai;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct eqwpaipack
{
    public TPaiStr Pai0;
}

/// <summary>
/// Byte fields only, so the record has no padding and takes 8 bytes.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct eqwzdpack
{
    public FixedArray4<byte> zhu;
    public FixedArray4<byte> dui;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ncgzljpack
{
    public paycardinfo activepaycard;
    public paycardinfo maxpaycard;
    public FixedArray500<byte> wanj_luncards;
    /// <summary>
    /// The 500 bytes before it and this one make 501, so three padding bytes precede playerweizi.
    /// </summary>
    public byte gamezt;
    public FixedArray5<int> playerweizi;
    public byte PlayerNums;
    public byte firstplay;
    public byte whopay;
    public byte gamerenshu;
    public int zongfen;
    public int lunfen;
    public FixedArray5<int> jianfen_wj;
    /// <summary>
    /// Five arrays of five bytes make 25, and three trailing bytes round the record up to a
    /// multiple of four.
    /// </summary>
    public FixedArray5<byte> wj_dun;
    public FixedArray5<byte> wj_wang;
    public FixedArray5<byte> payover;
    public FixedArray5<byte> shengyupai;
    public FixedArray5<byte> istqjs;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ncgzpack
{
    public ncgzljpack yxlj;
    public ncgzpaipack pai;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ncgzpaipack
{
    /// <summary>
    /// 325 elements of 12 bytes, 3900 in all, whatever number of them is in use.
    /// </summary>
    public FixedArray325<TCardInfo_gz> paycard;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct paix_pai
{
    public int num;
    public int count;
    public int lx;
    public Text100 cardid;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct paycardinfo
{
    public int pos;
    public int count;
    public int num;
    public Text100 cardstr;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct PlayerInfo
{
    public int UserId;
    public int seat;
    public int Money;
    public int sex;
    /// <summary>
    /// Raw bytes, not a string: 24 is the limit in bytes, not in characters, and the record takes
    /// 16 + 24 = 40 bytes.
    /// </summary>
    public FixedArray24<byte> Name;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct playinfo
{
    public int pos;
    public TPaiStr cardstr;
}

/// <summary>
/// Pack = 4 only caps alignment and does not round sizes up: two bytes stay two bytes here.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TActiveCall
{
    public byte pos;
    public byte score;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TActivePlay
{
    /// <summary>
    /// Three padding bytes follow, which puts a1 at offset 4.
    /// </summary>
    public byte pos;
    public int a1;
    public Text81 cards;
    public int a2;
    public TCardStyle style;
    public int a3;
    /// <summary>
    /// With maxcard this leaves two trailing padding bytes, because the int fields make the
    /// record's size a multiple of four.
    /// </summary>
    public byte count;
    public byte maxcard;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TActiveQDZ
{
    public byte pos;
    public byte CZ;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TadvanceSettlementPack
{
    public int seat;
    public int jianfen;
    public int wangfen;
    public int dunfen;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TCardInfo
{
    /// <summary>
    /// Offsets run ID 0, Flower 4, Num 5, Money 6, one padding byte, then GameOrder at 8, as a
    /// ushort needs an even offset. Gamelap ends at 18 and the size rounds up to 20.
    /// </summary>
    public int ID;
    public byte Flower;
    public byte Num;
    public byte Money;
    public ushort GameOrder;
    public byte GameFlower;
    public byte GameNum;
    public byte GameIniOwer;
    public byte GameOwer;
    public byte GameMoney;
    public byte GameState;
    public byte MoneyOwer;
    public byte Gamelap;
}

/// <summary>
/// Not a prefix of TCardInfo: GameNum sits at offset 7 here and at 11 there. The eleven bytes of
/// fields round up to 12.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TCardInfo_gz
{
    public int ID;
    public byte Flower;
    public byte Num;
    public byte Money;
    public byte GameNum;
    public byte GameOwer;
    public byte GameState;
    public byte MoneyOwer;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TCommunPack
{
    public TR_DDZ_Info AGameInfo;
    public TGameData AGameData;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tdfw_DeskInfo
{
    public byte GameState;
    public byte MaxRole;
    public byte ActiveWei;
    public byte OptRole;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tdfw_opt
{
    public int Opt_lx;
    public int Opt_integer;
    public Text200 Opt_string;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TGameData
{
    /// <summary>
    /// The count comes before its array here, while TPaiStr and tPxs put it after theirs. The whole
    /// record takes 4 + 54 * 20 = 1084 bytes.
    /// </summary>
    public int count;
    public FixedArray54<TCardInfo> Gamedata1;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tguizejiexi0
{
    public byte isjingdian;
    public byte isbangwang;
    public byte isshilaozhu;
    public byte iskoudifanbei;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TPai
{
    /// <summary>
    /// Signed bytes, so each holds -128 to 127; a value above 127 read as a byte elsewhere shows up
    /// negative here.
    /// </summary>
    public sbyte Hua;
    public sbyte Shu;
    public sbyte Hua1;
    public sbyte Shu1;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TPai_Gz
{
    public int Pai_FuCount;
    public int WjCount;
    public int DiPaiCount;
    public int MaiPaiCount;
    public int FaPaiCount_1man;
    public int Mode;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TPai_OneMan
{
    public TPaiStr Pai_Shou;
    public int Score;
    public TPaiStr pai_out;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TPaiStr
{
    public FixedArray108<TPai> Str;
    /// <summary>
    /// Lies at offset 108 * 4 = 432 however many entries are filled, giving 436 bytes for the
    /// record.
    /// </summary>
    public int Count;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TPlayerInfo
{
    public byte lastOpt;
    public byte outCount;
    public byte Nocalled;
    public sbyte QDZ_CZ;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TPlayermsg
{
    public sbyte LaDao_CZ;
    public byte BS;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tPxs
{
    /// <summary>
    /// Each tPxz is 4 + 2 + 2 = 8 bytes, so count lies at offset 1600.
    /// </summary>
    public FixedArray200<tPxz> Px0;
    public int count;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tPxz
{
    public TPai pai;
    public short shun;
    public short tong;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TR_DDZ_Info
{
    /// <summary>
    /// Twelve single bytes up to jswz put CallCardId at 12, Times at 14 and GameUseswei at 16 with
    /// no padding.
    /// </summary>
    public byte Washer;
    public byte Banker;
    public byte Winner;
    public byte FirstCall;
    public byte Score;
    public byte Guan;
    public byte Bomb;
    public byte QDZ_bs;
    public byte tsfirstpos;
    public byte lunjsbzwz;
    public byte tsluncount;
    public byte jswz;
    public ushort CallCardId;
    public ushort Times;
    public Text9 GameUseswei;
    public int ReplayCnt;
    public Tdfw_DeskInfo dfw_DeskInfo;
    public Text13 backcards;
    public int a1;
    /// <summary>
    /// Two bytes here and two in ActiveCall fill one four-byte slot, so ActivePlay follows without
    /// padding.
    /// </summary>
    public TActiveQDZ ActiveQDZ;
    public TActiveCall ActiveCall;
    public TActivePlay ActivePlay;
    public int a2;
    public TActivePlay MaxActivePlay;
    public int a3;
    public FixedArray3<TPlayerInfo> PlayerArr;
    /// <summary>
    /// Three two-byte records make 6, so two padding bytes come before dfw_opt.
    /// </summary>
    public FixedArray3<TPlayermsg> Playermsg_Arr;
    public Tdfw_opt dfw_opt;
    public FixedArray3<int> js_over;
    /// <summary>
    /// Three bytes, then one trailing padding byte closes the record.
    /// </summary>
    public FixedArray3<byte> wj_tg;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_pai
{
    public int id;
    public int num;
    public int state;
    public int lx;
    public int count;
    public int huas;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_paiju
{
    public int zhuhuase;
    public int zhu;
    public Bool32 ZhuDuanTuo;
    public TPaiStr ChangZhu;
    /// <summary>
    /// Eight entries here against four in eqwljpack; each is 436 + 4 + 436 = 876 bytes, so the
    /// array takes 7008.
    /// </summary>
    public FixedArray8<TPai_OneMan> ps_wj;
    public TPaiStr Dipai;
    public int pos_lastchupai;
    public int pos_turnwin;
    public TPai_Gz gz;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TUnderTablePack
{
    public int seat;
}
