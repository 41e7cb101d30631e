using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Ostravel.Engine.Rendering.Camera;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of a frame: the sky, then every opaque mesh renderer batched by shape, pattern and
/// shine into one instanced draw per batch (each instance brings its own colour), the terrains, and last
/// the water and transparent meshes, far to near. The terrain, grass, shadow and water passes each keep
/// their own meshes and shaders; this class collects and batches the meshes and runs the passes in order.
/// The engine's axes are left-handed (+z forward); OpenGL's are right-handed, so z is negated on the way in.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly LitShading _lit;
    private readonly WaterPass _water;
    private readonly TerrainPass _terrains = new();
    private readonly GrassPass _grass;
    private readonly ShadowPass _shadows;
    private readonly GroundDetails _ground = new();
    private readonly DrawTally _tally = new();
    private readonly ScaledView _scaled = new();
    private readonly Dictionary<PrimitiveMesh, Mesh> _meshes = [];
    private readonly Dictionary<BatchKey, Batch> _batchIndex = [];
    private readonly List<Batch> _batches = [];
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 Matrix)> _transparent = [];
    private readonly Matrix4x4[] _single = new Matrix4x4[1];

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
        var patterns = new PatternTextures(prepared.Patterns);
        long shaders = System.Diagnostics.Stopwatch.GetTimestamp();
        _lit = new LitShading(patterns);
        _water = new WaterPass();
        ShaderMs = System.Diagnostics.Stopwatch.GetElapsedTime(shaders).TotalMilliseconds;
        _lit.CreateMaterial();
        _water.CreateMaterial();

        foreach (var (kind, data) in prepared.Meshes)
            _meshes[kind] = GpuMesh.Upload(data);
        _grass = new GrassPass(_ground, prepared.Tuft);
        _shadows = new ShadowPass();
    }

    /// <summary>Milliseconds the shaders took to compile.</summary>
    public double ShaderMs { get; }

    public bool ShadersReady => _water.Ready && _lit.Ready;

    /// <summary>When set, each pass is timed to its end on the GPU (slower: for finding where a frame's time goes).</summary>
    public PassTimes? Passes { get; set; }

    public int DrawCalls => _tally.DrawCalls;

    /// <summary>Mesh renderers left out of the last frame as out of view.</summary>
    public int Culled { get; private set; }
    public int Instances => _tally.Instances;
    public long Triangles => _tally.Triangles;

    /// <summary>
    /// Draws the world as its main camera sees it into a window of the given pixel size, at the player's
    /// render scale of it.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        var (w, h) = _scaled.Begin(width, height, PlayerSettings.For(world).RenderScale);
        DrawView(world, w, h);
        _scaled.End(width, height);
        Passes?.Mark("upscale");
    }

    private void DrawView(World world, int width, int height)
    {
        _tally.Clear();
        var registry = RenderRegistry.For(world);
        var settings = RenderSettings.Find(world);
        var sky = settings?.skyColor ?? new Engine.Color(0.33f, 0.6f, 0.92f);
        var horizon = settings?.horizonColor ?? new Engine.Color(0.78f, 0.88f, 0.96f);
        ClearBackground(ToRaylib(horizon));
        Passes?.Mark("clear");

        var camera = Camera.FindMain(world);
        if (camera is null || width <= 0 || height <= 0)
        {
            DrawRectangleGradientV(0, 0, width, height, ToRaylib(sky), ToRaylib(horizon));
            return;
        }

        var ct = camera.Transform;
        var shake = CameraShake.For(world).Offset;
        var eye = Gl(ct.Position + ct.Right * shake.X + ct.Up * shake.Y);
        var forward = Gl(ct.Forward);
        float aspect = width / (float)height;
        float fov = Math.Clamp(camera.fieldOfView * PlayerSettings.For(world).FieldOfViewScale, 1f, 170f);
        DrawSky(forward, fov, width, height, sky, horizon);
        Passes?.Mark("sky");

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

        var player = PlayerSettings.For(world);
        _lit.Detail = player.SurfaceDetail;
        _lit.SetScene(lightDir, lightColor, ambient, fogColor, fogRange, eye);

        var view = new ViewVolume(ct.Position, ct.Forward, ct.Right, ct.Up, fov, aspect, near, fogRange.Y > fogRange.X ? MathF.Min(far, fogRange.Y) : far);
        CollectRenderers(registry, eye, view);
        foreach (var batch in _batches)
        {
            if (batch.Count == 0)
                continue;
            _lit.Use(batch.Key.Texture, batch.Key.TextureScale, batch.Key.Glossiness);
            var mesh = _meshes[batch.Key.Mesh];
            _lit.Draw(mesh, batch.Transforms, batch.Count);
            _tally.Instanced(mesh.TriangleCount, batch.Count);
        }

        Passes?.Mark("meshes");
        _terrains.Draw(registry, _lit, _tally);
        Passes?.Mark("terrains");
        if (player.GrassDensity > 0)
            _grass.Draw(registry, ct.Position, player.GrassDensity, reach, _lit, _tally);
        Passes?.Mark("grass");
        _ground.Sweep(registry);
        if (player.BlobShadows)
            _shadows.Draw(registry);
        Passes?.Mark("shadows");

        Rlgl.DrawRenderBatchActive();
        _water.Draw(registry, player.SurfaceDetail, (float)world.Clock.Time, eye, lightDir, lightColor, Rgb(sky), fogColor, fogRange, _tally);
        Passes?.Mark("water");
        DrawTransparent();
        EndMode3D();
        Passes?.Mark("transparent");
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
        // Batches left empty (their colour was animated away) are dropped once there are more than 512 batches in all.
        if (_batches.Count > 512)
        {
            _batches.RemoveAll(b => b.Count == 0);
            _batchIndex.Clear();
            foreach (var b in _batches)
                _batchIndex[b.Key] = b;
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
            _lit.Use(material.texture, material.textureScale, material.glossiness);
            _single[0] = m;
            var mesh = _meshes[r.mesh];
            _lit.Draw(mesh, _single, 1);
            _tally.Instanced(mesh.TriangleCount, 1);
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

    internal static Raylib_cs.Color ToRaylib(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
            UnloadMesh(m);
        _meshes.Clear();
        _terrains.Dispose();
        _water.Dispose();
        _grass.Dispose();
        _shadows.Dispose();
        _lit.Dispose();
        _scaled.Dispose();
    }
}
