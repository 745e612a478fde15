/*
 * Checks the size of customers' speech bubbles and the list of those now shown. NewWorld has to
 * come first, since it sets the window size and adds the bubble layout to the scene that NewBubble
 * then builds in. A test steps the world after making its bubbles, so that they have fitted
 * themselves before it reads them.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Scenery.Looks;

namespace Zephyrine.Game.Tests.Hud;

/// <summary>Bubbles fit their text and leave the layout when hidden (where they go is the label layout's: see the restaurant's label tests).</summary>
public class SpeechBubbleTests
{
    private const float Width = 1280f, Height = 720f;

    /// <summary>
    /// Each bubble gets a canvas of its own; the text is set before the first step, so the first
    /// fit already uses it.
    /// </summary>
    private static (SpeechBubble Bubble, RectTransform Rect, Text Text) NewBubble(string text, Vector2 at)
    {
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Customer UI", sortingOrder: 5));
        var (rect, label, _) = SpeechBubble.Build(canvas.Transform);
        label.Value = text;
        rect.AnchoredPosition = at;
        return (rect.SceneObject.GetComponent<SpeechBubble>()!, rect, label);
    }

    private static TestWorld NewWorld()
    {
        var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        ((HeadlessPlatform)world.Runtime.Platform).ScreenWidth = (int)Width;
        ((HeadlessPlatform)world.Runtime.Platform).ScreenHeight = (int)Height;
        Scenes.ActiveScene.Add(new SceneObject("Speech Bubbles")).AddComponent<SpeechBubbleLayout>();
        return world;
    }

    [Fact]
    public void A_long_line_wraps_and_a_short_one_gives_a_small_bubble()
    {
        using var world = NewWorld();
        var (_, longRect, longText) = NewBubble("How boring every day is! 2 order of Cola, please!", Vector2.Zero);
        var (_, shortRect, _) = NewBubble("need 1 more", new Vector2(0f, -200f));
        world.Step(2);
        // The break is looked for in the displayed text, as the value itself contains none.
        Assert.Contains('\n', longText.DisplayedText(SpeechBubble.MaxTextWidth));
        // The widest bubble allowed: text, icon, the gap between them and padding on both sides,
        // with one unit spare for rounding.
        Assert.True(longRect.SizeDelta.X <= SpeechBubble.MaxTextWidth + SpeechBubble.IconSize + SpeechBubble.IconGap + 2 * SpeechBubble.Padding + 1f);
        Assert.True(shortRect.SizeDelta.X < longRect.SizeDelta.X);
        Assert.True(shortRect.SizeDelta.Y < longRect.SizeDelta.Y);
    }

    [Fact]
    public void A_hidden_bubble_leaves_the_layout()
    {
        using var world = NewWorld();
        var (bubble, rect, _) = NewBubble("need 2 more", Vector2.Zero);
        world.Step();
        Assert.Contains(bubble, SpeechBubble.Shown);
        rect.SceneObject.SetActive(false);
        // No step is run in between: switching the object off must take the bubble out of Shown at
        // once.
        Assert.DoesNotContain(bubble, SpeechBubble.Shown);
    }
}
