namespace Ostravel.Engine.Rendering;

/// <summary>Grey patterns generated at start-up and multiplied with a material's colour.</summary>
public enum ProceduralTexture
{
    None,
    Noise,
    Checker,
    Stripes,
    Planks,
    Bricks,
}
