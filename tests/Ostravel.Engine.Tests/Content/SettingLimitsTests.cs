/*
 * Walks the limits in SettingLimits.All and loads a one-object scene for each with the field set
 * just below its minimum and then at it, expecting a fault and then none for that field.
 * Reflection finds the field, so a limit whose field was renamed fails by name.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Ostravel.Engine.Content;

namespace Ostravel.Engine.Tests.Content;

public sealed class SettingLimitsTests
{
    // Each limit is written against a field; whatever the field is called, the loader must refuse a value
    // below it there and take the smallest value allowed.
    [Fact]
    public void Every_limit_is_enforced_on_the_field_it_names()
    {
        var limits = SettingLimits.All.ToList();
        // Without this, an empty list would skip the loop and pass.
        Assert.NotEmpty(limits);
        var types = new BehaviourRegistry();
        foreach (var (owner, name, min, _) in limits)
        {
            var field = owner.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            Assert.True(field is not null, $"{owner.Name} has no public field \"{name}\"");

            var below = Check(types, owner, field!, min - 1);
            Assert.Contains(below, e => e.Behaviour == owner.Name && e.Field == name && e.Message.StartsWith("expected ", StringComparison.Ordinal));
            var least = Check(types, owner, field!, min);
            Assert.DoesNotContain(least, e => e.Field == name);
        }
    }

    private static IReadOnlyList<ContentError> Check(BehaviourRegistry types, Type owner, FieldInfo field, double value)
    {
        // JSON needs a point as decimal separator, whatever the system's culture.
        var number = value.ToString(CultureInfo.InvariantCulture);
        // Vector fields get the same number on each axis, so all their components sit at the limit
        // together.
        var json = field.FieldType == typeof(Vector3) ? $"[{number}, {number}, {number}]"
            : field.FieldType == typeof(Vector2) ? $"[{number}, {number}]"
            : number;
        using var folder = new ContentFolder().Write("scenes/S.json",
            $$"""{ "objects": [ { "name": "P", "behaviours": [ { "type": "{{owner.Name}}", "{{field.Name}}": {{json}} } ] } ] }""");
        return ContentLoader.Check(folder.Root, types);
    }
}
