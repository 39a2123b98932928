/*
 * Holds a mahjong rule set as one flat value of small integers and fixed arrays, and renders part
 * of it as labelled text. The fields are public and unchecked: they contain whatever was assigned
 * or copied in, and a default value is zero throughout. ToString only reads them and prints raw
 * numbers, without translating codes into words or rejecting odd values. Adding a field to the
 * record does not add it to the text, and rewording the text does not affect the byte image.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Tolvane.GamePack;

namespace Game.Data;

// The mahjong rule set as the game servers send it; its byte image is fixed by the field order below, like the
// other records.

[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct Tr_MJGZ
{
    public sbyte xuzhandaodi;
    public sbyte yipaoduoxiang;
    public sbyte tingpaiFan;
    public sbyte bak2;
    public byte playerCnt;
    public sbyte fang_jingyijiachu;
    public sbyte liujuChouGang;
    public sbyte bak;
    /// <summary>
    /// Begins at offset 8, right after eight single-byte fields. ToString prints the first four of
    /// the forty entries whatever HuFaCount says.
    /// </summary>
    public FixedArray40<sbyte> HuFa;
    public FixedArray60<byte> zidingyi;
    public sbyte HuFaCount;
    public sbyte StyOf_Pai;
    public sbyte Open_JING;
    public sbyte GoodBaoPai;
    public sbyte Fanbaocount;
    public sbyte fananbao;
    public sbyte GangFanbao;
    public sbyte QueCountMax;
    public sbyte ChiXi;
    public sbyte ChiYuan;
    public sbyte Not_Chi;
    public sbyte QueYimen;
    public sbyte Not_haohua7dui;
    public sbyte Fan_GangPai;
    public sbyte Fan_QingYise;
    public sbyte Fan_Pengpeng;
    public sbyte Fan_hunyise;
    public sbyte Fan_duanyaojiu;
    public sbyte Fan_yipai;
    public sbyte gangfan_world;
    public sbyte StyOf_HuPai;
    public sbyte xiaohuzimo_;
    public sbyte CalFanCount;
    public sbyte CanHuanPai;
    public sbyte CanPeiPai;
    public sbyte CanCuoPai;
    public sbyte CanBisha;
    public sbyte LiuJuCount;
    public sbyte QihuFan;
    public sbyte HaiDiCnt_max;
    public sbyte HaiDiDrawStyle;
    public sbyte DuihuaStyle;
    public sbyte chijiuqys;
    public sbyte TingStyle_;
    public sbyte tinghoukanpai;
    public sbyte jiabeiCnt;
    public sbyte jiabeichupaicnt;
    public sbyte hupaifanzhong_jiangli;
    public sbyte jingdiaoopen;
    public sbyte yiqitongguan_notchi;
    public sbyte autoout_cnt_max_feidaida;
    public sbyte zhuapaosty;
    public sbyte buhua;
    public sbyte qianggang;
    public sbyte lan13_9xu;
    public sbyte lan13_jiange2;
    public sbyte lan13_sansebutong;
    public sbyte lunzhuang_;
    public sbyte lunzhuang_zjhp;
    public sbyte palouSty;
    public FixedArray10<sbyte> fanjing968;
    public sbyte jing_sty_dapaiqian;
    /// <summary>
    /// An int needs a multiple of 4: the byte before it sits at offset 168, so three padding bytes
    /// follow and this field starts at 172.
    /// </summary>
    public int jingchongguan;
    public int jingbawang;
    public sbyte shaiziCnt;
    public sbyte dungaoCnt;
    public sbyte clientmopaizhunque;
    public sbyte HuZiCnt_Normal;
    public sbyte fanquanlie;
    /// <summary>
    /// The five single bytes before it occupy offsets 180 to 184; three padding bytes then move
    /// this int to 188.
    /// </summary>
    public int yiquanjipan;
    /// <summary>
    /// Shorts align to 2, so this array at 192 and score_gang_jing at 198 lie back to back, and
    /// gang_allmoney follows at 202.
    /// </summary>
    public FixedArray3<short> score_gang;
    public FixedArray2<short> score_gang_jing;
    public FixedArray3<sbyte> gang_allmoney;
    public sbyte piaojingValue;
    public sbyte piaojingDeguohupai;
    public FixedArray8<sbyte> fazi_qian;
    public sbyte fazi_hou;
    public sbyte dingjing;
    public sbyte jingNotCan_chi;
    public sbyte jingNotCan_peng;
    public sbyte jingNotCan_gangbieren;
    /// <summary>
    /// Falls on offset 220, already even, so no padding precedes it. One more single-byte field
    /// ahead of it would move it to 222 and shift what follows.
    /// </summary>
    public short hufanFengDing;
    public sbyte gangJing4ok;
    public sbyte jingdiao5_Sty;
    public sbyte deguo5_Sty;
    public sbyte jingCnt_qita3;
    public sbyte tongzhuang;
    public FixedArray2<sbyte> pingHu_1fan;
    public sbyte piaojingFalse_beichi;
    public sbyte DeguoOk_wujing;
    public FixedArray5<sbyte> dihu;
    public FixedArray5<sbyte> renhu;
    public byte jingdiaozhuapao;
    /// <summary>
    /// Last declared byte, at offset 242. The record's int alignment rounds its size up to 244, and
    /// that is the length RecordBytes demands, final padding byte included.
    /// </summary>
    public sbyte test;

    /// <summary>
    /// The rule set as ten labelled lines, a readable view of part of the rules. Labels, spacing, the one full-width
    /// colon and the "\r\n" line ends are kept character for character: the text is shown and compared as it is.
    /// </summary>
    public override readonly string ToString()
    {
        // 512 is only the starting capacity; the builder grows if the text is longer.
        var text = new StringBuilder(512);
        // The invariant culture keeps digits and the minus sign of negative values the same
        // whatever the host's regional settings.
        text.Append(CultureInfo.InvariantCulture, $"游戏人数:{playerCnt}    胡法:{HuFa[0]},{HuFa[1]},{HuFa[2]},{HuFa[3]}     胡法数量:{HuFaCount}\r\n");
        text.Append(CultureInfo.InvariantCulture, $"牌类型:{StyOf_Pai}    运算精:{Open_JING}\t\t吃喜:{ChiXi}\t\t吃阙:{ChiYuan}\t\t禁吃:{Not_Chi}\t\t必须自摸:{xiaohuzimo_}\r\n");
        text.Append(CultureInfo.InvariantCulture, $"有没有听牌:{TingStyle_}\t听后看牌:{tinghoukanpai}\t加倍次数:{jiabeiCnt}\t前几次出牌可以加倍:{jiabeichupaicnt}\t是否有奖励翻:{hupaifanzhong_jiangli}\r\n");
        text.Append(CultureInfo.InvariantCulture, $"是否有精钓:{jingdiaoopen},抢明杠:{qianggang},是否轮庄:{lunzhuang_},庄家胡牌是否也轮庄:{lunzhuang_zjhp}\r\n");
        // The second label ends in its own digit 2 with no colon, so a lan13_jiange2 of 0 reads as
        // 20 and of 1 as 21.
        text.Append(CultureInfo.InvariantCulture, $"十三烂必须9张序数牌:{lan13_9xu}\t\t十三烂必须间隔等于2{lan13_jiange2}\t十三烂必须三色不同:{lan13_sansebutong}\r\n");
        // Shows three of the ten fanjing968 entries, and its first label has no colon before the
        // value.
        text.Append(CultureInfo.InvariantCulture, $"精规则{fanjing968[0]},{fanjing968[1]},{fanjing968[2]},精冲关:{jingchongguan},精霸王:{jingbawang},蹲高:{dungaoCnt}\r\n");
        // Carries the full-width colon, after the first gang label. Of score_gang's three entries
        // the third is not printed.
        text.Append(CultureInfo.InvariantCulture, $"番全列{fanquanlie}\t\t明杠：{score_gang[0]}\t\t暗杠:{score_gang[1]}\t正精杠:{score_gang_jing[0]}\t副精杠:{score_gang_jing[1]}\r\n");
        // Prints the first three of the eight fazi_qian entries, with no separator between the
        // second value and the third label.
        text.Append(CultureInfo.InvariantCulture, $"至少飘精:{piaojingValue}\t没达到飘精德国胡:{piaojingDeguohupai}\t抄庄,普通:{fazi_qian[0]},正精:{fazi_qian[1]}副精:{fazi_qian[2]}\r\n");
        text.Append(CultureInfo.InvariantCulture, $"流局罚子:{fazi_hou}\t定精方式:{dingjing}\t精不能吃:{jingNotCan_chi}\t\t精不能碰:{jingNotCan_peng}\t\t精不能杠:{jingNotCan_gangbieren}\r\n");
        // The tenth line has no line end, so the text holds nine "\r\n" pairs and a caller
        // appending more must add its own.
        text.Append(CultureInfo.InvariantCulture, $"封顶:{hufanFengDing}\t\t杠精只要四个:{gangJing4ok}\t\t精钓5翻倍:{jingdiao5_Sty}\t\t德国5翻倍:{deguo5_Sty}");
        return text.ToString();
    }
}
