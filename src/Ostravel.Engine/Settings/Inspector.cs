using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Ostravel.Engine;

/// <summary>
/// The maker's inspector (<c>--dev</c>), the model the window draws: the live scene tree, the selected
/// object's transform and its behaviours' public fields, edited in place from text (the next frame shows
/// the change), pause and one-frame steps, and a filter that finds objects by name or tag. What the game
/// knows of its story is added through <see cref="Status"/>. Nothing of it exists outside the maker's mode.
/// </summary>
public sealed class Inspector
{
    private readonly World _world;
    private bool _stepping;

    private Inspector(World world) => _world = world;

    public static Inspector For(World world) => world.Feature(static w => new Inspector(w));

    public bool Open { get; set; }
    public SceneObject? Selected { get; set; }

    /// <summary>Shows only objects whose name or tag contains it (any case); empty shows the whole tree.</summary>
    public string Filter { get; set; } = "";

    /// <summary>The screen rectangles the inspector's panels cover (x, y, width, height in window pixels), kept by the window.</summary>
    public List<(float X, float Y, float Width, float Height)> Panels { get; } = [];

    /// <summary>True while a value or the filter is typed: the game gets no keys then.</summary>
    public bool HasKeyboard { get; set; }

    public bool Covers(Vector2 point) =>
        Panels.Any(p => point.X >= p.X && point.X < p.X + p.Width && point.Y >= p.Y && point.Y < p.Y + p.Height);

    /// <summary>Lines about the run that the game adds: its story step and checkpoint.</summary>
    public List<Func<World, string>> Status { get; } = [];

    /// <summary>One line of the tree: an object at its depth.</summary>
    public readonly record struct Row(SceneObject Object, int Depth);

    /// <summary>One editable value of the selected object: of its transform (Behaviour null) or of a behaviour.</summary>
    public sealed record Field(Behaviour? Owner, string Name, Type Type, string Text);

    /// <summary>Holds game time (not the game's own pause, which its menus watch).</summary>
    public bool Paused
    {
        get => _world.Clock.Held;
        set => _world.Clock.Held = value;
    }

    /// <summary>Lets the next frame run, then holds again.</summary>
    public void StepOneFrame()
    {
        _world.Clock.Held = false;
        _stepping = true;
    }

    /// <summary>Called after every frame.</summary>
    public void AfterFrame()
    {
        if (_stepping)
        {
            _stepping = false;
            _world.Clock.Held = true;
        }
        if (Selected is { IsDestroyed: true })
            Selected = null;
    }

