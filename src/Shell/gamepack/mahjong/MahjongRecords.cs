/*
 * Declares the nested value types that hold a mahjong table's state and its scoring results, with
 * init methods that clear arrays in place. tr_pack_dapai embeds four tr_pack_dapai_wj, which embed
 * Tr_Que, and seventeen TTing; its init hands each of those elements by reference to the element's
 * own init. These are partial resets: chosen arrays become zero while scalar fields keep their
 * values, and assigning default is what zeroes a whole record. RecordBytes compares only total
 * length, so swapping two fields of equal size passes its check yet changes what the bytes mean.
 */
using System.Runtime.InteropServices;
using Tolvane.GamePack;

namespace Game.Data;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_Dui
{
    public sbyte Style;
    public FixedArray2<sbyte> Pai;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_faninfo
{
    public int Fanall0;
    public int Fanallb0;
    public int fanallb1;
    public FixedArray1000<int> fan;
    public int bs;
    public int stridx;
    public FixedArray300<int> fanWorld;
    public FixedArray300<int> fanGame;
    public sbyte ispihu;
    public sbyte test;

    /// <summary>
    /// Zeroes the three int arrays in the caller's record; the totals, bs, stridx, ispihu and test
    /// keep their old values.
    /// </summary>
    public static void init(ref Tr_faninfo data)
    {
        data.fan = default;
        data.fanWorld = default;
        data.fanGame = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_faninfoEx
{
    public int hupaiman;
    public int hpz;
    public sbyte fangpaonew;
    public sbyte fanquanlie;
    public sbyte hupaifanzhong_jiangli;
    /// <summary>
    /// The four single-byte fields fill offsets 8 to 11, so faninfo, which needs a multiple of 4,
    /// starts at 12 with no padding.
    /// </summary>
    public sbyte bak111;
    public Tr_faninfo faninfo;
    public byte test;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_pack_dapai
{
    public FixedArray4<sbyte> chiSe;
    public FixedArray20<int> cs;
    public FixedArray4<int> regids;
    public sbyte zjpos;
    public sbyte BaoPaiCnt;
    public FixedArray10<sbyte> BaoPai;
    public FixedArray2<sbyte> Jing;
    public sbyte TingStyle;
    /// <summary>
    /// Built from single bytes only, each element takes 1 + 20 + 1 + 60 + 60 + 1 + 5 × 7 = 178
    /// bytes and needs no alignment, so the four follow TingStyle directly.
    /// </summary>
    public FixedArray4<tr_pack_dapai_wj> wj;
    public sbyte cpr;
    public sbyte cp;
    /// <summary>
    /// Contains an int, so it must start on a multiple of 4: cp ends at offset 829 and three
    /// padding bytes bring chi to 832.
    /// </summary>
    public Tr_temp_Chi chi;
    public sbyte peng;
    public sbyte gang;
    public Tr_temp_ZG gang_zj;
    public FixedArray4<byte> hupai;
    public FixedArray4<byte> fangqiBtn;
    public FixedArray4<sbyte> daida;
    public FixedArray4<sbyte> qieping_nouse;
    public FixedArray4<sbyte> duanxian_nouse;
    public FixedArray8<short> randomnum;
    public sbyte mpr;
    public sbyte mp;
    public sbyte mpfx;
    public byte IsHaidi;
    public sbyte play_CanChuPai;
    public sbyte TingPr;
    public int TingCount;
    public FixedArray17<TTing> TingArr;
    public short daojishi;
    public sbyte quanfeng;
    public sbyte mpcnt;
    public sbyte mpcnt_fx;
    public sbyte fanjingweizhi;
    public sbyte dungao;
    public byte shengyupai;
    public int idx_tongbu;
    public FixedArray4<sbyte> tingzt;
    public FixedArray4<sbyte> buhua;
    public FixedArray4<sbyte> jiabei;
    public FixedArray20<short> jiabei_chupaipos;
    public short fazi_1;
    public FixedArray4<sbyte> piaojingValue;
    public FixedArray1000<byte> jaxodata;
    public byte test;

    /// <summary>
    /// Resets arrays through the reference, without touching the scalars, chi or gang_zj. A caller
    /// that reuses a record therefore still sees the old TingCount, BaoPaiCnt and the like until it
    /// sets them.
    /// </summary>
    public static void init(ref tr_pack_dapai data)
    {
        // Kept on purpose, callers rely on it: chiSe, piaojingValue and jaxodata.
        data.cs = default;
        data.regids = default;
        data.BaoPai = default;
        data.Jing = default;
        // Runs element by element because assigning default to wj would also zero the counts that
        // the element's init keeps. The bound must equal the array's length.
        for (int i = 0; i < 4; i++)
            tr_pack_dapai_wj.init(ref data.wj[i]);
        data.hupai = default;
        data.fangqiBtn = default;
        data.daida = default;
        data.qieping_nouse = default;
        data.duanxian_nouse = default;
        data.randomnum = default;
        for (int i = 0; i < 17; i++)
            TTing.init(ref data.TingArr[i]);
        data.tingzt = default;
        data.buhua = default;
        data.jiabei = default;
        data.jiabei_chupaipos = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_pack_dapai_ex
{
    public int lx;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct tr_pack_dapai_wj
{
    public sbyte shoupaiCnt;
    public FixedArray20<sbyte> shoupai;
    public sbyte paioutCnt;
    public FixedArray60<sbyte> paiout;
    public FixedArray60<sbyte> paiout_supply;
    public sbyte que_shuiCnt;
    public FixedArray5<Tr_Que> que_shui;

    /// <summary>
    /// Clears the tile arrays but keeps shoupaiCnt, paioutCnt and que_shuiCnt, so after this call a
    /// count may be non-zero while its array holds only zeros.
    /// </summary>
    public static void init(ref tr_pack_dapai_wj data)
    {
        data.shoupai = default;
        data.paiout = default;
        data.paiout_supply = default;
        for (int i = 0; i < 5; i++)
            Tr_Que.init(ref data.que_shui[i]);
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_Pai
{
    public sbyte Hua;
    public sbyte Shu;
    public sbyte HuaShu;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_Pai_Out
{
    public sbyte Pai;
    public sbyte wjnow;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_Que
{
    public sbyte Sty;
    public sbyte Supply_;
    public sbyte JingCount;
    public FixedArray3<sbyte> Pai;
    public sbyte cp;

    /// <summary>
    /// Only the three Pai entries are zeroed; Sty, Supply_, JingCount and cp survive.
    /// </summary>
    public static void init(ref Tr_Que data)
    {
        data.Pai = default;
    }
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_temp_Chi
{
    public FixedArray6<sbyte> Pai;
    /// <summary>
    /// Six bytes of Pai are followed by two padding bytes, which puts this int at offset 8 and
    /// makes the record 12 bytes.
    /// </summary>
    public int Count;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_temp_ZG
{
    public FixedArray5<Tr_temp_ZG0> G;
    public int Count;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_temp_ZG0
{
    public int Pai;
    public int Sty;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TTing
{
    public sbyte OutPai;
    public sbyte HupaiCount;
    public FixedArray48<sbyte> Hupai;

    /// <summary>
    /// Zeroes the Hupai entries and leaves OutPai and HupaiCount as they were.
    /// </summary>
    public static void init(ref TTing data)
    {
        data.Hupai = default;
    }
}
