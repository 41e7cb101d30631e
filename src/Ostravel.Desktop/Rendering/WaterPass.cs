/*
 * Draws each water surface as a flat grid whose waves are shaped by a shader from the time and the
 * surface's own settings. The detailed shader is loaded with the pass and needs CreateMaterial
 * before the first detailed Draw, while the plain one is made whole on first use. Draw sets the
 * values shared by the frame once, then for each surface finds or uploads its grid, sets its
 * colours and waves, and draws it. Grids and shaders are held until Dispose.
 */
using System.Numerics;
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Ostravel.Desktop.Rendering;

/// <summary>Draws the water surfaces with their own shader, which moves the waves; one grid mesh per size and resolution.</summary>
internal sealed unsafe class WaterPass : IDisposable
{
    private readonly WaterShader _detailed;
    private WaterShader? _plain;
    /// <summary>
    /// Surfaces of equal size and cell count share a grid, since colours and waves come from
    /// uniforms and not from the mesh.
    /// </summary>
    private readonly Dictionary<(Vector2 Size, int Cells), Mesh> _meshes = [];

    /// <summary>
    /// The constructor fills these by position and they are all ints, so the order here must match
    /// the order of the lookups there; a swap would still compile.
    /// </summary>
    private readonly record struct WaterLocations(int Shallow, int Deep, int Sky, int LightDir, int LightColor, int FogColor, int FogRange, int ViewPos, int Time, int WaveHeight, int WaveLength, int WaveSpeed);

    // A shader with its locations and the material that draws with it.
    private sealed class WaterShader
    {
        public readonly Shader Shader;
        public readonly WaterLocations Loc;
        public Material Material;

        public WaterShader(bool plain)
        {
            Shader = LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment(plain));
            // DrawMesh sends its matrices through these two slots of the shader's location table,
            // not through Loc.
            Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(Shader, "mvp");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(Shader, "matModel");
            Loc = new WaterLocations(
                GetShaderLocation(Shader, "shallowColor"), GetShaderLocation(Shader, "deepColor"), GetShaderLocation(Shader, "skyColor"),
                GetShaderLocation(Shader, "lightDir"), GetShaderLocation(Shader, "lightColor"), GetShaderLocation(Shader, "fogColor"),
                GetShaderLocation(Shader, "fogRange"), GetShaderLocation(Shader, "viewPos"), GetShaderLocation(Shader, "time"),
                GetShaderLocation(Shader, "waveHeight"), GetShaderLocation(Shader, "waveLength"), GetShaderLocation(Shader, "waveSpeed"));
        }

        /// <summary>
        /// Must run before anything is drawn with this shader: until then Material is empty and has
        /// no maps.
        /// </summary>
        public void CreateMaterial()
        {
            Material = LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Dispose()
        {
            UnloadShader(Shader);
            // Only the maps are freed here, because UnloadMaterial would unload the shader a
            // second time. Without a CreateMaterial call Maps is null, which MemFree accepts.
            MemFree(Material.Maps);
        }
    }

    public WaterPass() => _detailed = new WaterShader(plain: false);

    /// <summary>Makes the material once the shader is compiled.</summary>
    public void CreateMaterial() => _detailed.CreateMaterial();

    /// <summary>
    /// Looks at the detailed shader only; the plain one may not exist yet.
    /// </summary>
    public bool Ready => _detailed.Shader.Id != 0 && IsShaderValid(_detailed.Shader);

    /// <summary>Without detail the water is drawn plain: its big waves only, without the sun's glint.</summary>
    public void Draw(RenderRegistry registry, bool detail, float time, Vector3 eye, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 fogColor, Vector2 fogRange, DrawTally tally)
    {
        var waters = registry.Waters;
        if (waters.Count == 0)
            return;
        var water = detail ? _detailed : PlainShader();
        var (shader, loc) = (water.Shader, water.Loc);
        // These hold for the whole frame, so they are set once, before the loop over the surfaces.
        SetShaderValue(shader, loc.Sky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.LightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.LightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.FogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.FogRange, fogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(shader, loc.ViewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, loc.Time, time, ShaderUniformDataType.Float);
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            // The clamped count goes into the key, so resolutions of 300 and 1000 both use the
            // 250-cell grid, and 0 or less gives a single cell.
            var key = (w.size, Math.Clamp(w.resolution, 1, 250));
            if (!_meshes.TryGetValue(key, out var mesh))
                _meshes[key] = mesh = GpuMesh.Upload(PrimitiveMeshes.Grid(w.size.X, w.size.Y, key.Item2));
            // DrawMesh draws at once instead of queueing, so each surface is drawn with its own
            // values before the next one overwrites them.
            SetShaderValue(shader, loc.Shallow, Rgba(w.shallowColor), ShaderUniformDataType.Vec4);
            SetShaderValue(shader, loc.Deep, Rgba(w.deepColor), ShaderUniformDataType.Vec4);
            SetShaderValue(shader, loc.WaveHeight, w.waveHeight, ShaderUniformDataType.Float);
            // The floor of 0.1 keeps a zero or negative wave length from reaching the shader.
            SetShaderValue(shader, loc.WaveLength, MathF.Max(0.1f, w.waveLength), ShaderUniformDataType.Float);
            SetShaderValue(shader, loc.WaveSpeed, w.waveSpeed, ShaderUniformDataType.Float);
            DrawMesh(mesh, water.Material, SceneRenderer.ToRaylib(w.Transform.WorldMatrix));
            tally.Single(mesh.TriangleCount);
        }
    }

    // made when first asked for: most players never switch the detail off
    private WaterShader PlainShader()
    {
        if (_plain is null)
        {
            _plain = new WaterShader(plain: true);
            _plain.CreateMaterial();
        }
        return _plain;
    }

    private static Vector4 Rgba(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
            UnloadMesh(m);
        _meshes.Clear();
        _detailed.Dispose();
        _plain?.Dispose();
    }
}
