using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>One live particle, in world space. Size and colour are the values for this frame.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color Color;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0 ? Age / Lifetime : 1f;
}

/// <summary>
/// Throws small shapes out of its object: a burst of <see cref="BurstCount"/> when it starts
/// playing, then <see cref="RatePerSecond"/> a second while it plays. Particles fly in world space
/// (they stay behind when the emitter moves) within a cone around the object's
/// <see cref="Direction"/>, fall with <see cref="Gravity"/>, shrink or grow from
/// <see cref="StartSize"/> to <see cref="EndSize"/> and blend from <see cref="StartColor"/> to
/// <see cref="EndColor"/> over their lifetime, on scaled time. They live in a fixed array of
/// <see cref="MaxParticles"/>; when it is full, new ones are dropped. Enabled emitters are listed in
/// <see cref="Active"/> for the renderer, which draws each particle as a small lit
/// <see cref="Shape"/> from <see cref="Particles"/>.
/// <para>
/// Particles are only seen: they move only in runs that draw, and draw their randomness from the
/// emitter's own generator, never from <see cref="Rand"/>, so a burst never changes the game that
/// a seed plays.
/// </para>
/// </summary>
[DrawingOnly]
public sealed class ParticleEmitter : Component
{
    private static readonly List<ParticleEmitter> ActiveList = new(64);

    static ParticleEmitter() => Runtime.RegisterPermanentStaticReset(static () => ActiveList.Clear());

    private const int DefaultMaxParticles = 128;

    // Made with the emitter (and again when the capacity changes), so no burst in play allocates.
    private Particle[] _particles = new Particle[DefaultMaxParticles];
    private int _count;
    private int _maxParticles = DefaultMaxParticles;
    private float _emitDebt;
    // The emitter's own random numbers (xorshift), seeded from where it first emits.
    private uint _noise;

