namespace Ostravel.Services.HouseAds;

// A feed entry is "link#image#id" with no escaping, so a link can hold no "#".
public static class HouseAdRules
{
    public const int MaxLinkLength = 2000;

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

    public static string Extension(string pictureType) => pictureType == "image/jpeg" ? "jpg" : "png";
}
