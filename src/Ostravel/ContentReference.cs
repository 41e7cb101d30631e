/*
 * Builds two descriptions of the scene format, Markdown for people and a JSON Schema for editors,
 * by reflection over the behaviour types. Make sorts the usable types once and gives the same list
 * to Markdown and Schema; Write saves what Make returns. Both sides take a type's fields from
 * Settings and its limits from SettingLimits. Kind words a type for people, and FieldSchema turns
 * it into schema, borrowing Kind's words as descriptions, so a new setting type needs an arm in
 * both, and in Value for its default. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel;

/// <summary>
/// The content reference a designer reads instead of code: content.md (every behaviour a scene may use with
/// its settings, the story chain, the texts) and content.schema.json (the same settings as a JSON Schema,
/// so that editors complete field names). Both are made from the types and the content alone, in a fixed
/// order, so the committed copies can be compared with what the code says now.
/// </summary>
public static class ContentReference
{
    public const string MarkdownFile = "content.md";
    /// <summary>
    /// Markdown's opening text spells this name out, so renaming the file means changing that
    /// sentence too.
    /// </summary>
    public const string SchemaFile = "content.schema.json";

    /// <summary>
    /// Numbers must not follow the machine's language: 0.5 written as "0,5" would change the text
    /// and read as two values inside a vector.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>The two files' names and texts.</summary>
    public static IReadOnlyList<(string Name, string Text)> Make(BehaviourRegistry types, ContentLibrary library)
    {
        // Markdown creates one of each type to read its defaults, so a type without a public
        // parameterless constructor is left out of both files. Ordinal names give the same order
        // under any culture, and sorting by group first is what lets Markdown print each group
        // heading once.
        var behaviours = types.Types.Where(t => t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => Group(t)).ThenBy(t => t.Name, StringComparer.Ordinal).ToList();
        return [(MarkdownFile, Markdown(behaviours, library)), (SchemaFile, Schema(behaviours))];
    }

    private const string UiAxes = "UI rectangles (`UIRect`): anchors are fractions of the parent from its top left (0, 0) to its bottom right (1, 1); "
        + "positions and sizes are reference pixels, and y points down: a positive y moves a rectangle down the screen.";

    /// <summary>
    /// The number is both the sort key and the index into GroupNames: 0 for the engine's assembly,
    /// 1 for the one holding SceneInit, 2 for any other.
    /// </summary>
    private static int Group(Type t) => t.Assembly == typeof(Behaviour).Assembly ? 0 : t.Assembly == typeof(SceneInit).Assembly ? 1 : 2;

    private static readonly string[] GroupNames = ["Engine", "Game and toolkit", "Window"];

    /// <summary>
    /// A setting is a public, writable instance field, inherited ones included; properties,
    /// constants and readonly fields are not. Reflection promises no order, so sorting by metadata
    /// token fixes one, which follows the declarations within a module.
    /// </summary>
    private static IEnumerable<FieldInfo> Settings(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken);

    /// <summary>
    /// Lines end in an explicit "\n" instead of AppendLine, so the text is the same on every
    /// platform.
    /// </summary>
    private static string Markdown(List<Type> behaviours, ContentLibrary library)
    {
        var s = new StringBuilder();
        s.Append("# Content reference\n\n");
        s.Append("Written by `dotnet run --project src/Ostravel -- describe`; a test fails when it is out of date. ");
        s.Append("`content.schema.json` beside it says the same to editors that complete JSON.\n\n");
        s.Append("## Files\n\n");
        s.Append("- `content/scenes/NAME.json`: `{ \"objects\": [ object, ... ] }`; `order.json` lists the scenes, the first is where a run starts.\n");
        s.Append("- `content/resources/NAME.json`: `{ \"root\": object }`, a template spawned by its name (the story steps live here).\n");
        s.Append("- `content/templates/NAME.json`: `{ \"root\": object }`, a template that settings and `use` name.\n");
        s.Append("- `content/texts/dictionary.json` and `content/texts/game.json`: `{ \"texts\": [ { \"en\": ..., \"id\": ... } ] }`, the dictionary in its order.\n");
        s.Append("- `content/pictures/` (PNG), `content/sounds/` (sound descriptions), `content/heightmaps/` (16-bit grey PNG).\n\n");
        // This list of keys is written by hand, not read from types. A key added to scene objects
        // has to be added here and to the "object" definition in Schema, which refuses keys it
        // does not list.
        s.Append("An object: `name` (required), `tag`, `active`, `position` [x, y, z] metres, `rotation` [x, y, z] degrees, `scale` (a number or [x, y, z]), ");
        s.Append("`use` (a template whose copy this object becomes, with these keys laid over it), `behaviours` ([ { \"type\": NAME, setting: value, ... } ]) and `children`.\n");
        s.Append("Over a used template, a behaviour of a type its root carries sets that behaviour's settings (the n-th of a type the n-th) and a child named like one of its children ");
        s.Append("is laid over that child; the others are added. A story zone is `{ \"name\": STEP, \"use\": \"StoryZone\", \"position\": [x, y, z], \"behaviours\": [ { \"type\": \"BoxCollider\", \"size\": [x, y, z] } ] }`.\n");
        s.Append("An object path is a path of names from the root of the same file (`\"a3/Start\"`). A button binding is ");
        s.Append("`{ \"target\": path, \"behaviour\": NAME, \"operation\": NAME, \"argument\": text, number, flag, null or { \"object\": path } }`.\n");
        s.Append(UiAxes).Append("\n\n");

        s.Append("## Behaviours\n\n");
        s.Append("Type, default and limits of each setting; \"dictionary\" marks a text shown through the dictionary, which must have its Indonesian.\n");
        // No group has the number -1, so the first behaviour prints its heading.
        int group = -1;
        foreach (var t in behaviours)
        {
            if (Group(t) != group)
            {
                group = Group(t);
                s.Append("\n### ").Append(GroupNames[group]).Append("\n");
            }
            s.Append("\n#### ").Append(t.Name).Append("\n\n");
            if (t == typeof(Engine.UI.UIRect))
                s.Append(UiAxes).Append("\n\n");
            var fields = Settings(t).ToList();
            if (fields.Count == 0)
            {
                s.Append("No settings.\n");
                continue;
            }
            // The defaults are what the constructor and field initialisers leave behind. The
            // instance is made with no scene object or world around it, so a behaviour's
            // constructor must be able to run without them.
            var defaults = Activator.CreateInstance(t);
            s.Append("| Setting | Type | Default | Limits | Dictionary |\n|---|---|---|---|---|\n");
            foreach (var f in fields)
            {
                // An inherited setting is looked up under the base type that declares it, not
                // under the behaviour being described.
                var limit = SettingLimits.Of(f.DeclaringType!, f.Name);
                s.Append("| `").Append(f.Name).Append("` | ").Append(Cell(Kind(f.FieldType))).Append(" | ")
                    .Append(Cell(Value(f.GetValue(defaults)))).Append(" | ").Append(Cell(limit?.Meaning ?? "")).Append(" | ")
                    .Append(f.IsDefined(typeof(DictionaryTextAttribute), false) ? "dictionary" : "").Append(" |\n");
            }
        }

        s.Append("\n## The story chain\n\n");
        var (steps, links, faults) = StoryChainCheck.Read(library);
        s.Append("A story step is a resource template whose root is tagged \"Action\". A zone tagged \"ActionTrigger\" is named after the step it leads to; ");
        s.Append("the ocean (tag \"Ocean\") brings \"").Append(StoryChainCheck.SharkStep).Append("\"; the story ends in the scene \"")
            .Append(StoryChainCheck.EndScene).Append("\". `check-content` checks every link.\n\n");
        s.Append("| Step | Checkpoint | Entered by | Leads on to |\n|---|---|---|---|\n");
        // NaturalKey puts a3 before a12, where plain text order would reverse them.
        foreach (var step in steps.OrderBy(NaturalKey, StringComparer.Ordinal))
        {
            // The step names come from this same library, which is why a missing template is not
            // handled here.
            var template = library.FindTemplate(step)!;
            // All yields the root before its children, so a checkpoint on the root wins over one
            // deeper down. Without any, the cell says "none".
            var checkpoint = All(template.Root).Select(o => o.GetBehaviour<SaveCheckpoint>()).OfType<SaveCheckpoint>().FirstOrDefault()?.actionname;
            // Two links of the same kind from the same step give the same words, and Distinct
            // shows them once.
            var into = links.Where(l => !l.ToScene && l.To == step).Select(l => $"{l.How} in {l.From}").Distinct().ToList();
            if (step == StoryChainCheck.SharkStep)
                into.Insert(0, "the ocean");
            if (step == Game.Toolkit.Leaderboard.GameManager.FirstAction)
                into.Insert(0, "a new game");
            var on = links.Where(l => l.From == step).Select(l => l.ToScene ? $"scene {l.To} ({l.How})" : $"{l.To} ({l.How})").Distinct();
            s.Append("| ").Append(step).Append(" | ").Append(checkpoint ?? "none").Append(" | ")
                .Append(Cell(string.Join(", ", into))).Append(" | ").Append(Cell(string.Join(", ", on))).Append(" |\n");
        }
        // Faults do not stop the file from being written; only their number goes in.
        if (faults.Count > 0)
            s.Append("\nFaults in the chain: ").Append(faults.Count).Append(" (see `check-content`).\n");

        s.Append("\n## Texts\n\n");
        // A table the library does not have is still listed, with 0 texts.
        foreach (var name in GameLanguage.TextTables)
            s.Append("- `content/texts/").Append(name).Append(".json`: ").Append(library.FindTexts(name)?.Entries.Count ?? 0).Append(" texts.\n");
        s.Append("\n`texts export FILE.po` (or `.csv`) writes them with where each is shown; `texts import FILE` reads a translation back.\n");
        return s.ToString();
    }

    private static string Schema(List<Type> behaviours)
    {
        var defs = new JsonObject();
        var refs = new JsonArray();
        foreach (var t in behaviours)
        {
            // "type" must be among the properties itself: with additionalProperties false, a
            // behaviour would otherwise be refused for the very key that names it.
            var props = new JsonObject { ["type"] = new JsonObject { ["const"] = t.Name } };
            foreach (var f in Settings(t))
                props[f.Name] = FieldSchema(f.FieldType, SettingLimits.Of(f.DeclaringType!, f.Name));
            defs["behaviour." + t.Name] = new JsonObject
            {
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["properties"] = props,
                ["additionalProperties"] = false,
            };
            // if/then on the type, not oneOf: an editor completes the settings of the type given, and a
            // checker looks at one behaviour's settings instead of trying every type
            refs.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = t.Name } } },
                ["then"] = new JsonObject { ["$ref"] = "#/$defs/behaviour." + t.Name },
            });
        }
        // The if/then rules alone would let an unknown type through, since no condition would
        // match it; the enum refuses it. "type" is required because a behaviour without one would
        // satisfy every "if" and be held to all the types at once.
        defs["behaviour"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = new JsonArray([.. behaviours.Select(b => (JsonNode)b.Name)]) } },
            ["allOf"] = refs,
        };
        defs["vector3"] = Vector(3);
        // "children" refers back to this definition, so nesting may go to any depth.
        defs["object"] = new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("name"),
            ["properties"] = new JsonObject
            {
                ["name"] = new JsonObject { ["type"] = "string", ["minLength"] = 1 },
                ["tag"] = new JsonObject { ["type"] = "string" },
                ["active"] = new JsonObject { ["type"] = "boolean" },
                ["position"] = new JsonObject { ["$ref"] = "#/$defs/vector3" },
                ["rotation"] = new JsonObject { ["$ref"] = "#/$defs/vector3" },
                ["scale"] = new JsonObject { ["oneOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, new JsonObject { ["$ref"] = "#/$defs/vector3" }) },
                ["use"] = new JsonObject { ["type"] = "string" },
                ["behaviours"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/behaviour" } },
                ["children"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/object" } },
            },
            ["additionalProperties"] = false,
        };
        // One schema serves scenes and templates, so neither "objects" nor "root" is required.
        var schema = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Ostravel content: a scene ({ \"objects\": [...] }) or a template ({ \"root\": {...} })",
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["$ref"] = "#/$defs/object" } },
                ["root"] = new JsonObject { ["$ref"] = "#/$defs/object" },
            },
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
        return schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";
    }

    /// <summary>
    /// Makes a new object on each call because a JsonNode can have only one parent; adding a shared
    /// one in a second place would throw.
    /// </summary>
    private static JsonObject Vector(int n) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = n,
        ["maxItems"] = n,
    };

    /// <summary>
    /// The first matching test decides, so special cases must stand before general ones. A nullable
    /// type is treated as the type inside it. The limit may be null, and it is used only for
    /// numbers and for lists, which pass it on to their elements.
    /// </summary>
    private static JsonNode FieldSchema(Type t, (string Meaning, double Min, double Max)? limit)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        JsonObject Described(JsonObject o)
        {
            o["description"] = Kind(t);
            return o;
        }
        // Objects, behaviours, templates, pictures and sounds are written as a path or name, hence
        // a string. These may also be null for no reference, but a plain text may not.
        if (t == typeof(string) || t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t)
            || t == typeof(Template) || t == typeof(Picture) || t == typeof(Sound))
            return Described(new JsonObject { ["type"] = t == typeof(string) ? "string" : new JsonArray("string", "null") });
        if (t == typeof(bool))
            return new JsonObject { ["type"] = "boolean" };
        if (t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double))
        {
            // "integer" makes an editor refuse 1.5 for a whole number setting.
            var o = new JsonObject { ["type"] = t == typeof(int) || t == typeof(long) ? "integer" : "number" };
            if (limit is { } l)
            {
                o["minimum"] = l.Min;
                // A Max of double.MaxValue stands for no upper end: limits of 0 and 1 write both
                // bounds, limits of 0 and double.MaxValue only "minimum": 0.
                if (l.Max < double.MaxValue)
                    o["maximum"] = l.Max;
            }
            return o;
        }
        if (t == typeof(Vector2))
            return Vector(2);
        // A rotation is three angles in degrees, not the four parts of a Quaternion; Value shows
        // its default in the same form.
        if (t == typeof(Vector3) || t == typeof(Quaternion))
            return Described(Vector(3));
        if (t == typeof(Vector4))
            return Vector(4);
        if (t == typeof(Color))
            return Described(new JsonObject
            {
                ["oneOf"] = new JsonArray(
                    new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9a-fA-F]{6}|[0-9a-fA-F]{8})$" },
                    new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
            });
        if (t.IsEnum)
            return new JsonObject { ["enum"] = new JsonArray([.. Enum.GetNames(t).Select(n => (JsonNode)n)]) };
        // Must come before the ElementType test, which would also accept these types but allow
        // only an array, refusing a height map's name.
        if (t == typeof(List<float>) || t == typeof(float[]))
            return Described(new JsonObject { ["oneOf"] = new JsonArray(new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" } }, new JsonObject { ["type"] = "string" }) });
        // The limit applies to each element: a List<int> limited to 1 and 9 gets items with
        // minimum 1 and maximum 9.
        if (ElementType(t) is { } element)
            return new JsonObject { ["type"] = "array", ["items"] = FieldSchema(element, limit) };
        if (typeof(ISettingRecord).IsAssignableFrom(t))
        {
            // Records nest, since each field goes through FieldSchema again. The argument of an
            // OperationBinding gets a description and no type, because its value may be of several
            // kinds.
            var props = new JsonObject();
            foreach (var f in Settings(t))
                props[f.Name] = f.Name == "argument" && t == typeof(OperationBinding)
                    ? new JsonObject { ["description"] = "a text, number, flag, null or { \"object\": path }" }
                    : FieldSchema(f.FieldType, SettingLimits.Of(t, f.Name));
            return new JsonObject { ["type"] = "object", ["properties"] = props, ["additionalProperties"] = false };
        }
        // A type with no arm of its own gets only a description, so the schema accepts any value
        // for it.
        return Described(new JsonObject());
    }

    /// <summary>
    /// Null means the type is no list, which the callers use as their test. List&lt;Vector3&gt;
    /// gives Vector3; other collections, such as a Dictionary, give null.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;

    /// <summary>A setting's type in a designer's words.</summary>
    private static string Kind(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(string)) return "text";
        if (t == typeof(bool)) return "flag (true or false)";
        if (t == typeof(int) || t == typeof(long)) return "whole number";
        if (t == typeof(float) || t == typeof(double)) return "number";
        if (t == typeof(Vector2)) return "[x, y]";
        if (t == typeof(Vector3)) return "[x, y, z]";
        if (t == typeof(Vector4)) return "[x, y, z, w]";
        if (t == typeof(Quaternion)) return "rotation [x, y, z] in degrees";
        if (t == typeof(Color)) return "colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)]";
        if (t.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(t));
        if (t == typeof(SceneObject) || t == typeof(Transform)) return "object path";
        if (typeof(Behaviour).IsAssignableFrom(t)) return $"object path (an object with {t.Name})";
        if (t == typeof(Template)) return "template name";
        if (t == typeof(Picture)) return "picture name";
        if (t == typeof(Sound)) return "sound name";
        // Stands before the general list arm for the same reason as in FieldSchema.
        if (t == typeof(List<float>) || t == typeof(float[])) return "list of numbers, or a height map's name";
        // Has to precede the ISettingRecord arm, which would spell out the binding's fields
        // instead.
        if (t == typeof(OperationBinding)) return "button binding";
        if (ElementType(t) is { } element) return "list of " + Kind(element);
        // Names the record's settings without their types; the types are found in the schema.
        if (typeof(ISettingRecord).IsAssignableFrom(t)) return $"{t.Name} settings {{ {string.Join(", ", Settings(t).Select(f => f.Name))} }}";
        return t.Name;
    }

    /// <summary>
    /// Writes a default the way a scene file would hold it where it can. Colours are clamped and
    /// rounded to bytes with alpha last, so (1, 0.5, 0, 1) becomes #ff8000ff. A Quaternion becomes
    /// Euler angles and goes through the vector arm, and lists call Value for each element. An
    /// unlisted type shows just its name.
    /// </summary>
    private static string Value(object? v) => v switch
    {
        null => "none",
        string text => JsonSerializer.Serialize(text, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }),
        bool b => b ? "true" : "false",
        float f => f.ToString(Invariant),
        double d => d.ToString(Invariant),
        int or long => Convert.ToString(v, Invariant)!,
        Vector2 v2 => $"[{v2.X.ToString(Invariant)}, {v2.Y.ToString(Invariant)}]",
        Vector3 v3 => $"[{v3.X.ToString(Invariant)}, {v3.Y.ToString(Invariant)}, {v3.Z.ToString(Invariant)}]",
        Vector4 v4 => $"[{v4.X.ToString(Invariant)}, {v4.Y.ToString(Invariant)}, {v4.Z.ToString(Invariant)}, {v4.W.ToString(Invariant)}]",
        Quaternion q => Value(Rotations.ToEuler(q)),
        Color c => "#" + string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(x => ((int)MathF.Round(Math.Clamp(x, 0, 1) * 255)).ToString("x2", Invariant))),
        Enum e => e.ToString(),
        ISettingRecord => "its own defaults",
        IList { Count: 0 } => "[]",
        IList list => "[" + string.Join(", ", list.Cast<object?>().Select(Value)) + "]",
        _ => v.GetType().Name,
    };

    /// <summary>
    /// A bare "|" would start a new column and a line break would end the table row.
    /// </summary>
    private static string Cell(string text) => text.Replace("|", "\\|").Replace("\n", " ");

    /// <summary>
    /// Sorts names by their trailing number. The digits are padded to six places, so "a3" becomes
    /// "0a000003" and "a12" becomes "0a000012". Names without trailing digits get the prefix "1"
    /// and come after all numbered ones.
    /// </summary>
    private static string NaturalKey(string name)
    {
        // Despite its name, this is the index where the trailing digits begin, equal to the length
        // when there are none: 1 for "a12", 3 for "end".
        int digits = name.Length - name.Reverse().TakeWhile(char.IsDigit).Count();
        return digits < name.Length ? "0" + name[..digits] + name[digits..].PadLeft(6, '0') : "1" + name;
    }

    /// <summary>Writes both files into <paramref name="dir"/>; false with the reason when it cannot.</summary>
    public static bool Write(string dir, BehaviourRegistry types, ContentLibrary library, TextWriter output, TextWriter errors)
    {
        try
        {
            Directory.CreateDirectory(dir);
            // Make finishes both texts before the first write, so a failure while building them
            // leaves the old files as they were.
            foreach (var (name, text) in Make(types, library))
            {
                var path = Path.Combine(dir, name);
                // The text goes to a temporary file beside the target and then replaces it, so a
                // write that breaks off does not leave half a reference under the real name.
                // UTF8Encoding(false) omits the byte order mark. The two files are replaced one
                // after the other, so a failure on the second leaves the first already new.
                File.WriteAllText(path + ".tmp", text, new UTF8Encoding(false));
                File.Move(path + ".tmp", path, overwrite: true);
                output.WriteLine($"Wrote {path}.");
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only errors of the kinds that paths and file access raise end here as false. Others,
            // such as a behaviour's constructor failing, go on to the caller.
            errors.WriteLine($"Ostravel: the content reference cannot be written to {dir}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Depth first, with each object ahead of its children.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject o) => new[] { o }.Concat(o.Transform.Children.SelectMany(c => All(c.Object)));
}
