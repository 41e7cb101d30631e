/*
 * Makes admin keys and checks them against a salted PBKDF2 hash, so that the settings need only
 * the hash. Create hands out a key with its hash text, and Problem tells whether such a text is
 * usable. Matches repeats the derivation with the salt and iteration count read from that text and
 * compares the results.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Ostravel.Services.Admin;

// The console's key, kept in the settings only as "pbkdf2-sha256$ITERATIONS$SALT$HASH" (base64 parts).
public static class AdminKey
{
    private const string Scheme = "pbkdf2-sha256";
    /// <summary>
    /// Used for new hashes only: Matches reads the count from the text, so changing this leaves
    /// hashes already in the settings valid.
    /// </summary>
    private const int Iterations = 100_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // A new key (43 characters of base64url, 256 random bits) and the hash to put in Admin:KeyHash.
    public static (string Key, string Hash) Create()
    {
        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return (key, HashOf(key, RandomNumberGenerator.GetBytes(SaltBytes), Iterations));
    }

    public static string HashOf(string key, byte[] salt, int iterations)
    {
        // The key's text is hashed, not the random bytes it was encoded from; Matches has to do
        // the same.
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    // Null when the text is a hash this service can check keys against; else why not.
    public static string? Problem(string keyHash)
    {
        var parts = keyHash.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme)
            return $"expected \"{Scheme}$ITERATIONS$SALT$HASH\" as the admin-key command prints it";
        // NumberStyles.None takes digits only, so a sign or a space is refused, as is a number too
        // large for an int.
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 10_000)
            return "the iteration count must be a whole number of at least 10000";
        try
        {
            if (Convert.FromBase64String(parts[2]).Length < 8 || Convert.FromBase64String(parts[3]).Length != HashBytes)
                return "the salt or the hash has the wrong length";
        }
        catch (FormatException)
        {
            return "the salt and the hash must be base64";
        }
        return null;
    }

    public static bool Matches(string keyHash, string key)
    {
        // Problem comes first because the parsing below throws on malformed text. An empty hash
        // therefore matches no key.
        if (Problem(keyHash) is not null) return false;
        var parts = keyHash.Split('$');
        var iterations = int.Parse(parts[1], CultureInfo.InvariantCulture);
        var expected = Convert.FromBase64String(parts[3]);
        var given = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(key), Convert.FromBase64String(parts[2]), iterations, HashAlgorithmName.SHA256, HashBytes);
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }
}
