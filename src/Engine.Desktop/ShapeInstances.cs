using System.Numerics;
using System.Runtime.InteropServices;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// What the instanced shape shaders read for one shape, laid out exactly as the instance buffer
/// holds it. The matrices are worked out the way raylib's DrawMesh works them out (same formulas,
/// same order of operations, single precision), so an instanced shape lands on exactly the same
/// pixels with exactly the same shading as one drawn on its own.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ShapeInstance
{
    public const int Stride = 208;
    public const int MvpOffset = 0;
    public const int ModelOffset = 64;
    public const int NormalOffset = 128;
    public const int ColorOffset = 192;

    // Each matrix is stored so that its four rows of floats are the four columns GLSL reads.
    /// <summary>world * view * projection in the engine's (row-vector) layout: GLSL reads raylib's mvp.</summary>
    public Matrix4x4 Mvp;
    /// <summary>The engine world matrix: GLSL reads raylib's model matrix.</summary>
    public Matrix4x4 Model;
    /// <summary>raylib's MatrixInvert of its model matrix, in raylib's layout: GLSL reads transpose(inverse(model)).</summary>
    public Matrix4x4 Normal;
    /// <summary>The colour's bytes over 255, as raylib turns a material colour into colDiffuse.</summary>
    public Vector4 Color;

    /// <param name="world">The shape's engine world matrix.</param>
    /// <param name="view">The camera's view matrix, engine layout.</param>
    /// <param name="projection">The camera's projection with GL depth, engine layout.</param>
    /// <param name="color">The shape's colour.</param>
    public static ShapeInstance Create(in Matrix4x4 world, in Matrix4x4 view, in Matrix4x4 projection, RlColor color)
    {
        var modelView = RaylibMatrix.Multiply(world, view);
        return new ShapeInstance
        {
            Mvp = RaylibMatrix.Multiply(modelView, projection),
            Model = world,
            Normal = RaylibMatrix.InvertOfTransposed(world),
            Color = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f),
        };
    }
}

/// <summary>
/// raymath's matrix formulas, written out term by term in raylib's order so the results match
/// its single-precision results bit for bit (raylib builds them without fused multiply-adds).
/// </summary>
internal static class RaylibMatrix
{
    /// <summary>
    /// a * b for engine (row-vector) matrices: the transpose of raymath's MatrixMultiply(aᵀ, bᵀ),
    /// each element summed in the same order.
    /// </summary>
    public static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b) => new(
        a.M11 * b.M11 + a.M12 * b.M21 + a.M13 * b.M31 + a.M14 * b.M41,
        a.M11 * b.M12 + a.M12 * b.M22 + a.M13 * b.M32 + a.M14 * b.M42,
        a.M11 * b.M13 + a.M12 * b.M23 + a.M13 * b.M33 + a.M14 * b.M43,
        a.M11 * b.M14 + a.M12 * b.M24 + a.M13 * b.M34 + a.M14 * b.M44,
        a.M21 * b.M11 + a.M22 * b.M21 + a.M23 * b.M31 + a.M24 * b.M41,
        a.M21 * b.M12 + a.M22 * b.M22 + a.M23 * b.M32 + a.M24 * b.M42,
        a.M21 * b.M13 + a.M22 * b.M23 + a.M23 * b.M33 + a.M24 * b.M43,
        a.M21 * b.M14 + a.M22 * b.M24 + a.M23 * b.M34 + a.M24 * b.M44,
        a.M31 * b.M11 + a.M32 * b.M21 + a.M33 * b.M31 + a.M34 * b.M41,
        a.M31 * b.M12 + a.M32 * b.M22 + a.M33 * b.M32 + a.M34 * b.M42,
        a.M31 * b.M13 + a.M32 * b.M23 + a.M33 * b.M33 + a.M34 * b.M43,
        a.M31 * b.M14 + a.M32 * b.M24 + a.M33 * b.M34 + a.M34 * b.M44,
        a.M41 * b.M11 + a.M42 * b.M21 + a.M43 * b.M31 + a.M44 * b.M41,
        a.M41 * b.M12 + a.M42 * b.M22 + a.M43 * b.M32 + a.M44 * b.M42,
        a.M41 * b.M13 + a.M42 * b.M23 + a.M43 * b.M33 + a.M44 * b.M43,
        a.M41 * b.M14 + a.M42 * b.M24 + a.M43 * b.M34 + a.M44 * b.M44);

    /// <summary>
    /// raymath's MatrixInvert(ToRaylib(engine)), in raylib's layout. A singular matrix gives
    /// infinities and NaNs, as raylib's does.
    /// </summary>
    public static Matrix4x4 InvertOfTransposed(in Matrix4x4 engine)
    {
        // raylib's aRC is its element m(4R + C), which is the engine matrix' row R, column C.
        float a00 = engine.M11, a01 = engine.M12, a02 = engine.M13, a03 = engine.M14;
        float a10 = engine.M21, a11 = engine.M22, a12 = engine.M23, a13 = engine.M24;
        float a20 = engine.M31, a21 = engine.M32, a22 = engine.M33, a23 = engine.M34;
        float a30 = engine.M41, a31 = engine.M42, a32 = engine.M43, a33 = engine.M44;

        float b00 = a00 * a11 - a01 * a10;
        float b01 = a00 * a12 - a02 * a10;
        float b02 = a00 * a13 - a03 * a10;
        float b03 = a01 * a12 - a02 * a11;
        float b04 = a01 * a13 - a03 * a11;
        float b05 = a02 * a13 - a03 * a12;
        float b06 = a20 * a31 - a21 * a30;
        float b07 = a20 * a32 - a22 * a30;
        float b08 = a20 * a33 - a23 * a30;
        float b09 = a21 * a32 - a22 * a31;
        float b10 = a21 * a33 - a23 * a31;
        float b11 = a22 * a33 - a23 * a32;

        float invDet = 1.0f / (b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06);

        float m0 = (a11 * b11 - a12 * b10 + a13 * b09) * invDet;
        float m1 = (-a01 * b11 + a02 * b10 - a03 * b09) * invDet;
        float m2 = (a31 * b05 - a32 * b04 + a33 * b03) * invDet;
        float m3 = (-a21 * b05 + a22 * b04 - a23 * b03) * invDet;
        float m4 = (-a10 * b11 + a12 * b08 - a13 * b07) * invDet;
        float m5 = (a00 * b11 - a02 * b08 + a03 * b07) * invDet;
        float m6 = (-a30 * b05 + a32 * b02 - a33 * b01) * invDet;
        float m7 = (a20 * b05 - a22 * b02 + a23 * b01) * invDet;
        float m8 = (a10 * b10 - a11 * b08 + a13 * b06) * invDet;
        float m9 = (-a00 * b10 + a01 * b08 - a03 * b06) * invDet;
        float m10 = (a30 * b04 - a31 * b02 + a33 * b00) * invDet;
        float m11 = (-a20 * b04 + a21 * b02 - a23 * b00) * invDet;
        float m12 = (-a10 * b09 + a11 * b07 - a12 * b06) * invDet;
        float m13 = (a00 * b09 - a01 * b07 + a02 * b06) * invDet;
        float m14 = (-a30 * b03 + a31 * b01 - a32 * b00) * invDet;
        float m15 = (a20 * b03 - a21 * b01 + a22 * b00) * invDet;

        // raylib's struct holds m0, m4, m8, m12 first.
        return new Matrix4x4(m0, m4, m8, m12, m1, m5, m9, m13, m2, m6, m10, m14, m3, m7, m11, m15);
    }
}

