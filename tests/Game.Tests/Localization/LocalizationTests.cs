/*
 * Tests how the game picks, stores and switches its language, and how labels show the outcome.
 * Tests that need special tables edit the XML in a TableFiles folder first and then point a
 * TestWorld at it. The language is resolved when the manager is first used in a world, so the
 * desktop locale, the stored code and any event handler must be in place before Model is read.
 * Expected errors are announced to the world and then counted, which also catches repeated
 * reports.
 */
using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Tests.Config;

namespace Zephyrine.Game.Tests.Localization;

public class LocalizationTests
{
    /// <summary>
    /// Must equal the key the manager stores under: the HasKey check would pass for any unused key,
    /// and only the GetString checks pin the name down.
    /// </summary>
    private const string SaveKey = "CurrentLangSaveKey";

    /// <summary>
    /// Looked up on each use rather than kept, so a test that restarts its world reads the manager
    /// that is current then.
    /// </summary>
    private static LocalizationModel Model => LocalizationManager.Instance.Model;

    /// <summary>
    /// Region or script decides between the two Chinese tables: TW, HK, MO and Hant give cns, while
    /// CN, SG, Hans and a bare zh give cn. The other locales listed here, including the plain C
    /// locale, end at English.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", "cns", "確定")]
    [InlineData("zh_HK", "cns", "確定")]
    [InlineData("zh_MO.UTF-8", "cns", "確定")]
    [InlineData("zh-Hant", "cns", "確定")]
    [InlineData("zh_CN.UTF-8", "cn", "确定")]
    [InlineData("zh_SG", "cn", "确定")]
    [InlineData("zh-Hans-CN", "cn", "确定")]
    [InlineData("zh", "cn", "确定")]
    [InlineData("de_DE.UTF-8", "en", "OK")]
    [InlineData("en_US.UTF-8", "en", "OK")]
    [InlineData("C", "en", "OK")]
    public void The_first_start_follows_the_desktop_locale_and_stores_nothing(string locale, string code, string ok)
    {
        using var world = new TestWorld { DesktopLocale = locale };
        Assert.Equal(code, Model.CurrentLanguageCode);
        Assert.True(Model.IsReadSuccess);
        Assert.Equal(ok, LocalizationManager.Instance.GetTextByTag(LocalizationConst.OK));
        Assert.Equal(code, Model.CurrentLanguage?.LangaugeCode);
        // A language taken from the desktop is not a choice. With nothing stored, a later start
        // looks at the desktop locale again.
        Assert.False(Prefs.HasKey(SaveKey));
    }

    [Fact]
    public void A_chosen_language_is_stored_and_kept_over_the_desktop_locale_after_a_restart()
    {
        using var world = new TestWorld { DesktopLocale = "zh_CN.UTF-8" };
        LocalizationManager.Instance.SetLanguage("cns");
        Assert.Equal("cns", Prefs.GetString(SaveKey));
        world.Restart();
        // Changed before Model is read again, and to a locale that would give "en", so a stored
        // "cns" that was ignored would show.
        world.DesktopLocale = "en_US.UTF-8";
        Assert.Equal("cns", Model.CurrentLanguageCode);
        Assert.Equal("第3關", LocalizationManager.Instance.GetTextByTag(LocalizationConst.HUD_STAGE, 3));
    }

    [Fact]
    public void A_language_without_a_table_shows_english_but_keeps_the_requested_code()
    {
        using var world = new TestWorld();
        string? told = null;
        LocalizationEvent.OnLanguageChangedEvent += c => told = c;
        LocalizationManager.Instance.SetLanguage("de");
        // The request itself succeeds: the code is kept, announced and stored. The missing table
        // shows only in this flag, in the null CurrentLanguage, in one log line and in the English
        // texts.
        Assert.False(Model.IsReadSuccess);
        Assert.Equal("de", Model.CurrentLanguageCode);
        Assert.Null(Model.CurrentLanguage);
        Assert.Equal("de", told);
        Assert.Equal("de", Prefs.GetString(SaveKey));
        Assert.Equal("OK", LocalizationManager.Instance.GetTextByTag(LocalizationConst.OK));
        Assert.Equal(1, world.CountLogs("Load data file de failed "));
    }

