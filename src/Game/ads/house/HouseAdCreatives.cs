using Zephyrine.Engine;

namespace Zephyrine.Game.Ads.House;

/// <summary>One house advertisement: a headline, a line of copy, the icons it shows and its colours.</summary>
public sealed record HouseAdCreative(string TitleKey, string BodyKey, string[] Icons, Color Background, Color Accent);

/// <summary>The house advertising in rotation: the restaurant's own dishes, stations and staff.</summary>
public static class HouseAdCreatives
{
    public static readonly HouseAdCreative[] All =
    {
        new("ads_burger_title", "ads_burger_body", new[] { "bun", "patty", "lettuce", "tomato", "burger" }, Color.FromHex("C8552B"), Color.FromHex("FFD166")),
        new("ads_fries_title", "ads_fries_body", new[] { "potato", "fries", "fries" }, Color.FromHex("D9962B"), Color.FromHex("FFF4DC")),
        new("ads_cola_title", "ads_cola_body", new[] { "cola", "cola", "plate" }, Color.FromHex("2F6FB0"), Color.FromHex("FFD166")),
        new("ads_staff_title", "ads_staff_body", new[] { "plate", "burger", "coin" }, Color.FromHex("3F8F5A"), Color.FromHex("FFF4DC")),
        new("ads_grow_title", "ads_grow_body", new[] { "lock", "salad", "coin", "coin" }, Color.FromHex("7A4FA0"), Color.FromHex("FFD166")),
    };
}
