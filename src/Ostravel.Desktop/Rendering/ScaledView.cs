using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// The 3D view drawn at a fraction of the window's pixels and stretched over the whole window; the UI is
/// drawn on top at the window's own size. A software GPU pays for every pixel with the processor: half the
/// width and height costs a quarter of the view's pixel work, plus one copy of the window's pixels. Where
/// each pixel of the view becomes a whole square of the window's (half of an even size) it is copied as it
/// is, crisp and for two thirds of the smooth copy's price; any other scale is stretched smoothly, since a
/// plain copy would double some rows and columns of pixels and not others.
/// </summary>
internal sealed unsafe class ScaledView : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBit = 0x4000, Nearest = 0x2600, Linear = 0x2601;

    // The GPU's own stretched copy, as the window library loaded it with the window's GPU functions; a
    // software GPU does it in less than half the time of a textured rectangle over the window. Null where
    // the library does not show it.
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blit = FindBlit();

    private RenderTexture2D _target;

    private bool _drawing;

    /// <summary>The view's size in pixels at that scale of the window; at least one pixel each way.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>
    /// From here the view is drawn into its own picture of the size returned, unless the scale is whole,
    /// when it is drawn straight into the window and the window's size is returned.
    /// </summary>
    public (int Width, int Height) Begin(int width, int height, float scale)
    {
        if (scale >= 0.999f || width <= 0 || height <= 0)
        {
            Release();
            return (width, height);
        }
        var (w, h) = SizeFor(width, height, scale);
        if (_target.Id == 0 || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            Release();
            _target = LoadRenderTexture(w, h);
            SetTextureFilter(_target.Texture, IsWholeMultiple(width, height, w, h) ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        BeginTextureMode(_target);
        _drawing = true;
        return (w, h);
    }

    /// <summary>Puts the view's picture over the whole window.</summary>
    public void End(int width, int height)
    {
        if (!_drawing)
            return;
        _drawing = false;
        EndTextureMode();
        var t = _target.Texture;
        if (_blit != null)
        {
            Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, 0);
            _blit(0, 0, t.Width, t.Height, 0, 0, width, height, ColorBit, IsWholeMultiple(width, height, t.Width, t.Height) ? Nearest : Linear);
            Rlgl.BindFramebuffer(Framebuffer, 0);
            return;
        }
        // The water leaves the picture's alpha below one; copied without blending, whatever the window held shows nowhere.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Whether each pixel of a view of that size covers a whole square of the window's pixels.</summary>
    public static bool IsWholeMultiple(int width, int height, int viewWidth, int viewHeight) =>
        width % viewWidth == 0 && height % viewHeight == 0 && width / viewWidth == height / viewHeight;

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> FindBlit()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var slot))
            return null;
        return (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(nint*)slot;
    }

    private void Release()
    {
        if (_target.Id == 0)
            return;
        UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Release();
}
