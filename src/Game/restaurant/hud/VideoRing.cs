using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Restaurant.Hud;

/// <summary>
/// The warning before a rewarded video: a ring over the spot the waiter stands on fills up, with
/// "Video" and what the video gives in its middle, and the video starts when it is full. Whoever
/// counts down (the safe box, a video pad) calls <see cref="Show"/> every frame it counts; a frame
/// without a call hides the ring, so stepping off needs no call of its own.
/// </summary>
public sealed class VideoRing : Component
{
    /// <summary>Canvas units from the spot to the ring's centre, upwards.</summary>
    public const float Height = 190f;

    internal RectTransform? _node;
    internal Image? _fill;
    internal Text? _reward;

    private int _shownFrame = -1;
    private string _rewardText = "";

    public bool IsShowing => _node != null && _node.SceneObject.ActiveSelf;

    /// <summary>How full the ring is, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>What the video gives, as shown under "Video".</summary>
    public string Reward => _rewardText;

    /// <summary>Shows the ring over <paramref name="world"/>, <paramref name="progress"/> full (0 to 1), this frame.</summary>
    public void Show(Vector3 world, string reward, float progress)
    {
        if (_node == null) return;
        _shownFrame = Time.FrameCount;
        Progress = Math.Clamp(progress, 0f, 1f);
        if (_fill != null) _fill.FillAmount = Progress;
        if (!ReferenceEquals(reward, _rewardText))
        {
            _rewardText = reward;
            if (_reward != null) _reward.Value = reward;
        }
        RestaurantUI.Follow(_node, world, new Vector2(0f, Height));
        if (!_node.SceneObject.ActiveSelf) _node.SceneObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (_shownFrame == Time.FrameCount || _node == null || !_node.SceneObject.ActiveSelf) return;
        _node.SceneObject.SetActive(false);
        Progress = 0f;
    }
}
