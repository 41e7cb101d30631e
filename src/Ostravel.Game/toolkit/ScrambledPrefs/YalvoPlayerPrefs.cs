using System.Text;
using Ostravel.Engine;

namespace Ostravel.Game.Toolkit.ScrambledPrefs;

/// <summary>
/// Writes keys and values scrambled: every letter and digit becomes its four-character code, any other
/// character stays itself, and each is followed by <see cref="separator"/>.
/// </summary>
public sealed class YalvoPlayerPrefs : Behaviour
{
    public const string DefaultSeparator = "s";

    private static readonly ClassReference<YalvoPlayerPrefs> Registered = new();

    /// <summary>The registered scrambled store; a later one replaces it, and it ends with its object or its world.</summary>
    public static YalvoPlayerPrefs? me
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    public string separator = DefaultSeparator;

    /// <summary>The substitution table as "c-code" texts; null until creation.</summary>
    public List<string>? definitions;

    protected override void Create()
    {
        Object.SurviveSceneLoads();
        me = this;
        definitions = [.. SubstitutionTable.Entries];
        CheckSeparator();
    }

    public string CharEncrypt(char c)
    {
        foreach (var entry in Table)
        {
            var (plain, code) = Split(entry);
            if (plain.Length == 1 && plain[0] == c)
                return code + Sep;
        }
        return new string([c, Sep]);
    }

    public string Encrypt(string text)
    {
        var scrambled = new StringBuilder();
        foreach (var c in text ?? "")
            scrambled.Append(CharEncrypt(c));
        return scrambled.ToString();
    }

    public string CharDecrypt(string part)
    {
        foreach (var entry in Table)
        {
            var (plain, code) = Split(entry);
            if (code == part)
                return plain;
        }
        return part;
    }

    public string Decrypt(string text)
    {
        var plain = new StringBuilder();
        foreach (var piece in (text ?? "").Split(Sep))
        {
            var c = CharDecrypt(piece);
            World.Log.Log(c);
            plain.Append(c);
        }
        return plain.ToString();
    }

    public void SetString(string key, string value) => World.Prefs.SetString(Encrypt(key), Encrypt(value));

    public string GetString(string key) => Decrypt(World.Prefs.GetString(Encrypt(key)));

    private char Sep => separator is { Length: 1 } ? separator[0] : DefaultSeparator[0];

    // A store asked before its creation step scrambles with the same constant table.
    private List<string> Table => definitions ??= [.. SubstitutionTable.Entries];

    private static (string Plain, string Code) Split(string entry)
    {
        int hyphen = entry.IndexOf('-');
        return hyphen < 0 ? (entry, "") : (entry[..hyphen], entry[(hyphen + 1)..]);
    }

    private void CheckSeparator()
    {
        string? problem = separator is not { Length: 1 } ? "must be exactly one character"
            : Table.Any(e => Split(e).Code.Contains(separator[0])) ? "occurs in a code of the substitution table, so scrambled texts would not read back"
            // The sign of every negative number: a balance of -5 would read back as 5.
            : separator[0] == '-' ? "is the minus sign, which stays itself in what is written, so a negative number would read back without it"
            : null;
        if (problem is null)
            return;
        World.Log.LogError($"YalvoPlayerPrefs on \"{Object.Path}\": setting \"separator\" (\"{separator}\") {problem}; \"{DefaultSeparator}\" is used instead.");
        separator = DefaultSeparator;
    }
}
