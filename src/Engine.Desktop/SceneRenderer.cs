using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The 3D pass: every shape of the registry through the main camera, lit by the main light,
/// in steps: opaque shapes grouped by mesh, opaque particles, soft blob shadows on the floor,
/// fading particles, then see-through shapes from back to front.
/// Opaque shapes and particles are drawn instanced: each run of shapes of one kind, lighting and
/// culling is one draw call, since software GL pays far more per call than per triangle. Each
/// draw is flushed as it is made (<see cref="GlSubmit"/>), so a software rasteriser fills it
/// while the next is set up.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Height of the shadow discs above the floor plane.</summary>
    public const float ShadowHeight = 0.01f;
    private const float ShadowAlpha = 0.5f;
    private const int BlobSize = 64;

    private static readonly Comparison<Transparent> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
    private static readonly Comparison<OpaqueItem> NearestFirst = static (a, b) =>
        a.FarDepth != b.FarDepth ? a.FarDepth.CompareTo(b.FarDepth) : a.Index.CompareTo(b.Index);
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    private readonly ShapeMeshes _meshes = new();
    // Opaque shapes by kind: lit kinds first, then unlit kinds.
    private readonly List<ShapeRenderer>[] _opaque = new List<ShapeRenderer>[ShapeMeshes.KindCount * 2];
    private readonly List<ShapeRenderer> _shadowCasters = new();
    private readonly InstanceBatch _batch = new();
    private readonly InstancedShapes _instances = new();
    private readonly FaceCulling _culling = new();
    private OpaqueItem[] _sorted = new OpaqueItem[256];
    private Transparent[] _transparent = new Transparent[64];
    private int _transparentCount;
    private Material _litMaterial;
    private Material _unlitMaterial;
    private LitShader _litShader;
    private Texture2D _blob;
    private bool _loaded;
    private bool _viewMirrored;

    private struct OpaqueItem
    {
        public ShapeRenderer Shape;
        public Matrix4x4 World;
        public float FarDepth;
        public int Index;
    }

    private struct Transparent
    {
        public ShapeRenderer Shape;
        public float Depth;
    }

    public SceneRenderer()
    {
        for (int i = 0; i < _opaque.Length; i++) _opaque[i] = new List<ShapeRenderer>();
    }

    /// <summary>Shapes drawn in the last frame.</summary>
    public int ShapesDrawn { get; private set; }
    public int ShadowsDrawn { get; private set; }
    public int ParticlesDrawn { get; private set; }

    public void Load()
    {
        _meshes.Load();
        var lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var unlit = Raylib.LoadShaderFromMemory(Shaders.UnlitVertex, Shaders.UnlitFragment);
        if (!Raylib.IsShaderValid(lit) || !Raylib.IsShaderValid(unlit))
            Log.Error("The shape shaders did not compile: shapes are drawn with raylib's default shader");
        _litShader = new LitShader(lit);
        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = lit;
        _unlitMaterial = Raylib.LoadMaterialDefault();
        _unlitMaterial.Shader = unlit;
        _blob = MakeBlobTexture();
        _instances.Load(_meshes, reportFailure: Raylib.IsShaderValid(lit) && Raylib.IsShaderValid(unlit));
        _loaded = true;
    }

    public void Draw(RenderRegistry registry, Camera camera, int width, int height)
    {
        var camTransform = camera.Transform;
        var eye = camTransform.Position;
        var forward = camTransform.Forward;
        RlMath.CameraMatrices(camera, out var view, out var projection);
        // A normal perspective projection has a negative determinant (it flips Z); a view and
        // projection that together mirror the picture turn every face around.
        _viewMirrored = RlMath.IsMirrored(view) == RlMath.IsMirrored(projection);

        Raylib.BeginMode3D(new Camera3D(eye, eye + forward, camTransform.Up, camera.FieldOfView, CameraProjection.Perspective));
        try
        {
            // The camera's own matrices, so the picture matches its WorldToScreenPoint and ScreenPointToRay
            // (and its near and far planes rather than raylib's fixed ones).
            Rlgl.SetMatrixProjection(RlMath.ToRaylib(RlMath.DepthToGl(projection)));
            Rlgl.SetMatrixModelView(RlMath.ToRaylib(view));
            SetLight(registry.MainLight, eye);
            Bucket(registry.Shapes, eye, forward);
            int drawn, particles;
            if (_instances.Loaded)
            {
                _batch.Clear();
                _batch.SetCamera(view, RlMath.DepthToGl(projection));
                int opaqueRuns = _batch.BeginPass();
                var viewProjection = RaylibMatrix.Multiply(view, RlMath.DepthToGl(projection));
                drawn = BatchOpaque(new ViewFrustum(viewProjection), eye, forward);
                int solidRuns = _batch.BeginPass();
                particles = BatchParticles(translucent: false);
                int fadingRuns = _batch.BeginPass();
                particles += BatchParticles(translucent: true);
                int end = _batch.RunCount;
                _instances.Upload(_batch);
                // Opaque colours have an alpha of exactly 255, so blending would give the same
                // pixels; without it the rasteriser need not read the target back.
                Rlgl.DisableColorBlend();
                _instances.Draw(_batch, opaqueRuns, solidRuns, _culling);
                _instances.Draw(_batch, solidRuns, fadingRuns, _culling);
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                DrawShadows();
                _instances.Draw(_batch, fadingRuns, end, _culling);
            }
            else
            {
                drawn = DrawOpaque();
                particles = DrawParticles(translucent: false);
                Rlgl.DisableDepthMask();
                DrawShadows();
                particles += DrawParticles(translucent: true);
            }
            ParticlesDrawn = particles;
            drawn += DrawTransparent();
            DrawDebugLines(registry.DebugLines);
            GlSubmit.Batched();
            ShapesDrawn = drawn;
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            _culling.Set(false);
            Raylib.EndMode3D();
            ClearBuckets();
        }
    }

    private int DrawOpaque()
    {
        int drawn = 0;
        for (int i = 0; i < _opaque.Length; i++)
        {
            var list = _opaque[i];
            if (list.Count == 0) continue;
            var kind = (ShapeKind)(i % ShapeMeshes.KindCount);
            var material = i < ShapeMeshes.KindCount ? _litMaterial : _unlitMaterial;
            ref readonly var mesh = ref _meshes[kind];
            for (int j = 0; j < list.Count; j++) DrawShape(list[j], in mesh, material);
            drawn += list.Count;
        }
        Rlgl.DrawRenderBatchActive();
        return drawn;
    }

    /// <summary>
    /// The opaque shapes into the instance batch, kind by kind as <see cref="DrawOpaque"/> draws
    /// them, leaving out those wholly outside the view. Within a kind the nearest go first (by the
    /// far side of their bounds), so what they cover further back fails the depth test instead of
    /// being shaded and then painted over; shapes at the same depth keep the registry's order.
    /// </summary>
    private int BatchOpaque(in ViewFrustum frustum, Vector3 eye, Vector3 forward)
    {
        int drawn = 0;
        var axis = Vector3.Abs(forward);
        for (int i = 0; i < _opaque.Length; i++)
        {
            var list = _opaque[i];
            if (list.Count == 0) continue;
            var kind = (ShapeKind)(i % ShapeMeshes.KindCount);
            bool unlit = i >= ShapeMeshes.KindCount;
            var localHalf = ShapeMeshes.LocalHalfExtents(kind);
            if (_sorted.Length < list.Count) _sorted = new OpaqueItem[Math.Max(list.Count, _sorted.Length * 2)];
            int count = 0;
            for (int j = 0; j < list.Count; j++)
            {
                var shape = list[j];
                var world = shape.Transform.LocalToWorldMatrix;
                var centre = world.Translation;
                var half = RlMath.WorldHalfExtents(world, localHalf);
                if (!frustum.Intersects(centre, half)) continue;
                ref var item = ref _sorted[count++];
                item.Shape = shape;
                item.World = world;
                item.Index = j;
                item.FarDepth = Vector3.Dot(centre - eye, forward) + Vector3.Dot(half, axis);
                // NaN keys would upset the sort; such shapes go last in registry order.
                if (!float.IsFinite(item.FarDepth)) item.FarDepth = float.MaxValue;
            }
            var items = _sorted.AsSpan(0, count);
            items.Sort(NearestFirst);
            for (int j = 0; j < items.Length; j++)
            {
                ref readonly var item = ref items[j];
                // A mirroring transform (negative scale, or a mirrored view) turns the faces around.
                _batch.Add(kind, unlit, RlMath.IsMirrored(item.World) != _viewMirrored, item.World, RlMath.ToRaylib(item.Shape.Color));
            }
            items.Clear();
            drawn += count;
        }
        return drawn;
    }

    /// <summary>The particles <see cref="DrawParticles"/> would draw, into the instance batch.</summary>
    private int BatchParticles(bool translucent)
    {
        var emitters = ParticleEmitter.Active;
        int drawn = 0;
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if ((uint)emitter.Shape >= ShapeMeshes.KindCount) continue;
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (!ParticleWorld(in p, translucent, out var world)) continue;
                // Particle transforms never mirror, so only the view decides which faces to cull.
                _batch.Add(emitter.Shape, false, _viewMirrored, world, RlMath.ToRaylib(p.Color));
                drawn++;
            }
        }
        return drawn;
    }

    /// <summary>A particle's engine world matrix (scale then move), false when it is not drawn in this pass.</summary>
    private static bool ParticleWorld(in Particle p, bool translucent, out Matrix4x4 world)
    {
        world = default;
        float alpha = p.Color.A, size = p.Size;
        if (alpha <= 0.001f || !(size > 0f) || !float.IsFinite(size) || (alpha < 0.999f) != translucent) return false;
        var at = p.Position;
        if (!float.IsFinite(at.X + at.Y + at.Z)) return false;
        world = new Matrix4x4(size, 0f, 0f, 0f, 0f, size, 0f, 0f, 0f, 0f, size, 0f, at.X, at.Y, at.Z, 1f);
        return true;
    }

    /// <summary>
    /// The live particles of every enabled emitter, each a small lit shape of its emitter's kind,
    /// upright and scaled to its size: either the solid ones or the fading ones (alpha below 1,
    /// drawn unsorted, after the shadows, with depth writes off).
    /// </summary>
    private int DrawParticles(bool translucent)
    {
        var emitters = ParticleEmitter.Active;
        if (emitters.Count == 0) return 0;
        int drawn = 0;
        // Particle transforms never mirror, so only the view decides which faces to cull.
        _culling.Set(_viewMirrored);
        var albedo = &_litMaterial.Maps[(int)MaterialMapIndex.Albedo];
        for (int e = 0; e < emitters.Count; e++)
        {
            var emitter = emitters[e];
            if ((uint)emitter.Shape >= ShapeMeshes.KindCount) continue;
            ref readonly var mesh = ref _meshes[emitter.Shape];
            var particles = emitter.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (!ParticleWorld(in p, translucent, out var world)) continue;
                albedo->Color = RlMath.ToRaylib(p.Color);
                Raylib.DrawMesh(mesh, _litMaterial, RlMath.ToRaylib(world));
                drawn++;
            }
        }
        return drawn;
    }

    /// <summary>See-through shapes from the farthest to the nearest, testing depth but not writing it.</summary>
    private int DrawTransparent()
    {
        if (_transparentCount > 1) _transparent.AsSpan(0, _transparentCount).Sort(BackToFront);
        for (int i = 0; i < _transparentCount; i++)
        {
            var shape = _transparent[i].Shape;
            DrawShape(shape, in _meshes[shape.Shape], shape.Unlit ? _unlitMaterial : _litMaterial);
        }
        return _transparentCount;
    }

    /// <summary>Lets go of this frame's shapes, so destroyed ones are not kept alive until the next frame.</summary>
    private static void DrawDebugLines(List<DebugLine> lines)
    {
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var line in lines) Raylib.DrawLine3D(line.From, line.To, RlMath.ToRaylib(line.Color));
        Rlgl.DrawRenderBatchActive();
    }

    private void ClearBuckets()
    {
        for (int i = 0; i < _opaque.Length; i++) _opaque[i].Clear();
        _shadowCasters.Clear();
        Array.Clear(_transparent, 0, _transparentCount);
        _transparentCount = 0;
    }

    private void SetLight(DirectionalLight? light, Vector3 eye)
    {
        Vector3 direction = DefaultLightDirection, color = new(1f, 0.96f, 0.88f), ambient = new(0.42f, 0.40f, 0.45f);
        if (light != null)
        {
            var forward = light.Transform.Forward;
            if (forward.LengthSquared() > 1e-8f) direction = Vector3.Normalize(forward);
            float intensity = MathF.Max(0f, light.Intensity);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        _litShader.SetLight(direction, color, ambient, eye);
        _instances.SetLight(direction, color, ambient, eye);
    }

    /// <summary>Buckets the shapes: opaque by kind and lighting, see-through with their depth, shadow casters.</summary>
    private void Bucket(ShapeList shapes, Vector3 eye, Vector3 forward)
    {
        ClearBuckets();
        int count = shapes.Count;
        for (int i = 0; i < count; i++)
        {
            var shape = shapes[i];
            if ((uint)shape.Shape >= ShapeMeshes.KindCount) continue;
            float alpha = shape.Color.A;
            if (shape.CastShadow) _shadowCasters.Add(shape);
            if (alpha <= 0.001f) continue;
            if (alpha < 0.999f)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                ref var t = ref _transparent[_transparentCount++];
                t.Shape = shape;
                t.Depth = Vector3.Dot(shape.Transform.Position - eye, forward);
                continue;
            }
            _opaque[(int)shape.Shape + (shape.Unlit ? ShapeMeshes.KindCount : 0)].Add(shape);
        }
    }

    private void DrawShape(ShapeRenderer shape, in Mesh mesh, Material material)
    {
        var world = shape.Transform.LocalToWorldMatrix;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RlMath.ToRaylib(shape.Color);
        // A mirroring transform (negative scale, or a mirrored view) turns the faces around.
        _culling.Set(RlMath.IsMirrored(world) != _viewMirrored);
        Raylib.DrawMesh(mesh, material, RlMath.ToRaylib(world));
    }

    /// <summary>A dark soft disc on the floor under each caster, sized by its footprint, fainter the higher it floats.</summary>
    private void DrawShadows()
    {
        int count = 0;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0f, 1f, 0f);
        for (int i = 0; i < _shadowCasters.Count; i++)
        {
            var shape = _shadowCasters[i];
            var world = shape.Transform.LocalToWorldMatrix;
            var half = RlMath.WorldHalfExtents(world, ShapeMeshes.LocalHalfExtents(shape.Shape));
            float bottom = world.M42 - half.Y;
            if (bottom < -0.5f || half.X + half.Z < 1e-4f) continue;
            float fade = Math.Clamp(1f - MathF.Max(0f, bottom) / 3.5f, 0.2f, 1f);
            byte alpha = (byte)(255f * ShadowAlpha * fade * Math.Clamp(shape.Color.A, 0f, 1f));
            if (alpha == 0) continue;
            float rx = half.X * 1.3f + 0.04f, rz = half.Z * 1.3f + 0.04f;
            float cx = world.M41, cz = world.M43;
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(cx - rx, ShadowHeight, cz - rz);
            Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(cx - rx, ShadowHeight, cz + rz);
            Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(cx + rx, ShadowHeight, cz + rz);
            Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(cx + rx, ShadowHeight, cz - rz);
            count++;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        GlSubmit.Batched();
        Rlgl.EnableBackfaceCulling();
        ShadowsDrawn = count;
    }

    /// <summary>A white disc whose alpha falls smoothly from the centre to the edge.</summary>
    private static Texture2D MakeBlobTexture()
    {
        var pixels = (RlColor*)Raylib.MemAlloc((uint)(BlobSize * BlobSize * sizeof(RlColor)));
        for (int y = 0; y < BlobSize; y++)
        {
            for (int x = 0; x < BlobSize; x++)
            {
                float dx = (x + 0.5f) / BlobSize * 2f - 1f, dy = (y + 0.5f) / BlobSize * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp((1f - r) / 0.8f, 0f, 1f);
                float a = t * t * (3f - 2f * t);
                pixels[y * BlobSize + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        }
        var image = new Image { Data = pixels, Width = BlobSize, Height = BlobSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        // Unloading a material unloads its shader too.
        Raylib.UnloadMaterial(_litMaterial);
        Raylib.UnloadMaterial(_unlitMaterial);
        Raylib.UnloadTexture(_blob);
        _instances.Dispose();
        _meshes.Dispose();
        _litMaterial = _unlitMaterial = default;
        _blob = default;
    }
}
