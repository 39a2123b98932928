using System.Runtime.InteropServices;
using Tolvane.GamePack;

// The record names are the ones the game servers and the hot-update modules use, all-lowercase ones included.
#pragma warning disable CS8981

namespace Jaxo_pack_pdk;

// Table records exchanged with the game servers as raw bytes: fields lie in declared order at their natural
// alignment (at most 4), so each record's byte image is fixed by its declaration and must not change.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct activecardinfo
{
    public int pos;
    public int count;
    public int num;
    public byte style;
    public FixedArray100<byte> cardstr;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct pdkljpack
{
    public FixedArray192<byte> wanj_luncards;
    public FixedArray72<byte> allpai;
    public activecardinfo activepaycard;
    public activecardinfo maxpaycard;
    public byte gamezt;
    public FixedArray3<Ttuoguancp> tgjl;
    public byte firstplay;
    public byte whopay;
    public FixedArray3<int> playerweizi;
    public FixedArray3<int> wj_zhadan;
    public FixedArray3<int> payover;
    public FixedArray3<int> shengyupai;
    public FixedArray3<int> zhadan;
    public FixedArray3<int> tempzhadan;
    public int fjid;
    public FixedArray3<int> guanpai;
    public FixedArray3<int> sumshuying;
    public int peilvnum;
    public int clwjseat;
    public int fapaiid;
    public FixedArray16<byte> paiint;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct pdkpack
{
    public pdkljpack yxlj;
    public pdkpaipack pai;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct pdkpaipack
{
    public FixedArray54<TCardInfo> paycard;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct TCardInfo
{
    public int ID;
    public byte Flower;
    public byte Num;
    public byte GameNum;
    public byte GameIniOwer;
    public byte GameOwer;
    public byte GameState;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Ttuoguanbao
{
    public Ttuoguancp tuoguannc;
    public int pos0;
    public int gamezt;
}

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Ttuoguancp
{
    public int daidacs;
    public int istuoguan;
}
