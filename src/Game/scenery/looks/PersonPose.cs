using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Scenery.Templates;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// Poses a <see cref="PersonModel"/>: legs and arms swing while walking, arms reach forward while
/// carrying, legs fold while sitting, arms go up to cheer. The owner's look component sets the
/// flags each frame; the limbs ease towards them.
/// </summary>
[DrawingOnly]
public sealed class PersonPose : Component
{
    /// <summary>Radians of the walk cycle per metre walked.</summary>
    public const float StridePerMetre = 4.2f;

    internal Transform? Model;
    internal Transform? Body;
    internal Transform? LegL;
    internal Transform? LegR;
    internal Transform? ArmL;
    internal Transform? ArmR;

    /// <summary>How far the model sinks to sit on a chair (model units).</summary>
    internal float SitDrop;

    public bool Walking;
    public bool Carrying;
    public bool Sitting;
    public bool Cheering;

    /// <summary>Metres walked this frame (the walk cycle follows the feet, not the clock).</summary>
    public float Travelled;

    private float _phase;
    private float _legSwing, _armSwing, _legBase, _armBase, _drop, _bob;
    private float _time;
    private float _cheerTime;

    /// <summary>Height and length of one hop of the level-up cheer (two hops in the victory pose's 1.2 s).</summary>
    public const float CheerHop = 0.45f;
    public const float CheerHopSeconds = 0.6f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        _time += dt;
        float ease = MathF.Min(1f, dt * 12f);

        if (Walking) _phase += MathF.Max(Travelled * StridePerMetre, dt * 3f);
        float swing = MathF.Sin(_phase);
        _legSwing = MathX.LerpUnclamped(_legSwing, Walking && !Sitting ? swing * 34f : 0f, ease);
        float armSwingTarget = Walking && !Carrying && !Cheering ? swing * 28f : 0f;
        _armSwing = MathX.LerpUnclamped(_armSwing, armSwingTarget, ease);
        _legBase = MathX.LerpUnclamped(_legBase, Sitting ? -82f : 0f, ease);
        float armBase = Cheering ? -165f + MathF.Sin(_time * 10f) * 15f : Carrying ? -72f : Sitting ? -38f : MathF.Sin(_time * 1.7f) * 3f;
        _armBase = MathX.LerpUnclamped(_armBase, armBase, ease);
        _drop = MathX.LerpUnclamped(_drop, Sitting ? SitDrop : 0f, ease);
        _bob = Walking ? MathF.Abs(swing) * 0.07f : MathX.LerpUnclamped(_bob, 0f, ease);
        _cheerTime = Cheering ? _cheerTime + dt : 0f;
        float hop = Cheering ? MathF.Abs(MathF.Sin(_cheerTime * MathF.PI / CheerHopSeconds)) * CheerHop : 0f;

        if (LegL != null) LegL.LocalRotation = Pitch(_legBase - _legSwing);
        if (LegR != null) LegR.LocalRotation = Pitch(_legBase + _legSwing);
        if (ArmL != null) ArmL.LocalRotation = Pitch(_armBase + _armSwing);
        if (ArmR != null) ArmR.LocalRotation = Pitch(_armBase - _armSwing);
        if (Body != null) Body.LocalPosition = new Vector3(0f, _bob, 0f);
        if (Model != null) Model.LocalPosition = new Vector3(0f, (hop - _drop) * Model.LocalScale.Y, 0f);
    }

    /// <summary>A turn about the local X axis: negative swings a hanging limb forward (+Z).</summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathX.Deg2Rad);
}
