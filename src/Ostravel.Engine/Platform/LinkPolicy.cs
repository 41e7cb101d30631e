/*
 * Decides whether an address may be opened: checks run in order and stop at the first failure,
 * giving null with a reason, while an accepted address leaves the reason empty.
 */
namespace Ostravel.Engine.Platform;

internal static class LinkPolicy
{
    // The normalised absolute address, or null with the reason.
    public static Uri? Check(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "the address is empty";
            return null;
        }

        // File and UNC paths can parse as absolute too, so they are turned away here, before the
        // scheme is looked at.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.IsFile || uri.IsUnc)
        {
            reason = "it is not an absolute address";
            return null;
        }

        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https addresses are opened, not \"{uri.Scheme}\"";
            return null;
        }

        if (uri.Host.Length == 0)
        {
            reason = "it has no host";
            return null;
        }

        return uri;
    }
}