    /// <summary>
    /// A start treats a bad code differently from SetLanguage. There the requested "de" stays
    /// stored; here the stored value is overwritten with "en". The second value is a path to
    /// another table and must end in the same fallback as a code whose file is gone.
    /// </summary>
    [Theory]
    [InlineData("cn")]
    [InlineData("../Tables/GoodsConfig")]
    [InlineData("")]
    public void A_stored_language_whose_table_is_gone_falls_back_to_english_and_stores_it(string stored)
    {
        using var files = new TableFiles();
        File.Delete(Path.Combine(files.Root, "strings-cn.xml"));
        using var world = new TestWorld(resourcesPath: files.Root);
        // Value and handler are set before the first read of Model, because that read resolves the
        // language and raises the event; a handler added later would leave told null.
        Prefs.SetString(SaveKey, stored);
        string? told = null;
        LocalizationEvent.OnLanguageChangedEvent += c => told = c;

        Assert.Equal("en", Model.CurrentLanguageCode);
        Assert.False(Model.IsReadSuccess);
        Assert.Equal("en", Prefs.GetString(SaveKey));
        Assert.Equal("en", told);
        Assert.Equal("OK", LocalizationManager.Instance.GetTextByTag(LocalizationConst.OK));
        // Exactly one failure is logged, so loading English afterwards succeeded without a
        // complaint of its own.
        Assert.Equal(1, world.CountLogs("failed "));
    }

    [Fact]
    public void A_broken_table_is_named_with_its_file_and_line_and_english_is_used()
    {
        using var files = new TableFiles();
        File.WriteAllText(Path.Combine(files.Root, "strings-cn.xml"),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Resources>\n  <String name=\"ok\" text=\"确定\">\n</Resources>\n");
        using var world = new TestWorld(resourcesPath: files.Root) { DesktopLocale = "zh_CN" };
        world.ExpectError("'strings-cn.xml' is broken at line 4");

        Assert.Equal("en", Model.CurrentLanguageCode);
        Assert.Equal("OK", LocalizationManager.Instance.GetTextByTag(LocalizationConst.OK));
        Assert.Single(world.Errors);
    }

    [Fact]
    public void A_duplicate_key_keeps_the_first_entry_and_names_file_and_line()
    {
        using var files = new TableFiles();
        File.WriteAllText(Path.Combine(files.Root, "strings-en.xml"),
            "<Resources>\n  <String name=\"a\" text=\"first\"/>\n  <String name=\"a\" text=\"second\"/>\n  <String name=\"b\"/>\n  <Deep><String name=\"c\" text=\"no\"/></Deep>\n</Resources>");
        using var world = new TestWorld(resourcesPath: files.Root);
        world.ExpectError("Add tag :a is duplicate (strings-en.xml, line 3)");
        world.ExpectError("strings-en.xml, line 4: an entry needs both");
        world.ExpectError("strings-en.xml, line 5: an entry needs both");

        Assert.Equal("first", LocalizationManager.Instance.GetTextByTag("a"));
        Assert.Equal(LocalizationModel.UnsetTag, LocalizationManager.Instance.GetTextByTag("b"));
        Assert.Equal(LocalizationModel.UnsetTag, LocalizationManager.Instance.GetTextByTag("c"));
        Assert.Equal(3, world.Errors.Count());
    }

    [Fact]
    public void Texts_are_formats_braces_are_doubled_and_missing_arguments_are_reported_once()
    {
        using var files = new TableFiles();
        // Each entry covers one rule: a text without placeholders, doubled braces beside a real
        // placeholder, two placeholders, and a line break written as an XML character reference.
        File.WriteAllText(Path.Combine(files.Root, "strings-en.xml"),
            "<Resources><S name=\"plain\" text=\"Hello\"/><S name=\"braces\" text=\"{{a}} {0}\"/><S name=\"two\" text=\"{0} of {1}\"/><S name=\"lines\" text=\"a&#10;b\"/></Resources>");
        using var world = new TestWorld(resourcesPath: files.Root);
        world.ExpectError("Text 'two' of language 'en' does not fit 1 argument(s)");
        var manager = LocalizationManager.Instance;

        // The same string object comes back both times, so a lookup without arguments does not
        // build a new text.
        Assert.Same(manager.GetTextByTag("plain"), manager.GetTextByTag("plain"));
        Assert.Equal("{a} 7", manager.GetTextByTag("braces", 7));
        Assert.Equal("2 of Cola", manager.GetTextByTag("two", 2, "Cola"));
        Assert.Equal("a\nb", manager.GetTextByTag("lines"));
        // One argument cannot fill {0} and {1}, so the unformatted text is returned. The second,
        // identical call gives the same result but must not add a second error.
        Assert.Equal("{0} of {1}", manager.GetTextByTag("two", 2));
        Assert.Equal("{0} of {1}", manager.GetTextByTag("two", 2));
        Assert.Single(world.Errors);
    }

