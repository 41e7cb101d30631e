using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Content;

/// <summary>
/// Reads the content folder: scenes/, resources/, templates/, pictures/, sounds/ and heightmaps/. Every file is
/// checked and every fault collected; <see cref="Load"/> throws a <see cref="ContentException"/> listing them all.
/// A list-of-numbers setting may name a height map instead of listing its numbers: it then takes the map's
/// samples row by row, and a whole-number setting <c>resolution</c> on the same behaviour, when the content
/// leaves it out, takes the map's width (the map must be square for that).
/// </summary>
public sealed class ContentLoader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "use", "behaviours", "children"];

    private readonly string _root;
    private readonly BehaviourRegistry _types;
    private readonly ContentLibrary _library = new();
    private readonly List<ContentError> _errors = [];
    private readonly Dictionary<string, TemplateFile> _templateFiles = new(StringComparer.Ordinal);
    private readonly ObjectCloner _cloner = new();
    private readonly Dictionary<string, HeightMap> _heightMaps = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _brokenHeightMaps = new(StringComparer.Ordinal);

    private sealed class TemplateFile(Template template, JsonElement root, string file)
    {
        public Template Template { get; } = template;
        public JsonElement Root { get; } = root;
        public string File { get; } = file;
        public int State; // 0 not built, 1 building, 2 built
    }

    /// <summary>What one file is being built into: its top-level objects, and references to resolve once all exist.</summary>
    private sealed class FileContext(string file)
    {
        public string File { get; } = file;
        public List<SceneObject> Roots { get; } = [];
        public List<(Location Where, string Path, Action<SceneObject> Resolve)> References { get; } = [];
        public List<(Location Where, OperationBinding Binding)> Bindings { get; } = [];
    }

    private readonly record struct Location(string File, string ObjectPath, string Behaviour, string Field);

    private ContentLoader(string root, BehaviourRegistry types)
    {
        _root = root;
        _types = types;
    }

    /// <summary>Loads the folder, or throws with every fault found.</summary>
    public static ContentLibrary Load(string folder, BehaviourRegistry types)
    {
        var loader = new ContentLoader(folder, types);
        loader.LoadAll();
        if (loader._errors.Count > 0)
            throw new ContentException(loader._errors);
        return loader._library;
    }

    /// <summary>Every fault in the folder; empty when it is sound.</summary>
    public static IReadOnlyList<ContentError> Check(string folder, BehaviourRegistry types)
    {
        var loader = new ContentLoader(folder, types);
        loader.LoadAll();
        return loader._errors;
    }

    private string Relative(string path) => Path.Combine("content", Path.GetRelativePath(_root, path)).Replace('\\', '/');

    private void Error(Location at, string message) => _errors.Add(new ContentError(at.File, at.ObjectPath, at.Behaviour, at.Field, message));

    private void FileError(string file, string message) => _errors.Add(new ContentError(file, "", "", "", message));

    private void LoadAll()
    {
        if (!Directory.Exists(_root))
        {
            FileError(_root, "the content folder does not exist");
            return;
        }
        LoadPictures();
        LoadSounds();
        LoadHeightMaps();
        _errors.AddRange(TextTableFile.LoadFolder(_root, _library));
        ReadTemplateFiles("resources", resource: true);
        ReadTemplateFiles("templates", resource: false);
        foreach (var tf in _templateFiles.Values)
            BuildTemplate(tf);
        LoadScenes();
    }

    private static IEnumerable<string> Files(string dir, params string[] extensions) =>
        Directory.Exists(dir)
            ? Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
                .Where(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .OrderBy(f => f, StringComparer.Ordinal)
            : [];

    private static string NameIn(string dir, string file) =>
        Path.ChangeExtension(Path.GetRelativePath(dir, file), null)!.Replace('\\', '/');

    private void LoadPictures()
    {
        var dir = Path.Combine(_root, "pictures");
        foreach (var file in Files(dir, ".png", ".jpg", ".jpeg"))
        {
            var name = NameIn(dir, file);
            try
            {
                _library.Add(name, Picture.Decode(File.ReadAllBytes(file), name));
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                FileError(Relative(file), e.Message);
            }
        }
    }

    private void LoadSounds()
    {
        var dir = Path.Combine(_root, "sounds");
        foreach (var file in Files(dir, ".json", ".wav"))
        {
            var name = NameIn(dir, file);
            try
            {
                Sound sound;
                if (Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase))
                    sound = WavReader.Read(name, File.ReadAllBytes(file));
                // Described sounds are made on pool threads while the rest loads and the game starts; an output
                // asked to play one before it is ready starts it when it is.
                else if (ReadJson(file) is { } json)
                    sound = SoundSynth.FromJsonInBackground(name, json.GetRawText());
                else
                    continue;
                _library.Add(sound);
            }
            catch (Exception e) when (e is FormatException or IOException or JsonException)
            {
                FileError(Relative(file), e.Message);
            }
        }
    }

    private void LoadHeightMaps()
    {
        var dir = Path.Combine(_root, "heightmaps");
        foreach (var file in Files(dir, ".png"))
        {
            var name = NameIn(dir, file);
            try
            {
                _heightMaps[name] = HeightMap.Decode(File.ReadAllBytes(file), name);
            }
            catch (Exception e) when (e is FormatException or IOException)
            {
                FileError(Relative(file), $"not a usable height map: {e.Message}");
                _brokenHeightMaps[name] = Relative(file);
            }
        }
    }

    /// <summary>Fills a list-of-numbers setting from the height map a text names; the map, or null after an error.</summary>
    private HeightMap? ReadHeightMap(JsonElement v, FieldInfo field, object target, Location at)
    {
        var name = v.GetString()!;
        if (!_heightMaps.TryGetValue(name, out var map))
        {
            Error(at, _brokenHeightMaps.TryGetValue(name, out var file)
                ? $"height map \"{name}\" could not be read (see {file})"
                : $"expected an array of numbers or the name of a height map in content/heightmaps, got \"{name}\" (no content/heightmaps/{name}.png)");
            return null;
        }
        if (field.FieldType == typeof(float[]))
            field.SetValue(target, map.Samples.ToArray());
        else
            field.SetValue(target, new List<float>(map.Samples));
        return map;
    }

    private void ApplyHeightMapResolution(JsonElement el, object target, HeightMap map, Location here)
    {
        var field = target.GetType().GetField("resolution", BindingFlags.Instance | BindingFlags.Public);
        if (field is null || field.FieldType != typeof(int))
            return;
        var at = here with { Field = "resolution" };
        if (map.Width != map.Height)
        {
            Error(at, $"height map \"{map.Name}\" is {map.Width} × {map.Height}; a terrain's map must be square");
            return;
        }
        if (!el.TryGetProperty("resolution", out _))
        {
            if (SettingLimits.Check(field, map.Width) is { } wanted)
                Error(at, $"height map \"{map.Name}\" is {map.Width} × {map.Height}; expected {wanted}");
            else
                field.SetValue(target, map.Width);
        }
        else if ((int)field.GetValue(target)! != map.Width)
            Error(at, $"is {field.GetValue(target)}, but height map \"{map.Name}\" is {map.Width} × {map.Height} (leave resolution out to take the map's)");
    }

    /// <summary>The file's text, or null after naming why it cannot be used; invalid UTF-8 is a fault, read on with replacement characters.</summary>
    private string? ReadText(string file, out bool invalidUtf8)
    {
        invalidUtf8 = false;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileError(Relative(file), $"cannot be read: {e.Message}");
            return null;
        }
        int start = bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            int at = start + Math.Max(0, e.Index);
            var (line, column) = LineAndColumn(bytes, start, at);
            FileError(Relative(file), $"is not valid UTF-8 text: byte 0x{bytes[Math.Min(at, bytes.Length - 1)]:X2} at line {line}, column {column}");
            invalidUtf8 = true;
            return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
        }
    }

    private static (int Line, int Column) LineAndColumn(byte[] bytes, int start, int at)
    {
        int line = 1, lineStart = start;
        for (int i = start; i < at && i < bytes.Length; i++)
        {
            if (bytes[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        return (line, at - lineStart + 1);
    }

    private JsonElement? ReadJson(string file)
    {
        if (ReadText(file, out var invalidUtf8) is not { } text)
            return null;
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            var root = doc.RootElement.Clone();
            CheckMembers(root, new Location(Relative(file), "", "", ""), invalidUtf8);
            return root;
        }
        catch (JsonException e)
        {
            FileError(Relative(file), $"not valid JSON: {e.Message}");
        }
        return null;
    }

    /// <summary>
    /// Walks a whole file for what the object model cannot hold: a member given twice in one JSON object (only
    /// one could be used), and texts that carried bytes that are not UTF-8. Faults name the scene object,
    /// behaviour and setting they sit in.
    /// </summary>
    private void CheckMembers(JsonElement el, Location at, bool invalidUtf8)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in el.EnumerateObject())
                {
                    var field = at.Field.Length == 0 ? p.Name : at.Field + "." + p.Name;
                    if (!seen.Add(p.Name))
                        Error(at with { Field = field }, "is given twice in the same object; only one can be used, so keep one");
                    if (invalidUtf8 && p.Name.Contains('\uFFFD'))
                        Error(at with { Field = field }, "this member name has bytes that are not valid UTF-8");
                    switch (p.Name)
                    {
                        case "objects" or "children" when p.Value.ValueKind == JsonValueKind.Array && at.Behaviour.Length == 0:
                            foreach (var child in p.Value.EnumerateArray())
                                CheckMembers(child, new Location(at.File, ChildPath(at.ObjectPath, child), "", ""), invalidUtf8);
                            break;
                        case "root" when at.ObjectPath.Length == 0 && p.Value.ValueKind == JsonValueKind.Object:
                            CheckMembers(p.Value, new Location(at.File, ChildPath("", p.Value), "", ""), invalidUtf8);
                            break;
                        case "behaviours" when p.Value.ValueKind == JsonValueKind.Array && at.Behaviour.Length == 0:
                            foreach (var b in p.Value.EnumerateArray())
                            {
                                var type = b.ValueKind == JsonValueKind.Object && b.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "?";
                                CheckMembers(b, at with { Behaviour = type, Field = "" }, invalidUtf8);
                            }
                            break;
                        default:
                            CheckMembers(p.Value, at with { Field = field }, invalidUtf8);
                            break;
                    }
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in el.EnumerateArray())
                    CheckMembers(item, at, invalidUtf8);
                break;
            case JsonValueKind.String when invalidUtf8 && el.GetString()!.Contains('\uFFFD'):
                Error(at, $"this text has bytes that are not valid UTF-8 (shown as \uFFFD): {Describe(el)}");
                break;
        }

        static string ChildPath(string parent, JsonElement child)
        {
            var name = child.ValueKind == JsonValueKind.Object && child.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";
            return parent.Length == 0 ? name : parent + "/" + name;
        }
    }

    private void ReadTemplateFiles(string folder, bool resource)
    {
        var dir = Path.Combine(_root, folder);
        foreach (var file in Files(dir, ".json"))
        {
            var rel = Relative(file);
            var name = NameIn(dir, file);
            if (ReadJson(file) is not { } json)
                continue;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("root", out var rootEl) || rootEl.ValueKind != JsonValueKind.Object)
            {
                FileError(rel, "a template file must be an object with a \"root\" object");
                continue;
            }
            foreach (var p in json.EnumerateObject())
            {
                if (p.Name != "root")
                    FileError(rel, $"unknown member \"{p.Name}\" (a template file has only \"root\")");
            }
            if (_templateFiles.TryGetValue(name, out var other))
            {
                FileError(rel, $"template \"{name}\" is also defined in {other.File}");
                continue;
            }
            var template = new Template(name) { Source = rel };
            _templateFiles[name] = new TemplateFile(template, rootEl, rel);
            if (resource)
                _library.Add(template);
            else
                _library.AddSettingTemplate(template);
        }
    }

    private bool BuildTemplate(TemplateFile tf)
    {
        if (tf.State == 2)
            return true;
        if (tf.State == 1)
            return false;
        tf.State = 1;
        var ctx = new FileContext(tf.File);
        var root = BuildObject(tf.Root, ctx, "");
        if (root is not null)
        {
            tf.Template.Root = root;
            ctx.Roots.Add(root);
            Resolve(ctx);
        }
        tf.State = 2;
        return true;
    }

    private void LoadScenes()
    {
        var dir = Path.Combine(_root, "scenes");
        foreach (var file in Files(dir, ".json"))
        {
            var rel = Relative(file);
            var name = NameIn(dir, file);
            if (name == "order")
                continue;
            if (ReadJson(file) is not { } json)
                continue;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                FileError(rel, "a scene file must be an object with an \"objects\" array");
                continue;
            }
            var ctx = new FileContext(rel);
            foreach (var el in objects.EnumerateArray())
            {
                if (BuildObject(el, ctx, "") is { } o)
                    ctx.Roots.Add(o);
            }
            Resolve(ctx);
            _library.Add(new SceneDefinition(name, ctx.Roots) { Source = rel });
        }
        var orderFile = Path.Combine(dir, "order.json");
        if (File.Exists(orderFile) && ReadJson(orderFile) is { } order)
        {
            if (order.ValueKind != JsonValueKind.Array || order.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                FileError(Relative(orderFile), "must be an array of scene names");
                return;
            }
            var names = order.EnumerateArray().Select(e => e.GetString()!).ToList();
            foreach (var n in names.Where(n => _library.FindScene(n) is null))
                FileError(Relative(orderFile), $"names scene \"{n}\", which does not exist");
            _library.SetSceneOrder(names);
        }
    }

    private SceneObject? BuildObject(JsonElement el, FileContext ctx, string parentPath)
    {
        var here = new Location(ctx.File, parentPath, "", "");
        if (el.ValueKind != JsonValueKind.Object)
        {
            Error(here, $"expected an object, got {Describe(el)}");
            return null;
        }
        if (!el.TryGetProperty("name", out var nameEl) || nameEl.ValueKind != JsonValueKind.String || nameEl.GetString() is not { Length: > 0 } name)
        {
            Error(here, "an object needs a non-empty \"name\"");
            return null;
        }
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        here = here with { ObjectPath = path };
        foreach (var p in el.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
                Error(here with { Field = p.Name }, "unknown member of an object (expected one of " + string.Join(", ", ObjectKeys) + ")");
        }

        SceneObject obj;
        if (el.TryGetProperty("use", out var useEl))
        {
            var used = useEl.ValueKind == JsonValueKind.String && _templateFiles.TryGetValue(useEl.GetString()!, out var tf) ? tf : null;
            if (used is null)
            {
                Error(here with { Field = "use" }, $"no template named {useEl.GetRawText()}");
                obj = new SceneObject(name);
            }
            else if (!BuildTemplate(used))
            {
                Error(here with { Field = "use" }, $"template \"{used.Template.Name}\" uses itself");
                obj = new SceneObject(name);
            }
            else
            {
                obj = _cloner.Clone([used.Template.Root])[0];
                obj.Name = name;
            }
        }
        else
        {
            obj = new SceneObject(name);
        }

        if (el.TryGetProperty("tag", out var tagEl))
        {
            if (tagEl.ValueKind == JsonValueKind.String)
                obj.Tag = tagEl.GetString()!;
            else
                Error(here with { Field = "tag" }, $"expected a text, got {Describe(tagEl)}");
        }
        if (el.TryGetProperty("active", out var activeEl))
        {
            if (activeEl.ValueKind is JsonValueKind.True or JsonValueKind.False)
                obj.SetActive(activeEl.GetBoolean());
            else
                Error(here with { Field = "active" }, $"expected true or false, got {Describe(activeEl)}");
        }
        if (el.TryGetProperty("position", out var posEl) && ReadVector(posEl, 3, here with { Field = "position" }) is { } pos)
            obj.Transform.LocalPosition = new Vector3(pos[0], pos[1], pos[2]);
        if (el.TryGetProperty("rotation", out var rotEl) && ReadVector(rotEl, 3, here with { Field = "rotation" }) is { } rot)
            obj.Transform.LocalRotation = Rotations.Euler(rot[0], rot[1], rot[2]);
        if (el.TryGetProperty("scale", out var scaleEl))
        {
            if (scaleEl.ValueKind == JsonValueKind.Number)
            {
                if (Finite(scaleEl, single: true) is { } one)
                    obj.Transform.LocalScale = new Vector3((float)one);
                else
                    Error(here with { Field = "scale" }, $"expected a finite number or an array of 3 finite numbers, got {Describe(scaleEl)}");
            }
            else if (ReadVector(scaleEl, 3, here with { Field = "scale" }) is { } sc)
                obj.Transform.LocalScale = new Vector3(sc[0], sc[1], sc[2]);
        }

        if (el.TryGetProperty("behaviours", out var behavioursEl))
        {
            if (behavioursEl.ValueKind != JsonValueKind.Array)
                Error(here with { Field = "behaviours" }, $"expected an array, got {Describe(behavioursEl)}");
            else
            {
                foreach (var b in behavioursEl.EnumerateArray())
                    BuildBehaviour(b, obj, ctx, here);
            }
        }
        if (el.TryGetProperty("children", out var childrenEl))
        {
            if (childrenEl.ValueKind != JsonValueKind.Array)
                Error(here with { Field = "children" }, $"expected an array, got {Describe(childrenEl)}");
            else
            {
                foreach (var c in childrenEl.EnumerateArray())
                {
                    if (BuildObject(c, ctx, path) is { } child)
                        obj.Transform.AddChildUnchecked(child.Transform);
                }
            }
        }
        return obj;
    }

    private void BuildBehaviour(JsonElement el, SceneObject obj, FileContext ctx, Location here)
    {
        if (el.ValueKind != JsonValueKind.Object || !el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Error(here, $"a behaviour must be an object with a \"type\" text, got {Describe(el)}");
            return;
        }
        var typeName = typeEl.GetString()!;
        var type = _types.Find(typeName, out var error);
        here = here with { Behaviour = typeName };
        if (type is null)
        {
            Error(here, error);
            return;
        }
        var behaviour = obj.AddBehaviour(type);
        ReadFields(el, behaviour, ctx, here, skip: "type");
    }

    private void ReadFields(JsonElement el, object target, FileContext ctx, Location here, string? skip)
    {
        var type = target.GetType();
        HeightMap? heightMap = null;
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == skip)
                continue;
            var at = here with { Field = p.Name };
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsInitOnly)
            {
                Error(at, $"{type.Name} has no setting of that name");
                continue;
            }
            if (target is OperationBinding && p.Name == "argument")
            {
                ReadArgument(p.Value, (OperationBinding)target, ctx, at);
                continue;
            }
            if (p.Value.ValueKind == JsonValueKind.String && (field.FieldType == typeof(List<float>) || field.FieldType == typeof(float[])))
            {
                heightMap = ReadHeightMap(p.Value, field, target, at) ?? heightMap;
                continue;
            }
            var raw = p.Value;
            ReadValue(raw, field.FieldType, ctx, at, v =>
            {
                if (SettingLimits.Check(field, v) is { } wanted)
                    Error(at, $"expected {wanted}, got {Describe(raw)}");
                else
                    field.SetValue(target, v);
            });
        }
        if (heightMap is not null)
            ApplyHeightMapResolution(el, target, heightMap, here);
        if (target is OperationBinding binding)
            ctx.Bindings.Add((here, binding));
    }

    private void ReadArgument(JsonElement v, OperationBinding binding, FileContext ctx, Location at)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.Null:
                binding.argument = null;
                break;
            case JsonValueKind.String:
                binding.argument = v.GetString();
                break;
            case JsonValueKind.Number when Finite(v, single: false) is { } number:
                binding.argument = number;
                break;
            case JsonValueKind.True or JsonValueKind.False:
                binding.argument = v.GetBoolean();
                break;
            case JsonValueKind.Object when v.TryGetProperty("object", out var pathEl) && pathEl.ValueKind == JsonValueKind.String:
                ctx.References.Add((at, pathEl.GetString()!, o => binding.argument = o));
                break;
            default:
                Error(at, $"an argument is a text, number, flag, null or {{\"object\": path}}, got {Describe(v)}");
                break;
        }
    }

    private void ReadValue(JsonElement v, Type t, FileContext ctx, Location at, Action<object?> assign)
    {
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            if (v.ValueKind == JsonValueKind.Null)
            {
                assign(null);
                return;
            }
            t = nullable;
        }

        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Behaviour).IsAssignableFrom(t))
        {
            if (v.ValueKind == JsonValueKind.Null)
            {
                assign(null);
                return;
            }
            if (v.ValueKind != JsonValueKind.String)
            {
                Error(at, $"expected an object path, got {Describe(v)}");
                return;
            }
            var target = t;
            void Resolved(SceneObject o)
            {
                if (target == typeof(SceneObject))
                    assign(o);
                else if (target == typeof(Transform))
                    assign(o.Transform);
                else if (o.Behaviours.FirstOrDefault(b => target.IsInstanceOfType(b)) is { } b)
                    assign(b);
                else
                    Error(at, $"object \"{o.Path}\" has no {target.Name}");
            }
            ctx.References.Add((at, v.GetString()!, Resolved));
            return;
        }

        if (ObjectCloner.ElementType(t) is { } element)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                Error(at, $"expected an array, got {Describe(v)}");
                return;
            }
            int n = v.GetArrayLength();
            if (t.IsArray)
            {
                var array = Array.CreateInstance(element, n);
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    int index = i++;
                    ReadValue(item, element, ctx, at with { Field = $"{at.Field}[{index}]" }, x => array.SetValue(x, index));
                }
                assign(array);
            }
            else
            {
                var list = (System.Collections.IList)Activator.CreateInstance(t)!;
                var fill = element.IsValueType ? Activator.CreateInstance(element) : null;
                for (int k = 0; k < n; k++)
                    list.Add(fill);
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    int index = i++;
                    ReadValue(item, element, ctx, at with { Field = $"{at.Field}[{index}]" }, x => list[index] = x);
                }
                assign(list);
            }
            return;
        }

        if (typeof(ISettingRecord).IsAssignableFrom(t) && t.IsClass)
        {
            if (v.ValueKind != JsonValueKind.Object)
            {
                Error(at, $"expected an object of {t.Name} settings, got {Describe(v)}");
                return;
            }
            var record = Activator.CreateInstance(t)!;
            ReadFields(v, record, ctx, at, skip: null);
            assign(record);
            return;
        }

        if (ReadPlain(v, t, at, out var value))
            assign(value);
    }

    private bool ReadPlain(JsonElement v, Type t, Location at, out object? value)
    {
        value = null;
        string? fault = null;
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String)
                value = v.GetString();
            else
                fault = "a text";
        }
        else if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                value = v.GetBoolean();
            else
                fault = "true or false";
        }
        else if (t == typeof(int) || t == typeof(long))
        {
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) && (t == typeof(long) || l is >= int.MinValue and <= int.MaxValue))
                value = t == typeof(int) ? (object)(int)l : l;
            else
                fault = "a whole number";
        }
        else if (t == typeof(float) || t == typeof(double))
        {
            if (Finite(v, single: t == typeof(float)) is { } d)
                value = t == typeof(float) ? (object)(float)d : d;
            else
                fault = v.ValueKind == JsonValueKind.Number ? "a finite number" : "a number";
        }
        else if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion))
        {
            int n = t == typeof(Vector2) ? 2 : t == typeof(Vector4) ? 4 : 3;
            if (ReadVector(v, n, at) is not { } c)
                return false;
            value = n switch
            {
                2 => new Vector2(c[0], c[1]),
                4 => new Vector4(c[0], c[1], c[2], c[3]),
                _ when t == typeof(Quaternion) => Rotations.Euler(c[0], c[1], c[2]),
                _ => new Vector3(c[0], c[1], c[2]),
            };
        }
        else if (t == typeof(Color))
        {
            if (ReadColor(v) is { } color)
                value = color;
            else
                fault = "a colour (\"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] from 0 to 1)";
        }
        else if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: true, out var e) && Enum.IsDefined(t, e!))
                value = e;
            else
                fault = $"one of {string.Join(", ", Enum.GetNames(t))}";
        }
        else if (t == typeof(Template))
        {
            if (v.ValueKind == JsonValueKind.Null)
                return true;
            if (v.ValueKind == JsonValueKind.String && _templateFiles.TryGetValue(v.GetString()!, out var tf))
                value = tf.Template;
            else
                fault = "the name of a template in content/resources or content/templates";
        }
        else if (t == typeof(Picture))
        {
            if (v.ValueKind == JsonValueKind.Null)
                return true;
            if (v.ValueKind == JsonValueKind.String && _library.FindPicture(v.GetString()!) is { } pic)
                value = pic;
            else
                fault = "the name of a picture in content/pictures";
        }
        else if (t == typeof(Sound))
        {
            if (v.ValueKind == JsonValueKind.Null)
                return true;
            if (v.ValueKind == JsonValueKind.String && _library.FindSound(v.GetString()!) is { } snd)
                value = snd;
            else
                fault = "the name of a sound in content/sounds";
        }
        else
        {
            Error(at, $"settings of type {t.Name} cannot be set from content");
            return false;
        }
        if (fault is not null)
        {
            Error(at, $"expected {fault}, got {Describe(v)}");
            return false;
        }
        return true;
    }

    private float[]? ReadVector(JsonElement v, int n, Location at)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
        {
            Error(at, $"expected an array of {n} numbers, got {Describe(v)}");
            return null;
        }
        if (v.EnumerateArray().Any(e => Finite(e, single: true) is null))
        {
            Error(at, $"expected an array of {n} finite numbers, got {Describe(v)}");
            return null;
        }
        return v.EnumerateArray().Select(e => (float)Finite(e, single: true)!.Value).ToArray();
    }

    /// <summary>The number, or null when it is not one or does not fit (1e309, or beyond a float's range when <paramref name="single"/>).</summary>
    private static double? Finite(JsonElement v, bool single)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            return null;
        if (single && !float.IsFinite((float)d))
            return null;
        return d;
    }

    private static Color? ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
            {
                if (s.Length == 7)
                    hex = (hex << 8) | 0xFF;
                return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
            }
            return null;
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4 && v.EnumerateArray().All(e => Finite(e, single: true) is not null))
        {
            var c = v.EnumerateArray().Select(e => (float)Finite(e, single: true)!.Value).ToArray();
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
        }
        return null;
    }

    private void Resolve(FileContext ctx)
    {
        foreach (var (where, path, resolve) in ctx.References)
        {
            var found = Engine.Scene.FindByPath(ctx.Roots, path);
            if (found is null)
                Error(where, $"no object at path \"{path}\" in this file");
            else
                resolve(found);
        }
        foreach (var (where, binding) in ctx.Bindings)
        {
            if (binding.target is null)
            {
                Error(where, "a binding needs a \"target\" object path");
                continue;
            }
            var type = _types.Find(binding.behaviour, out var error);
            if (type is null)
            {
                Error(where, error);
                continue;
            }
            if (binding.target.GetBehaviour(binding.behaviour) is null)
            {
                Error(where, $"target \"{binding.target.Path}\" carries no {binding.behaviour}");
                continue;
            }
            if (binding.Resolve(type, out var methodError) is null)
                Error(where, methodError);
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => JsonSerializer.Serialize(v.GetString()),
        JsonValueKind.Undefined => "nothing",
        _ => v.GetRawText().Length > 60 ? v.GetRawText()[..57] + "..." : v.GetRawText(),
    };
}
