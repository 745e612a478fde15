using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// A puff of cream smoke and gold sparks when a station appears after the restaurant opened (an
/// unlock), not when the restaurant is built with it already bought.
/// </summary>
public sealed class UnlockPuff : Component
{
    /// <summary>Stations shown this soon after they were built are part of the opening, not unlocks.</summary>
    public const float OpeningSeconds = 1f;

    internal float _builtAt;
    internal ParticleEmitter? _smoke;
    internal ParticleEmitter? _sparks;

    protected override void OnEnable()
    {
        if (Time.UnscaledTime - _builtAt < OpeningSeconds) return;
        _smoke?.Play();
        _sparks?.Play();
    }

    /// <summary>Gives a station its unlock effect (also its module's <c>UnlockParticle</c>).</summary>
    public static void Attach(Module module)
    {
        var node = Parts.Node(module.Transform, "Unlock Puff", new Vector3(0f, 0.3f, 0f));
        var puff = module.SceneObject.AddComponent<UnlockPuff>();
        puff._builtAt = Time.UnscaledTime;
        puff._smoke = node.AddComponent<ParticleEmitter>();
        Configure(puff._smoke, Color.FromHex("FFF4DC"), 26, 1.0f, 1.2f, 2.8f, 0.75f, 0.2f, ShapeKind.Sphere);
        puff._smoke.StartRadius = 0.8f;
        puff._smoke.Gravity = new Vector3(0f, 0.6f, 0f);
        puff._sparks = node.AddComponent<ParticleEmitter>();
        Configure(puff._sparks, Color.FromHex("F5C542"), 18, 0.9f, 3f, 5.5f, 0.2f, 0.06f, ShapeKind.Box);
        puff._sparks.SpreadAngle = 55f;
        module.UnlockParticle = puff._smoke;
    }

    private static void Configure(ParticleEmitter e, Color color, int burst, float life, float minSpeed, float maxSpeed, float startSize, float endSize, ShapeKind shape)
    {
        e.PlayOnEnable = false;
        e.BurstCount = burst;
        e.RatePerSecond = 0f;
        e.Lifetime = life;
        e.MinSpeed = minSpeed;
        e.MaxSpeed = maxSpeed;
        e.SpreadAngle = 80f;
        e.StartSize = startSize;
        e.EndSize = endSize;
        e.StartColor = color;
        e.EndColor = color.WithAlpha(0f);
        e.Shape = shape;
        e.MaxParticles = burst;
    }
}
