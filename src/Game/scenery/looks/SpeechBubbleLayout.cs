using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// Once a frame, after the customers said their lines: shrinks bubbles whose line has been read
/// and sizes every shown bubble to its text. Where each bubble goes is the label layout's work
/// (each bubble is pinned over its customer): it stays over its speaker, kept inside the window
/// and clear of the HUD, and fades where a label ranked higher stands.
/// </summary>
[DrawingOnly]
public sealed class SpeechBubbleLayout : Component
{
    private int _fitted;

    /// <summary>Bubbles sized on the last frame.</summary>
    public int FittedCount => _fitted;

    protected override void LateUpdate()
    {
        var shown = SpeechBubble.Shown;
        _fitted = 0;
        for (int i = 0; i < shown.Count; i++)
        {
            var bubble = shown[i];
            if (bubble._rect == null || !bubble.IsActiveAndEnabled || bubble.Tick()) continue;
            bubble.Fit();
            _fitted++;
            // The bubble stays on its speaker, so the tail always points straight down at it.
            var tail = bubble._tail;
            if (tail == null) continue;
            tail.AnchoredPosition = new Vector2(0f, 1f);
            if (!tail.SceneObject.ActiveSelf) tail.SceneObject.SetActive(true);
        }
    }
}
