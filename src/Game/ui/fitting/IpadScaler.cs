using System.Numerics;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>Scales its element to <see cref="_scaleTo"/> on a tablet-shaped screen (and back to 1 when the window stops being one).</summary>
public sealed class IpadScaler : ScreenFitComponent
{
    public float _scaleTo = 1f;

    protected override void Apply()
    {
        float s = ScreenSizeFitter.IsIPad ? _scaleTo : 1f;
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
