/*
 * Gathers the service's settings, one object per section, and refuses to hand out a set that fails
 * its checks. From starts with the defaults, lets the configuration overwrite what it names and
 * calls Validate before returning. Validate runs its checks to the end, collects a message for
 * each failure and throws one exception listing them, so that an operator can correct them in one
 * go.
 */
using System.Globalization;
using Microsoft.Extensions.Configuration;
using Ostravel.Services.Http;

namespace Ostravel.Services.Configuration;

public sealed class ServiceSettings
{
    /// <summary>
    /// The sections start as objects with their defaults, so Validate can read one that the
    /// configuration leaves out.
    /// </summary>
    public StoreSettings Store { get; set; } = new();
    public LeaderboardSettings Leaderboard { get; set; } = new();
    public HouseAdSettings HouseAds { get; set; } = new();
    public PresenceSettings Presence { get; set; } = new();
    public RateLimitSettings RateLimit { get; set; } = new();
    public AdminSettings Admin { get; set; } = new();

    public int MaxRequestBodyBytes { get; set; } = 32 * 1024;

    // Addresses of reverse proxies whose X-Forwarded-For and X-Forwarded-Proto are believed, so that
    // the rate limit counts each client rather than the proxy. Empty: the connection's own address.
    public string[] TrustedProxies { get; set; } = [];

    public static ServiceSettings From(IConfiguration configuration)
    {
        var settings = new ServiceSettings();
        // Bind throws by itself on text it cannot convert to a property's type, so such an error
        // surfaces alone, before Validate runs.
        configuration.Bind(settings);
        settings.Validate();
        return settings;
    }

    public void Validate()
    {
        var errors = new List<string>();
        // The message is built before the call even when ok is true, so building it must not throw
        // for valid settings.
        void Check(bool ok, string message)
        {
            if (!ok) errors.Add(message);
        }

        Check(MaxRequestBodyBytes >= 256, $"MaxRequestBodyBytes: must be at least 256, got {MaxRequestBodyBytes}");
        Check(Leaderboard.MaxRows >= 1, $"Leaderboard:MaxRows: must be at least 1, got {Leaderboard.MaxRows}");
        Check(Leaderboard.NicknameMinLength >= 1, $"Leaderboard:NicknameMinLength: must be at least 1, got {Leaderboard.NicknameMinLength}");
        Check(Leaderboard.NicknameMaxLength >= Leaderboard.NicknameMinLength,
            $"Leaderboard:NicknameMaxLength: must be at least NicknameMinLength ({Leaderboard.NicknameMinLength}), got {Leaderboard.NicknameMaxLength}");
        Check(Leaderboard.MaxScore >= Leaderboard.MinScore,
            $"Leaderboard:MaxScore: must be at least MinScore ({Leaderboard.MinScore}), got {Leaderboard.MaxScore}");
        Check(Leaderboard.MaxGameDataBytes >= 2, $"Leaderboard:MaxGameDataBytes: must be at least 2, got {Leaderboard.MaxGameDataBytes}");
        Check(Leaderboard.MaxIdLength >= 1, $"Leaderboard:MaxIdLength: must be at least 1, got {Leaderboard.MaxIdLength}");
        Check(Leaderboard.FlagId.Length <= 32 && WireText.IsClean(Leaderboard.FlagId),
            $"Leaderboard:FlagId: at most 32 characters without \",\", \"@\" or control characters, got \"{Leaderboard.FlagId}\"");
        Check(HouseAds.MaxPictureBytes >= 1024, $"HouseAds:MaxPictureBytes: must be at least 1024, got {HouseAds.MaxPictureBytes}");
        Check(HouseAds.MaxTagLength >= 1, $"HouseAds:MaxTagLength: must be at least 1, got {HouseAds.MaxTagLength}");
        // uri is read only after TryCreate has succeeded. The scheme test then turns away absolute
        // addresses of other kinds, such as ftp.
        Check(HouseAds.PublicBaseUrl.Length == 0
              || (Uri.TryCreate(HouseAds.PublicBaseUrl, UriKind.Absolute, out var uri) && (uri.Scheme == "http" || uri.Scheme == "https")),
            $"HouseAds:PublicBaseUrl: must be empty or an absolute http(s) address, got \"{HouseAds.PublicBaseUrl}\"");
        Check(Presence.MaxPropertyLength >= 1, $"Presence:MaxPropertyLength: must be at least 1, got {Presence.MaxPropertyLength}");
        Check(RateLimit.Permits >= 0, $"RateLimit:Permits: must be 0 (off) or more, got {RateLimit.Permits}");
        // Invariant formatting prints a fraction with a point whatever the server's culture, as
        // the configuration is written.
        Check(RateLimit.WindowSeconds > 0, $"RateLimit:WindowSeconds: must be more than 0, got {RateLimit.WindowSeconds.ToString(CultureInfo.InvariantCulture)}");
        // Case does not matter: "normal" passes as NORMAL, but the setting keeps the spelling it
        // was given.
        Check(Store.SqliteSynchronous.ToUpperInvariant() is "OFF" or "NORMAL" or "FULL" or "EXTRA",
            $"Store:SqliteSynchronous: one of OFF, NORMAL, FULL, EXTRA, got \"{Store.SqliteSynchronous}\"");

        // Empty is allowed and leaves the console off. A malformed hash has to be caught here,
        // because AdminKey.Matches would only answer false and turn away every key without saying
        // why.
        Check(Admin.KeyHash.Length == 0 || Ostravel.Services.Admin.AdminKey.Problem(Admin.KeyHash) is null,
            $"Admin:KeyHash: {(Admin.KeyHash.Length == 0 ? "" : Ostravel.Services.Admin.AdminKey.Problem(Admin.KeyHash))}");
        Check(Admin.SessionHours > 0, $"Admin:SessionHours: must be more than 0, got {Admin.SessionHours.ToString(CultureInfo.InvariantCulture)}");
        Check(Admin.MaxFailedSignIns >= 1, $"Admin:MaxFailedSignIns: must be at least 1, got {Admin.MaxFailedSignIns}");
        Check(Admin.FailedSignInWindowSeconds > 0,
            $"Admin:FailedSignInWindowSeconds: must be more than 0, got {Admin.FailedSignInWindowSeconds.ToString(CultureInfo.InvariantCulture)}");

        // Single addresses only: a host name or a network range with a prefix length does not
        // parse and is reported.
        foreach (var proxy in TrustedProxies)
            Check(System.Net.IPAddress.TryParse(proxy, out _), $"TrustedProxies: \"{proxy}\" is not an IP address");

        if (errors.Count > 0)
            throw new InvalidOperationException("Invalid service settings:\n  " + string.Join("\n  ", errors));
    }
}
