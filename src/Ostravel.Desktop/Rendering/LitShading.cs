using System.Numerics;
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Material = Raylib_cs.Material;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// The lit shader in its four kinds (with or without a pattern and a shine) and the one material every lit
/// draw goes through: the light and fog are set once a frame for all kinds, the pattern and shine per draw.
/// </summary>
internal sealed unsafe class LitShading : IDisposable
{
    private readonly Shader[] _lit = new Shader[4];
    private readonly LitLocations[] _litLoc = new LitLocations[4];
    private readonly PatternTextures _patterns;
    private Material _material;

    private readonly record struct LitLocations(int TexScale, int TexStrength, int Gloss, int LightDir, int LightColor, int Ambient, int FogColor, int FogRange, int ViewPos);

    public LitShading(PatternTextures patterns)
    {
        _patterns = patterns;
        for (int kind = 0; kind < _lit.Length; kind++)
        {
            var lit = LoadShaderFromMemory(Shaders.LitVertex(glossy: (kind & 2) != 0), Shaders.LitFragment(textured: (kind & 1) != 0, glossy: (kind & 2) != 0));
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
    }

    /// <summary>Makes the material once the shaders are compiled (raylib's default material wants the window).</summary>
    public void CreateMaterial()
    {
        _material = LoadMaterialDefault();
        _material.Shader = _lit[0];
    }

    public bool Ready => _lit.All(s => s.Id != 0 && IsShaderValid(s));

    public void SetScene(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye)
    {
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
    }

    /// <summary>Without detail every surface is drawn plain and matte, by the cheapest kind.</summary>
    public bool Detail { get; set; } = true;

    /// <summary>Picks the kind for a pattern and shine and sets them for the draws that follow.</summary>
    public void Use(ProceduralTexture texture, float scale, float gloss)
    {
        if (!Detail)
        {
            texture = ProceduralTexture.None;
            gloss = 0;
        }
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _patterns.For(texture);
        int kind = (texture != ProceduralTexture.None ? 1 : 0) | (gloss > 0 ? 2 : 0);
        var (lit, loc) = (_lit[kind], _litLoc[kind]);
        _material.Shader = lit;
        SetShaderValue(lit, loc.TexScale, scale, ShaderUniformDataType.Float);
        SetShaderValue(lit, loc.TexStrength, texture == ProceduralTexture.None ? 0f : 0.45f, ShaderUniformDataType.Float);
        SetShaderValue(lit, loc.Gloss, gloss, ShaderUniformDataType.Float);
    }

    public void Draw(Mesh mesh, Matrix4x4[] instances, int count) => DrawMeshInstanced(mesh, _material, instances, count);

    public void Dispose()
    {
        _patterns.Dispose();
        foreach (var lit in _lit)
            UnloadShader(lit);
        MemFree(_material.Maps);
    }
}
