using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;

namespace Zephyrine.Game.Restaurant;

/// <summary>What a customer's bubble says; the bubble keeps it, so it can say it again in another language.</summary>
public enum BubbleLine { None, Custom, Talk, NeedMore, GiveUp, Checkout, LineUp, CleanTable }

/// <summary>
/// The restaurant's texts in the current language, looked up once per language: customer lines,
/// the "need n more" lines and the food names. A language change rebuilds them, re-says every shown
/// bubble in the new language and prepares the new lines, so steady play formats nothing.
/// </summary>
public static class RestaurantTexts
{
    public const int CachedNeedMore = 32;

    private static readonly string[] NeedMoreTexts = new string[CachedNeedMore];
    private static readonly string[] CountTexts = new string[CachedNeedMore];
    private static readonly string[] TalkFormats = new string[4];
    private static readonly Dictionary<string, string> FoodNames = new(StringComparer.Ordinal);
    private static readonly Action<string> OnLanguageChanged = _ => Rebuild(true);
    private static bool _ready;
    private static string _giveUp = "", _checkout = "", _lineUp = "", _cleanTable = "";

    // The next runtime may run in another language: its texts are looked up again.
    static RestaurantTexts() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _ready = false;
        _giveUp = _checkout = _lineUp = _cleanTable = "";
        Array.Clear(NeedMoreTexts);
        Array.Clear(CountTexts);
        Array.Clear(TalkFormats);
        FoodNames.Clear();
    });

    public static string GiveUp { get { EnsureReady(); return _giveUp; } }
    public static string Checkout { get { EnsureReady(); return _checkout; } }
    public static string LineUp { get { EnsureReady(); return _lineUp; } }
    public static string CleanTable { get { EnsureReady(); return _cleanTable; } }

    /// <summary>The talk line <paramref name="index"/> (0–3) as a format: {0} = how many, {1} = the food.</summary>
    public static string TalkFormat(int index)
    {
        EnsureReady();
        return TalkFormats[Math.Clamp(index, 0, TalkFormats.Length - 1)];
    }

    /// <summary>"need {0} more" for a count, made once per language for small counts.</summary>
    public static string NeedMore(int count)
    {
        EnsureReady();
        if (count >= 0 && count < NeedMoreTexts.Length) return NeedMoreTexts[count];
        return LocalizationManager.Instance.GetTextByTag(LocalizationConst.CUSTOMER_NEED_MORE, count);
    }

    /// <summary>"×{0}" for a count: what an order's bubble shrinks to beside the food's icon.</summary>
    public static string Count(int count)
    {
        EnsureReady();
        if (count >= 0 && count < CountTexts.Length) return CountTexts[count];
        return LocalizationManager.Instance.GetTextByTag(LocalizationConst.BUBBLE_COUNT, count);
    }

    /// <summary>The line a bubble of <paramref name="line"/> shows (talk lines through the shared order cache).</summary>
    public static string Line(BubbleLine line, int index, int number, GoodsData? food) => line switch
    {
        BubbleLine.Talk => OrderTexts.Shared.Format(TalkFormat(index), number, FoodName(food)),
        BubbleLine.NeedMore => NeedMore(number),
        BubbleLine.GiveUp => GiveUp,
        BubbleLine.Checkout => Checkout,
        BubbleLine.LineUp => LineUp,
        BubbleLine.CleanTable => CleanTable,
        _ => "",
    };

    /// <summary>A food's name as the player reads it ("food_" + its catalogue name), or the catalogue name when the table has none.</summary>
    public static string FoodName(GoodsData? food)
    {
        if (food == null || food.FoodName.Length == 0) return "";
        EnsureReady();
        if (FoodNames.TryGetValue(food.FoodName, out var name)) return name;
        name = LocalizationManager.Instance.GetTextOr(LocalizationConst.FOOD_PREFIX + food.FoodName, food.FoodName);
        FoodNames[food.FoodName] = name;
        return name;
    }

    private static void EnsureReady()
    {
        if (_ready) return;
        _ready = true;
        LocalizationEvent.OnLanguageChangedEvent += OnLanguageChanged;
        Rebuild(false);
    }

    private static void Rebuild(bool languageChanged)
    {
        var manager = LocalizationManager.Instance;
        _giveUp = manager.GetTextByTag(LocalizationConst.CUSTOMER_GIVE_UP);
        _checkout = manager.GetTextByTag(LocalizationConst.CUSTOMER_CHECKOUT);
        _lineUp = manager.GetTextByTag(LocalizationConst.CUSTOMER_LINE_UP);
        _cleanTable = manager.GetTextByTag(LocalizationConst.CUSTOMER_CLEAN_TABLE);
        for (int i = 0; i < NeedMoreTexts.Length; i++) NeedMoreTexts[i] = manager.GetTextByTag(LocalizationConst.CUSTOMER_NEED_MORE, i);
        for (int i = 0; i < CountTexts.Length; i++) CountTexts[i] = manager.GetTextByTag(LocalizationConst.BUBBLE_COUNT, i);
        for (int i = 0; i < TalkFormats.Length; i++) TalkFormats[i] = CheckedTalkFormat(manager.Model, i);
        FoodNames.Clear();
        if (!languageChanged) return;
        OrderTexts.Shared.Clear();
        // Bubbles on the screen say their line again, now in the new language.
        for (int i = Customer.Present.Count - 1; i >= 0; i--) Customer.Present[i].SayAgain();
        var game = GameManager.Current;
        if (game != null) Customer.PrepareTalkLines(game);
    }

    /// <summary>The table's talk line, or the English one when the table lacks it or it does not take a number and a name.</summary>
    private static string CheckedTalkFormat(LocalizationModel model, int index)
    {
        var english = TextConst.NormalCustomerTalk[index];
        var format = model.GetFormatByTag(LocalizationConst.CUSTOMER_TALK[index]);
        if (format == LocalizationModel.UnsetTag) return english;
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 1, "");
            return format;
        }
        catch (FormatException)
        {
            Log.Error($"Text '{LocalizationConst.CUSTOMER_TALK[index]}' of language '{model.CurrentLanguageCode}' is not a format of a number and a name: \"{format}\"; the English line is used");
            return english;
        }
    }
}
