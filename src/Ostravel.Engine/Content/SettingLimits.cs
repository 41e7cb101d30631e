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

    private static readonly Dictionary<(Type, string), Limit> Limits = new()
    {
        [(typeof(BoxCollider), "size")] = Size,
        [(typeof(SphereCollider), "radius")] = Size,
        [(typeof(CapsuleCollider), "radius")] = Size,
        [(typeof(CapsuleCollider), "height")] = Size,
        [(typeof(CharacterBody), "radius")] = Size,
        [(typeof(CharacterBody), "height")] = Size,
        [(typeof(CharacterBody), "stepHeight")] = Size,
        [(typeof(TerrainCollider), "size")] = Size,
        [(typeof(TerrainCollider), "resolution")] = Grid,
        [(typeof(TerrainRenderer), "size")] = Size,
        [(typeof(TerrainRenderer), "resolution")] = Grid,
        [(typeof(Water), "size")] = Size,
        [(typeof(Water), "resolution")] = new(1, 1024, "a resolution from 1 to 1024"),
        [(typeof(Label), "fontSize")] = FontSize,
        [(typeof(InputField), "fontSize")] = FontSize,
        [(typeof(OnScreenButton), "fontSize")] = FontSize,
        [(typeof(Panel), "cornerRadius")] = Size,
        [(typeof(VerticalList), "itemHeight")] = Size,
    };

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
