using System.Numerics;
using System.Reflection;
using Ostravel.Engine.Rendering;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Content;

/// <summary>
/// The ranges the engine's own settings must keep when content sets them: sizes that cannot be negative,
/// font sizes a label can be drawn at, grids the terrain and water can be built from. Numbers outside
/// are content faults, named where they stand, rather than shapes or meshes that fail in the middle of play.
/// </summary>
public static class SettingLimits
{
    private readonly record struct Limit(double Min, double Max, string Meaning);

    private static readonly Limit Size = new(0, double.MaxValue, "sizes of 0 or more");
    private static readonly Limit FontSize = new(1, 1000, "a font size from 1 to 1000");
    private static readonly Limit Grid = new(2, 4096, "a resolution from 2 to 4096");

    // Named with nameof, so that renaming a field renames its entry here or fails to build; the field is looked
    // up once, so an entry that names a property or an inherited field fails at start rather than never applying.
    private static readonly Dictionary<(Type, string), Limit> Limits = Table(
        On<BoxCollider>(nameof(BoxCollider.size), Size),
        On<SphereCollider>(nameof(SphereCollider.radius), Size),
        On<CapsuleCollider>(nameof(CapsuleCollider.radius), Size),
        On<CapsuleCollider>(nameof(CapsuleCollider.height), Size),
        On<CharacterBody>(nameof(CharacterBody.radius), Size),
        On<CharacterBody>(nameof(CharacterBody.height), Size),
        On<CharacterBody>(nameof(CharacterBody.stepHeight), Size),
        On<TerrainCollider>(nameof(TerrainCollider.size), Size),
        On<TerrainCollider>(nameof(TerrainCollider.resolution), Grid),
        On<TerrainRenderer>(nameof(TerrainRenderer.size), Size),
        On<TerrainRenderer>(nameof(TerrainRenderer.resolution), Grid),
        On<Water>(nameof(Water.size), Size),
        On<Water>(nameof(Water.resolution), new(1, 1024, "a resolution from 1 to 1024")),
        On<Label>(nameof(Label.fontSize), FontSize),
        On<InputField>(nameof(InputField.fontSize), FontSize),
        On<OnScreenButton>(nameof(OnScreenButton.fontSize), FontSize),
        On<Panel>(nameof(Panel.cornerRadius), Size),
        On<VerticalList>(nameof(VerticalList.itemHeight), Size));

    private static (FieldInfo Field, Limit Limit) On<T>(string name, Limit limit)
    {
        var field = typeof(T).GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            ?? throw new InvalidOperationException($"{typeof(T).Name} declares no public field \"{name}\" to limit");
        return (field, limit);
    }

    private static Dictionary<(Type, string), Limit> Table(params (FieldInfo Field, Limit Limit)[] entries) =>
        entries.ToDictionary(e => (e.Field.DeclaringType!, e.Field.Name), e => e.Limit);

    /// <summary>Every field that has a limit, with the smallest and largest value it allows.</summary>
    internal static IEnumerable<(Type Owner, string Field, double Min, double Max)> All =>
        Limits.Select(e => (e.Key.Item1, e.Key.Item2, e.Value.Min, e.Value.Max));

    /// <summary>The range content must keep for this setting, in words, with its bounds; null when it has none.</summary>
    public static (string Meaning, double Min, double Max)? Of(Type owner, string field) =>
        Limits.TryGetValue((owner, field), out var limit) ? (limit.Meaning, limit.Min, limit.Max) : null;

    /// <summary>Null when <paramref name="value"/> suits the field, else what it should have been.</summary>
    public static string? Check(FieldInfo field, object? value)
    {
        if (field.DeclaringType is not { } owner || !Limits.TryGetValue((owner, field.Name), out var limit))
            return null;
        bool fits = value switch
        {
            int i => In(i),
            float f => In(f),
            double d => In(d),
            Vector2 v => In(v.X) && In(v.Y),
            Vector3 v => In(v.X) && In(v.Y) && In(v.Z),
            _ => true,
        };
        return fits ? null : limit.Meaning;

        bool In(double x) => x >= limit.Min && x <= limit.Max;
    }
}
