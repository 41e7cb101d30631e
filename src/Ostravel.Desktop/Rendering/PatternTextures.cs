/*
 * Computes grey patterns on the CPU and keeps them as GPU textures, looked up by kind. Prepare
 * runs Generate for each kind but None and adds mipmaps; the constructor then uploads the pictures
 * and frees them. Generate picks a formula per pixel, built on Noise and Hash, which use no stored
 * state. LitShading fetches textures through For and disposes this object along with its shaders.
 */
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Rendering;

/// <summary>The procedural textures, grey around the middle value so that they shade a colour both ways.</summary>
internal sealed unsafe class PatternTextures : IDisposable
{
    private const int Size = 128;
    private readonly Dictionary<ProceduralTexture, Texture2D> _textures = [];

    public Texture2D White { get; }

    /// <summary>
    /// Makes and uploads the patterns in one call, so this too needs the window open.
    /// </summary>
    public PatternTextures()
        : this(Prepare())
    {
    }

    /// <summary>Uploads patterns made by <see cref="Prepare"/>; with the window open.</summary>
    public PatternTextures(IReadOnlyDictionary<ProceduralTexture, Image> patterns)
    {
        White = Load([255, 255, 255, 255], 1);
        foreach (var (kind, image) in patterns)
        {
            var texture = LoadTextureFromImage(image);
            // The pixels are on the GPU by now, so the picture is freed here; the dictionary
            // passed in cannot be used for a second instance.
            UnloadImage(image);
            // one mipmap level per lookup, not two: on a software GPU the ground's pattern is most of the frame's cost
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Repeat);
            _textures[kind] = texture;
        }
    }

    /// <summary>
    /// Every pattern as a picture with its mipmaps, made without the window (on any thread): made here
    /// rather than by the GPU, which in software would compile a pipeline for them on the window's thread.
    /// </summary>
    public static Dictionary<ProceduralTexture, Image> Prepare() => Enum.GetValues<ProceduralTexture>()
        .Where(k => k != ProceduralTexture.None)
        .ToDictionary(k => k, k =>
        {
            var rgba = Generate(k);
            // The pixels move to raylib's own memory because ImageMipmaps reallocates the block to
            // append the smaller levels, and UnloadImage frees it later.
            var data = MemAlloc((uint)rgba.Length);
            rgba.CopyTo(new Span<byte>(data, rgba.Length));
            var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            ImageMipmaps(&image);
            return image;
        });

    /// <summary>
    /// None has no entry, since Prepare skips it, and so gets the white pixel.
    /// </summary>
    public Texture2D For(ProceduralTexture kind) => _textures.TryGetValue(kind, out var t) ? t : White;

    internal static byte[] Generate(ProceduralTexture kind)
    {
        var rgba = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = x / (float)Size, v = y / (float)Size;
                // Whole periods across the picture let the simple patterns tile: Checker has 8
                // squares of 16 pixels each way, Stripes 8 full sine waves.
                float g = kind switch
                {
                    ProceduralTexture.Noise => 0.5f + 0.3f * (Noise(u, v, 8) - 0.5f) + 0.16f * (Noise(u, v, 32) - 0.5f),
                    ProceduralTexture.Checker => ((x / 16 + y / 16) & 1) == 0 ? 0.6f : 0.4f,
                    ProceduralTexture.Stripes => 0.5f + 0.12f * MathF.Sin(u * MathF.PI * 16),
                    ProceduralTexture.Planks => Planks(u, v),
                    ProceduralTexture.Bricks => Bricks(u, v),
                    _ => 0.5f,
                };
                // The fraction is cut, not rounded: 0.5 becomes 127.
                byte b = (byte)Math.Clamp((int)(g * 255), 0, 255);
                int i = (y * Size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = b;
                rgba[i + 3] = 255;
            }
        }
        return rgba;
    }

    private static float Planks(float u, float v)
    {
        float row = MathF.Floor(v * 4);
        // A plank is 32 pixels high, and its rows 0, 1 and 31 fall within 0.04 of an edge, so each
        // seam is three dark pixels wide.
        float seam = MathF.Min(Frac(v * 4), 1 - Frac(v * 4)) < 0.04f ? 0.25f : 0f;
        // Six whole waves run along the plank, bent by noise read at row / 4, which lands on a
        // lattice line of its own for each plank.
        float grain = 0.5f + 0.08f * MathF.Sin(u * MathF.Tau * 6 + Noise(u, row / 4f, 4) * 6);
        return grain + (Hash(row, 3) - 0.5f) * 0.15f - seam;
    }

    private static float Bricks(float u, float v)
    {
        float row = MathF.Floor(v * 8);
        // Odd rows shift by half a brick. A brick is 32 by 16 pixels, and the mortar takes its
        // first two columns and first two rows.
        float bu = u * 4 + (row % 2) * 0.5f;
        bool mortar = Frac(v * 8) < 0.1f || Frac(bu) < 0.05f;
        return mortar ? 0.72f : 0.42f + (Hash(MathF.Floor(bu), row) - 0.5f) * 0.12f + (Noise(u, v, 32) - 0.5f) * 0.08f;
    }

    private static float Frac(float f) => f - MathF.Floor(f);

    /// <summary>
    /// The same inputs give the same fraction, so neighbouring cells agree on the lattice corners
    /// they share.
    /// </summary>
    private static float Hash(float x, float y)
    {
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    // Value noise over a lattice of period cells across the texture, wrapping so the texture tiles.
    private static float Noise(float u, float v, int period)
    {
        float x = u * period, y = v * period;
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // The smoothed weights are flat at both ends of a cell, which hides the lattice lines:
        // 0.25 across becomes about 0.156.
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Lattice(xi, yi, period), b = Lattice(xi + 1, yi, period), c = Lattice(xi, yi + 1, period), d = Lattice(xi + 1, yi + 1, period);
        return (a + (b - a) * sx) * (1 - sy) + (c + (d - c) * sx) * sy;
    }

    /// <summary>
    /// The double remainder wraps both ways: with period 8, column 8 reads column 0 and -1 reads 7.
    /// </summary>
    private static float Lattice(int x, int y, int period) => Hash(((x % period) + period) % period, ((y % period) + period) % period);

    private static Texture2D Load(byte[] rgba, int size)
    {
        fixed (byte* p = rgba)
        {
            // The image borrows the pinned array, so it must be uploaded inside this block and
            // never passed to UnloadImage.
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = LoadTextureFromImage(image);
            if (size > 1)
            {
                GenTextureMipmaps(ref texture);
                SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            UnloadTexture(t);
        _textures.Clear();
        UnloadTexture(White);
    }
}
