using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Ui.Panels;

/// <summary>
/// Paper confetti over a whole canvas: <see cref="Pieces"/> small coloured images thrown up from
/// the bottom corners by <see cref="Burst"/>, then fluttering down (each turns over by a swinging
/// width) until they leave the screen. The pieces are made once; nothing is made while they fly.
/// With reduced motion chosen nothing is thrown: the dialog under it is celebration enough.
/// </summary>
public sealed class ConfettiLayer : Component
{
    public const int Pieces = 90;
    private const float Gravity = 520f;
    private const float Drag = 0.6f;

    private static readonly Color[] Colors =
    {
        Color.FromHex("F28C28"), Color.FromHex("FFD76A"), Color.FromHex("E8483C"), Color.FromHex("3FA66B"),
        Color.FromHex("3D7BD9"), Color.FromHex("B86BE0"), Color.FromHex("FFFFFF"),
    };

    private readonly RectTransform[] _pieces = new RectTransform[Pieces];
    private readonly Vector2[] _velocity = new Vector2[Pieces];
    private readonly Vector2[] _size = new Vector2[Pieces];
    private readonly float[] _phase = new float[Pieces];
    private readonly float[] _turn = new float[Pieces];
    private RectTransform? _area;
    private Random _random = new(7);
    private bool _flying;
    private bool _thrown;

    /// <summary>Pieces still on the screen.</summary>
    public int Flying { get; private set; }

    /// <summary>Builds the pieces under a stretched element of <paramref name="parent"/>.</summary>
    public static ConfettiLayer Attach(Transform parent)
    {
        var area = UIFactory.Element("Confetti", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        area.Stretch();
        var layer = area.SceneObject.AddComponent<ConfettiLayer>();
        layer._area = area;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = UIFactory.Image("Piece", area.Transform, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(14, 8), Colors[i % Colors.Length], roundness: i % 3 == 0 ? 1f : 0.2f);
            piece.SceneObject.SetActive(false);
            layer._pieces[i] = piece.RectTransform;
        }
        return layer;
    }

    /// <summary>
    /// Throws every piece from the two bottom corners towards the middle of the screen. A layer
    /// shown in this same frame has no size yet: the throw then waits for its first layout.
    /// </summary>
    public void Burst(int seed)
    {
        if (ComfortSettings.ReducedMotion)
        {
            Stop();
            return;
        }
        _random = new Random(seed);
        Flying = Pieces;
        _flying = true;
        _thrown = false;
        if (_area == null || _area.Size.X >= 1f) Throw();
    }

    private void Throw()
    {
        _thrown = true;
        var size = _area?.Size ?? new Vector2(1280, 720);
        float w = Math.Max(size.X, 320f), h = Math.Max(size.Y, 180f);
        for (int i = 0; i < Pieces; i++)
        {
            bool left = i % 2 == 0;
            var piece = _pieces[i];
            piece.AnchoredPosition = new Vector2((left ? -0.5f : 0.5f) * w + (left ? 1 : -1) * Next(0f, 60f), Next(-20f, 10f));
            float speed = h * Next(1.0f, 1.55f);
            float angle = Next(58f, 82f) * MathF.PI / 180f;
            _velocity[i] = new Vector2((left ? 1 : -1) * MathF.Cos(angle) * speed * 0.75f, MathF.Sin(angle) * speed);
            _size[i] = new Vector2(Next(10f, 18f), Next(6f, 11f));
            _phase[i] = Next(0f, MathF.Tau);
            _turn[i] = Next(5f, 11f);
            piece.SizeDelta = _size[i];
            piece.SceneObject.SetActive(true);
        }
    }

    /// <summary>Hides every piece at once.</summary>
    public void Stop()
    {
        for (int i = 0; i < Pieces; i++) _pieces[i].SceneObject.SetActive(false);
        Flying = 0;
        _flying = false;
        _thrown = false;
    }

    private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    protected override void Update()
    {
        if (!_flying) return;
        if (!_thrown)
        {
            if (_area != null && _area.Size.X < 1f) return;
            Throw();
        }
        float dt = Math.Min(Time.UnscaledDeltaTime, 0.05f);
        float time = Time.UnscaledTime;
        int flying = 0;
        for (int i = 0; i < Pieces; i++)
        {
            var piece = _pieces[i];
            if (!piece.SceneObject.ActiveSelf) continue;
            var v = _velocity[i];
            v.Y -= Gravity * dt;
            v *= 1f - Drag * dt;
            // Falling paper drifts sideways as it turns over.
            if (v.Y < 0f) v.X += MathF.Sin(time * 3f + _phase[i]) * 60f * dt;
            _velocity[i] = v;
            var p = piece.AnchoredPosition + v * dt;
            piece.AnchoredPosition = p;
            float flip = MathF.Abs(MathF.Cos(time * _turn[i] + _phase[i]));
            piece.SizeDelta = new Vector2(_size[i].X * (0.2f + 0.8f * flip), _size[i].Y);
            if (p.Y < -40f && v.Y < 0f) piece.SceneObject.SetActive(false);
            else flying++;
        }
        Flying = flying;
        if (flying == 0) _flying = false;
    }
}
