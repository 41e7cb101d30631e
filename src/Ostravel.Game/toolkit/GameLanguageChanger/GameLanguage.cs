using Ostravel.Engine;
using Ostravel.Game.Texts;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// The dictionary service: turns an English text into the current language ("en" or "id"). The code
/// chosen last is kept under "GameLanguage" in the preference store; the dictionary is rebuilt every run.
/// </summary>
public sealed class GameLanguage : Behaviour
{
    public const string PreferenceKey = "GameLanguage";
    public const string Untranslated = "Untranslated";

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
        WordDefine();
    }

    public string Say(string text)
    {
        if (currentLanguage == "id")
            return FindInDict(langID, text);
        return text;
    }

    public string SayIdEn(string idtext, string entext) => currentLanguage == "en" ? entext : idtext;

    public void Setlanguage(string langCode)
    {
        langCode ??= "";
        World.Prefs.SetString(PreferenceKey, langCode);
        currentLanguage = langCode;
    }

    public void ResetLanguage() => Setlanguage("en");

    public string FindInDict(Dictionary<string, string>? selectedLang, string text) =>
        selectedLang is not null && text is not null && selectedLang.TryGetValue(text, out var value) ? value : Untranslated;

    /// <summary>Builds the dictionary: the toolkit's 68 entries in their order, then the game's own texts.</summary>
    public void WordDefine()
    {
        var words = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (en, id) in DictionaryEntries.Toolkit)
            words.Add(en, id);
        foreach (var (en, id) in GameTexts.Entries)
            words.TryAdd(en, id);
        langID = words;
    }
}
