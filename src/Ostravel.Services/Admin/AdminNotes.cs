namespace Ostravel.Services.Admin;

// The notes an action leaves for the page it returns to, by code: a link cannot make the console say
// anything else.
public static class AdminNotes
{
    private static readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal)
    {
        ["ad-added"] = "House ad added.",
        ["ad-saved"] = "House ad saved.",
        ["ad-removed"] = "House ad removed.",
        ["ad-moved"] = "Order changed.",
        ["ad-enabled"] = "House ad back in its feed.",
        ["ad-disabled"] = "House ad taken out of its feed.",
        ["hidden"] = "Player hidden: no reply lists them now.",
        ["unhidden"] = "Player listed again.",
        ["deleted"] = "Row deleted.",
        ["reset"] = "Board reset: every row of it is deleted.",
        ["nothing"] = "Nothing changed: it was not there (any more).",
    };

    public static string? Text(string code) => Texts.GetValueOrDefault(code);
}
