using Zephyrine.Engine;

namespace Zephyrine.Game.Localization;

/// <summary>The English lines customers say on their way to a counter; the text tables hold them per language.</summary>
public static class TextConst
{
    /// <summary>{0} = how many items the customer orders, {1} = the food's name.</summary>
    public static readonly IReadOnlyList<string> NormalCustomerTalk = new[]
    {
        "Handsome boy, {0} order of {1}, please hurry up!!",
        "Good morning, it's a nice day! Whole {0} {1}",
        "{0} order of {1}, two puppies fighting in front of your house!",
        "How boring every day is! {0} order of {1}, please!",
    };

    /// <summary>One of the four lines, chosen uniformly at random.</summary>
    public static string RandomCustomerTalk() => NormalCustomerTalk[Rand.Range(0, NormalCustomerTalk.Count)];
}

/// <summary>A piece of a looked-up text to replace, and what replaces it.</summary>
public sealed class SpecialTagReplacer
{
    public readonly string specialTag;
    public readonly string replaceValue;

    public SpecialTagReplacer(string specialTag, string replaceValue)
    {
        this.specialTag = specialTag;
        this.replaceValue = replaceValue;
    }
}
