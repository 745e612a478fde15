using System.Numerics;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// One shared GPU mesh per shape kind, each of unit size centred on the origin. Round shapes
/// use few segments: it suits the low-poly look and software GL draws far more of them.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    public const int KindCount = 6;
    private const int Slices = 10;
    private readonly Mesh[] _meshes = new Mesh[KindCount];
    private bool _loaded;

    public ref readonly Mesh this[ShapeKind kind] => ref _meshes[(int)kind];

    /// <summary>Whether every face of the kind's mesh is flat, with one normal at all its corners.</summary>
    public static bool HasFlatFaces(ShapeKind kind) => kind is ShapeKind.Box or ShapeKind.Plane;

    /// <summary>Half extents of each kind's unit shape (for shadow footprints).</summary>
    public static Vector3 LocalHalfExtents(ShapeKind kind) => kind switch
    {
        ShapeKind.Capsule => new Vector3(0.5f, 1f, 0.5f),
        ShapeKind.Plane => new Vector3(0.5f, 0f, 0.5f),
        _ => new Vector3(0.5f),
    };

    public void Load()
    {
        _meshes[(int)ShapeKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)ShapeKind.Cylinder] = MeshData.Cylinder(0.5f, 1f, Slices).Upload();
        _meshes[(int)ShapeKind.Sphere] = MeshData.Capsule(0.5f, 0f, 3, Slices).Upload();
        _meshes[(int)ShapeKind.Capsule] = MeshData.Capsule(0.5f, 1f, 3, Slices).Upload();
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)ShapeKind.Cone] = MeshData.Cone(0.5f, 1f, Slices).Upload();
        _loaded = true;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        for (int i = 0; i < KindCount; i++)
        {
            if (_meshes[i].VaoId != 0 || _meshes[i].Vertices != null) Raylib.UnloadMesh(_meshes[i]);
            _meshes[i] = default;
        }
    }
}

/// <summary>Positions, normals and triangles of a mesh built in code, before it goes to the GPU.</summary>
internal sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> TexCoords = new();
    public readonly List<ushort> Indices = new();

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle wound counter-clockwise seen from outside (the side its vertex normals point to).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        if (face.LengthSquared() < 1e-12f) return;   // degenerate (at a pole)
        var outward = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Upright along Y, centred, with flat caps.</summary>
    public static MeshData Cylinder(float radius, float height, int slices)
    {
        var m = new MeshData();
        float h = height * 0.5f;
        for (int c = 0; c <= slices; c++)
        {
            var dir = Ring(c, slices);
            float u = c / (float)slices;
            m.AddVertex(new Vector3(dir.X * radius, h, dir.Z * radius), dir, new Vector2(u, 0f));
            m.AddVertex(new Vector3(dir.X * radius, -h, dir.Z * radius), dir, new Vector2(u, 1f));
        }
        for (int c = 0; c < slices; c++)
        {
            int top = c * 2, next = (c + 1) * 2;
            m.AddQuad(top, top + 1, next + 1, next);
        }
        m.AddCap(h, radius, slices, Vector3.UnitY);
        m.AddCap(-h, radius, slices, -Vector3.UnitY);
        return m;
    }

    /// <summary>Base down, tip up, centred on half its height.</summary>
    public static MeshData Cone(float radius, float height, int slices)
    {
        var m = new MeshData();
        float h = height * 0.5f;
        for (int c = 0; c < slices; c++)
        {
            // The tip gets one vertex per face with the face's middle normal, so the sides shade smoothly.
            var a = Ring(c, slices);
            var b = Ring(c + 1, slices);
            var mid = Ring(c + 0.5f, slices);
            int i0 = m.AddVertex(new Vector3(a.X * radius, -h, a.Z * radius), SideNormal(a, radius, height), new Vector2(c / (float)slices, 1f));
            int i1 = m.AddVertex(new Vector3(b.X * radius, -h, b.Z * radius), SideNormal(b, radius, height), new Vector2((c + 1) / (float)slices, 1f));
            int tip = m.AddVertex(new Vector3(0f, h, 0f), SideNormal(mid, radius, height), new Vector2((c + 0.5f) / slices, 0f));
            m.AddTriangle(i0, i1, tip);
        }
        m.AddCap(-h, radius, slices, -Vector3.UnitY);
        return m;

        static Vector3 SideNormal(Vector3 dir, float r, float height) => Vector3.Normalize(new Vector3(dir.X * height, r, dir.Z * height));
    }

    /// <summary>
    /// Two half spheres joined by a straight band <paramref name="straightHeight"/> long, upright along
    /// Y and centred; with no band it is a sphere.
    /// </summary>
    public static MeshData Capsule(float radius, float straightHeight, int capRings, int slices)
    {
        var m = new MeshData();
        float half = straightHeight * 0.5f;
        int rows = straightHeight > 0f ? capRings * 2 + 2 : capRings * 2 + 1;
        int columns = slices + 1;
        for (int r = 0; r < rows; r++)
        {
            // With a band the equator appears twice, once for each half.
            bool top = straightHeight > 0f ? r <= capRings : r < capRings;
            int ring = straightHeight > 0f && !top ? r - 1 : r;
            float phi = MathF.PI * ring / (capRings * 2);
            float ny = MathF.Cos(phi), ringRadius = MathF.Sin(phi);
            float yOffset = top ? half : -half;
            for (int c = 0; c < columns; c++)
            {
                var dir = Ring(c, slices) * ringRadius;
                var normal = new Vector3(dir.X, ny, dir.Z);
                m.AddVertex(normal * radius + new Vector3(0f, yOffset, 0f), normal, new Vector2(c / (float)slices, r / (float)(rows - 1)));
            }
        }
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < slices; c++)
            {
                int a = r * columns + c, b = (r + 1) * columns + c;
                m.AddQuad(a, b, b + 1, a + 1);
            }
        }
        return m;
    }

    private void AddCap(float y, float radius, int slices, Vector3 normal)
    {
        int centre = AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = Positions.Count;
        for (int c = 0; c <= slices; c++)
        {
            var dir = Ring(c, slices);
            AddVertex(new Vector3(dir.X * radius, y, dir.Z * radius), normal, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int c = 0; c < slices; c++) AddTriangle(centre, first + c, first + c + 1);
    }

    private static Vector3 Ring(float step, int slices)
    {
        float theta = 2f * MathF.PI * step / slices;
        return new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
    }

    /// <summary>Copies the data into raylib-owned memory and uploads it; <see cref="Raylib.UnloadMesh"/> frees both.</summary>
    public unsafe Mesh Upload()
    {
        int vertexCount = Positions.Count;
        if (vertexCount > ushort.MaxValue) throw new InvalidOperationException("mesh has too many vertices for 16-bit indices");
        var mesh = new Mesh
        {
            VertexCount = vertexCount,
            TriangleCount = Indices.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Indices.Count * sizeof(ushort))),
        };
        for (int i = 0; i < vertexCount; i++)
        {
            var p = Positions[i];
            var n = Normals[i];
            var t = TexCoords[i];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = t.X; mesh.TexCoords[i * 2 + 1] = t.Y;
        }
        for (int i = 0; i < Indices.Count; i++) mesh.Indices[i] = Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
