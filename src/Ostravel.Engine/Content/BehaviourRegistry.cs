/*
 * Lets content refer to a behaviour by its short class name. Registering an assembly passes its
 * usable types to Register(Type), which records the type and notes when different types share a
 * name. Find looks at those clashes first, so a shared name gives an error instead of whichever
 * type was registered last.
 */
using System.Reflection;

namespace Ostravel.Engine.Content;

/// <summary>
/// The behaviour types content may name, by class name. Assemblies are registered explicitly and
/// scanned once each; the engine's own behaviours are always there.
/// </summary>
public sealed class BehaviourRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _clashes = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> _scanned = [];

    public BehaviourRegistry() => Register(typeof(Behaviour).Assembly);

    public IEnumerable<Type> Types => _byName.Values;

    public BehaviourRegistry Register(Assembly assembly)
    {
        // Scanning again would add types to existing clash lists a second time.
        if (!_scanned.Add(assembly))
            return this;
        foreach (var t in assembly.GetTypes())
        {
            // What remains are concrete behaviours that can be created through a public
            // constructor without parameters.
            if (t.IsAbstract || !t.IsClass || !typeof(Behaviour).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null)
                continue;
            Register(t);
        }
        return this;
    }

    public BehaviourRegistry Register(Type type)
    {
        // Registering the same type again is no clash. The list starts with the type already held:
        // A.Door followed by B.Door gives [A.Door, B.Door].
        if (_byName.TryGetValue(type.Name, out var existing) && existing != type)
        {
            if (!_clashes.TryGetValue(type.Name, out var list))
                _clashes[type.Name] = list = [existing];
            list.Add(type);
        }
        _byName[type.Name] = type;
        return this;
    }

    /// <summary>The type of that name, or null with the reason.</summary>
    public Type? Find(string name, out string error)
    {
        if (_clashes.TryGetValue(name, out var clash))
        {
            error = $"behaviour name \"{name}\" is ambiguous: {string.Join(", ", clash.Select(t => t.FullName))}";
            return null;
        }
        if (_byName.TryGetValue(name, out var type))
        {
            error = "";
            return type;
        }
        var near = NearestName.Of(name, _byName.Keys);
        error = $"unknown behaviour type \"{name}\"{(near is null ? "" : $" (did you mean \"{near}\"?)")}";
        return null;
    }
}
