using System.Reflection;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.GameLanguageChanger;

/// <summary>
/// Finds labels in content that a player would read in English only. A <see cref="Say"/> whose text has
/// no Indonesian value, or that sits on an object without a label, is a fault. A label without a Say that
/// shows words is an untranslated label: reported, not a fault, since code may fill it in (rows of a
/// vertical list are data and not reported at all). Text settings marked <see cref="DictionaryTextAttribute"/>
/// are checked like a Say's text.
/// </summary>
public static class DictionaryCheck
{
    public sealed record Result(IReadOnlyList<ContentError> Faults, IReadOnlyList<ContentError> Untranslated);

    public static Result Check(ContentLibrary library)
    {
        var words = Words();
        var faults = new List<ContentError>();
        var untranslated = new List<ContentError>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var scene in library.Scenes)
        {
            foreach (var root in scene.Roots)
                Walk(root, Source(scene.Source, "content/scenes/" + scene.Name + ".json"), inList: false);
        }
        foreach (var template in library.Templates.Concat(library.SettingTemplates))
            Walk(template.Root, Source(template.Source, "template " + template.Name), inList: false);
        return new Result(faults, untranslated);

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
                    if (field.GetValue(b) is string { Length: > 0 } text && !words.Contains(text))
                        faults.Add(new ContentError(file, o.Path, b.GetType().Name, field.Name, $"\"{text}\" has no Indonesian value in the dictionary"));
                }
            }
            bool list = inList || o.GetBehaviour<VerticalList>() is not null;
            foreach (var child in o.Transform.Children)
                Walk(child.Object, file, list);
        }
    }

    /// <summary>Every English text that has an Indonesian value: the toolkit's entries and the game's own.</summary>
    public static HashSet<string> Words()
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (en, _) in DictionaryEntries.Toolkit)
            words.Add(en);
        foreach (var (en, _) in Texts.GameTexts.Entries)
            words.Add(en);
        return words;
    }

    private static IEnumerable<FieldInfo> MarkedFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(string) && f.IsDefined(typeof(DictionaryTextAttribute), inherit: false));

    private static string Source(string source, string fallback) => source.Length > 0 ? source : fallback;
}
