using Ostravel.Engine.Platform;
using StbImageSharp;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>
/// Decodes downloaded ad pictures within limits, so that a hostile or broken reply cannot take the
/// game's memory: the size of the download and the picture's width and height are checked before decoding.
/// </summary>
public static class AdPictureDecoder
{
    public const int MaxBytes = 8 * 1024 * 1024;
    public const int MaxSide = 4096;

    /// <summary>The picture of a finished download, or null with the reason: the request's own error or the decoder's.</summary>
    public static Picture? FromRequest(WebRequest request, out string error)
    {
        error = request.Error;
        return request.Result == WebResult.Success ? Decode(request.Bytes, request.Url, out error) : null;
    }

    public static Picture? Decode(byte[] data, string url, out string error)
    {
        error = "";
        if (data.Length == 0)
        {
            error = $"the picture at {url} is empty";
            return null;
        }
        if (data.Length > MaxBytes)
        {
            error = $"the picture at {url} is {data.Length} bytes, more than the {MaxBytes} allowed";
            return null;
        }
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            info = null;
        }
        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
        {
            error = $"the download from {url} is not a picture that can be decoded";
            return null;
        }
        if (i.Width > MaxSide || i.Height > MaxSide)
        {
            error = $"the picture at {url} is {i.Width}x{i.Height}, larger than {MaxSide}x{MaxSide}";
            return null;
        }
        try
        {
            return Picture.Decode(data, url);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }
}
