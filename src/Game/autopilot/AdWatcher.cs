using Zephyrine.Engine;
using Zephyrine.Game.Ads.House;

namespace Zephyrine.Game.Autopilot;

/// <summary>
/// The bot's eyes and finger for ads: when a full-screen house ad can be closed without losing
/// anything (the interstitial's close button has appeared, the rewarded video has run out), it
/// presses that button with the pointer, as a player would, for a few frames and lets go.
/// </summary>
public sealed class AdWatcher : IInputSource
{
    /// <summary>Frames the pointer is held down on the button before it is let go.</summary>
    public const int PressFrames = 3;
    /// <summary>Seconds (real time) the bot looks at a closable ad before it reaches for the button.</summary>
    public const float ReactionSeconds = 0.4f;

    private int _pressed;
    private float _seen;

    /// <summary>Ads the bot closed.</summary>
    public int Closed { get; private set; }

    public void Apply(InputState state, float deltaTime)
    {
        var button = Closable();
        if (button == null)
        {
            if (_pressed > 0) state.SetMouseButton(0, false);
            _pressed = 0;
            _seen = 0f;
            return;
        }
        _seen += Time.UnscaledDeltaTime;
        if (_seen < ReactionSeconds) return;
        state.MousePosition = button.SceneObject.GetComponent<Zephyrine.Engine.UI.RectTransform>()!.ScreenCenter;
        if (_pressed < PressFrames)
        {
            state.SetMouseButton(0, true);
            _pressed++;
            return;
        }
        state.SetMouseButton(0, false);
        _pressed = 0;
        _seen = 0f;
        Closed++;
    }

    private static Zephyrine.Engine.UI.Button? Closable()
    {
        if (!HouseAdNetwork.Exists) return null;
        var view = HouseAdNetwork.Instance.View;
        return view.CanCloseWithoutLoss ? view.CloseButton : null;
    }
}
