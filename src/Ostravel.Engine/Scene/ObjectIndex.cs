namespace Ostravel.Engine;

/// <summary>
/// Active objects by tag and by name, kept current on every tag, name and activation change, so
/// lookups never walk the scene. Lists keep the order in which objects became active.
/// </summary>
public sealed class ObjectIndex
{
    private static readonly List<SceneObject> None = [];
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<SceneObject>> _byName = new(StringComparer.Ordinal);

    public int Count { get; private set; }

    /// <summary>The live list of active objects with this tag. Do not change activation while iterating it.</summary>
    public IReadOnlyList<SceneObject> WithTag(string tag) => _byTag.TryGetValue(tag, out var list) ? list : None;

    public SceneObject? FirstWithTag(string tag) => _byTag.TryGetValue(tag, out var list) && list.Count > 0 ? list[0] : null;

    public SceneObject? FirstNamed(string name) => _byName.TryGetValue(name, out var list) && list.Count > 0 ? list[0] : null;

    public IReadOnlyList<SceneObject> Named(string name) => _byName.TryGetValue(name, out var list) ? list : None;

    /// <summary>Copies the active objects with this tag into <paramref name="results"/> (cleared first).</summary>
    public void CopyWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (_byTag.TryGetValue(tag, out var list))
            results.AddRange(list);
    }

    internal void Add(SceneObject o)
    {
        Insert(_byTag, o.Tag, o);
        Insert(_byName, o.Name, o);
        Count++;
    }

    internal void Remove(SceneObject o)
    {
        Erase(_byTag, o.Tag, o);
        Erase(_byName, o.Name, o);
        Count--;
    }

    internal void Retagged(SceneObject o, string oldTag)
    {
        Erase(_byTag, oldTag, o);
        Insert(_byTag, o.Tag, o);
    }

    internal void Renamed(SceneObject o, string oldName)
    {
        Erase(_byName, oldName, o);
        Insert(_byName, o.Name, o);
    }

    private static void Insert(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = [];
        list.Add(o);
    }

    private static void Erase(Dictionary<string, List<SceneObject>> map, string key, SceneObject o)
    {
        if (map.TryGetValue(key, out var list))
            list.Remove(o);
    }
}
