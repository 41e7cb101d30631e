/*
 * Copies in two passes: the first builds every object and behaviour and records source-to-copy
 * pairs in two maps, the second fills the copied behaviours' fields. The second needs complete
 * maps, because a field may point at an object later in the same tree or in another tree of the
 * same call. Field handling is planned once per type by reflection and kept in a static table that
 * instances share under a lock. The maps belong to one instance, which therefore serves one Clone
 * at a time.
 */
using System.Collections;
using System.Reflection;

namespace Ostravel.Engine;

/// <summary>
/// Copies trees of objects with their behaviours. A copied behaviour or setting record is a new instance
/// (its own initialisers run, so private state is never shared) with the public fields, its settings,
/// copied from the source. References to objects, transforms
/// and behaviours inside the copied trees point at the copies; references to prototypes outside them
/// become null; references to live objects outside them stay. Lists are never shared between copies.
/// </summary>
internal sealed class ObjectCloner
{
    private enum FieldKind { Value, Object, Transform, Behaviour, Record, MappedList, PlainList, ArrayCopy }

    private readonly record struct FieldPlan(FieldInfo Field, FieldKind Kind);

    /// <summary>
    /// Shared by cloners on whatever thread they run, so it is only read or written while PlansLock
    /// is held.
    /// </summary>
    private static readonly Dictionary<Type, FieldPlan[]> Plans = [];
    private static readonly Lock PlansLock = new();

    /// <summary>
    /// Keyed by reference, so two sources are never taken for one, however a type defines equality.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Behaviour, Behaviour> _behaviours = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies each source tree; the copies are prototypes until the world attaches them.</summary>
    public List<SceneObject> Clone(IReadOnlyList<SceneObject> sources)
    {
        // Pairs from an earlier call would otherwise redirect references to that call's copies.
        _objects.Clear();
        _behaviours.Clear();
        var copies = new List<SceneObject>(sources.Count);
        foreach (var s in sources)
            copies.Add(CopyTree(s));
        // Starts only after the last tree is built, so a reference from the first source into the
        // second finds its copy.
        foreach (var (source, copy) in _behaviours)
            Remap(source, copy);
        return copies;
    }

    private SceneObject CopyTree(SceneObject source)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        _objects[source] = copy;
        foreach (var b in source.Behaviours)
        {
            // The runtime type is created, so the type needs a public parameterless constructor.
            var bc = (Behaviour)Activator.CreateInstance(b.GetType())!;
            copy.AddBehaviour(bc);
            _behaviours[b] = bc;
        }
        // Children are added in source order, which keeps lookups that return the first match
        // giving the same result on the copy.
        foreach (var child in t.Children)
            copy.Transform.AddChildUnchecked(CopyTree(child.Object).Transform);
        return copy;
    }

    private void Remap(object source, object copy)
    {
        foreach (var plan in PlanFor(source.GetType()))
        {
            var value = plan.Field.GetValue(source);
            // Null is written too, so it replaces whatever the copy's own initialiser put there.
            plan.Field.SetValue(copy, value is null ? null : Map(value, plan.Kind, plan.Field.FieldType));
        }
    }

    private object? Map(object value, FieldKind kind, Type type) => kind switch
    {
        FieldKind.Object => MapObject((SceneObject)value),
        FieldKind.Transform => MapObject(((Transform)value).Object)?.Transform,
        FieldKind.Behaviour => MapBehaviour((Behaviour)value),
        FieldKind.Record => CopyRecord(value),
        FieldKind.MappedList => MapList((IList)value, type),
        FieldKind.PlainList => Activator.CreateInstance(type, value),
        FieldKind.ArrayCopy => ((Array)value).Clone(),
        // A field declared as object (a binding's argument) may hold a scene object.
        _ => value is SceneObject o ? MapObject(o) : value,
    };

    /// <summary>
    /// A destroyed object does not count as a prototype, so a reference to one is kept as it is.
    /// </summary>
    private SceneObject? MapObject(SceneObject o) =>
        _objects.TryGetValue(o, out var copy) ? copy : o.IsPrototype ? null : o;

    private Behaviour? MapBehaviour(Behaviour b)
    {
        if (_behaviours.TryGetValue(b, out var copy))
            return copy;
        return b.Object.IsPrototype ? null : b;
    }

    private object CopyRecord(object record)
    {
        // Records are entered in no map; nested records are copied by the recursion through Remap.
        var copy = Activator.CreateInstance(record.GetType())!;
        Remap(record, copy);
        return copy;
    }

    private IList MapList(IList source, Type listType)
    {
        var element = ElementType(listType)!;
        var kind = KindOf(element) ?? FieldKind.Value;
        // An array starts at full length and is filled by index, while a list gets the count only
        // as capacity and starts empty, hence Add below. Null items are carried over, so three
        // items with the middle one null still give three.
        IList result = listType.IsArray ? Array.CreateInstance(element, source.Count) : (IList)Activator.CreateInstance(listType, source.Count)!;
        for (int i = 0; i < source.Count; i++)
        {
            var item = source[i];
            var mapped = item is null ? null : Map(item, kind, element);
            if (listType.IsArray)
                result[i] = mapped;
            else
                result.Add(mapped);
        }
        return result;
    }

    private static FieldPlan[] PlanFor(Type type)
    {
        lock (PlansLock)
        {
            if (Plans.TryGetValue(type, out var plan))
                return plan;
            var list = new List<FieldPlan>();
            // DeclaredOnly with this walk up the base types lists each field once. It stops at
            // Behaviour, whose own fields are the copy's business.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    // A readonly field keeps what the copy's own constructor gave it.
                    if (f.IsInitOnly)
                        continue;
                    var kind = KindOf(f.FieldType);
                    // A List of Transform becomes MappedList, an int array ArrayCopy and a List of
                    // string PlainList; a plain string has no element type and stays Value.
                    if (kind is null && ElementType(f.FieldType) is { } element)
                        kind = KindOf(element) is not null ? FieldKind.MappedList : f.FieldType.IsArray ? FieldKind.ArrayCopy : FieldKind.PlainList;
                    list.Add(new FieldPlan(f, kind ?? FieldKind.Value));
                }
            }
            return Plans[type] = [.. list];
        }
    }

    private static FieldKind? KindOf(Type t)
    {
        if (t == typeof(SceneObject))
            return FieldKind.Object;
        if (t == typeof(Transform))
            return FieldKind.Transform;
        if (typeof(Behaviour).IsAssignableFrom(t))
            return FieldKind.Behaviour;
        // A struct marked as a record fails IsClass and is copied as a plain value.
        if (typeof(ISettingRecord).IsAssignableFrom(t) && t.IsClass)
            return FieldKind.Record;
        return null;
    }

    /// <summary>The element type of an array or a List&lt;T&gt;, else null.</summary>
    internal static Type? ElementType(Type t)
    {
        if (t.IsArray)
            return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return t.GetGenericArguments()[0];
        return null;
    }
}