    [Fact]
    public void Special_tags_are_replaced_in_order_after_the_lookup()
    {
        using var world = new TestWorld();
        var text = Scenes.ActiveScene.Create("Label").AddComponent<Text>();
        // Each replacer works on the result of the one before: "Take a rest…" becomes "Take a
        // break…", then "Take a nap…", then " a nap…". In another order "break" would remain, and
        // the space left by the removed word is not trimmed.
        text.SetLocalizedTextByTag(LocalizationConst.HUD_TAKE_REST, new List<SpecialTagReplacer> { new("rest", "break"), new("break", "nap"), new("Take", "") });
        Assert.Equal(" a nap…", text.Value);
        text.SceneObject.SetLocalizedTextByTag(LocalizationConst.OK);
        Assert.Equal("OK", text.Value);
    }

    /// <summary>
    /// The size is the smaller of w / (n × uw) and h / uh, held between min and max. Row one: 300 /
    /// 10 = 30 against 60 / 1.2 = 50 gives 30. Row two caps that 30 at 20, row three raises 300 /
    /// 100 = 3 to 10, and in row four the height wins with 24 / 1.2 = 20. With no characters only
    /// the height counts, which gives 50 without a division by zero.
    /// </summary>
    [Theory]
    [InlineData(300f, 60f, 10, 1f, 1.2f, 10, 100, 30)]
    [InlineData(300f, 60f, 10, 1f, 1.2f, 10, 20, 20)]
    [InlineData(300f, 60f, 100, 1f, 1.2f, 10, 40, 10)]
    [InlineData(300f, 24f, 2, 0.55f, 1.2f, 8, 60, 20)]
    [InlineData(300f, 60f, 0, 1f, 1.2f, 10, 100, 50)]
    public void Best_fit_takes_the_smaller_of_width_and_height_within_the_bounds(float w, float h, int n, float uw, float uh, int min, int max, int expected) =>
        Assert.Equal(expected, SmartLocalizedText.FitSize(w, h, n, uw, uh, min, max));

