using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Ostravel.Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: the sky, then every opaque mesh renderer batched by shape, pattern and
/// shine into one instanced draw per batch (each instance brings its own colour), the terrains, and last
/// the water and transparent meshes, far to near. The engine's axes are left-handed (+z forward); OpenGL's
/// are right-handed, so z is negated on the way in.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // the lit shader's kinds, by LitKind: with or without a pattern and a shine
    private readonly Shader[] _lit = new Shader[4];
    private readonly LitLocations[] _litLoc = new LitLocations[4];
    private readonly Shader _water;
    private Material _litMaterial;
    private Material _waterMaterial;
    private readonly PatternTextures _patterns;
    private readonly Dictionary<PrimitiveMesh, Mesh> _meshes = [];
    private readonly Dictionary<TerrainRenderer, (Mesh Mesh, int Version)> _terrains = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Vector2 Size, int Cells), Mesh> _waterMeshes = [];
    private readonly Dictionary<BatchKey, Batch> _batchIndex = [];
    private readonly List<Batch> _batches = [];
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 Matrix)> _transparent = [];
    private readonly List<TerrainRenderer> _terrainSweep = [];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];
    private readonly GroundDetails _ground = new();
    private readonly Mesh _tuftMesh;
    private readonly Texture2D _blob;
    private Matrix4x4[] _tuftBatch = new Matrix4x4[256];
    private readonly WaterLocations _waterLoc;

    // Colour is not part of the key: it rides in each instance's matrix (see InstanceMatrix).
    private readonly record struct BatchKey(PrimitiveMesh Mesh, ProceduralTexture Texture, float TextureScale, float Glossiness);

    private sealed class Batch(BatchKey key)
    {
        public readonly BatchKey Key = key;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length)
                Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }

    private readonly record struct LitLocations(int TexScale, int TexStrength, int Gloss, int LightDir, int LightColor, int Ambient, int FogColor, int FogRange, int ViewPos);

    private readonly record struct WaterLocations(int Shallow, int Deep, int Sky, int LightDir, int LightColor, int FogColor, int FogRange, int ViewPos, int Time, int WaveHeight, int WaveLength, int WaveSpeed);

    public SceneRenderer()
        : this(Prepare())
    {
    }

    /// <summary>What the renderer builds without the window: the patterns' pixels and the primitives' geometry.</summary>
    internal sealed record Prepared(Dictionary<ProceduralTexture, Image> Patterns, Dictionary<PrimitiveMesh, MeshData> Meshes, MeshData Tuft);

    /// <summary>Builds the renderer's textures and meshes in memory; on any thread, while the window opens.</summary>
    public static Prepared Prepare() => new(PatternTextures.Prepare(), Enum.GetValues<PrimitiveMesh>().ToDictionary(k => k, PrimitiveMeshes.Build), GroundDetails.TuftMesh());

    public SceneRenderer(Prepared prepared)
    {
        _patterns = new PatternTextures(prepared.Patterns);
        long shaders = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int kind = 0; kind < _lit.Length; kind++)
        {
            var lit = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(textured: (kind & 1) != 0, glossy: (kind & 2) != 0));
            lit.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(lit, "mvp");
            lit.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(lit, "instanceTransform");
            lit.Locs[(int)ShaderLocationIndex.VertexColor] = GetShaderLocationAttrib(lit, "vertexColor");
            lit.Locs[(int)ShaderLocationIndex.ColorDiffuse] = GetShaderLocation(lit, "colDiffuse");
            _lit[kind] = lit;
            _litLoc[kind] = new LitLocations(
                GetShaderLocation(lit, "texScale"), GetShaderLocation(lit, "texStrength"), GetShaderLocation(lit, "gloss"),
                GetShaderLocation(lit, "lightDir"), GetShaderLocation(lit, "lightColor"), GetShaderLocation(lit, "ambient"),
                GetShaderLocation(lit, "fogColor"), GetShaderLocation(lit, "fogRange"), GetShaderLocation(lit, "viewPos"));
        }

        _water = LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        _water.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(_water, "mvp");
        _water.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_water, "matModel");
        _waterLoc = new WaterLocations(
            GetShaderLocation(_water, "shallowColor"), GetShaderLocation(_water, "deepColor"), GetShaderLocation(_water, "skyColor"),
            GetShaderLocation(_water, "lightDir"), GetShaderLocation(_water, "lightColor"), GetShaderLocation(_water, "fogColor"),
            GetShaderLocation(_water, "fogRange"), GetShaderLocation(_water, "viewPos"), GetShaderLocation(_water, "time"),
            GetShaderLocation(_water, "waveHeight"), GetShaderLocation(_water, "waveLength"), GetShaderLocation(_water, "waveSpeed"));

        ShaderMs = System.Diagnostics.Stopwatch.GetElapsedTime(shaders).TotalMilliseconds;
        _litMaterial = LoadMaterialDefault();
        _litMaterial.Shader = _lit[0];
        _waterMaterial = LoadMaterialDefault();
        _waterMaterial.Shader = _water;

        foreach (var (kind, data) in prepared.Meshes)
            _meshes[kind] = GpuMesh.Upload(data);
        _tuftMesh = GpuMesh.Upload(prepared.Tuft);
        _blob = BlobTexture();
    }

    /// <summary>Milliseconds the shaders took to compile.</summary>
    public double ShaderMs { get; }

    public bool ShadersReady => _water.Id != 0 && IsShaderValid(_water) && _lit.All(s => s.Id != 0 && IsShaderValid(s));

    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers left out of the last frame as out of view.</summary>
    public int Culled { get; private set; }
    public int Instances { get; private set; }
    public long Triangles { get; private set; }

    /// <summary>Draws the world as its main camera sees it into a window of the given pixel size.</summary>
    public void Draw(World world, int width, int height)
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
        var registry = RenderRegistry.For(world);
        var settings = RenderSettings.Find(world);
        var sky = settings?.skyColor ?? new Engine.Color(0.33f, 0.6f, 0.92f);
        var horizon = settings?.horizonColor ?? new Engine.Color(0.78f, 0.88f, 0.96f);
        ClearBackground(ToRaylib(horizon));

        var camera = Camera.FindMain(world);
        if (camera is null || width <= 0 || height <= 0)
        {
            DrawRectangleGradientV(0, 0, width, height, ToRaylib(sky), ToRaylib(horizon));
            return;
        }

        var ct = camera.Transform;
        var eye = Gl(ct.Position);
        var forward = Gl(ct.Forward);
        float aspect = width / (float)height;
        float fov = Math.Clamp(camera.fieldOfView, 1f, 170f);
        DrawSky(forward, fov, width, height, sky, horizon);

        var camera3D = new Camera3D(eye, eye + forward, Gl(ct.Up), fov, CameraProjection.Perspective);
        BeginMode3D(camera3D);
        float near = MathF.Max(0.01f, camera.nearClipPlane);
        float far = MathF.Max(near + 0.1f, camera.farClipPlane);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * Rotations.Deg2Rad, aspect, near, far));

        var light = registry.Lights.Count > 0 ? registry.Lights[0] : null;
        var lightDir = light is null ? Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.45f)) : Gl(light.Transform.Forward);
        var lightColor = light is null ? new Vector3(1f) : Rgb(light.color) * light.intensity;
        var ambient = Rgb(settings?.ambientColor ?? new Engine.Color(0.42f, 0.46f, 0.55f));
        float reach = PlayerSettings.For(world).FogDistance;
        var fogRange = settings is { fog: true } ? new Vector2(settings.fogStart, settings.fogEnd) * reach : Vector2.Zero;
        var fogColor = Rgb(horizon);

        for (int kind = 0; kind < _lit.Length; kind++)
        {
            var (lit, loc) = (_lit[kind], _litLoc[kind]);
            SetShaderValue(lit, loc.LightDir, lightDir, ShaderUniformDataType.Vec3);
            SetShaderValue(lit, loc.LightColor, lightColor, ShaderUniformDataType.Vec3);
            SetShaderValue(lit, loc.Ambient, ambient, ShaderUniformDataType.Vec3);
            SetShaderValue(lit, loc.FogColor, fogColor, ShaderUniformDataType.Vec3);
            SetShaderValue(lit, loc.FogRange, fogRange, ShaderUniformDataType.Vec2);
            SetShaderValue(lit, loc.ViewPos, eye, ShaderUniformDataType.Vec3);
        }

        var view = new ViewVolume(ct.Position, ct.Forward, ct.Right, ct.Up, fov, aspect, near, fogRange.Y > fogRange.X ? MathF.Min(far, fogRange.Y) : far);
        CollectRenderers(registry, eye, view);
        foreach (var batch in _batches)
        {
            if (batch.Count == 0)
                continue;
            SetMaterial(batch.Key.Texture, batch.Key.TextureScale, batch.Key.Glossiness);
            var mesh = _meshes[batch.Key.Mesh];
            DrawMeshInstanced(mesh, _litMaterial, batch.Transforms, batch.Count);
            DrawCalls++;
            Instances += batch.Count;
            Triangles += (long)mesh.TriangleCount * batch.Count;
        }

        DrawTerrains(registry);
        var player = PlayerSettings.For(world);
        if (player.GrassDensity > 0)
            DrawGrass(registry, ct.Position, player.GrassDensity, reach);
        _ground.Sweep(registry);
        if (player.BlobShadows)
            DrawShadows(registry);

        Rlgl.DrawRenderBatchActive();
        DrawWater(registry, world, eye, lightDir, lightColor, Rgb(sky), fogColor, fogRange);
        DrawTransparent();
        EndMode3D();
    }

    // Objects wholly outside the camera's view, or beyond where the fog is complete, are not drawn.
    private void CollectRenderers(RenderRegistry registry, Vector3 eye, in ViewVolume view)
    {
        Culled = 0;
        foreach (var b in _batches)
            b.Count = 0;
        _transparent.Clear();
        var renderers = registry.Renderers;
        // Parts of one model are registered together, so the last parent's matrix is usually the next one's too.
        Engine.Transform? lastParent = null;
        var lastParentMatrix = Matrix4x4.Identity;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.material;
            var t = r.Transform;
            var local = Compose(t.LocalScale, t.LocalRotation, t.LocalPosition);
            var parent = t.Parent;
            if (parent is not null && parent != lastParent)
            {
                lastParent = parent;
                lastParentMatrix = parent.WorldMatrix;
            }
            var world = parent is null ? local : local * lastParentMatrix;
            float scale = MathF.Sqrt(MathF.Max(MathF.Max(
                world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
                world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            if (!view.MayShow(world.Translation, scale * PrimitiveMeshes.BoundingRadius(r.mesh)))
            {
                Culled++;
                continue;
            }
            var m = InstanceMatrix(ToRaylib(world), material.color);
            if (material.IsTransparent)
            {
                var p = new Vector3(m.M14, m.M24, m.M34);
                _transparent.Add((Vector3.DistanceSquared(p, eye), r, m));
                continue;
            }
            var key = new BatchKey(r.mesh, material.texture, material.textureScale, material.glossiness);
            if (!_batchIndex.TryGetValue(key, out var batch))
            {
                batch = new Batch(key);
                _batchIndex[key] = batch;
                _batches.Add(batch);
            }
            batch.Add(m);
        }
        // Batches that stayed empty for a while (their colour was animated away) are dropped.
        if (_batches.Count > 512)
        {
            _batches.RemoveAll(b => b.Count == 0);
            _batchIndex.Clear();
            foreach (var b in _batches)
                _batchIndex[b.Key] = b;
        }
    }

    private void SetMaterial(ProceduralTexture texture, float scale, float gloss)
    {
        _litMaterial.Maps[(int)MaterialMapIndex.Diffuse].Texture = _patterns.For(texture);
        int kind = (texture != ProceduralTexture.None ? 1 : 0) | (gloss > 0 ? 2 : 0);
        var (lit, loc) = (_lit[kind], _litLoc[kind]);
        _litMaterial.Shader = lit;
        SetShaderValue(lit, loc.TexScale, scale, ShaderUniformDataType.Float);
        SetShaderValue(lit, loc.TexStrength, texture == ProceduralTexture.None ? 0f : 0.45f, ShaderUniformDataType.Float);
        SetShaderValue(lit, loc.Gloss, gloss, ShaderUniformDataType.Float);
    }

    private void DrawTerrains(RenderRegistry registry)
    {
        var terrains = registry.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.Resolution < 2)
                continue;
            if (!_terrains.TryGetValue(t, out var entry) || entry.Version != t.Version)
            {
                if (entry.Mesh.VaoId != 0)
                    UnloadMesh(entry.Mesh);
                entry = (GpuMesh.Upload(TerrainMesh.Build(t)), t.Version);
                _terrains[t] = entry;
            }
            // ground has no shine: it would cost a software GPU most of the screen's pixels
            SetMaterial(ProceduralTexture.Noise, t.textureScale, 0f);
            _single[0] = InstanceMatrix(ToRaylib(t.Transform.WorldMatrix), Engine.Color.White);
            DrawMeshInstanced(entry.Mesh, _litMaterial, _single, 1);
            DrawCalls++;
            Instances++;
            Triangles += entry.Mesh.TriangleCount;
        }
        // Terrains whose objects were destroyed give their meshes back.
        if (_terrains.Count > terrains.Count)
        {
            _terrainSweep.Clear();
            foreach (var t in _terrains.Keys)
            {
                if (t.Object.IsDestroyed || !t.Object.ActiveInHierarchy)
                    _terrainSweep.Add(t);
            }
            foreach (var t in _terrainSweep)
            {
                UnloadMesh(_terrains[t].Mesh);
                _terrains.Remove(t);
            }
        }
    }

    // Grass near the camera only, thinned to the player's density: tufts are kept in a random order, so a
    // prefix of them is an even share.
    private void DrawGrass(RenderRegistry registry, Vector3 camera, float density, float reach)
    {
        var grasses = registry.Grasses;
        for (int g = 0; g < grasses.Count; g++)
        {
            var grass = grasses[g];
            var terrain = grass.Object.GetBehaviour<TerrainRenderer>();
            if (terrain is null)
                continue;
            var tufts = _ground.TuftsOf(grass, terrain);
            int shown = (int)(tufts.Length * density);
            float reach2 = grass.drawDistance * reach * grass.drawDistance * reach;
            int count = 0;
            for (int i = 0; i < shown; i++)
            {
                ref readonly var m = ref tufts[i];
                float dx = m.M14 - camera.X, dz = -m.M34 - camera.Z;
                if (dx * dx + dz * dz > reach2)
                    continue;
                if (count == _tuftBatch.Length)
                    Array.Resize(ref _tuftBatch, count * 2);
                _tuftBatch[count++] = m;
            }
            if (count == 0)
                continue;
            SetMaterial(ProceduralTexture.None, 1f, 0f);
            DrawMeshInstanced(_tuftMesh, _litMaterial, _tuftBatch, count);
            DrawCalls++;
            Instances += count;
            Triangles += (long)_tuftMesh.TriangleCount * count;
        }
    }

    // Soft dark discs on the ground, drawn in one batch over what is already there, fading with height.
    private void DrawShadows(RenderRegistry registry)
    {
        var shadows = registry.Shadows;
        if (shadows.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var at = shadow.Transform.Position;
            float ground = GroundDetails.GroundBelow(registry, at) ?? at.Y;
            float fade = shadow.fadeHeight > 0 ? Math.Clamp(1f - (at.Y - ground) / shadow.fadeHeight, 0f, 1f) : 1f;
            byte alpha = (byte)Math.Clamp((int)(shadow.opacity * fade * 255), 0, 255);
            if (alpha == 0 || shadow.radius <= 0)
                continue;
            float r = shadow.radius, y = ground + 0.06f, x = at.X, z = -at.Z;
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(x - r, y, z - r);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(x - r, y, z + r);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(x + r, y, z + r);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(x + r, y, z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // White, with an alpha that falls smoothly from the middle to nothing at the rim.
    private static Texture2D BlobTexture()
    {
        const int size = 64;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2 - 1, v = (y + 0.5f) / size * 2 - 1;
                float k = Math.Clamp(1 - (u * u + v * v), 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(k * k * 255);
            }
        }
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    private void DrawWater(RenderRegistry registry, World world, Vector3 eye, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 fogColor, Vector2 fogRange)
    {
        var waters = registry.Waters;
        if (waters.Count == 0)
            return;
        float time = (float)world.Clock.Time;
        SetShaderValue(_water, _waterLoc.Sky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(_water, _waterLoc.LightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(_water, _waterLoc.LightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_water, _waterLoc.FogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_water, _waterLoc.FogRange, fogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(_water, _waterLoc.ViewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(_water, _waterLoc.Time, time, ShaderUniformDataType.Float);
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            var key = (w.size, Math.Clamp(w.resolution, 1, 250));
            if (!_waterMeshes.TryGetValue(key, out var mesh))
                _waterMeshes[key] = mesh = GpuMesh.Upload(PrimitiveMeshes.Grid(w.size.X, w.size.Y, key.Item2));
            SetShaderValue(_water, _waterLoc.Shallow, Rgba(w.shallowColor), ShaderUniformDataType.Vec4);
            SetShaderValue(_water, _waterLoc.Deep, Rgba(w.deepColor), ShaderUniformDataType.Vec4);
            SetShaderValue(_water, _waterLoc.WaveHeight, w.waveHeight, ShaderUniformDataType.Float);
            SetShaderValue(_water, _waterLoc.WaveLength, MathF.Max(0.1f, w.waveLength), ShaderUniformDataType.Float);
            SetShaderValue(_water, _waterLoc.WaveSpeed, w.waveSpeed, ShaderUniformDataType.Float);
            DrawMesh(mesh, _waterMaterial, ToRaylib(w.Transform.WorldMatrix));
            DrawCalls++;
            Triangles += mesh.TriangleCount;
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
            return;
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, r, m) in _transparent)
        {
            var material = r.material;
            SetMaterial(material.texture, material.textureScale, material.glossiness);
            _single[0] = m;
            var mesh = _meshes[r.mesh];
            DrawMeshInstanced(mesh, _litMaterial, _single, 1);
            DrawCalls++;
            Instances++;
            Triangles += mesh.TriangleCount;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // The sky fades from overhead to the horizon, whose line follows the camera's pitch.
    private static void DrawSky(Vector3 forward, float fov, int width, int height, Engine.Color sky, Engine.Color horizon)
    {
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        float focal = height / 2f / MathF.Tan(fov * Rotations.Deg2Rad / 2);
        float horizonY = height / 2f + MathF.Tan(pitch) * focal;
        float zenithY = horizonY - focal * 1.6f;
        int top = (int)MathF.Floor(MathF.Max(zenithY, 0));
        int bottom = (int)MathF.Ceiling(MathF.Min(horizonY, height));
        if (bottom > top)
        {
            float t0 = zenithY >= 0 ? 0 : -zenithY / (horizonY - zenithY);
            var c0 = Engine.Color.Lerp(sky, horizon, t0);
            DrawRectangleGradientV(0, top, width, bottom - top, ToRaylib(c0), ToRaylib(horizon));
        }
        if (top > 0)
            DrawRectangle(0, 0, width, top, ToRaylib(sky));
        Rlgl.DrawRenderBatchActive();
    }

    // The same matrix as Transform.LocalMatrix, without its two multiplications.
    private static Matrix4x4 Compose(Vector3 s, Quaternion q, Vector3 t)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = t.X;
        m.M42 = t.Y;
        m.M43 = t.Z;
        return m;
    }

    /// <summary>An engine world matrix as raylib wants it: z turned to OpenGL's direction, then transposed.</summary>
    internal static Matrix4x4 ToRaylib(in Matrix4x4 m)
    {
        // S·M·S with S = diag(1, 1, -1, 1) negates the entries where exactly one index is z.
        var g = m;
        g.M13 = -g.M13;
        g.M23 = -g.M23;
        g.M43 = -g.M43;
        g.M31 = -g.M31;
        g.M32 = -g.M32;
        g.M34 = -g.M34;
        return Matrix4x4.Transpose(g);
    }

    /// <summary>
    /// A raylib instance matrix that carries the instance's colour in its last row, which an affine
    /// transform leaves at (0, 0, 0, 1): the lit shader reads the colour from there and restores the row.
    /// </summary>
    internal static Matrix4x4 InstanceMatrix(Matrix4x4 raylib, Engine.Color color)
    {
        raylib.M41 = color.R;
        raylib.M42 = color.G;
        raylib.M43 = color.B;
        raylib.M44 = color.A;
        return raylib;
    }

    internal static Vector3 Gl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private static Vector4 Rgba(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    internal static Raylib_cs.Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
            UnloadMesh(m);
        foreach (var (m, _) in _terrains.Values)
            UnloadMesh(m);
        foreach (var m in _waterMeshes.Values)
            UnloadMesh(m);
        _meshes.Clear();
        _terrains.Clear();
        _waterMeshes.Clear();
        _patterns.Dispose();
        UnloadMesh(_tuftMesh);
        UnloadTexture(_blob);
        foreach (var lit in _lit)
            UnloadShader(lit);
        UnloadShader(_water);
        MemFree(_litMaterial.Maps);
        MemFree(_waterMaterial.Maps);
    }
}
