using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>Bobs its object up and down about where it was placed and turns it slowly, like a prize waiting to be taken.</summary>
[DrawingOnly]
public sealed class Hover : Component
{
    public float Height = 0.1f;
    public float Period = 1.6f;
    public float DegreesPerSecond = 50f;

    private Vector3 _home;
    private float _phase;

    protected override void Awake() => _home = Transform.LocalPosition;

    protected override void Update()
    {
        _phase = (_phase + Time.DeltaTime / Period) % 1f;
        Transform.LocalPosition = _home + new Vector3(0f, Height * MathF.Sin(_phase * MathF.Tau), 0f);
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
    }
}
