/*
 * Adds a small turn each frame, scaled by frame time, so the default 90 degrees per second makes a
 * full circle in four seconds.
 */
using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>Turns its object about the vertical axis.</summary>
[DrawingOnly]
public sealed class Spin : Component
{
    public float DegreesPerSecond = 90f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
}