    [Fact]
    public void Labels_follow_a_language_change_in_the_same_frame()
    {
        using var world = new TestWorld();
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        // The starting text lacks the ellipsis that the table has, so the assertion below can tell
        // a localized label from an untouched one.
        var plain = UIFactory.Text("Plain", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), "Take a rest", 20, Color.White)
            .Localize(LocalizationConst.HUD_TAKE_REST);
        var blank = UIFactory.Text("Blank", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), "kept", 20, Color.White);
        // A tag of nothing but spaces leaves the label's own text alone, in every language
        // switched to below.
        LocalizedText.Attach(blank.SceneObject, "  ");
        var smart = UIFactory.Element("Smart", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60)).SceneObject;
        var fitted = smart.AddComponent<SmartLocalizedText>();
        fitted.Tag_Localized = LocalizationConst.PAD_UNLOCK;
        fitted.UseBestFit = true;
        fitted.MinSize = 10;
        fitted.MaxSize = 200;
        fitted.Refresh();
        var world3d = Scenes.ActiveScene.Create("Max").AddComponent<WorldLabel>();
        LocalizedText.Attach(world3d.SceneObject, LocalizationConst.CARRIER_MAX);
        world.Step();

        Assert.Equal("Take a rest…", plain.Value);
        Assert.Equal("Default", plain.Font);
        Assert.Equal("kept", blank.Value);
        Assert.Equal("Unlock", fitted.Value);
        Assert.Equal(50, fitted.FontSize); // 60 / 1.2 is less than 300 / (0.55 × 6)
        Assert.Equal("MAX", world3d.Text);

        // No frame is stepped between this call and the assertions, so texts, fonts and fitted
        // sizes must change within the call itself.
        LocalizationManager.Instance.SetLanguage("cns");
        Assert.Equal("休息一下…", plain.Value);
        Assert.Equal("Chinese", plain.Font);
        Assert.Equal("kept", blank.Value);
        Assert.Equal("解鎖", fitted.Value);
        Assert.Equal("Chinese", fitted.Font);
        Assert.Equal(46, fitted.FontSize); // 60 / 1.3
        Assert.Equal("滿了", world3d.Text);

        // A hidden label catches up when it shows again.
        plain.SceneObject.SetActive(false);
        LocalizationManager.Instance.SetLanguage("cn");
        plain.SceneObject.SetActive(true);
        Assert.Equal("休息一下…", plain.Value);
        Assert.Equal("第2关", LocalizationManager.Instance.GetTextByTag(LocalizationConst.HUD_STAGE, 2));
    }

    [Fact]
    public void The_talk_lines_are_the_four_english_lines_and_a_draw_picks_each()
    {
        using var world = new TestWorld();
        Assert.Equal(4, TextConst.NormalCustomerTalk.Count);
        Assert.Equal("Handsome boy, {0} order of {1}, please hurry up!!", TextConst.NormalCustomerTalk[0]);
        var seen = new HashSet<string>();
        // With even odds, 200 draws miss one of four lines with a chance of about 4 × 0.75^200,
        // which is practically never. Comparing the sets also shows that nothing but the four
        // lines is drawn.
        for (int i = 0; i < 200; i++) seen.Add(TextConst.RandomCustomerTalk());
        Assert.Equal(TextConst.NormalCustomerTalk.ToHashSet(), seen);
        for (int i = 0; i < 4; i++) Assert.Equal(TextConst.NormalCustomerTalk[i], RestaurantTexts.TalkFormat(i));
    }

    [Fact]
    public void A_translated_talk_line_that_is_no_format_falls_back_to_english()
    {
        using var files = new TableFiles();
        var path = Path.Combine(files.Root, "strings-cn.xml");
        // The line is given two arguments, so {2} points past the end and makes it unusable as a
        // format. The replacement needs the exact wording of the shipped line: if that is
        // reworded, nothing is replaced and the expected error does not come.
        File.WriteAllText(path, File.ReadAllText(path).Replace("帅哥，{0}份{1}", "帅哥，{2}份{1}"));
        using var world = new TestWorld(resourcesPath: files.Root) { DesktopLocale = "zh_CN" };
        world.ExpectError("Text 'customer_talk_1' of language 'cn' is not a format");
        // The index counts from zero while the keys count from one, so index 0 is customer_talk_1.
        // The fallback works line by line: the next line is still Chinese.
        Assert.Equal(TextConst.NormalCustomerTalk[0], RestaurantTexts.TalkFormat(0));
        Assert.Equal("早上好，天气真好！来{0}份{1}", RestaurantTexts.TalkFormat(1));
        Assert.Equal("还差2份", RestaurantTexts.NeedMore(2));
        // A food is looked up by its name from the goods data. A name without an entry, such as
        // "Mystery", is shown as it stands.
        Assert.Equal("汉堡", RestaurantTexts.FoodName(new GoodsData { FoodName = "Burger" }));
        Assert.Equal("Mystery", RestaurantTexts.FoodName(new GoodsData { FoodName = "Mystery" }));
    }
}

/// <summary>Labels in fixed boxes (the stage badge, the tip's keys): the design size while the text fits, smaller when it would not.</summary>
public class FixedBoxLabelTests
{
    /// <summary>
    /// The box is 210 wide and the design size 22. "Stage 3" fits and keeps 22; the 21 characters
    /// of the long English text and the 13 of the long Chinese one bring the size down to 16.
    /// </summary>
    [Theory]
    [InlineData("en", "Stage 3", 22)]
    [InlineData("cns", "第3關", 22)]
    [InlineData("en", "Stage 123456789012345", 16)]
    [InlineData("cns", "第一百二十三關卡與更多的字", 16)]
    public void A_fixed_box_label_keeps_its_size_until_the_text_would_overflow(string language, string text, int expected)
    {
        using var world = new TestWorld();
        LocalizationManager.Instance.SetLanguage(language);
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        var label = SmartLocalizedText.Text("Badge", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 48), "", 22, Color.White);
        // The label is created empty and gets its text afterwards, so the size has to follow a
        // later change of Value, here by the end of one frame.
        label.Value = text;
        world.Step();
        Assert.Equal(expected, label.FontSize);
        // Measures the text at the chosen size, so the expected number is not the only proof that
        // it fits.
        Assert.True(TextLayout.Measure(text, label.FontSize).X <= 210f, $"'{text}' at {label.FontSize} is wider than its box");
        Assert.Equal(LocalizationManager.Instance.Model.CurrentLanguage!.FontData.Font, label.Font);
    }
}
