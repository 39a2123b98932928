/*
 * Pins the text of Tr_MJGZ.ToString character for character, including tabs, full-width colons and
 * \r\n line ends. One test dumps a new, all-zero rule set; the other dumps the values from Filled
 * under a culture with an odd minus sign, to show that the numbers do not follow the current
 * culture.
 */
using System.Globalization;
using Game.Data;

namespace Shell.Tests.GamePack;

public sealed class RuleDumpTests
{
    [Fact]
    public void Dump_of_an_empty_rule_set_shows_every_value_as_zero()
    {
        // In 十三烂必须间隔等于20 the 2 belongs to the label and only the 0 is the value; the filled dump
        // has 218 there for the value 18.
        const string expected =
            "游戏人数:0    胡法:0,0,0,0     胡法数量:0\r\n" +
            "牌类型:0    运算精:0\t\t吃喜:0\t\t吃阙:0\t\t禁吃:0\t\t必须自摸:0\r\n" +
            "有没有听牌:0\t听后看牌:0\t加倍次数:0\t前几次出牌可以加倍:0\t是否有奖励翻:0\r\n" +
            "是否有精钓:0,抢明杠:0,是否轮庄:0,庄家胡牌是否也轮庄:0\r\n" +
            "十三烂必须9张序数牌:0\t\t十三烂必须间隔等于20\t十三烂必须三色不同:0\r\n" +
            "精规则0,0,0,精冲关:0,精霸王:0,蹲高:0\r\n" +
            "番全列0\t\t明杠：0\t\t暗杠:0\t正精杠:0\t副精杠:0\r\n" +
            "至少飘精:0\t没达到飘精德国胡:0\t抄庄,普通:0,正精:0副精:0\r\n" +
            "流局罚子:0\t定精方式:0\t精不能吃:0\t\t精不能碰:0\t\t精不能杠:0\r\n" +
            "封顶:0\t\t杠精只要四个:0\t\t精钓5翻倍:0\t\t德国5翻倍:0";

        Assert.Equal(expected, new Tr_MJGZ().ToString());
    }

    [Fact]
    public void Dump_of_a_filled_rule_set_shows_each_named_value_in_plain_decimal_whatever_the_culture()
    {
        const string expected =
            "游戏人数:200    胡法:1,-2,3,-4     胡法数量:4\r\n" +
            "牌类型:2    运算精:1\t\t吃喜:-1\t\t吃阙:5\t\t禁吃:6\t\t必须自摸:7\r\n" +
            "有没有听牌:8\t听后看牌:9\t加倍次数:10\t前几次出牌可以加倍:11\t是否有奖励翻:12\r\n" +
            "是否有精钓:13,抢明杠:14,是否轮庄:15,庄家胡牌是否也轮庄:16\r\n" +
            "十三烂必须9张序数牌:17\t\t十三烂必须间隔等于218\t十三烂必须三色不同:19\r\n" +
            "精规则20,21,22,精冲关:-70000,精霸王:123456,蹲高:23\r\n" +
            "番全列24\t\t明杠：-300\t\t暗杠:301\t正精杠:302\t副精杠:-303\r\n" +
            "至少飘精:25\t没达到飘精德国胡:26\t抄庄,普通:1,正精:2副精:3\r\n" +
            "流局罚子:27\t定精方式:28\t精不能吃:29\t\t精不能碰:30\t\t精不能杠:31\r\n" +
            "封顶:-32768\t\t杠精只要四个:32\t\t精钓5翻倍:-128\t\t德国5翻倍:127";

        var rules = Filled();
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. A dump that followed the culture
        // would print -2 as ~2.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = odd;
        // The culture must be restored even when the assertion throws, or code that runs later in
        // this context would format with the odd sign.
        try
        {
            Assert.Equal(expected, rules.ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Also sets values that the dump leaves out: xuzhandaodi, test, HuFa[4], fanjing968[3],
    /// score_gang[2] and fazi_qian[3] appear nowhere in the expected text. Extreme values expose a
    /// wrong width or sign: 200 read as a signed byte would print as -56.
    /// </summary>
    private static Tr_MJGZ Filled()
    {
        var r = new Tr_MJGZ
        {
            xuzhandaodi = 100, playerCnt = 200, HuFaCount = 4, StyOf_Pai = 2, Open_JING = 1, ChiXi = -1, ChiYuan = 5,
            Not_Chi = 6, xiaohuzimo_ = 7, TingStyle_ = 8, tinghoukanpai = 9, jiabeiCnt = 10, jiabeichupaicnt = 11,
            hupaifanzhong_jiangli = 12, jingdiaoopen = 13, qianggang = 14, lunzhuang_ = 15, lunzhuang_zjhp = 16,
            lan13_9xu = 17, lan13_jiange2 = 18, lan13_sansebutong = 19, jingchongguan = -70000, jingbawang = 123456,
            dungaoCnt = 23, fanquanlie = 24, piaojingValue = 25, piaojingDeguohupai = 26, fazi_hou = 27, dingjing = 28,
            jingNotCan_chi = 29, jingNotCan_peng = 30, jingNotCan_gangbieren = 31, hufanFengDing = -32768,
            gangJing4ok = 32, jingdiao5_Sty = -128, deguo5_Sty = 127, test = 99,
        };
        r.HuFa[0] = 1; r.HuFa[1] = -2; r.HuFa[2] = 3; r.HuFa[3] = -4; r.HuFa[4] = 55;
        r.fanjing968[0] = 20; r.fanjing968[1] = 21; r.fanjing968[2] = 22; r.fanjing968[3] = 99;
        r.score_gang[0] = -300; r.score_gang[1] = 301; r.score_gang[2] = 999;
        r.score_gang_jing[0] = 302; r.score_gang_jing[1] = -303;
        r.fazi_qian[0] = 1; r.fazi_qian[1] = 2; r.fazi_qian[2] = 3; r.fazi_qian[3] = 88;
        return r;
    }
}
