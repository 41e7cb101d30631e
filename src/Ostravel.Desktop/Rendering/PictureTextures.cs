/*
 * Caches one texture per Picture object, matched by reference, not content. Get uploads on a miss
 * and stamps the frame; ReleaseUnused compares those stamps with its own frame argument, so both
 * must be given the same counter. A picture released and then drawn again is simply uploaded anew.
 */
using Ostravel.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.Rendering;

/// <summary>
/// GPU textures of the engine's decoded pictures, made when a picture is first drawn and given back
/// once no widget has drawn it for <see cref="KeepFrames"/> frames.
/// </summary>
internal sealed unsafe class PictureTextures : IDisposable
{
    public const int KeepFrames = 120;

    private readonly Dictionary<Picture, (Texture2D Texture, long LastUsed)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> _stale = [];

    public int Count => _textures.Count;

    public Texture2D Get(Picture picture, long frame)
    {
        if (_textures.TryGetValue(picture, out var entry))
        {
            // Renewing the stamp on each hit keeps a drawn picture from being released.
            _textures[picture] = (entry.Texture, frame);
            return entry.Texture;
        }
        Texture2D texture;
        // The array stays pinned while raylib reads the pixels from it.
        fixed (byte* p = picture.Rgba)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[picture] = (texture, frame);
        return texture;
    }

    public void ReleaseUnused(long frame)
    {
        _stale.Clear();
        foreach (var (picture, entry) in _textures)
        {
            // Last drawn in frame 10, a picture survives frame 130 and goes at 131.
            if (frame - entry.LastUsed > KeepFrames)
                _stale.Add(picture);
        }
        foreach (var picture in _stale)
        {
            UnloadTexture(_textures[picture].Texture);
            _textures.Remove(picture);
        }
    }

    public void Dispose()
    {
        foreach (var (texture, _) in _textures.Values)
            UnloadTexture(texture);
        _textures.Clear();
    }
}