    /// <summary>
    /// The height of the ground straight below (or above) the selected object's origin: the first solid
    /// collider a ray from high above meets that is not the object's own; null when there is none.
    /// </summary>
    public float? GroundBelow()
    {
        if (Selected is not { IsDestroyed: false } o)
            return null;
        var at = o.Transform.Position;
        var from = new Vector3(at.X, at.Y + 500f, at.Z);
        return _world.Physics.Raycast(from, -Vector3.UnitY, 2000f, out var hit, skip: c => IsOf(c.Object, o)) ? hit.Point.Y : null;

        static bool IsOf(SceneObject hit, SceneObject owner)
        {
            for (var x = hit; x is not null; x = x.Parent)
            {
                if (x == owner)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Puts the selected object's origin on the ground below it; false when there is no ground.</summary>
    public bool SnapToGround()
    {
        if (GroundBelow() is not { } y || Selected is not { } o)
            return false;
        var p = o.Transform.Position;
        o.Transform.Position = new Vector3(p.X, y, p.Z);
        return true;
    }

    public IReadOnlyList<Row> Tree()
    {
        var rows = new List<Row>();
        var scenes = new[] { _world.Scenes.ActiveScene, _world.Scenes.PersistentScene };
        foreach (var scene in scenes)
        {
            foreach (var root in scene.Roots)
                Add(root, 0);
        }
        return rows;

        void Add(SceneObject o, int depth)
        {
            if (o.IsDestroyed)
                return;
            bool shown = Filter.Length == 0 || o.Name.Contains(Filter, StringComparison.OrdinalIgnoreCase) || o.Tag.Contains(Filter, StringComparison.OrdinalIgnoreCase);
            if (shown)
                rows.Add(new Row(o, Filter.Length == 0 ? depth : 0));
            foreach (var child in o.Transform.Children)
                Add(child.Object, depth + 1);
        }
    }

    public IReadOnlyList<Field> Fields()
    {
        if (Selected is not { IsDestroyed: false } o)
            return [];
        var fields = new List<Field>
        {
            new(null, "active", typeof(bool), Format(o.ActiveSelf)),
            new(null, "tag", typeof(string), o.Tag),
            new(null, "position", typeof(Vector3), Format(o.Transform.LocalPosition)),
            new(null, "rotation", typeof(Vector3), Format(Rotations.ToEuler(o.Transform.LocalRotation))),
            new(null, "scale", typeof(Vector3), Format(o.Transform.LocalScale)),
        };
        foreach (var b in o.Behaviours)
        {
            foreach (var f in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).OrderBy(f => f.MetadataToken))
                fields.Add(new Field(b, f.Name, f.FieldType, Format(f.GetValue(b))));
        }
        return fields;
    }

    /// <summary>Sets a field from text; false with the reason when the text is not a value of its type.</summary>
    public bool Set(Field field, string text, out string error)
    {
        error = "";
        var o = Selected;
        if (o is null || o.IsDestroyed)
        {
            error = "no object is selected";
            return false;
        }
        if (!TryParse(field.Type, text.Trim(), o, out var value, out error))
            return false;
        if (field.Owner is null)
        {
            switch (field.Name)
            {
                case "active": o.SetActive((bool)value!); break;
                case "tag": o.Tag = (string)value!; break;
                case "position": o.Transform.LocalPosition = (Vector3)value!; break;
                case "rotation": o.Transform.LocalRotation = Rotations.Euler(((Vector3)value!).X, ((Vector3)value!).Y, ((Vector3)value!).Z); break;
                case "scale": o.Transform.LocalScale = (Vector3)value!; break;
            }
            return true;
        }
        field.Owner.GetType().GetField(field.Name, BindingFlags.Instance | BindingFlags.Public)!.SetValue(field.Owner, value);
        return true;
    }

    private bool TryParse(Type t, string text, SceneObject near, out object? value, out string error)
    {
        value = null;
        error = "";
        var inv = CultureInfo.InvariantCulture;
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            if (text is "" or "none")
                return true;
            t = nullable;
        }
        float[]? Numbers(int n)
        {
            var parts = text.Trim('[', ']', '(', ')').Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length != n)
                return null;
            var result = new float[n];
            for (int i = 0; i < n; i++)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, inv, out result[i]) || !float.IsFinite(result[i]))
                    return null;
            }
            return result;
        }
        if (t == typeof(string))
            value = text;
        else if (t == typeof(bool) && bool.TryParse(text, out var b))
            value = b;
        else if (t == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i))
            value = i;
        else if (t == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f))
            value = f;
        else if (t == typeof(double) && double.TryParse(text, NumberStyles.Float, inv, out var d) && double.IsFinite(d))
            value = d;
        else if (t == typeof(Vector2) && Numbers(2) is { } v2)
            value = new Vector2(v2[0], v2[1]);
        else if (t == typeof(Vector3) && Numbers(3) is { } v3)
            value = new Vector3(v3[0], v3[1], v3[2]);
        else if (t == typeof(Color) && ParseColor(text) is { } color)
            value = color;
        else if (t.IsEnum && Enum.TryParse(t, text, ignoreCase: true, out var e) && Enum.IsDefined(t, e!))
            value = e;
        else if (t == typeof(SceneObject) && (text is "" or "none" || FindByPath(text) is not null))
            value = text is "" or "none" ? null : FindByPath(text);
        else
        {
            error = $"\"{text}\" is not {Describe(t)}";
            return false;
        }
        return true;
    }

    private SceneObject? FindByPath(string path) =>
        _world.Scenes.ActiveScene.FindByPath(path) ?? _world.Scenes.PersistentScene.FindByPath(path);

    private static Color? ParseColor(string s)
    {
        if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            if (s.Length == 7)
                hex = (hex << 8) | 0xFF;
            return Color.FromBytes((byte)(hex >> 24), (byte)(hex >> 16), (byte)(hex >> 8), (byte)hex);
        }
        return null;
    }

    private static string Describe(Type t) =>
        t == typeof(bool) ? "true or false" : t == typeof(int) ? "a whole number" : t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(Vector2) ? "x, y" : t == typeof(Vector3) ? "x, y, z" : t == typeof(Color) ? "a colour #rrggbb or #rrggbbaa"
        : t.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(t)) : t == typeof(SceneObject) ? "the path of a live object" : $"editable here ({t.Name})";

    /// <summary>A value as the inspector shows it: numbers invariant, objects by path.</summary>
    public static string Format(object? v) => v switch
    {
        null => "none",
        string s => s,
        bool b => b ? "true" : "false",
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        Vector2 v2 => $"{Format(v2.X)}, {Format(v2.Y)}",
        Vector3 v3 => $"{Format(v3.X)}, {Format(v3.Y)}, {Format(v3.Z)}",
        Color c => "#" + string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(x => ((int)MathF.Round(Math.Clamp(x, 0, 1) * 255)).ToString("x2", CultureInfo.InvariantCulture))),
        SceneObject o => o.Path,
        Behaviour b => b.Object.Path,
        Template t => t.Name,
        System.Collections.ICollection c => $"{c.Count} item(s)",
        _ => v.GetType().Name,
    };
}
