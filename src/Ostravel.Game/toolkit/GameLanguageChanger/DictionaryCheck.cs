using System.Reflection;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Texts;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// Finds texts in content that a player would read in English only, and dictionary rows nothing shows.
/// A <see cref="Say"/> whose text has no Indonesian value, or that sits on an object without a label, is a
/// fault; so is a text setting marked <see cref="DictionaryTextAttribute"/> (a story step's thoughts and
/// hints) without one. A label without a Say that shows words is an untranslated label: reported, not a
/// fault, since code may fill it in (rows of a vertical list are data and not reported at all). A row of
/// the texts that no content and no code uses is reported as unused.
/// </summary>
public static class DictionaryCheck
{
    /// <param name="Uses">every dictionary text shown, with the places that show it, in the order first met</param>
    public sealed record Result(IReadOnlyList<ContentError> Faults, IReadOnlyList<ContentError> Untranslated,
        IReadOnlyList<ContentError> Unused, IReadOnlyDictionary<string, List<string>> Uses);

    public static Result Check(ContentLibrary library)
    {
        var faults = new List<ContentError>();
        var untranslated = new List<ContentError>();
        var uses = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var words = Words(library, faults);
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var scene in library.Scenes)
        {
            foreach (var root in scene.Roots)
                Walk(root, Source(scene.Source, "content/scenes/" + scene.Name + ".json"), inList: false);
        }
        foreach (var template in library.Templates.Concat(library.SettingTemplates))
            Walk(template.Root, Source(template.Source, "template " + template.Name), inList: false);
        foreach (var (en, where) in CodeTexts.Entries)
        {
            if (!words.Contains(en))
                faults.Add(new ContentError("content/texts", "", "", "", $"\"{en}\", shown by {where}, has no Indonesian value in the dictionary"));
            Use(en, where);
        }

        var unused = new List<ContentError>();
        foreach (var name in GameLanguage.TextTables)
        {
            foreach (var entry in library.FindTexts(name)?.Entries ?? [])
            {
                if (!uses.ContainsKey(entry.En))
                    unused.Add(new ContentError(library.FindTexts(name)!.File, "", "", "", $"line {entry.Line}: \"{entry.En}\" is defined but nothing shows it"));
            }
        }
        return new Result(faults, untranslated, unused, uses);

        void Use(string text, string where)
        {
            if (!uses.TryGetValue(text, out var places))
                uses[text] = places = [];
            places.Add(where);
        }

        void Walk(SceneObject o, string file, bool inList)
        {
            if (!seen.Add(o))
                return;
            var label = o.GetBehaviour<Label>();
            var say = o.GetBehaviour<Say>();
            if (say is not null)
            {
                if (label is null)
                    faults.Add(new ContentError(file, o.Path, nameof(Say), "", "the object carries no Label for it to show its text in"));
                if (!words.Contains(say.defaultText ?? ""))
                    faults.Add(new ContentError(file, o.Path, nameof(Say), "defaultText", $"\"{say.defaultText}\" has no Indonesian value in the dictionary"));
                Use(say.defaultText ?? "", $"{file}: {o.Path}: Say.defaultText");
            }
            else if (label is not null && !inList && (label.text ?? "").Any(char.IsLetter))
            {
                untranslated.Add(new ContentError(file, o.Path, nameof(Label), "text",
                    $"\"{label.text}\" is shown in English only: give the object a Say{(words.Contains(label.text!) ? "" : " and the dictionary an entry for it")}"));
            }
            foreach (var b in o.Behaviours)
            {
                foreach (var field in MarkedFields(b.GetType()))
                {
                    if (field.GetValue(b) is not string { Length: > 0 } text)
                        continue;
                    if (!words.Contains(text))
                        faults.Add(new ContentError(file, o.Path, b.GetType().Name, field.Name, $"\"{text}\" has no Indonesian value in the dictionary"));
                    Use(text, $"{file}: {o.Path}: {b.GetType().Name}.{field.Name}");
                }
            }
            bool list = inList || o.GetBehaviour<VerticalList>() is not null;
            foreach (var child in o.Transform.Children)
                Walk(child.Object, file, list);
        }
    }

    /// <summary>Every English text that has an Indonesian value in the content's texts.</summary>
    public static HashSet<string> Words(IContentLibrary library) => Words(library, []);

    private static HashSet<string> Words(IContentLibrary library, List<ContentError> faults)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        var firstIn = new Dictionary<string, (TextTable Table, TextEntry Entry)>(StringComparer.Ordinal);
        foreach (var name in GameLanguage.TextTables)
        {
            if (library.FindTexts(name) is not { } table)
            {
                faults.Add(new ContentError($"content/texts/{name}.json", "", "", "", "is missing: the dictionary is built from it"));
                continue;
            }
            foreach (var entry in table.Entries)
            {
                if (firstIn.TryGetValue(entry.En, out var first))
                {
                    faults.Add(new ContentError(table.File, "", "", "", $"line {entry.Line}: \"{entry.En}\" is already a key in {first.Table.File} line {first.Entry.Line}, which wins: this row is never shown"));
                    continue;
                }
                firstIn[entry.En] = (table, entry);
                words.Add(entry.En);
            }
        }
        return words;
    }

    public static IEnumerable<FieldInfo> MarkedFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(DictionaryTextAttribute), inherit: false));

    private static string Source(string source, string fallback) => source.Length > 0 ? source : fallback;
}
