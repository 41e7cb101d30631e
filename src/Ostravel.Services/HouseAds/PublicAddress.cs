using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Ostravel.Services.Configuration;

namespace Ostravel.Services.HouseAds;

// The address clients reach the service at, for the picture addresses of the feed: the configured
// HouseAds:PublicBaseUrl, or else the address the server listens on. Never a request's Host header,
// which any client may leave out or set to whatever it likes.
public sealed partial class PublicAddress(ServiceSettings settings, IServer server, ILogger<PublicAddress> logger)
{
    private string? _baseUrl;

    // No trailing "/". Read once the server has started listening.
    public string BaseUrl => _baseUrl ??= Resolve();

    private string Resolve()
    {
        if (settings.HouseAds.PublicBaseUrl.Length > 0) return settings.HouseAds.PublicBaseUrl.TrimEnd('/');
        var addresses = server.Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        // The client speaks HTTPS to the real service; prefer it where the server offers both.
        var chosen = addresses.FirstOrDefault(a => a.StartsWith("https:", StringComparison.OrdinalIgnoreCase)) ?? addresses.FirstOrDefault()
                     ?? throw new InvalidOperationException("the service has no listening address to build picture addresses from; set HouseAds:PublicBaseUrl");
        var uri = new Uri(chosen.Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal));
        if (uri.Host is "0.0.0.0" or "[::]" or "::")
        {
            // Listening everywhere names no host a client could use: the machine's name is the best guess.
            var named = new UriBuilder(uri) { Host = Environment.MachineName }.Uri;
            LogGuessedAddress(logger, chosen, named.GetLeftPart(UriPartial.Authority));
            return named.GetLeftPart(UriPartial.Authority);
        }
        return uri.GetLeftPart(UriPartial.Authority);
    }

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning,
        Message = "HouseAds:PublicBaseUrl is not set and the service listens on {Listening}: picture addresses in the feed name {Guess}; set HouseAds:PublicBaseUrl to the address clients reach")]
    private static partial void LogGuessedAddress(ILogger logger, string listening, string guess);
}
