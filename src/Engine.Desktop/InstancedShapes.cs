using System.Numerics;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Draws an <see cref="InstanceBatch"/>: one vertex array per shape kind that reads both the
/// kind's mesh and the instance buffer, and three instanced shaders: lit per pixel (round
/// shapes), lit at the corners (flat-faced shapes) and unlit.
/// </summary>
internal sealed unsafe class InstancedShapes : IDisposable
{
    private const int GlFloat = 0x1406;
    private readonly InstancedMesh[] _meshes = new InstancedMesh[ShapeMeshes.KindCount];
    private LitShader _lit;
    private LitShader _flatLit;
    private LitShader _unlit;
    private uint _instanceBuffer;
    private int _instanceCapacity;

    /// <summary>A shape kind's mesh as the instanced shaders read it: its own vertex array over its own buffers.</summary>
    private struct InstancedMesh
    {
        public uint Vao, Positions, Normals, Indices;
        public int VertexCount, IndexCount;
    }

    /// <summary>True once the shaders compiled and every kind's vertex array is made.</summary>
    public bool Loaded { get; private set; }

    /// <summary>
    /// The instanced shaders and each kind's vertex array. Stays unloaded (shapes then go one draw
    /// call each) when a shader does not compile; <paramref name="reportFailure"/> logs that.
    /// </summary>
    public void Load(ShapeMeshes meshes, bool reportFailure)
    {
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitInstancedVertex, Shaders.LitInstancedFragment);
        var flatLit = Raylib.LoadShaderFromMemory(Shaders.FlatLitInstancedVertex, Shaders.BlendedColorFragment);
        var unlit = Raylib.LoadShaderFromMemory(Shaders.UnlitInstancedVertex, Shaders.UnlitInstancedFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(flatLit) || !Raylib.IsShaderValid(unlit))
        {
            if (reportFailure) Log.Error("The instanced shape shaders did not compile: shapes are drawn one by one");
            foreach (var shader in new[] { lit, flatLit, unlit })
                if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
            return;
        }
        _lit = new LitShader(lit);
        _flatLit = new LitShader(flatLit);
        _unlit = new LitShader(unlit);
        for (int k = 0; k < ShapeMeshes.KindCount; k++) _meshes[k] = MakeInstancedMesh(in meshes[(ShapeKind)k]);
        Loaded = true;
    }

    /// <summary>Copies of the mesh's positions, normals and indices in a vertex array that also reads the instance buffer.</summary>
    private static InstancedMesh MakeInstancedMesh(in Mesh mesh)
    {
        var m = new InstancedMesh { VertexCount = mesh.VertexCount };
        if (mesh.Vertices == null || mesh.VertexCount <= 0) return m;
        m.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(m.Vao);
        m.Positions = Rlgl.LoadVertexBuffer(mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), false);
        Rlgl.SetVertexAttribute(Shaders.PositionLocation, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(Shaders.PositionLocation);
        if (mesh.Normals != null)
        {
            m.Normals = Rlgl.LoadVertexBuffer(mesh.Normals, mesh.VertexCount * 3 * sizeof(float), false);
            Rlgl.SetVertexAttribute(Shaders.NormalLocation, 3, GlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(Shaders.NormalLocation);
        }
        if (mesh.Indices != null && mesh.TriangleCount > 0)
        {
            m.Indices = Rlgl.LoadVertexBufferElement(mesh.Indices, mesh.TriangleCount * 3 * sizeof(ushort), false);
            m.IndexCount = mesh.TriangleCount * 3;
        }
        for (uint i = 0; i < 4; i++)
        {
            EnableInstanceAttribute(Shaders.InstanceMvpLocation + i);
            EnableInstanceAttribute(Shaders.InstanceModelLocation + i);
            EnableInstanceAttribute(Shaders.InstanceNormalLocation + i);
        }
        EnableInstanceAttribute(Shaders.InstanceColorLocation);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return m;

        static void EnableInstanceAttribute(uint location)
        {
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    /// <summary>The sun, the ambient light and the eye, for the lit shader.</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient, Vector3 eye)
    {
        if (!Loaded) return;
        _lit.SetLight(direction, color, ambient, eye);
        _flatLit.SetLight(direction, color, ambient, eye);
    }

    /// <summary>Sends the frame's instances to the instance buffer, growing it when they no longer fit.</summary>
    public void Upload(InstanceBatch batch)
    {
        int count = batch.Count;
        if (count == 0) return;
        if (count > _instanceCapacity)
        {
            if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
            int capacity = Math.Max(256, _instanceCapacity);
            while (capacity < count) capacity *= 2;
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * ShapeInstance.Stride, true);
            _instanceCapacity = capacity;
        }
        fixed (ShapeInstance* data = batch.Instances)
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, count * ShapeInstance.Stride, 0);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>The batch's runs from <paramref name="from"/> up to <paramref name="to"/>, one instanced draw call each.</summary>
    public void Draw(InstanceBatch batch, int from, int to, FaceCulling culling)
    {
        if (from >= to) return;
        var runs = batch.Runs;
        uint current = 0;
        for (int r = from; r < to; r++)
        {
            var run = runs[r];
            ref readonly var mesh = ref _meshes[(int)run.Kind];
            if (mesh.Vao == 0) continue;
            ref readonly var shader = ref run.Unlit ? ref _unlit : ref ShapeMeshes.HasFlatFaces(run.Kind) ? ref _flatLit : ref _lit;
            culling.Set(run.CullFront);
            if (shader.Shader.Id != current)
            {
                current = shader.Shader.Id;
                Rlgl.EnableShader(current);
            }
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            int offset = run.Start * ShapeInstance.Stride;
            for (uint i = 0; i < 4; i++)
            {
                int column = offset + (int)i * 16;
                Rlgl.SetVertexAttribute(Shaders.InstanceMvpLocation + i, 4, GlFloat, false, ShapeInstance.Stride, column + ShapeInstance.MvpOffset);
                Rlgl.SetVertexAttribute(Shaders.InstanceModelLocation + i, 4, GlFloat, false, ShapeInstance.Stride, column + ShapeInstance.ModelOffset);
                Rlgl.SetVertexAttribute(Shaders.InstanceNormalLocation + i, 4, GlFloat, false, ShapeInstance.Stride, column + ShapeInstance.NormalOffset);
            }
            Rlgl.SetVertexAttribute(Shaders.InstanceColorLocation, 4, GlFloat, false, ShapeInstance.Stride, offset + ShapeInstance.ColorOffset);
            if (mesh.IndexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, run.Count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, run.Count);
            // The rasteriser's threads start on this run while the next one is set up.
            GlSubmit.Driver();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (!Loaded) return;
        Raylib.UnloadShader(_lit.Shader);
        Raylib.UnloadShader(_flatLit.Shader);
        Raylib.UnloadShader(_unlit.Shader);
        for (int k = 0; k < _meshes.Length; k++)
        {
            ref var m = ref _meshes[k];
            if (m.Vao != 0) Rlgl.UnloadVertexArray(m.Vao);
            if (m.Positions != 0) Rlgl.UnloadVertexBuffer(m.Positions);
            if (m.Normals != 0) Rlgl.UnloadVertexBuffer(m.Normals);
            if (m.Indices != 0) Rlgl.UnloadVertexBuffer(m.Indices);
            m = default;
        }
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        _instanceCapacity = 0;
        Loaded = false;
    }
}

/// <summary>Which faces GL culls, remembered so the state changes only when it must.</summary>
internal sealed class FaceCulling
{
    private bool _front;

    public void Set(bool front)
    {
        if (front == _front) return;
        _front = front;
        Rlgl.SetCullFace(front ? 0 : 1);
    }
}
