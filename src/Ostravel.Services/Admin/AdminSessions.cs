using System.Security.Cryptography;
using System.Text;
using Ostravel.Services.Configuration;
using Ostravel.Services.Storage;

namespace Ostravel.Services.Admin;

// A console session is a random token in an HttpOnly, SameSite=Strict cookie; the store keeps only a
// SHA-256 of it, so that every instance on one store knows every session and a copy of the store holds none.
// A form's anti-forgery token is an HMAC of the session token (of a sign-in cookie's nonce before
// sign-in): a page from elsewhere can neither read it nor make it.
public sealed class AdminSessions(IServiceStore store, ServiceSettings settings, TimeProvider time)
{
    public const string CookieName = "ostravel_admin";
    public const string SignInCookieName = "ostravel_admin_signin";
    public const string FormField = "_csrf";
    private const string CookiePath = "/admin";

    public bool ConsoleOn => settings.Admin.KeyHash.Length > 0;

    public async Task StartAsync(HttpContext context)
    {
        var token = NewToken();
        var expires = time.GetUtcNow().AddHours(settings.Admin.SessionHours);
        await store.CreateAdminSessionAsync(Hash(token), expires.ToUnixTimeMilliseconds());
        context.Response.Cookies.Append(CookieName, token, Cookie(context, TimeSpan.FromHours(settings.Admin.SessionHours)));
        context.Response.Cookies.Delete(SignInCookieName, Cookie(context, null));
    }

    // The session's token when the request carries a live one, else null.
    public async Task<string?> LiveTokenAsync(HttpContext context)
    {
        if (context.Request.Cookies[CookieName] is not { Length: > 0 and <= 64 } token) return null;
        return await store.IsAdminSessionLiveAsync(Hash(token)) ? token : null;
    }

    public async Task EndAsync(HttpContext context, string token)
    {
        await store.EndAdminSessionAsync(Hash(token));
        context.Response.Cookies.Delete(CookieName, Cookie(context, null));
    }

    // The nonce that the sign-in form's token is made from, set as a cookie of its own when missing.
    public string SignInNonce(HttpContext context)
    {
        if (context.Request.Cookies[SignInCookieName] is { Length: > 0 and <= 64 } nonce) return nonce;
        nonce = NewToken();
        context.Response.Cookies.Append(SignInCookieName, nonce, Cookie(context, null));
        return nonce;
    }

    public static string FormToken(string secret)
    {
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), "ostravel admin form"u8);
        return Base64Url(mac);
    }

    public static bool FormTokenMatches(string secret, string? given) =>
        given is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(FormToken(secret)), Encoding.UTF8.GetBytes(given));

    // A lifetime rather than an end time: the browser counts it on its own clock.
    private static CookieOptions Cookie(HttpContext context, TimeSpan? lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        // Behind a TLS-ending proxy the request reads as HTTPS once X-Forwarded-Proto is trusted.
        Secure = context.Request.IsHttps,
        Path = CookiePath,
        MaxAge = lifetime,
        IsEssential = true,
    };

    private static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    // The key's hash is part of what is stored: a new admin key ends every session of the old one.
    private string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token + "\n" + settings.Admin.KeyHash)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
