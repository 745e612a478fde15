using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Scenery.Looks;

namespace Zephyrine.Game.Tests.Hud;

/// <summary>Bubbles fit their text, stay inside the screen below the top bar and never cover each other.</summary>
public class SpeechBubbleTests
{
    private const float Width = 1280f, Height = 720f;

    private static (SpeechBubble Bubble, RectTransform Rect, Text Text) NewBubble(string text, Vector2 at)
    {
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Customer UI", sortingOrder: 5));
        var (rect, label, _) = SpeechBubble.Build(canvas.Transform);
        label.Value = text;
        rect.AnchoredPosition = at;
        return (rect.SceneObject.GetComponent<SpeechBubble>()!, rect, label);
    }

    /// <summary>Customers write their bubbles' places every frame; the layout corrects them afterwards.</summary>
    private sealed class PinEveryFrame : Component
    {
        public readonly List<(RectTransform Rect, Vector2 At)> Pins = new();
        protected override void Update()
        {
            foreach (var (rect, at) in Pins) rect.AnchoredPosition = at;
        }
    }

    private static TestWorld NewWorld()
    {
        var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        ((HeadlessPlatform)world.Runtime.Platform).ScreenWidth = (int)Width;
        ((HeadlessPlatform)world.Runtime.Platform).ScreenHeight = (int)Height;
        Scenes.ActiveScene.Add(new SceneObject("Speech Bubbles")).AddComponent<SpeechBubbleLayout>();
        return world;
    }

    private static bool Overlap(RectTransform a, RectTransform b)
    {
        var pa = a.AnchoredPosition; var sa = a.SizeDelta;
        var pb = b.AnchoredPosition; var sb = b.SizeDelta;
        return MathF.Abs(pa.X - pb.X) < (sa.X + sb.X) * 0.5f && pa.Y < pb.Y + sb.Y && pb.Y < pa.Y + sa.Y;
    }

    [Fact]
    public void A_long_line_wraps_and_a_short_one_gives_a_small_bubble()
    {
        using var world = NewWorld();
        var (_, longRect, longText) = NewBubble("How boring every day is! 2 order of Cola, please!", Vector2.Zero);
        var (_, shortRect, _) = NewBubble("need 1 more", new Vector2(0f, -200f));
        world.Step(2);
        Assert.Contains('\n', longText.DisplayedText(SpeechBubble.MaxTextWidth));
        Assert.True(longRect.SizeDelta.X <= SpeechBubble.MaxTextWidth + SpeechBubble.IconSize + SpeechBubble.IconGap + 2 * SpeechBubble.Padding + 1f);
        Assert.True(shortRect.SizeDelta.X < longRect.SizeDelta.X);
        Assert.True(shortRect.SizeDelta.Y < longRect.SizeDelta.Y);
    }

    [Theory]
    [InlineData(-700f, 0f)]     // past the left edge
    [InlineData(700f, -100f)]   // past the right edge
    [InlineData(0f, 340f)]      // under the wallet at the top
    [InlineData(0f, -400f)]     // below the bottom
    public void A_bubble_at_the_screen_edge_is_moved_inside(float x, float y)
    {
        using var world = NewWorld();
        var pins = Scenes.ActiveScene.Add(new SceneObject("Pins")).AddComponent<PinEveryFrame>();
        var (_, rect, _) = NewBubble("Check, please！", new Vector2(x, y));
        pins.Pins.Add((rect, new Vector2(x, y)));
        world.Step(3);
        var layout = Runtime.Current.World.FindObjectOfType<SpeechBubbleLayout>()!;
        var p = rect.AnchoredPosition;
        var s = rect.SizeDelta;
        Assert.InRange(p.X - s.X / 2, -Width / 2, Width / 2);
        Assert.InRange(p.X + s.X / 2, -Width / 2, Width / 2);
        Assert.InRange(p.Y, -Height / 2, Height / 2 - layout.TopMargin);
        Assert.InRange(p.Y + s.Y, -Height / 2, Height / 2 - layout.TopMargin + 0.01f);
    }

    [Theory]
    [InlineData(-150f)]   // room above: they stack upwards
    [InlineData(230f)]    // just under the top bar: no room above, they step aside
    public void Bubbles_of_customers_standing_together_are_kept_apart_every_frame(float baseY)
    {
        using var world = NewWorld();
        var pins = Scenes.ActiveScene.Add(new SceneObject("Pins")).AddComponent<PinEveryFrame>();
        var rects = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(i * 20f, baseY + i * 5f);
            var (_, rect, _) = NewBubble(i % 2 == 0 ? "Check, please！" : "Handsome boy, 1 order of Cola, please hurry up!!", at);
            pins.Pins.Add((rect, at));
            rects.Add(rect);
        }
        for (int frame = 0; frame < 3; frame++)
        {
            world.Step();
            for (int a = 0; a < rects.Count; a++)
                for (int b = a + 1; b < rects.Count; b++)
                    Assert.False(Overlap(rects[a], rects[b]), $"bubbles {a} and {b} overlap in frame {frame}");
        }
        // The lowest keeps its place over its customer.
        if (baseY < 0f) Assert.Equal(new Vector2(0f, baseY), rects[0].AnchoredPosition);
    }

    [Fact]
    public void A_hidden_bubble_leaves_the_layout()
    {
        using var world = NewWorld();
        var (bubble, rect, _) = NewBubble("need 2 more", Vector2.Zero);
        world.Step();
        Assert.Contains(bubble, SpeechBubble.Shown);
        rect.SceneObject.SetActive(false);
        Assert.DoesNotContain(bubble, SpeechBubble.Shown);
    }
}
