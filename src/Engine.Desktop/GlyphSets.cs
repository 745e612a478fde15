using System.Buffers.Binary;
using System.Text;

namespace Zephyrine.Engine.Desktop;

/// <summary>Which characters the text atlas starts with, and where they come from.</summary>
public static class GlyphSets
{
    /// <summary>File types under Resources/ whose characters are put in the atlas at start.</summary>
    public static readonly string[] TextFileExtensions = { ".xml", ".json", ".txt" };

    /// <summary>Frequent Chinese characters and the words of a restaurant game, so most text needs no atlas rebuild.</summary>
    public const string CommonChinese =
        "的一是不了人我在有他这中大来上个国到说们为子和你地出道也时年得就那要下以生会自着去之过家学对可她里后小么心多天而能好都然没日于起还发成事只作当想看文无开手十用主行方又如前所本见经头面公同三已老从动两长知民样现分将外但身些与高意进把法此实回二理美点月明其种声全工己话儿者向情部正名定女问力机给等几很业最间新什打便位因重被走电四第门相次东政海口使教西再平真听世气信北少关并内加化由却代军产入先山五太水万市眼体别处总才场师书比住员九笑性通目华报立马命张活难神数件安表原车白应路期叫死常提感金何更反合放做系计或司利受光王果亲界及今京务制解各任至清物台象记边共风战干接它许八特觉望直服毛林题建南度统色字请交爱让认算论百吃义科怎元社术结六功指思非流每青管夫连远资队跟带花快条院变联言权往展该领传近留红治决周保达办运武半候七必城父强步完革深区即求品士转量空甚众技轻程告江语英基派满式李息写呢识极令黄德收脸钱党倒未持取设始版双历越史商千片容研像找友孩站广改议形委早房音火际则首单据导影失拿网香似斯专石若兵弟谁校读志飞观争究包组造落视济喜离虽坏兴切注纪拉引"
        + "汉堡薯条可乐披萨饮料咖啡餐厅顾客服务厨收银台桌椅冰淇淋沙拉汤面包鸡肉牛猪鱼虾蔬菜水果蛋糕茶果汁热狗三明治甜甜圈寿司条米饭饺子炸烤煎煮盘碗杯勺筷刀叉瓶袋盒"
        + "金币钻石升级解锁购买出售设置音乐效语言确认取消继续开始暂停退出奖励广告免费等级速度容量利润入订单菜顾排队等待满意生气小费员工经理雇佣培训"
        + "厨房柜台餐桌座位门口外卖送打包点单支付现金扫码价格贵便宜折扣优惠活动任务成就每日签到商店礼包背包仓库库存材料"
        + "新手教程提示帮助关闭返回下一步上一步完成领取失败成功加载保存存档读取重试网络连接错误请稍后再试感谢游玩"
        + "早午晚饭餐点心糖盐油辣酸甜苦咸香鲜冷热冻温杯份个只块张号层楼分秒钟小时天周月年第";

    /// <summary>
    /// Full-height ideographs of the game's texts, simplified and traditional: the CJK font is
    /// sized so their median ink height matches the Latin capitals.
    /// </summary>
    public const string ReferenceIdeographs = "第關关機机餐廳厅開开始鍵键行走番茄沙拉櫃柜檯台級级購购買买";

    /// <summary>CJK punctuation and full-width forms.</summary>
    public const string CjkPunctuation = "，。、！？：；“”‘’（）《》〈〉【】「」『』…—～·￥＋－＝％＠＃＆＊／＼｜";

    /// <summary>Latin text: ASCII, Latin-1, general punctuation, currency, ×, arrows and a few symbols.</summary>
    public static void AddLatin(ISet<int> codepoints)
    {
        AddRange(codepoints, 0x20, 0x7E);
        AddRange(codepoints, 0xA0, 0xFF);
        AddRange(codepoints, 0x2000, 0x206F);   // general punctuation
        AddRange(codepoints, 0x20A0, 0x20BF);   // currency signs (€)
        AddRange(codepoints, 0x2190, 0x21FF);   // arrows
        codepoints.Add(0x00D7);                 // ×
        codepoints.Add(0x2122);                 // ™
        codepoints.Add(0x2212);                 // minus sign
        AddRange(codepoints, 0x25A0, 0x25CF);   // squares, triangles, circles
        AddRange(codepoints, 0x2605, 0x2606);   // stars
        AddRange(codepoints, 0x2713, 0x2717);   // check and cross marks
    }

    /// <summary>The built-in Chinese characters and CJK punctuation.</summary>
    public static void AddBuiltInCjk(ISet<int> codepoints)
    {
        AddText(codepoints, CommonChinese);
        AddText(codepoints, CjkPunctuation);
        AddRange(codepoints, 0x3000, 0x3003);
        AddRange(codepoints, 0x3008, 0x3011);
    }

    /// <summary>Every codepoint of a text, surrogate pairs joined; controls are skipped.</summary>
    public static void AddText(ISet<int> codepoints, string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x20) codepoints.Add(rune.Value);
    }

    /// <summary>
    /// The characters of every text file (xml, json, txt) under a folder and its subfolders.
    /// A file that cannot be read is logged and skipped; a missing folder adds nothing.
    /// </summary>
    public static void AddFromTextFiles(ISet<int> codepoints, string folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Text files under '{folder}' could not be listed for the font: {e.Message}");
            return;
        }
        foreach (var file in files)
        {
            var ext = Path.GetExtension(file);
            if (Array.FindIndex(TextFileExtensions, x => string.Equals(x, ext, StringComparison.OrdinalIgnoreCase)) < 0) continue;
            try { AddText(codepoints, File.ReadAllText(file, Encoding.UTF8)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"'{file}' could not be read for the font: {e.Message}");
            }
        }
    }

    /// <summary>True for the codepoints the CJK font is tried first for (ideographs, kana, hangul, CJK punctuation, full-width forms).</summary>
    public static bool IsCjk(int codepoint) =>
        codepoint is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>
    /// Ascender and descender (font units) from a TrueType font's 'hhea' table; these are what
    /// the rasteriser scales by, so two fonts loaded at one pixel size can share a baseline.
    /// False when the data is not a font with that table.
    /// </summary>
    public static bool TryReadVerticalMetrics(ReadOnlySpan<byte> font, out int ascender, out int descender)
    {
        ascender = descender = 0;
        if (font.Length < 12) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.Slice(4, 2));
        for (int i = 0; i < tables; i++)
        {
            int entry = 12 + i * 16;
            if (entry + 16 > font.Length) return false;
            if (font[entry] != 'h' || font[entry + 1] != 'h' || font[entry + 2] != 'e' || font[entry + 3] != 'a') continue;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(font.Slice(entry + 8, 4));
            if (offset < 0 || offset + 8 > font.Length) return false;
            ascender = BinaryPrimitives.ReadInt16BigEndian(font.Slice((int)offset + 4, 2));
            descender = BinaryPrimitives.ReadInt16BigEndian(font.Slice((int)offset + 6, 2));
            return ascender - descender > 0;
        }
        return false;
    }

    /// <summary>Where the baseline sits below the top of a line, in pixels, for a font loaded at <paramref name="pixelSize"/>.</summary>
    public static float BaselinePixels(int ascender, int descender, int pixelSize) =>
        ascender - descender <= 0 ? pixelSize * 0.8f : pixelSize * ascender / (float)(ascender - descender);

    private static void AddRange(ISet<int> codepoints, int first, int last)
    {
        for (int c = first; c <= last; c++) codepoints.Add(c);
    }
}
