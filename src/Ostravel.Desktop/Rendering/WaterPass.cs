using System.Numerics;
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Ostravel.Desktop.Rendering;

/// <summary>Draws the water surfaces with their own shader, which moves the waves; one grid mesh per size and resolution.</summary>
internal sealed unsafe class WaterPass : IDisposable
{
    private readonly Shader _shader;
    private readonly WaterLocations _loc;
    private readonly Dictionary<(Vector2 Size, int Cells), Mesh> _meshes = [];
    private Material _material;

    private readonly record struct WaterLocations(int Shallow, int Deep, int Sky, int LightDir, int LightColor, int FogColor, int FogRange, int ViewPos, int Time, int WaveHeight, int WaveLength, int WaveSpeed);

    public WaterPass()
    {
        _shader = LoadShaderFromMemory(Shaders.WaterVertex, Shaders.WaterFragment);
        _shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = GetShaderLocation(_shader, "mvp");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(_shader, "matModel");
        _loc = new WaterLocations(
            GetShaderLocation(_shader, "shallowColor"), GetShaderLocation(_shader, "deepColor"), GetShaderLocation(_shader, "skyColor"),
            GetShaderLocation(_shader, "lightDir"), GetShaderLocation(_shader, "lightColor"), GetShaderLocation(_shader, "fogColor"),
            GetShaderLocation(_shader, "fogRange"), GetShaderLocation(_shader, "viewPos"), GetShaderLocation(_shader, "time"),
            GetShaderLocation(_shader, "waveHeight"), GetShaderLocation(_shader, "waveLength"), GetShaderLocation(_shader, "waveSpeed"));
    }

    /// <summary>Makes the material once the shader is compiled.</summary>
    public void CreateMaterial()
    {
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public bool Ready => _shader.Id != 0 && IsShaderValid(_shader);

    public void Draw(RenderRegistry registry, float time, Vector3 eye, Vector3 lightDir, Vector3 lightColor, Vector3 sky, Vector3 fogColor, Vector2 fogRange, DrawTally tally)
    {
        var waters = registry.Waters;
        if (waters.Count == 0)
            return;
        SetShaderValue(_shader, _loc.Sky, sky, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _loc.LightDir, lightDir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _loc.LightColor, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _loc.FogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _loc.FogRange, fogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(_shader, _loc.ViewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _loc.Time, time, ShaderUniformDataType.Float);
        for (int i = 0; i < waters.Count; i++)
        {
            var w = waters[i];
            var key = (w.size, Math.Clamp(w.resolution, 1, 250));
            if (!_meshes.TryGetValue(key, out var mesh))
                _meshes[key] = mesh = GpuMesh.Upload(PrimitiveMeshes.Grid(w.size.X, w.size.Y, key.Item2));
            SetShaderValue(_shader, _loc.Shallow, Rgba(w.shallowColor), ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _loc.Deep, Rgba(w.deepColor), ShaderUniformDataType.Vec4);
            SetShaderValue(_shader, _loc.WaveHeight, w.waveHeight, ShaderUniformDataType.Float);
            SetShaderValue(_shader, _loc.WaveLength, MathF.Max(0.1f, w.waveLength), ShaderUniformDataType.Float);
            SetShaderValue(_shader, _loc.WaveSpeed, w.waveSpeed, ShaderUniformDataType.Float);
            DrawMesh(mesh, _material, SceneRenderer.ToRaylib(w.Transform.WorldMatrix));
            tally.Single(mesh.TriangleCount);
        }
    }

    private static Vector4 Rgba(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var m in _meshes.Values)
            UnloadMesh(m);
        _meshes.Clear();
        UnloadShader(_shader);
        MemFree(_material.Maps);
    }
}
