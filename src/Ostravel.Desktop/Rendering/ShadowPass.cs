/*
 * Draws each registered shadow as a flat textured quad at the height of the ground beneath it.
 * Draw queues the quads in raylib's shared batch, between two flushes that keep its depth and
 * culling settings off other geometry. The texture is made along with the pass and freed by
 * Dispose, so both need the window's graphics context.
 */
using Ostravel.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Rendering;

/// <summary>Soft dark discs on the ground, drawn in one batch over what is already there, fading with height.</summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private readonly Texture2D _blob = BlobTexture();

    public void Draw(RenderRegistry registry)
    {
        var shadows = registry.Shadows;
        if (shadows.Count == 0)
            return;
        // Settings change at once while queued vertices wait, so earlier geometry is flushed
        // first, under the old settings.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_blob.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var at = shadow.Transform.Position;
            // With no ground found the disc lies at the object's own height and does not fade.
            float ground = GroundDetails.GroundBelow(registry, at) ?? at.Y;
            // At 1 above the ground, a fadeHeight of 4 leaves 0.75, and an opacity of 0.5 then
            // gives alpha 95.
            float fade = shadow.fadeHeight > 0 ? Math.Clamp(1f - (at.Y - ground) / shadow.fadeHeight, 0f, 1f) : 1f;
            byte alpha = (byte)Math.Clamp((int)(shadow.opacity * fade * 255), 0, 255);
            if (alpha == 0 || shadow.radius <= 0)
                continue;
            // The lift of 0.06 keeps the disc from fighting the ground for depth; Z is negated on
            // the way to raylib's space.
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
                // Halfway to the rim this is 1 - 0.25 = 0.75, which squares to alpha 143; the
                // corners lie past the rim and clamp to 0.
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

    public void Dispose() => UnloadTexture(_blob);
}
