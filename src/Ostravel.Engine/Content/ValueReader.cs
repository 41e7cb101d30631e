/*
 * Fills the public fields of an object from JSON by reflection, reporting faults and carrying on
 * with the next member. ReadFields matches each member to a field and passes its value to
 * ReadValue, which chooses by the field's type: object path, list, nested record (back through
 * ReadFields) or a plain value through ReadPlain. Results travel through an assign callback, so
 * the place that stores a value also checks its limits, and storing can wait. Object paths and
 * operation bindings are added to the FileContext for use after reading, so a field that names an
 * object is not set when ReadFields returns.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Content;

/// <summary>
/// Sets a behaviour's or setting record's public fields from a JSON object: plain values, vectors, colours,
/// names of templates, pictures and sounds, lists, nested records, and object paths, which are noted on the
/// file and resolved once every object in it exists. Every value is checked by its field's type and limits.
/// </summary>
internal sealed class ValueReader(ContentReport report, ContentLibrary library, AssetLoader assets, Dictionary<string, TemplateFile> templateFiles)
{
    private readonly ContentReport _report = report;
    private readonly ContentLibrary _library = library;
    private readonly AssetLoader _assets = assets;
    private readonly Dictionary<string, TemplateFile> _templateFiles = templateFiles;

    /// <summary>
    /// Fields the JSON does not mention keep the value they have. The skip argument names a member
    /// to pass over without a fault; null passes over none.
    /// </summary>
    public void ReadFields(JsonElement el, object target, FileContext ctx, Location here, string? skip)
    {
        var type = target.GetType();
        HeightMap? heightMap = null;
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == skip)
                continue;
            // Builds the path shown in faults: "size" at the top, "items[2].size" for a record
            // inside a list.
            var at = here with { Field = here.Field.Length == 0 ? p.Name : here.Field + "." + p.Name };
            // The lookup is case-sensitive and finds inherited fields too. A readonly field counts
            // as unknown, and is left out of the suggestions below.
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public);
            if (field is null || field.IsInitOnly)
            {
                var near = NearestName.Of(p.Name, type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).Select(f => f.Name));
                _report.Error(at, $"{type.Name} has no setting of that name{(near is null ? "" : $" (did you mean \"{near}\"?)")}");
                continue;
            }
            // An argument takes its type from the JSON value, while ReadValue chooses by the type
            // of the field.
            if (target is OperationBinding && p.Name == "argument")
            {
                ReadArgument(p.Value, (OperationBinding)target, ctx, at);
                continue;
            }
            // A text given for a list of floats goes to the height map reader; an array falls
            // through and is read as numbers.
            if (p.Value.ValueKind == JsonValueKind.String && (field.FieldType == typeof(List<float>) || field.FieldType == typeof(float[])))
            {
                // A failed read gives null and must not discard a map that an earlier member
                // supplied.
                heightMap = _assets.ReadHeightMap(p.Value, field, target, at) ?? heightMap;
                continue;
            }
            var raw = p.Value;
            // This callback runs at once for most values, but for an object path only when the
            // reference is resolved.
            ReadValue(raw, field.FieldType, ctx, at, v =>
            {
                // A value outside the limits is never stored. A TerrainRenderer resolution of 1 is
                // reported as "expected a resolution from 2 to 4096, got 1", and the field keeps
                // what it had.
                if (SettingLimits.Check(field, v) is { } wanted)
                    _report.Error(at, $"expected {wanted}, got {Describe(raw)}");
                else
                    field.SetValue(target, v);
            });
        }
        // Waits for the end of the loop, so that the target already has its other plain settings,
        // in whatever order the JSON lists them.
        if (heightMap is not null)
            _assets.ApplyHeightMapResolution(el, target, heightMap, here);
        // The binding is noted even when a member had a fault, and before an object given as its
        // argument is filled in.
        if (target is OperationBinding binding)
            ctx.Bindings.Add((here, binding));
    }

    /// <summary>
    /// Numbers become doubles, so 3 arrives as 3.0. A number too large for a double fails the guard
    /// and ends in the fault at the bottom.
    /// </summary>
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
            // A bare string is already a text argument, so an object has to be wrapped to be told
            // apart from it.
            case JsonValueKind.Object when v.TryGetProperty("object", out var pathEl) && pathEl.ValueKind == JsonValueKind.String:
                ctx.References.Add((at, pathEl.GetString()!, o => binding.argument = o));
                break;
            default:
                _report.Error(at, $"an argument is a text, number, flag, null or {{\"object\": path}}, got {Describe(v)}");
                break;
        }
    }

    /// <summary>
    /// A value that cannot be read is reported and assign is not called, so the destination keeps
    /// what it had. A list is still assigned when an item in it is faulty.
    /// </summary>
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
            // From here a float? is read as a float; reflection stores the boxed float in the
            // nullable field as it is.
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
                _report.Error(at, $"expected an object path, got {Describe(v)}");
                return;
            }
            var target = t;
            // Takes the first behaviour of the wanted type or a type derived from it. An object
            // without one is a fault, reported at the setting that named it.
            void Resolved(SceneObject o)
            {
                if (target == typeof(SceneObject))
                    assign(o);
                else if (target == typeof(Transform))
                    assign(o.Transform);
                else if (o.Behaviours.FirstOrDefault(b => target.IsInstanceOfType(b)) is { } b)
                    assign(b);
                else
                    _report.Error(at, $"object \"{o.Path}\" has no {target.Name}");
            }
            // The object may stand further down the file, so the path is noted here and assign
            // waits for Resolved.
            ctx.References.Add((at, v.GetString()!, Resolved));
            return;
        }

        if (ObjectCloner.ElementType(t) is { } element)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                _report.Error(at, $"expected an array, got {Describe(v)}");
                return;
            }
            int n = v.GetArrayLength();
            if (t.IsArray)
            {
                var array = Array.CreateInstance(element, n);
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    // Each item needs its own copy of the index: callbacks for object paths run
                    // after the loop, when i has reached n.
                    int index = i++;
                    ReadValue(item, element, ctx, at with { Field = $"{at.Field}[{index}]" }, x => array.SetValue(x, index));
                }
                assign(array);
            }
            else
            {
                var list = (System.Collections.IList)Activator.CreateInstance(t)!;
                // Setting list[index] needs the place to exist, so the list is filled to full
                // length first. Value types cannot hold null and get their default: a List<int> of
                // three starts as 0, 0, 0, and a faulty item leaves its 0.
                var fill = element.IsValueType ? Activator.CreateInstance(element) : null;
                for (int k = 0; k < n; k++)
                    list.Add(fill);
                int i = 0;
                foreach (var item in v.EnumerateArray())
                {
                    int index = i++;
                    ReadValue(item, element, ctx, at with { Field = $"{at.Field}[{index}]" }, x => list[index] = x);
                }
                // Object paths in the list may still be pending; they are later put into this same
                // instance.
                assign(list);
            }
            return;
        }

        if (typeof(ISettingRecord).IsAssignableFrom(t) && t.IsClass)
        {
            if (v.ValueKind != JsonValueKind.Object)
            {
                _report.Error(at, $"expected an object of {t.Name} settings, got {Describe(v)}");
                return;
            }
            // A new record replaces the old one instead of merging with it, so settings left out
            // take the record's own defaults.
            var record = Activator.CreateInstance(t)!;
            ReadFields(v, record, ctx, at, skip: null);
            assign(record);
            return;
        }

        if (ReadPlain(v, t, at, out var value))
            assign(value);
    }

    /// <summary>
    /// False means the fault is already reported. True with a null value is a valid result: it is
    /// how a template, picture or sound is cleared.
    /// </summary>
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
            // TryGetInt64 refuses 1.5 and also 3.0. The range test keeps 3000000000 out of an int,
            // though it suits a long. Without the cast to object both branches would become long,
            // and a boxed long cannot be set on an int field.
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
            // A rotation is written as three angles, so a Quaternion reads 3 numbers and is told
            // from a Vector3 by its type below.
            int n = t == typeof(Vector2) ? 2 : t == typeof(Vector4) ? 4 : 3;
            // ReadVector has reported the fault itself, so none is set here.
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
            // Enum.TryParse also accepts digits such as "7", so IsDefined turns away numbers that
            // match no member.
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), ignoreCase: true, out var e) && Enum.IsDefined(t, e!))
                value = e;
            else
                fault = $"one of {string.Join(", ", Enum.GetNames(t))}";
        }
        else if (t == typeof(Template))
        {
            if (v.ValueKind == JsonValueKind.Null)
                return true;
            // The template's State is not looked at, so a template can be named before it is
            // built.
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
            _report.Error(at, $"settings of type {t.Name} cannot be set from content");
            return false;
        }
        if (fault is not null)
        {
            _report.Error(at, $"expected {fault}, got {Describe(v)}");
            return false;
        }
        return true;
    }

    public float[]? ReadVector(JsonElement v, int n, Location at)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
        {
            _report.Error(at, $"expected an array of {n} numbers, got {Describe(v)}");
            return null;
        }
        // Checked apart from the shape to give a clearer message: [1, 2] for three numbers fails
        // above, [1, 2, 1e39] fails here.
        if (v.EnumerateArray().Any(e => Finite(e, single: true) is null))
        {
            _report.Error(at, $"expected an array of {n} finite numbers, got {Describe(v)}");
            return null;
        }
        return v.EnumerateArray().Select(e => (float)Finite(e, single: true)!.Value).ToArray();
    }

    /// <summary>The number, or null when it is not one or does not fit (1e309, or beyond a float's range when <paramref name="single"/>).</summary>
    public static double? Finite(JsonElement v, bool single)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            return null;
        // Casting a double beyond float's range gives infinity rather than an exception, so the
        // test is made on the cast value.
        if (single && !float.IsFinite((float)d))
            return null;
        return d;
    }

    /// <summary>
    /// Returns null for any other form and reports nothing; ReadPlain words the fault.
    /// </summary>
    private static Color? ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
            {
                // Six digits are moved up to make room for a full alpha: #336699 becomes
                // 0x336699FF, which splits into 33, 66, 99 and FF.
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

    /// <summary>
    /// An undefined element has no raw text and GetRawText would throw, so it has its own case.
    /// Other raw text over 60 characters is cut to 57 plus three dots; strings are quoted in full.
    /// </summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => JsonSerializer.Serialize(v.GetString()),
        JsonValueKind.Undefined => "nothing",
        _ => v.GetRawText().Length > 60 ? v.GetRawText()[..57] + "..." : v.GetRawText(),
    };
}