/// <summary>Consecutive instances drawn with one instanced call: same shape kind, lighting and face culling.</summary>
internal readonly record struct InstanceRun(ShapeKind Kind, bool Unlit, bool CullFront, int Start, int Count);

/// <summary>
/// A frame's shapes packed for instanced drawing, in the order they were added. Shapes added one
/// after the other with the same kind, lighting and culling share a run; a new pass always starts a
/// new run, so each pass (opaque shapes, solid particles, fading particles) is drawn on its own.
/// </summary>
internal sealed class InstanceBatch
{
    private ShapeInstance[] _instances = new ShapeInstance[256];
    private InstanceRun[] _runs = new InstanceRun[32];
    private int _count;
    private int _runCount;
    private int _passStart;
    private Matrix4x4 _view = Matrix4x4.Identity;
    private Matrix4x4 _projection = Matrix4x4.Identity;

    public int Count => _count;
    public int RunCount => _runCount;
    public ReadOnlySpan<ShapeInstance> Instances => _instances.AsSpan(0, _count);
    public ReadOnlySpan<InstanceRun> Runs => _runs.AsSpan(0, _runCount);

    public void Clear()
    {
        _count = _runCount = _passStart = 0;
    }

    /// <summary>Starts a pass; returns the index of its first run (its runs end where the next pass starts).</summary>
    public int BeginPass()
    {
        _passStart = _runCount;
        return _runCount;
    }

    /// <summary>The view and projection (engine layout, GL depth) the instances' mvp matrices are built with.</summary>
    public void SetCamera(in Matrix4x4 view, in Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    public void Add(ShapeKind kind, bool unlit, bool cullFront, in Matrix4x4 world, RlColor color)
    {
        if (_count == _instances.Length) Array.Resize(ref _instances, _instances.Length * 2);
        _instances[_count] = ShapeInstance.Create(world, _view, _projection, color);
        if (_runCount > _passStart)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.Kind == kind && last.Unlit == unlit && last.CullFront == cullFront)
            {
                last = last with { Count = last.Count + 1 };
                _count++;
                return;
            }
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new InstanceRun(kind, unlit, cullFront, _count, 1);
        _count++;
    }
}
