namespace Ostravel.Services.HouseAds;

// A feed entry is "link#image#id" with no escaping, so a link can hold no "#".
public static class HouseAdRules
{
    public const int MaxLinkLength = 2000;

    // The game refuses a picture larger than this on either side.
    public const int MaxPictureSide = 4096;

    public static string? LinkProblem(string link)
    {
        if (link.Length == 0 || link.Length > MaxLinkLength) return $"link must be 1 to {MaxLinkLength} characters long";
        if (link.Contains('#')) return "link must not hold \"#\": the feed entry has no escaping";
        if (link.Any(char.IsControl) || link.Any(char.IsWhiteSpace)) return "link must not hold spaces or control characters";
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return "link must be an absolute http or https address";
        return null;
    }

    // Only pictures the client can decode: PNG and JPEG, told by their first bytes.
    public static string? PictureType(ReadOnlySpan<byte> picture)
    {
        if (picture.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A])) return "image/png";
        if (picture.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])) return "image/jpeg";
        return null;
    }

    // The picture's type, or what is wrong with it: not PNG or JPEG, no readable size, or too large a side.
    public static (string? Type, string? Problem) CheckPicture(ReadOnlySpan<byte> picture)
    {
        if (PictureType(picture) is not { } type) return (null, "is not a PNG or JPEG file");
        if (PictureSize(picture) is not var (width, height)) return (null, "has no readable width and height");
        if (width < 1 || height < 1 || width > MaxPictureSide || height > MaxPictureSide)
            return (null, $"is {width}x{height} pixels: each side must be 1 to {MaxPictureSide}");
        return (type, null);
    }

    // Width and height from a PNG's header chunk or a JPEG's frame header; null when neither is found.
    public static (int Width, int Height)? PictureSize(ReadOnlySpan<byte> picture)
    {
        if (PictureType(picture) == "image/png")
        {
            if (picture.Length < 24 || !picture[12..16].SequenceEqual("IHDR"u8)) return null;
            var width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(picture[16..20]);
            var height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(picture[20..24]);
            return (width, height);
        }
        var at = 2;
        while (at + 4 <= picture.Length)
        {
            if (picture[at] != 0xFF) return null;
            var marker = picture[at + 1];
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2;
                continue;
            }
            if (marker is 0xD9 or 0xDA) return null; // the image data starts (or ends) before any frame header
            var length = (picture[at + 2] << 8) | picture[at + 3];
            if (length < 2) return null;
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (at + 9 > picture.Length) return null;
                return ((picture[at + 7] << 8) | picture[at + 8], (picture[at + 5] << 8) | picture[at + 6]);
            }
            at += 2 + length;
        }
        return null;
    }

    public static string Extension(string pictureType) => pictureType == "image/jpeg" ? "jpg" : "png";
}