    /// <summary>Particles emitted at once by <see cref="Play"/>.</summary>
    public int BurstCount = 10;
    /// <summary>Particles a second while playing; 0 for a burst-only effect.</summary>
    public float RatePerSecond;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime = 1f;
    public float MinSpeed = 1f;
    public float MaxSpeed = 3f;
    /// <summary>Half-angle, in degrees, of the cone the particles fly out in (0 = straight along the direction, 180 = every way).</summary>
    public float SpreadAngle = 30f;
    /// <summary>Main direction of flight in the object's own space.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Radius of the ball around the object in which particles are born.</summary>
    public float StartRadius;
    /// <summary>World acceleration, metres per second squared.</summary>
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public float StartSize = 0.15f;
    public float EndSize = 0.02f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0f);
    public ShapeKind Shape = ShapeKind.Sphere;
    /// <summary>Starts playing (with its burst) each time the emitter becomes enabled.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Enabled emitters, in the order they were enabled. The renderer walks this list.</summary>
    public static IReadOnlyList<ParticleEmitter> Active => ActiveList;

    /// <summary>
    /// True from <see cref="Play"/> until <see cref="Stop"/>; a burst-only emitter (no rate) stops
    /// by itself once its last particle has died (also in runs that draw nothing, where the
    /// particles do not move: it goes by the clock).
    /// </summary>
    public bool IsPlaying => _playing && (RatePerSecond > 0f || Time.TimeValue < _lastDiesAt);

    private bool _playing;
    // Game time at which the last particle emitted dies.
    private double _lastDiesAt;

    public int ParticleCount => _count;

    /// <summary>The live particles, valid until the emitter's next update.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Capacity of the particle array. Changing it drops the live particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int capacity = Math.Max(1, value);
            if (capacity == _maxParticles) return;
            _maxParticles = capacity;
            _particles = new Particle[capacity];
            Clear();
        }
    }

    /// <summary>Starts playing: emits the burst, then the rate.</summary>
    public void Play()
    {
        _playing = true;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their flight unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitDebt = 0f;
        if (clear) Clear();
    }

    /// <summary>Drops the live particles.</summary>
    public void Clear()
    {
        _count = 0;
        _lastDiesAt = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not; returns how many fitted.</summary>
    public int Emit(int count)
    {
        if (count <= 0) return 0;
        if (_particles.Length != _maxParticles) _particles = new Particle[_maxParticles];
        int room = _particles.Length - _count;
        int n = Math.Min(count, room);
        if (n <= 0) return 0;

        var transform = Transform;
        var origin = transform.Position;
        if (_noise == 0) _noise = Seed(origin);
        var axis = transform.TransformDirection(Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Direction) : Vector3.UnitY);
        if (axis.LengthSquared() > 1e-12f) axis = Vector3.Normalize(axis);
        else axis = Vector3.UnitY;
        Basis(axis, out var side, out var up);
        float cosSpread = MathF.Cos(Math.Clamp(SpreadAngle, 0f, 180f) * MathX.Deg2Rad);
        float lifetime = MathF.Max(0.001f, Lifetime);
        float minSpeed = MathF.Min(MinSpeed, MaxSpeed);
        float maxSpeed = MathF.Max(MinSpeed, MaxSpeed);
        _lastDiesAt = Math.Max(_lastDiesAt, Time.TimeValue + lifetime);

        for (int i = 0; i < n; i++)
        {
            // Uniform over the cone's cap: cos(theta) uniform in [cos(spread), 1].
            float cosTheta = Between(cosSpread, 1f);
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
            float phi = Between(0f, MathF.PI * 2f);
            var direction = axis * cosTheta + (side * MathF.Cos(phi) + up * MathF.Sin(phi)) * sinTheta;
            var position = origin;
            if (StartRadius > 0f) position += OnUnitSphere() * (StartRadius * MathF.Cbrt(Between(0f, 1f)));
            ref var p = ref _particles[_count++];
            p.Position = position;
            p.Velocity = direction * Between(minSpeed, maxSpeed);
            p.Age = 0f;
            p.Lifetime = lifetime;
            p.Size = StartSize;
            p.Color = StartColor;
        }
        return n;
    }

    protected internal override void OnEnable()
    {
        ActiveList.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        ActiveList.Remove(this);
        _playing = false;
        _emitDebt = 0f;
        Clear();
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits the rate's share.</summary>
    internal void Simulate(float dt)
    {
        if (dt > 0f)
        {
            var gravityStep = Gravity * dt;
            int i = 0;
            while (i < _count)
            {
                ref var p = ref _particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime)
                {
                    _particles[i] = _particles[--_count]; // order does not matter: swap the last one in
                    continue;
                }
                p.Velocity += gravityStep;
                p.Position += p.Velocity * dt;
                float t = p.Age / p.Lifetime;
                p.Size = StartSize + (EndSize - StartSize) * t;
                p.Color = Color.Lerp(StartColor, EndColor, t);
                i++;
            }
        }

        if (!_playing) return;
        if (RatePerSecond > 0f)
        {
            _emitDebt += RatePerSecond * dt;
            int due = (int)_emitDebt;
            if (due > 0)
            {
                _emitDebt -= due;
                Emit(due);
            }
        }
        else if (_count == 0) _playing = false;
    }

    private static uint Seed(Vector3 origin)
    {
        // The same spot gives the same particles in every run.
        uint seed = 2166136261u;
        seed = (seed ^ (uint)BitConverter.SingleToInt32Bits(origin.X)) * 16777619u;
        seed = (seed ^ (uint)BitConverter.SingleToInt32Bits(origin.Y)) * 16777619u;
        seed = (seed ^ (uint)BitConverter.SingleToInt32Bits(origin.Z)) * 16777619u;
        return seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [min, max] from the emitter's own generator.</summary>
    private float Between(float min, float max)
    {
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return min + (max - min) * ((x >> 8) * (1f / (1 << 24)));
    }

    private Vector3 OnUnitSphere()
    {
        float z = Between(-1f, 1f);
        float a = Between(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static void Basis(Vector3 axis, out Vector3 side, out Vector3 up)
    {
        var reference = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        side = Vector3.Normalize(Vector3.Cross(reference, axis));
        up = Vector3.Cross(axis, side);
    }
}
