using Ostravel.Engine;
using Ostravel.Game.Texts;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// The dictionary service: turns an English text into the current language ("en" or "id"). The code
/// chosen last is kept under "GameLanguage" in the preference store; the dictionary is rebuilt every run
/// from the content's texts: content/texts/dictionary.json (the toolkit's entries), then content/texts/game.json
/// (the game's own, which never replace one of the toolkit's).
/// </summary>
public sealed class GameLanguage : Behaviour
{
    public const string PreferenceKey = "GameLanguage";
    public const string Untranslated = "Untranslated";

    /// <summary>The content's text tables the dictionary is built from, in this order.</summary>
    public static IReadOnlyList<string> TextTables { get; } = ["dictionary", "game"];

    private Dictionary<string, string>? _pseudo;

    private static readonly ClassReference<GameLanguage> Registered = new();

    /// <summary>The registered dictionary; a later one replaces it, and it ends with its object or its world.</summary>
    public static GameLanguage? gl
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    public string currentLanguage = "en";

    /// <summary>Exact English text to Indonesian text; null until <see cref="WordDefine"/> has run.</summary>
    public Dictionary<string, string>? langID;

    protected override void Create()
    {
        Object.SurviveSceneLoads();
        gl = this;
        var prefs = World.Prefs;
        if (prefs.HasKey(PreferenceKey))
            currentLanguage = prefs.GetString(PreferenceKey);
        else
            ResetLanguage();
        World.Log.Log("Current language: " + currentLanguage);
        if (MakerOptions.For(World).PseudoLanguage)
            _pseudo = new(StringComparer.Ordinal);
        WordDefine();
    }

    public string Say(string text)
    {
        var shown = currentLanguage == "id" ? FindInDict(langID, text) : text;
        return _pseudo is null ? shown : Pseudo(shown);
    }

    public string SayIdEn(string idtext, string entext)
    {
        var shown = currentLanguage == "en" ? entext : idtext;
        return _pseudo is null ? shown : Pseudo(shown);
    }

    // Labels look their texts up every frame: each pseudo text is made once.
    private string Pseudo(string text)
    {
        if (text is null)
            return text!;
        if (!_pseudo!.TryGetValue(text, out var made))
            _pseudo[text] = made = PseudoText.Of(text);
        return made;
    }

    public void Setlanguage(string langCode)
    {
        langCode ??= "";
        World.Prefs.SetString(PreferenceKey, langCode);
        currentLanguage = langCode;
    }

    public void ResetLanguage() => Setlanguage("en");

    public string FindInDict(Dictionary<string, string>? selectedLang, string text) =>
        selectedLang is not null && text is not null && selectedLang.TryGetValue(text, out var value) ? value : Untranslated;

    /// <summary>Builds the dictionary: the toolkit's entries in their order, then the game's own texts.</summary>
    public void WordDefine()
    {
        var words = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in TextTables)
        {
            if (World.Content.FindTexts(name) is not { } table)
            {
                World.Log.Log($"GameLanguage: the content has no texts \"{name}\" (content/texts/{name}.json); its texts are \"{Untranslated}\" in Indonesian.");
                continue;
            }
            foreach (var entry in table.Entries)
                words.TryAdd(entry.En, entry.Id);
        }
        langID = words;
    }
}
